using FlipBeat.Engine;

namespace FlipBeat.Desktop.Demo;

/// <summary>Paints a signed-distance shape into an RGBA buffer: a crisp edge plus an optional soft glow.</summary>
public static class SdfPainter
{
    /// <summary>The distance function takes a point in pixels from the centre (y down) and gives pixels outside the shape.</summary>
    public static byte[] Paint(int width, int height, Func<float, float, float> distance, Color color, float glow = 0f)
    {
        var pixels = new byte[width * height * 4];
        var cx = width / 2f;
        var cy = height / 2f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = distance(x + 0.5f - cx, y + 0.5f - cy);
                var edge = Math.Clamp(0.5f - d, 0f, 1f);
                var halo = glow > 0f && d > 0f ? MathF.Exp(-d / glow) * 0.6f : 0f;
                var a = MathF.Max(edge, halo) * color.A;
                var i = (y * width + x) * 4;
                pixels[i] = ToByte(color.R);
                pixels[i + 1] = ToByte(color.G);
                pixels[i + 2] = ToByte(color.B);
                pixels[i + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    public static float Circle(float x, float y, float radius) => MathF.Sqrt(x * x + y * y) - radius;

    public static float Ring(float x, float y, float radius, float thickness) => MathF.Abs(Circle(x, y, radius)) - thickness / 2f;

    public static float RoundedBox(float x, float y, float halfWidth, float halfHeight, float corner)
    {
        var qx = MathF.Abs(x) - halfWidth + corner;
        var qy = MathF.Abs(y) - halfHeight + corner;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
    }

    /// <summary>A five-pointed star by its outer radius.</summary>
    public static float Star(float x, float y, float radius)
    {
        var angle = MathF.Atan2(x, -y);
        var sector = MathF.Tau / 5f;
        var a = ((angle % sector) + sector) % sector - sector / 2f;
        var r = MathF.Sqrt(x * x + y * y);
        var px = MathF.Cos(a) * r;
        var py = MathF.Abs(MathF.Sin(a) * r);
        // Distance to the edge from the tip (radius, 0) to the inner corner.
        var inner = radius * 0.45f;
        var tipX = radius;
        var cornerX = inner * MathF.Cos(sector / 2f);
        var cornerY = inner * MathF.Sin(sector / 2f);
        var ex = cornerX - tipX;
        var ey = cornerY;
        var t = Math.Clamp(((px - tipX) * ex + py * ey) / (ex * ex + ey * ey), 0f, 1f);
        var dx = px - (tipX + ex * t);
        var dy = py - ey * t;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        var side = (px - tipX) * ey - py * ex;
        return side < 0f ? -d : d;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
