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

    public bool OnGrid(float seconds, int division, float tolerance)
    {
        var i = BeatBefore(seconds);
        var start = i < 0 ? _beats[0] : _beats[i];
        var gap = i >= 0 && i + 1 < _beats.Count ? _beats[i + 1] - _beats[i] : SecondsPerBeat;
        var unit = gap / division;
        var n = MathF.Round((seconds - start) / unit);
        return MathF.Abs(seconds - start - n * unit) <= tolerance;
    }

    /// <summary>The last beat at or before <paramref name="seconds"/> (a hair early counts), or -1.</summary>
    private int BeatBefore(float seconds)
    {
        int lo = 0, hi = _beats.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (_beats[mid] <= seconds + 1e-3f)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found;
    }
}
