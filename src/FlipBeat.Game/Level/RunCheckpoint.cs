namespace FlipBeat.Game;

/// <summary>What a run is at one moment, enough to go on from there: the clocks, the pace, the colour and the chart's place.</summary>
public readonly record struct RunCheckpoint(
    float Time,
    float Seconds,
    float Score,
    float Speed,
    float TimeBetweenSpawns,
    float BackgroundSpeed,
    bool Drop,
    float WhichColor,
    int WhichBeat,
    int WhichSpeedUp,
    int WhichPipe,
    int WhichBass,
    float SongTime);
