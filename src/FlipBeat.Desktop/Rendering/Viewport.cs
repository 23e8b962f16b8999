using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Desktop.Rendering;

/// <summary>Where the 1920 × 1080 canvas sits in the window: the largest 16:9 area, centred, bars around it.</summary>
public readonly record struct Viewport(float X, float Y, float Scale)
{
    public float Width => Canvas.Width * Scale;

    public float Height => Canvas.Height * Scale;

    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / Canvas.Width, h / Canvas.Height);
        return new Viewport((w - Canvas.Width * scale) / 2f, (h - Canvas.Height * scale) / 2f, scale);
    }

    /// <summary>A window point in canvas pixels; points on the bars fall outside 0..1920 × 0..1080.</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public RectF ToWindow(in RectF canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale, canvas.Width * Scale, canvas.Height * Scale);
}
