using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// The game's own icon, for the window, the desktop and the release archives: the runner between the two
/// neon edges of its corridor, on the night tile. Drawn at any size, so each format gets crisp pixels.
/// </summary>
public static class AppIconArt
{
    /// <summary>The icon as straight-alpha RGBA bytes, rows from the top.</summary>
    public static byte[] Rgba(int size)
    {
        using var c = new PixelCanvas(size, size);
        c.CentreView();
        var tile = Shape.Box(0f, 0f, 0.94f, 0.94f, 0.34f);
        c.Fill(tile, Paint.Linear(0f, -0.94f, Palette.Ink, 0f, 0.94f, Palette.Night));
        c.Stroke(tile, 0.05f, Palette.Purple.WithAlpha(0.8f));
        c.Neon(Shape.Capsule(-0.62f, -0.6f, 0.62f, -0.6f, 0.035f), 0.07f, Palette.Magenta, 0.14f);
        c.Neon(Shape.Capsule(-0.62f, 0.6f, 0.62f, 0.6f, 0.035f), 0.07f, Palette.Cyan, 0.14f);
        // The flip: an arc from the lower edge up to where the runner rides.
        c.Neon(Shape.Arc(-0.26f, 0f, 0.42f, 0.05f, 110f, 250f), 0.05f, Palette.Yellow.WithAlpha(0.9f), 0.08f);
        // The runner is drawn in its own -1..1 box; here it sits in the middle at half size.
        using var runner = new PixelCanvas(size / 2, size / 2);
        runner.CentreView();
        RunnerArt.Regular(runner, 1f, 1f);
        c.Compose(runner, size / 4 + size / 16, size / 4);
        return c.ToRgba();
    }

    /// <summary>The sizes the desktop formats ask for.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

}
