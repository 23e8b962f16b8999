namespace FlipBeat.Game.Content;

/// <summary>
/// A whole song as data: tempo, sound, named patterns and the sections in order. Everything a
/// render depends on is in here, so its canonical text identifies the rendered audio.
/// </summary>
public sealed record SongDefinition(
    string Name,
    float Bpm,
    SongTone Tone,
    IReadOnlyList<SongPattern> Patterns,
    IReadOnlyList<SongSection> Sections,
    float TailSeconds = 3f)
{
    public const int BeatsPerBar = 4;
    public const int StepsPerBar = 16;

    public float SecondsPerBeat => 60f / Bpm;

    public float SecondsPerBar => SecondsPerBeat * BeatsPerBar;

    public float SecondsPerStep => SecondsPerBar / StepsPerBar;

    public int TotalBars
    {
        get
        {
            var n = 0;
            foreach (var s in Sections)
            {
                n += s.Bars;
            }
            return n;
        }
    }

    /// <summary>Seconds from the first bar to the end of the last one.</summary>
    public float MusicLength => TotalBars * SecondsPerBar;

    /// <summary>Seconds of audio, the last notes' ring-out included.</summary>
    public float Length => MusicLength + TailSeconds;

    /// <summary>The same song with every section cut to at most <paramref name="barsPerSection"/> bars: a quick preview of its shape.</summary>
    public SongDefinition Excerpt(int barsPerSection)
    {
        var sections = new List<SongSection>();
        foreach (var s in Sections)
        {
            sections.Add(s with { Bars = Math.Min(s.Bars, barsPerSection) });
        }
        return this with { Sections = sections };
    }

    public string PatternSteps(string name)
    {
        foreach (var p in Patterns)
        {
            if (p.Name == name)
            {
                return p.Steps;
            }
        }
        throw new ArgumentException($"song '{Name}' has no pattern '{name}'");
    }
}
