using FlipBeat.Game.Content;

namespace FlipBeat.Game.Import;

/// <summary>An imported song's timing for the chart checker: on the grid means on a heard beat, or on an even part of the gap to the next.</summary>
public sealed class AnalysedTiming : IBeatTiming
{
    private readonly IReadOnlyList<float> _beats;

    public AnalysedTiming(BeatAnalysis analysis)
    {
        if (analysis.Beats.Count < 2 || analysis.Drop is null)
        {
            throw new ArgumentException("the song needs beats and a drop to be charted", nameof(analysis));
        }
        _beats = analysis.Beats;
        SecondsPerBeat = 60f / analysis.Bpm;
        MusicLength = _beats[^1] + SecondsPerBeat;
        Length = analysis.Duration;
        var drop = analysis.Drop;
        Drop = new SectionSpan("Drop", SectionKind.Drop, drop.FirstBar, drop.Bars, drop.Start, drop.End);
    }

    public float SecondsPerBeat { get; }

    public float SecondsPerBar => SecondsPerBeat * DownbeatFinder.BeatsPerBar;

    public float MusicLength { get; }

    public float Length { get; }

    public SectionSpan Drop { get; }

    public IReadOnlyList<float> Beats => _beats;

    public bool OnGrid(float seconds, int division, float tolerance) => HeardBeats.OnGrid(_beats, SecondsPerBeat, seconds, division, tolerance);
}
