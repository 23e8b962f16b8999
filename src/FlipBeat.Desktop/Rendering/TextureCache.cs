using System.Collections.Concurrent;
using System.Diagnostics;
using FlipBeat.Engine;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>
/// One texture per sprite, kept in the sprite's host handle. Its picture with the smaller levels is made on a
/// worker (<see cref="Prepare"/>) and uploaded by the window's thread a few at a time, or made there the first
/// time the sprite is drawn when no worker got to it.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly List<Texture2D> _made = new();
    private readonly ConcurrentDictionary<Sprite, Raylib_cs.Image> _ready = new();
    private readonly ConcurrentQueue<Sprite> _queue = new();
    // Sprites a worker has taken to prepare: the start-up pass and the first frame's pass of a scene overlap.
    private readonly ConcurrentDictionary<Sprite, bool> _taken = new();
    private int _preparing;

    private sealed class Handle
    {
        public Texture2D Texture;
    }

    /// <summary>Textures made so far, and the bytes they hold with their smaller levels.</summary>
    public int Count => _made.Count;

    public long Bytes { get; private set; }

    /// <summary>Ticks the window's thread has spent making textures, for a benchmark that tells it apart from drawing.</summary>
    public long Ticks { get; private set; }

    /// <summary>The clock <see cref="Ticks"/> is read on.</summary>
    public Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    public Texture2D Get(Sprite sprite)
    {
        if (sprite.HostHandle is Handle h)
        {
            return h.Texture;
        }
        var started = Clock();
        Texture2D texture;
        if (_ready.TryRemove(sprite, out var image))
        {
            texture = Upload(image, sprite.Width, sprite.Height);
        }
        else
        {
            texture = Upload(Mipmapped(sprite), sprite.Width, sprite.Height);
            // The texture holds the picture from here; the painted copy would only take memory.
            sprite.ReleasePixels();
        }
        sprite.HostHandle = new Handle { Texture = texture };
        Ticks += Clock() - started;
        return texture;
    }

    /// <summary>
    /// On a worker: paints the sprite and makes its picture with the smaller levels, ready to upload; the
    /// painted pixels are let go at once.
    /// </summary>
    public void Prepare(Sprite sprite)
    {
        if (sprite.HostHandle is not null || _ready.ContainsKey(sprite) || !_taken.TryAdd(sprite, true))
        {
            return;
        }
        try
        {
            var image = Mipmapped(sprite);
            sprite.ReleasePixels();
            if (_ready.TryAdd(sprite, image))
            {
                _queue.Enqueue(sprite);
            }
            else
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // A sprite whose painting failed is free to be tried again, on a worker or when first drawn.
            _taken.TryRemove(sprite, out _);
        }
    }

    /// <summary>
    /// Uploads prepared pictures until the time is up, so a scene's textures are made in its first frames and not
    /// when each first appears.
    /// </summary>
    public void UploadReady(double budgetMs)
    {
        if (_queue.IsEmpty)
        {
            return;
        }
        var until = Stopwatch.GetTimestamp() + (long)(budgetMs * Stopwatch.Frequency / 1000);
        while (Stopwatch.GetTimestamp() < until && _queue.TryDequeue(out var sprite))
        {
            if (!_ready.TryRemove(sprite, out var image))
            {
                continue;
            }
            if (sprite.HostHandle is not null)
            {
                // Drawn before its picture was ready, so made from its pixels then.
                Raylib.UnloadImage(image);
                continue;
            }
            var started = Clock();
            sprite.HostHandle = new Handle { Texture = Upload(image, sprite.Width, sprite.Height) };
            Ticks += Clock() - started;
        }
    }

    /// <summary>A worker starts preparing a scene's pictures; until it ends, the uploads are not done.</summary>
    public void BeginPreparing() => Interlocked.Increment(ref _preparing);

    public void EndPreparing() => Interlocked.Decrement(ref _preparing);

    /// <summary>Pictures are being prepared or wait to be uploaded.</summary>
    public bool Busy => !_queue.IsEmpty || Volatile.Read(ref _preparing) > 0;

    public unsafe Texture2D Make(byte[] pixels, int width, int height) => Upload(Mipmapped(Copy(pixels), width, height), width, height);

    /// <summary>The picture a texture is made from, with its smaller levels, as bytes: its format and data.</summary>
    internal static unsafe (PixelFormat Format, byte[] Data) Picture(byte[] pixels, int width, int height, bool narrow = true)
    {
        var image = Mipmapped(Copy(pixels), width, height, narrow);
        var data = new ReadOnlySpan<byte>(image.Data, (int)MipmappedBytes(width, height, GreyNarrowing.BytesPerPixel(image.Format))).ToArray();
        var format = image.Format;
        Raylib.UnloadImage(image);
        return (format, data);
    }

    private static unsafe void* Copy(byte[] pixels)
    {
        var block = Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(block, pixels.Length));
        return block;
    }

    // Painted straight into the block the picture is made in: no copy of its pixels on the managed heap.
    private static unsafe Raylib_cs.Image Mipmapped(Sprite sprite)
    {
        var bytes = sprite.Width * sprite.Height * 4;
        var block = Raylib.MemAlloc((uint)bytes);
        sprite.WritePixels(new Span<byte>(block, bytes));
        return Mipmapped(block, sprite.Width, sprite.Height);
    }

    // Sprites are often drawn smaller than painted: mipmaps keep them smooth. They are made on the CPU (weighted
    // by alpha, so no dark fringes), which a software GL does far faster than on the GPU side. Raylib grows the
    // block (its own allocator's) for the smaller levels.
    private static unsafe Raylib_cs.Image Mipmapped(void* block, int width, int height, bool narrow = true)
    {
        var image = new Raylib_cs.Image
        {
            Data = block,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.ImageMipmaps(&image);
        return narrow ? GreyNarrowing.Narrow(image) : image;
    }

    private Texture2D Upload(Raylib_cs.Image image, int width, int height)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        var bytesPerPixel = GreyNarrowing.BytesPerPixel(image.Format);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _made.Add(texture);
        Bytes += MipmappedBytes(width, height, bytesPerPixel);
        return texture;
    }

    /// <summary>A picture's bytes with the chain of its halved levels down to one pixel.</summary>
    public static long MipmappedBytes(int width, int height, int bytesPerPixel)
    {
        long bytes = 0;
        while (true)
        {
            bytes += (long)width * height * bytesPerPixel;
            if (width == 1 && height == 1)
            {
                return bytes;
            }
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
    }

    public void Dispose()
    {
        foreach (var t in _made)
        {
            Raylib.UnloadTexture(t);
        }
        _made.Clear();
        foreach (var image in _ready.Values)
        {
            Raylib.UnloadImage(image);
        }
        _ready.Clear();
        _queue.Clear();
        Bytes = 0;
    }
}
