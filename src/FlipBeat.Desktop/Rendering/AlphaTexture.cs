using System.Runtime.InteropServices;
using Raylib_cs;

namespace FlipBeat.Desktop.Rendering;

/// <summary>
/// A one-channel texture the GL reads as white with that channel as its alpha: a font's atlas, which is white
/// everywhere, in half the bytes of grey and alpha. Raylib has no such format, so the texture's channels are
/// mapped with the GL's own call; where that call cannot be found, the atlas stays grey and alpha.
/// </summary>
public static unsafe class AlphaTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlSwizzleR = 0x8E42;
    private const int GlSwizzleA = 0x8E45;
    private const int GlRed = 0x1903;
    private const int GlOne = 1;

    private static readonly delegate* unmanaged<int, int, int, void> s_texParameteri = Find();

    public static bool Available => s_texParameteri is not null;

    /// <summary>
    /// The grey-and-alpha picture (with its smaller levels) as its alpha alone, the old block freed; upload it and
    /// then call <see cref="ReadAsAlpha"/>.
    /// </summary>
    public static Raylib_cs.Image AlphaOf(Raylib_cs.Image greyAlpha)
    {
        var pixels = GreyNarrowing.ChainPixels(greyAlpha);
        var from = (byte*)greyAlpha.Data;
        var to = (byte*)Raylib.MemAlloc((uint)pixels);
        for (long i = 0; i < pixels; i++)
        {
            to[i] = from[i * 2 + 1];
        }
        var alpha = greyAlpha with { Data = to, Format = PixelFormat.UncompressedGrayscale };
        Raylib.UnloadImage(greyAlpha);
        return alpha;
    }

    /// <summary>On the window's thread: the uploaded one-channel texture reads as white with the channel as alpha.</summary>
    public static void ReadAsAlpha(Texture2D texture)
    {
        Rlgl.EnableTexture(texture.Id);
        for (var channel = GlSwizzleR; channel < GlSwizzleA; channel++)
        {
            s_texParameteri(GlTexture2D, channel, GlOne);
        }
        s_texParameteri(GlTexture2D, GlSwizzleA, GlRed);
        Rlgl.DisableTexture();
    }

    private static delegate* unmanaged<int, int, int, void> Find()
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteri", out var call))
            {
                return (delegate* unmanaged<int, int, int, void>)call;
            }
        }
        return null;
    }
}
