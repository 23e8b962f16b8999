namespace FlipBeat.Game.Import;

/// <summary>What the beat tracker heard in a song: tempo, beats, bars, sections and the drop.</summary>
public sealed class BeatAnalysis
{
    public required float Bpm { get; init; }

    /// <summary>Beat times in seconds from the start of the audio.</summary>
    public required IReadOnlyList<float> Beats { get; init; }

    /// <summary>Index in <see cref="Beats"/> of the first beat that starts a bar (4/4).</summary>
    public required int FirstDownbeat { get; init; }

    /// <summary>Start of every whole bar, in seconds.</summary>
    public required IReadOnlyList<float> Downbeats { get; init; }

    public required IReadOnlyList<FoundSection> Sections { get; init; }

    /// <summary>The most energetic sustained section after the song's first third; null when the song has none.</summary>
    public required FoundSection? Drop { get; init; }

    public required float Duration { get; init; }

    /// <summary>How strong the halfway points between beats were against the beats (what the tempo octave was chosen by).</summary>
    public required float MidpointSupport { get; init; }

    /// <summary>How strong the weaker of odd and even beats was against the stronger.</summary>
    public required float AlternateSupport { get; init; }
}
