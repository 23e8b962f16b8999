/*
 * Registers the interface sprites and draws each from a few rounded boxes or circles. A drawing
 * method first sets the pixel view, then paints from back to front: glow, fill, rim and
 * highlights. Shape sizes, glow reach and nine-slice borders depend on one another and on the
 * canvas sizes in AddTo, so a change to one usually means checking the rest.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// Interface frames, drawn in canvas pixels (the UI canvas is 1920 x 1080). Panels, buttons and the
/// slider are nine-slice: their borders hold the rounded corners and the glow, the middle stretches.
/// </summary>
public static class UiArt
{
    public static void AddTo(ArtSet set)
    {
        set.Family = "Interface";
        // The border leaves an 80 px middle to stretch. It must stay beyond the rounded corner,
        // which ends 16 + 26 = 42 px in, or the curve would be distorted.
        set.Add(SpriteNames.Panel, 192, 192, 100f, Panel, border: new Vector4(56), note: "nine-slice, dark glass with a cyan rim");
        // Both variants share size and border, so one can replace the other without moving. A
        // border of 44 leaves just 8 px of the 96 px height to stretch.
        set.Add(SpriteNames.Button, 192, 96, 100f, c => Button(c, primary: false), border: new Vector4(44), note: "nine-slice, outlined");
        set.Add(SpriteNames.ButtonPrimary, 192, 96, 100f, c => Button(c, primary: true), border: new Vector4(44), note: "nine-slice, filled");
        set.Add(SpriteNames.ButtonRound, 128, 128, 100f, ButtonRound, note: "round icon button");
        set.Add(SpriteNames.ToggleOn, 160, 88, 100f, c => Toggle(c, on: true), note: "switch on");
        set.Add(SpriteNames.ToggleOff, 160, 88, 100f, c => Toggle(c, on: false), note: "switch off");
        // Leaves 56 x 4 px to stretch; the fill below needs the same numbers to line up with this
        // track.
        set.Add(SpriteNames.SliderBack, 96, 40, 100f, SliderBack, border: new Vector4(20, 18, 20, 18), note: "nine-slice track");
        set.Add(SpriteNames.SliderFill, 96, 40, 100f, SliderFill, border: new Vector4(20, 18, 20, 18), note: "nine-slice fill");
        set.Add(SpriteNames.SliderHandle, 64, 64, 100f, SliderHandle, note: "slider knob");
    }

    /// <summary>
    /// Origin at the top left and one unit per pixel; the coordinates below rely on it, so it comes
    /// first in each drawing method.
    /// </summary>
    private static void Pixels(PixelCanvas c) => c.SetView(0, 0, 1);

    private static void Panel(PixelCanvas c)
    {
        Pixels(c);
        // Box takes a centre and half sizes, so the edges are at 16 and 176, and the 16 px margin
        // is just what the glow uses.
        var box = Shape.Box(96, 96, 80, 80, 26);
        c.Glow(box, 16, Palette.Cyan, 0.45f);
        c.Fill(box, Paint.Linear(0, 16, Palette.Ink.WithAlpha(0.94f), 0, 176, Palette.Deep.WithAlpha(0.94f)));
        // The inset is half the stroke's width, so the rim ends flush with the box. The thin,
        // paler line on the same path makes its bright core.
        c.Stroke(box.Grow(-2), 4, Palette.Cyan);
        c.Stroke(box.Grow(-2), 1.5f, Color.Lerp(Palette.Cyan, Color.White, 0.7f));
        c.Stroke(box.Grow(-10), 1.5f, Palette.Cyan.WithAlpha(0.25f));
        // Bright corner accents.
        foreach (var (x, y) in new[] { (16f, 16f), (176f, 16f), (16f, 176f), (176f, 176f) })
        {
            // Moves each dot 9 px inwards from the box's corner, for example to (25, 25), which
            // puts it on the rounded rim; the square corner itself lies outside the curve.
            var dot = Shape.Circle(x + (x < 96 ? 9 : -9), y + (y < 96 ? 9 : -9), 2.5f);
            c.Glow(dot, 8, Palette.Magenta, 0.8f);
            c.Fill(dot, Color.White);
        }
    }

    private static void Button(PixelCanvas c, bool primary)
    {
        Pixels(c);
        // Edges at 12 px from the canvas on each side, which holds the 11 px glow.
        var box = Shape.Box(96, 48, 84, 36, 22);
        var rim = primary ? Palette.Pink : Palette.Cyan;
        c.Glow(box, 11, rim, 0.55f);
        if (primary)
        {
            c.Fill(box, Paint.Linear(0, 12, Color.FromHex("#ff4fd8"), 0, 84, Color.FromHex("#a0127e")));
            // Gloss over the upper half, from y = 16 to 44, painted before the rim so the rim
            // stays clear.
            c.Fill(Shape.Box(96, 30, 76, 14, 14), Color.White.WithAlpha(0.16f));
        }
        else
        {
            c.Fill(box, Paint.Linear(0, 12, Palette.Steel.WithAlpha(0.92f), 0, 84, Palette.Deep.WithAlpha(0.92f)));
        }
        c.Stroke(box.Grow(-2), 4, rim);
        c.Stroke(box.Grow(-2), 1.5f, Color.Lerp(rim, Color.White, 0.7f));
    }

    private static void ButtonRound(PixelCanvas c)
    {
        Pixels(c);
        // Radius 50 in a half size of 64 leaves 14 px for the 13 px glow.
        var disc = Shape.Circle(64, 64, 50);
        c.Glow(disc, 13, Palette.Cyan, 0.55f);
        c.Fill(disc, Paint.Linear(0, 14, Palette.Steel.WithAlpha(0.95f), 0, 114, Palette.Deep.WithAlpha(0.95f)));
        c.Stroke(disc.Grow(-2), 4, Palette.Cyan);
        c.Stroke(disc.Grow(-2), 1.5f, Color.Lerp(Palette.Cyan, Color.White, 0.7f));
    }

    private static void Toggle(PixelCanvas c, bool on)
    {
        Pixels(c);
        // The corner radius equals the half height, giving round ends. Both states use this same
        // track, so switching moves only the knob.
        var track = Shape.Box(80, 44, 66, 30, 30);
        var rim = on ? Palette.Mint : new Color(0.45f, 0.45f, 0.6f, 1f);
        c.Glow(track, 11, rim, on ? 0.6f : 0.2f);
        c.Fill(track, on ? Paint.Linear(20, 0, Color.FromHex("#0f6b57"), 140, 0, Color.FromHex("#22d69a")) : Paint.Of(Palette.Deep));
        c.Stroke(track.Grow(-2), 4, rim);
        // The knob sits 36 px either side of the centre at 80, which is 66 - 30, so it is
        // concentric with the track's round end.
        var knob = Shape.Circle(on ? 116 : 44, 44, 21);
        c.Glow(knob, 10, on ? Color.White : rim, 0.6f);
        // The bright spot is 6 px left of and 8 px above the knob's centre, so it looks lit from
        // the upper left; it has to move with the knob.
        c.Fill(knob, Paint.Radial(on ? 110 : 38, 36, 26, Color.White, on ? Palette.Ice : new Color(0.55f, 0.55f, 0.68f, 1f)));
    }

    private static void SliderBack(PixelCanvas c)
    {
        Pixels(c);
        var track = Shape.Box(48, 20, 42, 12, 12);
        c.Fill(track, Palette.Deep.WithAlpha(0.95f));
        c.Stroke(track.Grow(-1), 2, new Color(0.5f, 0.5f, 0.7f, 0.8f));
    }

    private static void SliderFill(PixelCanvas c)
    {
        Pixels(c);
        // Same track as SliderBack, so the fill covers it exactly when both are laid out alike.
        // The glow of 6 fits the 6 px left at the ends.
        var track = Shape.Box(48, 20, 42, 12, 12);
        c.Glow(track, 6, Palette.Cyan, 0.6f);
        c.Fill(track, Paint.Linear(0, 8, Color.Lerp(Palette.Cyan, Color.White, 0.5f), 0, 32, Palette.Cyan));
        c.Fill(Shape.Box(48, 16, 36, 3, 3), Color.White.WithAlpha(0.6f));
    }

    private static void SliderHandle(PixelCanvas c)
    {
        Pixels(c);
        // Radius 20 leaves 12 px round the knob for its 11 px glow.
        var knob = Shape.Circle(32, 32, 20);
        c.Glow(knob, 11, Palette.Cyan, 0.7f);
        c.Fill(knob, Paint.Radial(26, 26, 24, Color.White, Palette.Ice));
        c.Stroke(knob.Grow(-1.5f), 3, Palette.Cyan);
    }
}
