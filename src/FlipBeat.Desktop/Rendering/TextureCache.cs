using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>One texture per sprite, made from its pixels the first time it is drawn and kept in the sprite's host handle.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly List<Texture2D> _made = new();

    private sealed class Handle
    {
        public Texture2D Texture;
    }

    public Texture2D Get(Sprite sprite)
    {
        if (sprite.HostHandle is Handle h)
        {
            return h.Texture;
        }
        var texture = Make(sprite.GetPixels(), sprite.Width, sprite.Height);
        sprite.HostHandle = new Handle { Texture = texture };
        // The texture holds the picture from here; the painted copy would only take memory.
        sprite.ReleasePixels();
        return texture;
    }

    public unsafe Texture2D Make(byte[] pixels, int width, int height)
    {
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var source = new Raylib_cs.Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Sprites are often drawn smaller than painted: mipmaps keep them smooth. They are made on the CPU
            // (weighted by alpha, so no dark fringes), which a software GL does far faster than on the GPU side.
            // Raylib grows the image's own block for the smaller levels, so it works on a copy of its making.
            var image = Raylib.ImageCopy(source);
            Raylib.ImageMipmaps(&image);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _made.Add(texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _made)
        {
            Raylib.UnloadTexture(t);
        }
        _made.Clear();
    }
}
