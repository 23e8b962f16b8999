using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// The corridor's scenery, in greys for the level colour's tint, at 100 px per unit. The background
/// strips are 20.48 units wide (wider than the 19.2-unit view) and tile seamlessly, so a scrolling
/// layer is two copies side by side that jump back by one width.
/// </summary>
public static class SceneryArt
{
    public const int StripWidth = 2048;
    public const float PixelsPerUnit = 100f;

    /// <summary>Grid cell of the far layer, in units; the strip holds a whole number of them.</summary>
    public const float GridCell = 0.64f;

    public static void AddTo(ArtSet set)
    {
        set.Family = "Scenery";
        set.Add(SpriteNames.Decor, 72, 72, PixelsPerUnit, Decor, pivot: new System.Numerics.Vector2(0.5f, 0.8f), tinted: true,
            note: "pivot on the line, grows into the corridor");
        set.Add(SpriteNames.CorridorLine, StripWidth, 48, PixelsPerUnit, CorridorLine, tinted: true, note: "edge line, uniform along x");
        set.Add(SpriteNames.BackgroundFar, StripWidth, 1080, PixelsPerUnit, BackgroundFar, tinted: true, note: "full height, tiles along x");
        set.Add(SpriteNames.BackgroundNear, StripWidth, 240, PixelsPerUnit, BackgroundNear, pivot: new System.Numerics.Vector2(0.5f, 1f), tinted: true,
            note: "pivot at the bottom; flip Y for the top");
    }

    private static void Decor(PixelCanvas c)
    {
        // A little equaliser standing on the line: design y up is negative, the base at y = 0.
        c.SetView(36, 57.6f, PixelsPerUnit);
        var heights = new[] { 0.2f, 0.36f, 0.26f };
        for (var i = 0; i < 3; i++)
        {
            var x = -0.17f + i * 0.17f;
            var bar = Shape.Box(x, -heights[i] / 2f, 0.05f, heights[i] / 2f, 0.03f);
            c.Glow(bar, 0.14f, Palette.Tint, 0.6f);
            c.Fill(bar, Paint.Linear(0, -heights[i], Palette.Tint, 0, 0, Palette.TintMid));
        }
        var foot = Shape.Capsule(-0.26f, 0.02f, 0.26f, 0.02f, 0.025f);
        c.Glow(foot, 0.1f, Palette.Tint, 0.5f);
        c.Fill(foot, Palette.Tint);
    }

    private static void CorridorLine(PixelCanvas c)
    {
        var mid = c.Height / 2f;
        c.SetView(0, 0, 1);
        c.Shade((_, y) =>
        {
            var d = MathF.Abs(y - mid);
            var core = Math.Clamp(2.2f - d, 0f, 1f);
            var t = d / (mid - 1f);
            var glow = t >= 1f ? 0f : (1f - t) * (1f - t) * (0.3f + 0.7f * MathF.Exp(-6f * t)) * 0.8f;
            var a = MathF.Min(1f, core + glow);
            return new Color(1f, 1f, 1f, a);
        });
    }

