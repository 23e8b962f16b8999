namespace FlipBeat.Game.Content;

/// <summary>
/// A stretch of the song: its bars, one chord per bar (the list loops), and the layers that play.
/// A build can sweep a low-pass over the melodic instruments from <paramref name="SweepFrom"/> to <paramref name="SweepTo"/> Hz.
/// </summary>
public sealed record SongSection(
    string Name,
    SectionKind Kind,
    int Bars,
    string Chords,
    IReadOnlyList<SongLayer> Layers,
    float SweepFrom = 0f,
    float SweepTo = 0f);
