namespace FlipBeat.Game.Content;

/// <summary>
/// Where a song's beats and drop fall, as the chart checker needs them: a made song's grid from its
/// definition, or the beats heard in an imported one. Seconds from the song's start.
/// </summary>
public interface IBeatTiming
{
    float SecondsPerBeat { get; }

    float SecondsPerBar { get; }

    /// <summary>Seconds from the first bar to the end of the last beat.</summary>
    float MusicLength { get; }

    /// <summary>Seconds of audio.</summary>
    float Length { get; }

    SectionSpan Drop { get; }

    /// <summary>Where the beats start: 0 for a made song, whose first bar opens it; an imported song's first beat heard.</summary>
    float FirstBeat => 0f;

    /// <summary>The beats an imported song's analysis heard, seconds from its start; null where the tempo is steady.</summary>
    IReadOnlyList<float>? Beats => null;

    /// <summary>True when <paramref name="seconds"/> lies on a beat (or on a fraction 1/<paramref name="division"/> of one) within the tolerance.</summary>
    bool OnGrid(float seconds, int division, float tolerance);
}
