namespace FlipBeat.Game;

/// <summary>The four cued lists of a level and the seconds by which each fires early, as the director and a level record hold them.</summary>
public readonly record struct ChartLists(
    List<Beat> SpeedUp,
    List<Beat> SpawnPipes,
    List<Beat> Beats,
    List<Beat> Bass,
    float BeatOffset,
    float PipeOffset,
    float BassOffset);
