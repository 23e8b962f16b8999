namespace FlipBeat.Game.Import;

/// <summary>
/// How busy a chart of one difficulty is. Patterns are bars of eight eighth-note slots (U an upper
/// wall, L a lower one, . nothing), cycled through the bars of a section and mirrored on every other
/// pass; a section's energy picks its patterns.
/// </summary>
public sealed record ChartStyle(
    string Difficulty,
    string[] Quiet,
    string[] Steady,
    string[] Loud,
    string[] Drop,
    int SmasherEvery,
    int QuietBars,
    float SpeedStep)
{
    /// <summary>The difficulties an imported song is charted at.</summary>
    public static IReadOnlyList<string> Difficulties { get; } = ["easy", "medium", "hard"];

    public static ChartStyle For(string difficulty) => difficulty switch
    {
        "easy" => new("easy", ["U.......", "........"], ["U...L..."], ["U...L...", "L...U..."], ["U.......", "L......."], 4, 2, 0.5f),
        "medium" => new("medium", ["U...L..."], ["U...L...", "U.L...U."], ["U.L.U...", "L.U.L.U."], ["U...L...", "L...U..."], 2, 2, 0.5f),
        "hard" => new("hard", ["U...L...", "U.L.U..."], ["U.L.U.L.", "U.LL.U.."], ["U.L.U.L.", "UU.LL.U."], ["UU..LL..", "U.U.L.L."], 2, 1, 0.5f),
        _ => throw new ArgumentException($"no chart style for difficulty '{difficulty}' (easy, medium or hard)", nameof(difficulty)),
    };
}
