namespace FlipBeat.Game.Content;

/// <summary>What every rule of the chart checker looks at, and where the rules note what they find.</summary>
internal sealed class ChartCheck(LevelData level, IBeatTiming grid, ChartRules rules, ChartReplay replay)
{
    public LevelData Level { get; } = level;

    public IBeatTiming Grid { get; } = grid;

    public ChartRules Rules { get; } = rules;

    /// <summary>The run as the director makes it: obstacles and speeds.</summary>
    public ChartReplay Replay { get; } = replay;

    public List<ChartProblem> Problems { get; } = new();

    /// <summary>The shortest clear run between obstacles on opposite edges, in seconds; infinite while none was measured.</summary>
    public float TightestWindow { get; set; } = float.PositiveInfinity;

    public void Add(string list, int index, string message) => Problems.Add(new ChartProblem(list, index, message));
}
