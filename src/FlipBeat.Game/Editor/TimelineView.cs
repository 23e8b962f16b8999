namespace FlipBeat.Game.Editor;

/// <summary>
/// Where the timeline shows what, in canvas pixels: the span of the level's clock across the strip, and the
/// rows of the waveform and the lanes. Scrolling and zooming keep the view inside the level.
/// </summary>
public sealed class TimelineView
{
    public const float Left = 210f;
    public const float Width = 1680f;
    public const float RulerTop = 226f;
    public const float WaveTop = 256f;
    public const float WaveHeight = 150f;
    public const float LaneTop = 414f;
    public const float LaneHeight = 90f;
    public const float LaneGap = 6f;
    public const int LaneCount = 6;
    public const float MinSecondsPerPixel = 0.0005f;

    /// <summary>Seconds of the level's clock at the strip's left edge.</summary>
    public float Start { get; private set; }

    public float SecondsPerPixel { get; private set; } = 0.01f;

    /// <summary>Seconds the level runs; the view never shows much past it.</summary>
    public float Length { get; private set; } = 60f;

    public float Span => Width * SecondsPerPixel;

    public float End => Start + Span;

    public static float Bottom => LaneY(LaneCount);

    public void SetLength(float seconds)
    {
        Length = MathF.Max(1f, seconds);
        Clamp();
    }

    public float X(float time) => Left + (time - Start) / SecondsPerPixel;

    public float TimeAt(float x) => Start + (x - Left) * SecondsPerPixel;

    public static float LaneY(int lane) => LaneTop + lane * (LaneHeight + LaneGap);

    /// <summary>The lane under a canvas height, or null outside the lanes.</summary>
    public static EditorLane? LaneAt(float y)
    {
        if (y < LaneTop || y >= Bottom)
        {
            return null;
        }
        var lane = (int)((y - LaneTop) / (LaneHeight + LaneGap));
        return (EditorLane)Math.Min(lane, LaneCount - 1);
    }

    public static bool InStrip(float x) => x >= Left && x <= Left + Width;

    public static bool OverWave(float y) => y >= RulerTop && y < WaveTop + WaveHeight;

    public void ScrollBy(float seconds)
    {
        Start += seconds;
        Clamp();
    }

    public void ScrollTo(float start)
    {
        Start = start;
        Clamp();
    }

    /// <summary>Zooms by <paramref name="factor"/> (above 1 shows more), keeping the time under <paramref name="x"/> where it is.</summary>
    public void ZoomAt(float x, float factor)
    {
        var anchor = TimeAt(x);
        SecondsPerPixel = Math.Clamp(SecondsPerPixel * factor, MinSecondsPerPixel, MaxSecondsPerPixel);
        Start = anchor - (x - Left) * SecondsPerPixel;
        Clamp();
    }

    /// <summary>Brings <paramref name="time"/> into view if it is not.</summary>
    public void Follow(float time)
    {
        if (time < Start || time > End)
        {
            ScrollTo(time - Span * 0.25f);
        }
    }

    private float MaxSecondsPerPixel => (Length + 4f) / Width;

    private void Clamp()
    {
        SecondsPerPixel = Math.Clamp(SecondsPerPixel, MinSecondsPerPixel, MaxSecondsPerPixel);
        Start = Math.Clamp(Start, -2f, MathF.Max(-2f, Length + 2f - Span));
    }
}
