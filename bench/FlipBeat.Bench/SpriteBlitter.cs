/*
 * Draws sprites in software onto a PixelCanvas. Draw and DrawRect both walk the canvas pixels and
 * work back to the sprite point that lands on each, so enlarged or turned pictures get no holes;
 * DrawSliced splits a sprite into nine DrawRect calls. Colours are read through Sample, which
 * returns them already multiplied by alpha, and the callers must keep them so when they apply a
 * tint and pass them to Blend.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Bench;

/// <summary>
/// Draws sprite pixels onto a canvas the way the game draws them: placed by centre, scaled, turned,
/// tinted, over or added. Downscaled sprites are supersampled so the preview does not shimmer.
/// </summary>
public static class SpriteBlitter
{
    public static void Draw(PixelCanvas target, Sprite sprite, float cx, float cy, float widthPx, float heightPx,
        Color tint, bool additive = false, float rotationDeg = 0f, bool flipY = false)
    {
        var src = sprite.GetPixels();
        var sw = sprite.Width;
        var sh = sprite.Height;
        var a = rotationDeg * MathF.PI / 180f;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        // Half the size of the upright box around the turned sprite: 100 by 40 at 90 degrees gives
        // 20 across and 50 down.
        var hx = MathF.Abs(cos) * widthPx / 2f + MathF.Abs(sin) * heightPx / 2f;
        var hy = MathF.Abs(sin) * widthPx / 2f + MathF.Abs(cos) * heightPx / 2f;
        // The extra pixels make up for the cast's truncation and leave room for the soft edge; the
        // limits keep the loops on the canvas.
        var x0 = Math.Max(0, (int)(cx - hx) - 1);
        var x1 = Math.Min(target.Width, (int)(cx + hx) + 2);
        var y0 = Math.Max(0, (int)(cy - hy) - 1);
        var y1 = Math.Min(target.Height, (int)(cy + hy) + 2);
        var kx = sw / widthPx;
        var ky = sh / heightPx;
        // Samples per side follow the stronger shrink: 256 sprite pixels over 100 canvas pixels is
        // 2.56, so 3 per side and 9 per pixel. Enlarging takes 1, and the cap of 4 bounds the
        // cost.
        var samples = Math.Clamp((int)MathF.Ceiling(MathF.Max(kx, ky)), 1, 4);
        var blend = additive ? BlendMode.Add : BlendMode.Over;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                float r = 0, g = 0, b = 0, al = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var px = x + (sx + 0.5f) / samples - cx;
                        var py = y + (sy + 0.5f) / samples - cy;
                        // Turns the offset back by the sprite's angle, from canvas axes into the
                        // sprite's own.
                        var lx = px * cos + py * sin;
                        var ly = -px * sin + py * cos;
                        // Sample counts from pixel centres, so the half is taken off: u = 0 is the
                        // middle of the first column.
                        var u = (lx + widthPx / 2f) * kx - 0.5f;
                        var v = (ly + heightPx / 2f) * ky - 0.5f;
                        if (flipY)
                        {
                            // Mirrors between the first and last row centres: in a sprite 16 high,
                            // row 0 reads row 15.
                            v = sh - 1 - v;
                        }
                        Sample(src, sw, sh, u, v, ref r, ref g, ref b, ref al);
                    }
                }
                // Samples that fell outside the sprite still count in the average, which is what
                // softens the edges.
                var n = 1f / (samples * samples);
                al *= n;
                if (al <= 0f)
                {
                    continue;
                }
                // As the colour is premultiplied, the tint's alpha must scale red, green and blue
                // as well as alpha.
                target.Blend(x, y, new Color(r * n * tint.R * tint.A, g * n * tint.G * tint.A, b * n * tint.B * tint.A, al * tint.A), blend);
            }
        }
    }

    /// <summary>Stretches a source rectangle of the sprite (pixels) onto a destination rectangle, unrotated.</summary>
    public static void DrawRect(PixelCanvas target, Sprite sprite, float sx, float sy, float sw, float sh,
        float dx, float dy, float dw, float dh, Color tint)
    {
        if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0)
        {
            return;
        }
        var src = sprite.GetPixels();
        var x0 = Math.Max(0, (int)MathF.Floor(dx));
        var x1 = Math.Min(target.Width, (int)MathF.Ceiling(dx + dw));
        var y0 = Math.Max(0, (int)MathF.Floor(dy));
        var y1 = Math.Min(target.Height, (int)MathF.Ceiling(dy + dh));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Clamp the sample inside the source rectangle so slices do not bleed into each other.
                var u = Math.Clamp(sx + (x + 0.5f - dx) / dw * sw, sx + 0.5f, sx + sw - 0.5f) - 0.5f;
                // For a source 4 pixels wide starting at 10, the clamp keeps to centres 10.5 to
                // 13.5, which are columns 10 to 13 for Sample. The source must be at least one
                // pixel each way, since Math.Clamp throws when its minimum exceeds its maximum.
                var v = Math.Clamp(sy + (y + 0.5f - dy) / dh * sh, sy + 0.5f, sy + sh - 0.5f) - 0.5f;
                float r = 0, g = 0, b = 0, a = 0;
                Sample(src, sprite.Width, sprite.Height, u, v, ref r, ref g, ref b, ref a);
                // The share of this canvas pixel that the destination covers: with a left edge at
                // 10.25, pixel 10 gets 0.75 across.
                var cover = Math.Clamp(MathF.Min(x + 1f, dx + dw) - MathF.Max(x, dx), 0f, 1f) * Math.Clamp(MathF.Min(y + 1f, dy + dh) - MathF.Max(y, dy), 0f, 1f);
                if (a <= 0f || cover <= 0f)
                {
                    continue;
                }
                var k = cover * tint.A;
                target.Blend(x, y, new Color(r * tint.R * k, g * tint.G * k, b * tint.B * k, a * k));
            }
        }
    }

    /// <summary>Draws a nine-slice sprite into a rectangle: corners kept, edges and middle stretched.</summary>
    public static void DrawSliced(PixelCanvas target, Sprite sprite, float x, float y, float w, float h, Color tint)
    {
        // As used here, X and Z are the widths of the first and last columns, Y and W the heights
        // of the first and last rows.
        var b = sprite.Border;
        float[] sxs = [0, b.X, sprite.Width - b.Z, sprite.Width];
        float[] sys = [0, b.Y, sprite.Height - b.W, sprite.Height];
        // Corners keep one canvas pixel per sprite pixel. If w is less than both borders together,
        // the middle width turns negative and DrawRect skips it, while the corners overlap.
        float[] dxs = [x, x + b.X, x + w - b.Z, x + w];
        float[] dys = [y, y + b.Y, y + h - b.W, y + h];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                DrawRect(target, sprite, sxs[i], sys[j], sxs[i + 1] - sxs[i], sys[j + 1] - sys[j],
                    dxs[i], dys[j], dxs[i + 1] - dxs[i], dys[j + 1] - dys[j], tint);
            }
        }
    }

    /// <summary>Bilinear, premultiplied, transparent outside the picture.</summary>
    private static void Sample(byte[] src, int w, int h, float u, float v, ref float r, ref float g, ref float b, ref float a)
    {
        // At u = 2.25, columns 2 and 3 weigh 0.75 and 0.25. Floor, unlike a cast, takes -0.3 to
        // -1, so the fade at the near edge works as at the far one.
        var ix = (int)MathF.Floor(u);
        var iy = (int)MathF.Floor(v);
        var fx = u - ix;
        var fy = v - iy;
        for (var j = 0; j < 2; j++)
        {
            var yy = iy + j;
            if (yy < 0 || yy >= h)
            {
                // The weight of a neighbour outside is dropped, not shared out, so alpha falls off
                // at the border.
                continue;
            }
            var wy = j == 0 ? 1f - fy : fy;
            for (var i = 0; i < 2; i++)
            {
                var xx = ix + i;
                if (xx < 0 || xx >= w)
                {
                    continue;
                }
                var wgt = wy * (i == 0 ? 1f - fx : fx);
                var k = (yy * w + xx) * 4;
                // Weighting colour by alpha keeps the hidden colour of transparent pixels out of
                // the mix. The results are added to the caller's totals without a reset, which
                // Draw needs to sum its samples.
                var pa = src[k + 3] / 255f * wgt;
                r += src[k] / 255f * pa;
                g += src[k + 1] / 255f * pa;
                b += src[k + 2] / 255f * pa;
                a += pa;
            }
        }
    }
}
