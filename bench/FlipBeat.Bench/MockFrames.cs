/*
 * Paints still pictures of the game on a 1920 x 1080 canvas, without running the engine. Run and
 * Drop are one scene, painted by Level with different colours and obstacles; Pause paints the run
 * scene, dims it and lays the menu over it. Things in the level go through Place, which turns
 * world units into pixels, while the HUD and the menu are set directly in pixels. Nothing sorts
 * the drawing, so the order of the calls is the depth. The dictionary must hold each sprite asked
 * for, or the lookup throws, and the caller receives the canvas.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Bench;

/// <summary>
/// Level frames put together from the sprites at the game's scale (1920 x 1080, 100 px per world
/// unit, world origin at the centre, corridor edges at y = ±3.2), to judge the art in place.
/// </summary>
public static class MockFrames
{
    private const float Edge = 3.2f;

    public static PixelCanvas Run(Dictionary<string, Sprite> s) => Level(s, Palette.Magenta, drop: false);

    public static PixelCanvas Drop(Dictionary<string, Sprite> s) => Level(s, Palette.Lime, drop: true);

    public static PixelCanvas Pause(Dictionary<string, Sprite> s)
    {
        var f = Level(s, Palette.Cyan, drop: false);
        // A translucent night layer over the finished level, HUD included; it has to go on before
        // the panel, or the menu would be darkened too.
        using var dim = new PixelCanvas(f.Width, f.Height);
        dim.Clear(Palette.Night.WithAlpha(0.6f));
        f.Compose(dim, 0, 0);
        const float PanelW = 760f;
        var w = PanelW;
        const float PanelH = 640f;
        var h = PanelH;
        // Centres the panel, with its corner at (580, 220). DrawSliced takes a top left corner,
        // while Draw and Icon take a centre, so the offsets below are of two kinds.
        var x = (1920 - w) / 2f;
        var y = (1080 - h) / 2f;
        SpriteBlitter.DrawSliced(f, s[SpriteNames.Panel], x, y, w, h, Color.White);
        Text(f, "PAUSED", 960, y + 56, 64, Palette.Cyan);
        Text(f, "1234 M", 960, y + 150, 34, Color.White);
        SpriteBlitter.DrawSliced(f, s[SpriteNames.SliderBack], x + 80, y + 215, w - 160, 34, Color.White);
        // The track is 600 px wide, so the fill covers 372 px of it from the same left end.
        SpriteBlitter.DrawSliced(f, s[SpriteNames.SliderFill], x + 80, y + 215, (w - 160) * 0.62f, 34, Color.White);
        Icon(f, s[SpriteNames.IconMusic], x + 130, y + 320, 64);
        Text(f, "MUSIC", x + 260, y + 304, 30, Color.White);
        SpriteBlitter.Draw(f, s[SpriteNames.ToggleOn], x + w - 170, y + 320, 140, 77, Color.White);
        Icon(f, s[SpriteNames.IconSound], x + 130, y + 410, 64);
        Text(f, "SOUND", x + 262, y + 394, 30, Color.White);
        SpriteBlitter.Draw(f, s[SpriteNames.ToggleOff], x + w - 170, y + 410, 140, 77, Color.White);
        SpriteBlitter.DrawSliced(f, s[SpriteNames.Button], x + 60, y + 490, 300, 96, Color.White);
        // 210 is the button's offset of 60 plus half its width of 300, so the label sits in its
        // middle; RESUME mirrors this from the right side.
        Text(f, "MENU", x + 210, y + 524, 30, Color.White);
        SpriteBlitter.DrawSliced(f, s[SpriteNames.ButtonPrimary], x + w - 360, y + 490, 300, 96, Color.White);
        Text(f, "RESUME", x + w - 210, y + 524, 30, Color.White);
        return f;
    }

    private static PixelCanvas Level(Dictionary<string, Sprite> s, Color level, bool drop)
    {
        var f = new PixelCanvas(1920, 1080);
        f.Clear(Palette.Night);
        var bg = level;
        Place(f, s[SpriteNames.BackgroundFar], -3f, 0, 1f, bg);
        // The second copy stands 20.48 units, or 2048 px, to the right of the first, to carry the
        // background on across the frame.
        Place(f, s[SpriteNames.BackgroundFar], -3f + 20.48f, 0, 1f, bg);
        Place(f, s[SpriteNames.BackgroundNear], -5f, -5.4f, 1f, bg.WithAlpha(0.8f));
        Place(f, s[SpriteNames.BackgroundNear], -5f + 20.48f, -5.4f, 1f, bg.WithAlpha(0.8f));
        Place(f, s[SpriteNames.BackgroundNear], 4f, 5.4f, 1f, bg.WithAlpha(0.45f), rot: 180f);
        Place(f, s[SpriteNames.CorridorLine], 0, -Edge, 1f, level);
        Place(f, s[SpriteNames.CorridorLine], 0, Edge, 1f, level);
        Place(f, s[SpriteNames.Decor], -1.2f, -Edge, 1f, level);
        Place(f, s[SpriteNames.Decor], 6.6f, Edge, 1.15f, level, rot: 180f);
        Place(f, s[SpriteNames.Decor], -8.2f, Edge, 0.9f, level, rot: 180f);

        // Walls: a bottom one and a top one, a split wall opening.
        Wall(f, s, 1.6f, -Edge - 0.5f, level, drop);
        Wall(f, s, 5.0f, Edge + 0.5f, level, drop);
        var splitX = drop ? -0.6f : -2.7f;
        // Moves each half away from splitY: in the run they stand at 2.5 and -2.5, in the drop at
        // 2.18 and -4.22, a wider opening set lower.
        var open = drop ? 1.4f : 0.7f;
        var splitY = drop ? -1.02f : 0f;
        if (drop)
        {
            // Drawn before the wall halves, so that the halves cover the spikes where they
            // overlap.
            Place(f, s[SpriteNames.SplitWallSpikes], splitX, splitY + 1.8f + open, 1f, level);
            Place(f, s[SpriteNames.SplitWallSpikes], splitX, splitY - 1.8f - open, 1f, level);
        }
        Place(f, s[SpriteNames.SplitWallTop], splitX, splitY + 1.8f + open, 1f, level);
        Place(f, s[SpriteNames.SplitWallBottom], splitX, splitY - 1.8f - open, 1f, level);

        // Smasher on the top edge, mid-slam; another at rest on the bottom edge with its warning.
        if (!drop)
        {
            Place(f, s[SpriteNames.SmasherBody], 3.3f, Edge + 0.45f, 1f, Color.White);
            // The piston hangs 2.6 units below its body, at 1.05 against 3.65, to show it on its
            // way down; the one at rest shares its body's position.
            Place(f, s[SpriteNames.SmasherPiston], 3.3f, Edge + 0.45f - 2.6f, 1f, Color.White);
            Place(f, s[SpriteNames.SmasherBody], 7.4f, -Edge - 0.45f, 1f, Color.White);
            Place(f, s[SpriteNames.SmasherPiston], 7.4f, -Edge - 0.45f, 1f, Color.White);
            Place(f, s[SpriteNames.SmasherArrowUp], 7.4f, -Edge + 1.6f, 1f, Color.White);
        }
        else
        {
            Place(f, s[SpriteNames.SmasherBody], 7.4f, Edge + 0.45f, 1f, Color.White);
            Place(f, s[SpriteNames.SmasherPiston], 7.4f, -Edge + 0.6f, 1f, Color.White);
            Place(f, s[SpriteNames.SmasherImpact], 7.4f, -Edge + 0.3f, 1f, Color.White, additive: true);
        }

        // Pickups.
        for (var i = 0; i < 3; i++)
        {
            // Takes frames 0, 2 and 4 of the spin, so the three coins show different stages of the
            // turn.
            Place(f, s[SpriteNames.CoinSpin[i * 2]], -4.6f + i * 0.8f, drop ? 0.6f : -2.7f, 1f, Color.White);
        }
        Place(f, s[SpriteNames.Star], drop ? 2.8f : 0.2f, drop ? -1.5f : Edge - 0.45f, 1f, Color.White);
        Place(f, s[SpriteNames.Portal], 9.3f, 0, 1f, Color.White);
        Place(f, s[SpriteNames.PortalSwirl], 9.3f, 0, 1f, Color.White, additive: true);

        if (!drop)
        {
            // The runner on the bottom edge with its trail.
            for (var i = 1; i <= 14; i++)
            {
                // t goes from 1/14 next to the runner to 1 at the tail, shrinking and fading the
                // dots until the last has an alpha of 0. The runner is drawn afterwards and so
                // lies over them.
                var t = i / 14f;
                Place(f, s[SpriteNames.ParticleTrail], -6.4f - i * 0.2f, -2.7f + MathF.Sin(i * 0.9f) * 0.03f, 0.32f * (1f - t * 0.7f), Palette.Cyan.WithAlpha(0.8f * (1f - t)), additive: true);
            }
            Place(f, s[SpriteNames.Regular], -6.2f, -2.7f, RunnerArt.CharacterScale, Color.White);
        }
        else
        {
            for (var i = 1; i <= 12; i++)
            {
                // Unlike the runner's trail the puffs grow as they fade, from a scale of about
                // 0.29 to 0.75, while yellow turns to orange.
                var t = i / 12f;
                Place(f, s[SpriteNames.ParticlePuff], -6.1f - i * 0.26f, 0.3f - i * 0.06f, 0.25f + t * 0.5f, Color.Lerp(Palette.Yellow, Palette.Orange, t).WithAlpha(0.9f * (1f - t)), additive: true);
            }
            Place(f, s[SpriteNames.Jet], -5.6f, 0.4f, RunnerArt.CharacterScale, Color.White, rot: 10f);
            // The fixed seed gives the same sparkles on each run, so pictures can be compared.
            // Each sparkle draws x, y and size in that order; another draw in between would move
            // all that follow.
            var rng = new Random(3);
            for (var i = 0; i < 26; i++)
            {
                Place(f, s[SpriteNames.ParticleSparkle], (float)(rng.NextDouble() * 19 - 9.5), (float)(rng.NextDouble() * 6 - 3), 0.15f + (float)rng.NextDouble() * 0.25f, level.WithAlpha(0.8f), additive: true);
            }
            Place(f, s[SpriteNames.SpeedUp], 0, 1.9f, 0.6f, Color.White);
        }
        // Laid over the whole level but before the HUD, which keeps its own colours.
        Place(f, s[SpriteNames.BeatFlash], 0, 0, 1f, level.WithAlpha(drop ? 0.45f : 0.18f), additive: true);

        // The HUD.
        Text(f, drop ? "2140 M" : "1234 M", 960, 40, 48, Color.White);
        Icon(f, s[SpriteNames.IconCoin], 70, 68, 64);
        Text(f, "37", 150, 48, 40, Palette.Yellow, centred: false);
        Icon(f, s[SpriteNames.ButtonRound], 1840, 68, 100);
        Icon(f, s[SpriteNames.IconPause], 1840, 68, 54);
        return f;
    }

    private static void Wall(PixelCanvas f, Dictionary<string, Sprite> s, float x, float y, Color level, bool drop)
    {
        // The spikes go behind the wall and the glow is added over it, so the two tests cannot be
        // merged into one.
        if (drop)
        {
            Place(f, s[SpriteNames.WallSpikes], x, y, 1f, level);
        }
        Place(f, s[SpriteNames.Wall], x, y, 1f, level);
        if (drop)
        {
            Place(f, s[SpriteNames.WallGlow], x, y, 1f, level.WithAlpha(0.7f), additive: true);
        }
    }

    /// <summary>Draws a sprite with its pivot at a world point, at the given object scale.</summary>
    private static void Place(PixelCanvas f, Sprite sprite, float wx, float wy, float scale, Color tint, float rot = 0f, bool additive = false)
    {
        var w = sprite.WorldSize.X * scale * 100f;
        var h = sprite.WorldSize.Y * scale * 100f;
        // World (0, 0) is pixel (960, 540) and y is turned over: the top wall at (5, 3.7) has its
        // pivot at (1460, 170).
        var px = 960f + wx * 100f;
        var py = 540f - wy * 100f;
        // Centre relative to the pivot, turned with the object (screen y is down, so the turn flips sign).
        var ox = (0.5f - sprite.Pivot.X) * w;
        // With a pivot Y of 0 the centre lies half a height below the world point on screen; a
        // turn of 180 degrees puts it half a height above, which is how one sprite serves both
        // edges.
        var oy = (0.5f - sprite.Pivot.Y) * h;
        var a = -rot * MathF.PI / 180f;
        var cx = px + ox * MathF.Cos(a) - oy * MathF.Sin(a);
        var cy = py + ox * MathF.Sin(a) + oy * MathF.Cos(a);
        SpriteBlitter.Draw(f, sprite, cx, cy, w, h, tint, additive, -rot);
    }

    /// <summary>
    /// size is the width and the height follows the sprite's proportions: a 100 x 50 sprite at 64
    /// is drawn 32 high.
    /// </summary>
    private static void Icon(PixelCanvas f, Sprite sprite, float cx, float cy, float size) =>
        SpriteBlitter.Draw(f, sprite, cx, cy, size, size * sprite.Height / sprite.Width, Color.White);

    private static void Text(PixelCanvas f, string text, float x, float y, float h, Color color, bool centred = true)
    {
        // Measure is scaled by the letter height: a measure of 3 at height 30 is 90 px, so centred
        // text starts 45 px left of x. Only x is centred; y is passed on as given.
        var w = StrokeFont.Measure(text) * h;
        ArtSheet.Label(f, text, centred ? x - w / 2f : x, y, h, color);
    }
}
