namespace FlipBeat.Game;

/// <summary>Texts of whole numbers, made once each, so labels that change every second build no garbage.</summary>
public static class NumberText
{
    private const int Cached = 1024;
    private static readonly string?[] s_plain = new string?[Cached];
    private static readonly string?[] s_metres = new string?[Cached];
    private static readonly string?[] s_percent = new string?[Cached];
    private static readonly string?[] s_clock = new string?[Cached];

    public static string Of(int value) =>
        value is >= 0 and < Cached ? s_plain[value] ??= value.ToString() : value.ToString();

    /// <summary>The value followed by "m".</summary>
    public static string Metres(int value) =>
        value is >= 0 and < Cached ? s_metres[value] ??= value + "m" : value + "m";

    /// <summary>The value followed by "%".</summary>
    public static string Percent(int value) =>
        value is >= 0 and < Cached ? s_percent[value] ??= value + "%" : value + "%";

    /// <summary>Whole seconds as minutes and seconds, "1:05".</summary>
    public static string Clock(int seconds)
    {
        var whole = Math.Max(0, seconds);
        return whole < Cached ? s_clock[whole] ??= ClockOf(whole) : ClockOf(whole);
    }

    private static string ClockOf(int whole) =>
        whole / 60 + ":" + (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
