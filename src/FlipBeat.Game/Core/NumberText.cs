namespace FlipBeat.Game;

/// <summary>Texts of whole numbers, made once each, so labels that change every second build no garbage.</summary>
public static class NumberText
{
    private const int Cached = 1024;
    // All made at the first use (a scene's building), not each the first time a run reaches it: a run's distance
    // reaches a new number every few frames.
    private static readonly string[] s_plain = Made(static v => v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private static readonly string[] s_metres = Made(static v => v + "m");
    private static readonly string[] s_percent = Made(static v => v + "%");
    private static readonly string[] s_clock = Made(ClockOf);
    private static readonly string?[] s_fps = new string?[Cached];

    private static string[] Made(Func<int, string> text)
    {
        var made = new string[Cached];
        for (var i = 0; i < Cached; i++)
        {
            made[i] = text(i);
        }
        return made;
    }

    public static string Of(int value) =>
        value is >= 0 and < Cached ? s_plain[value] : value.ToString();

    /// <summary>The value followed by "m".</summary>
    public static string Metres(int value) =>
        value is >= 0 and < Cached ? s_metres[value] : value + "m";

    /// <summary>The value followed by "%".</summary>
    public static string Percent(int value) =>
        value is >= 0 and < Cached ? s_percent[value] : value + "%";

    /// <summary>"FPS: " and the value; made as each value is first shown, as a display shows only a few.</summary>
    public static string Fps(int value) =>
        value is >= 0 and < Cached ? s_fps[value] ??= "FPS: " + value : "FPS: " + value;

    /// <summary>Whole seconds as minutes and seconds, "1:05".</summary>
    public static string Clock(int seconds)
    {
        var whole = Math.Max(0, seconds);
        return whole < Cached ? s_clock[whole] : ClockOf(whole);
    }

    private static string ClockOf(int whole) =>
        whole / 60 + ":" + (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
