namespace FlipBeat.Game.Content;

/// <summary>The checker's findings and the figures behind them.</summary>
/// <param name="TightestWindow">The shortest clear run, in seconds, between two obstacles on opposite edges.</param>
public sealed record ChartReport(
    IReadOnlyList<ChartProblem> Problems,
    IReadOnlyList<ChartObstacle> Obstacles,
    float TightestWindow,
    float MaxSpeed)
{
    public bool Ok => Problems.Count == 0;
}