    private static float Hash(int i)
    {
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static void BackgroundFar(PixelCanvas c)
    {
        // World units, y down from the top edge of the strip (0 .. 10.8). Everything that depends on
        // only the column or only the row is worked out once.
        const int buildings = 40;
        var px = 1f / PixelsPerUnit;
        var bw = StripWidth / PixelsPerUnit / buildings;
        var w = c.Width;
        var h = c.Height;
        var gridX = new float[w];
        var block = new int[w];
        var top = new float[w];
        var gap = new float[w];
        var inBlock = new float[w];
        for (var i = 0; i < w; i++)
        {
            var x = (i + 0.5f) * px;
            var gx = MathF.Abs(x / GridCell - MathF.Round(x / GridCell)) * GridCell;
            gridX[i] = Math.Clamp(1f - gx / px, 0f, 1f);
            var bi = (int)(x / bw);
            block[i] = bi;
            top[i] = 7.2f - Hash(bi) * 2.3f - (bi % 5 == 0 ? 0.8f : 0f);
            inBlock[i] = x - bi * bw;
            gap[i] = Math.Clamp(MathF.Min(inBlock[i], bw - inBlock[i]) / px - 2f, 0f, 1f);
        }
        var haze = new float[h];
        var gridY = new float[h];
        var windowsLit = new float[h];
        for (var j = 0; j < h; j++)
        {
            var y = (j + 0.5f) * px;
            haze[j] = Smooth(3f, 9.5f, y);
            var gy = MathF.Abs(y / GridCell - MathF.Round(y / GridCell)) * GridCell;
            gridY[j] = Math.Clamp(1f - gy / px, 0f, 1f);
            windowsLit[j] = 0.3f * (1f - Smooth(8f, 10.5f, y));
        }
        c.ShadePixels((i, j) =>
        {
            var x = (i + 0.5f) * px;
            var y = (j + 0.5f) * px;
            // Sky: darkest at the top, a soft haze low down, a distant grid fading upward.
            var v = 0.035f + 0.07f * haze[j] + MathF.Max(gridX[i], gridY[j]) * (0.03f + 0.06f * haze[j]);
            // Tiny stars in the upper part.
            if (y < 5.5f)
            {
                var cx = (int)(x / 0.16f);
                var cy = (int)(y / 0.16f);
                if (Hash(cx + 1000 * cy) > 0.985f)
                {
                    var sx = (cx + 0.5f) * 0.16f;
                    var sy = (cy + 0.5f) * 0.16f;
                    var d = MathF.Sqrt((x - sx) * (x - sx) + (y - sy) * (y - sy)) / px;
                    v += Math.Clamp(1.6f - d, 0f, 1f) * 0.5f * (1f - y / 5.5f);
                }
            }
            // Skyline: blocks of hashed heights, tiling because the count wraps.
            var t = top[i];
            var inside = Math.Clamp((y - t) / px + 0.5f, 0f, 1f);
            if (inside > 0f)
            {
                var g = gap[i];
                var b = 0.02f;
                // Lit windows in a grid, a few per block.
                var fxw = inBlock[i] / 0.1f;
                var fyw = (y - t) / 0.14f;
                var wx = (int)fxw;
                var wy = (int)fyw;
                var fx = fxw - wx;
                var fy = fyw - wy;
                if (wy > 0 && wx > 0 && inBlock[i] < bw - 0.12f && fx > 0.3f && fx < 0.7f && fy > 0.35f && fy < 0.7f && Hash(block[i] * 977 + wx * 31 + wy * 7) > 0.72f)
                {
                    b = windowsLit[j];
                }
                var roof = Math.Clamp(1.5f - MathF.Abs(y - t) / px, 0f, 1f) * 0.3f;
                v = v * (1f - inside * g) + (b + roof) * inside * g + v * inside * (1f - g) * 0.4f;
            }
            return new Color(v, v, v, 1f);
        });
    }

    /// <summary>A grey of value v and coverage a laid over a straight-alpha colour.</summary>
    private static Color Over(Color under, float v, float a)
    {
        var outA = a + under.A * (1f - a);
        if (outA <= 0f)
        {
            return Color.Clear;
        }
        var lum = (v * a + under.R * under.A * (1f - a)) / outA;
        return new Color(lum, lum, lum, outA);
    }

    private static void BackgroundNear(PixelCanvas c)
    {
        // Ridges of angular hills along the bottom: design y down from the strip's top (0 .. 2.4).
        c.SetView(0, 0, PixelsPerUnit);
        var px = 1f / PixelsPerUnit;
        const int peaks = 24;
        var span = StripWidth / PixelsPerUnit / peaks;
        c.Shade((x, y) =>
        {
            var i = (int)(x / span);
            var f = x / span - i;
            var h0 = 0.7f + Hash(i % peaks + 50) * 1.4f;
            var h1 = 0.7f + Hash((i + 1) % peaks + 50) * 1.4f;
            var ridge = 2.4f - (h0 + (h1 - h0) * f);
            var d = (y - ridge) / px;
            var fill = Math.Clamp(d + 0.5f, 0f, 1f);
            var line = Math.Clamp(2.5f - MathF.Abs(d), 0f, 1f);
            var glowT = MathF.Abs(d) / 40f;
            var glow = glowT >= 1f ? 0f : (1f - glowT) * (1f - glowT) * 0.18f;
            // Faint vertical struts inside the hills.
            var strut = fill > 0f && MathF.Abs(f - 0.5f) < 0.5f * px / span * 2f ? 0.12f : 0f;
            var depth = Smooth(0f, 2.2f, y - ridge);
            var body = 0.06f - 0.04f * depth + strut * (1f - depth);
            var col = Over(Over(new Color(1f, 1f, 1f, glow * (1f - fill)), body, fill), 0.6f, line);
            return col;
        });
    }
}
