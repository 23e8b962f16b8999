using FlipBeat.Game.Content;
using Raylib_cs;

namespace FlipBeat.Desktop.Hosting;

/// <summary>The game's icon on its window (the task bar and the window switcher show it).</summary>
public static class WindowIcon
{
    public const int Size = 64;

    public static unsafe void Set()
    {
        var rgba = AppIconArt.Rgba(Size);
        fixed (byte* pixels = rgba)
        {
            // The window library copies the pixels, so they need not outlive the call.
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
