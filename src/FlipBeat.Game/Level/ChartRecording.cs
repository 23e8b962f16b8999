namespace FlipBeat.Game;

/// <summary>The beat times recorded by the last director started in chart-recording mode, for the host to save.</summary>
public sealed class ChartRecording
{
    public List<Beat>? Beats { get; internal set; }
}
