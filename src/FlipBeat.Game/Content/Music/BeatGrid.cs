namespace FlipBeat.Game.Content;

/// <summary>
/// Where things fall in a song, in seconds from its first bar: beats, bars, section starts and
/// the kick and bass hits, so level charts can be written against bars and beats.
/// </summary>
public sealed class BeatGrid : IBeatTiming
{
    public BeatGrid(SongDefinition song)
    {
        Song = song;
        var sections = new List<SectionSpan>();
        var bar = 0;
        foreach (var s in song.Sections)
        {
            sections.Add(new SectionSpan(s.Name, s.Kind, bar, s.Bars, bar * song.SecondsPerBar, (bar + s.Bars) * song.SecondsPerBar));
            bar += s.Bars;
        }
        Sections = sections;
        var kicks = new List<float>();
        var bass = new List<float>();
        foreach (var e in Sequencer.Build(song))
        {
            if (e.Instrument == Instrument.Kick)
            {
                kicks.Add(e.Start);
            }
            else if (e.Instrument == Instrument.Bass)
            {
                bass.Add(e.Start);
            }
        }
        KickTimes = kicks;
        BassTimes = bass;
    }

    public SongDefinition Song { get; }

    public float SecondsPerBeat => Song.SecondsPerBeat;

    public float SecondsPerBar => Song.SecondsPerBar;

    public int TotalBars => Song.TotalBars;

    public float MusicLength => Song.MusicLength;

    public float Length => Song.Length;

    public IReadOnlyList<SectionSpan> Sections { get; }

    public IReadOnlyList<float> KickTimes { get; }

    public IReadOnlyList<float> BassTimes { get; }

    /// <summary>The time of a beat, counting bars and beats from 0.</summary>
    public float Time(int bar, float beat = 0f) => (bar * SongDefinition.BeatsPerBar + beat) * Song.SecondsPerBeat;

    public SectionSpan Drop
    {
        get
        {
            foreach (var s in Sections)
            {
                if (s.Kind == SectionKind.Drop)
                {
                    return s;
                }
            }
            throw new InvalidOperationException($"song '{Song.Name}' has no drop");
        }
    }

    /// <summary>True when <paramref name="seconds"/> lies on a beat (or on a fraction 1/<paramref name="division"/> of one) within the tolerance.</summary>
    public bool OnGrid(float seconds, int division, float tolerance)
    {
        var unit = Song.SecondsPerBeat / division;
        var n = MathF.Round(seconds / unit);
        return MathF.Abs(seconds - n * unit) <= tolerance;
    }
}
