using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>The beat grid entries snap to: tempo, where the first beat falls on the level's clock, and the subdivision (1, 2 or 4 a beat).</summary>
public sealed record EditorGrid
{
    public const float MinBpm = 20f;
    public const float MaxBpm = 400f;

    public float Bpm { get; init; } = 120f;

    public float FirstBeat { get; init; }

    public int Subdivision { get; init; } = 2;

    public float SecondsPerBeat => 60f / Bpm;

    public float SecondsPerBar => SecondsPerBeat * SongDefinition.BeatsPerBar;

    public float Step => SecondsPerBeat / Subdivision;

    /// <summary>The grid the song's own tempo gives, from its first beat (an imported song's need not open on one).</summary>
    public static EditorGrid For(LevelData level, IBeatTiming timing) =>
        new() { Bpm = 60f / timing.SecondsPerBeat, FirstBeat = level.waitSongTime + timing.FirstBeat };

    public static bool IsSubdivision(int value) => value is 1 or 2 or 4;

    public float Snap(float time) => FirstBeat + MathF.Round((time - FirstBeat) / Step) * Step;

    /// <summary>Where bar <paramref name="bar"/> (from 0) starts.</summary>
    public float BarStart(int bar) => FirstBeat + bar * SecondsPerBar;

    public int BarAt(float time) => (int)MathF.Floor((time - FirstBeat) / SecondsPerBar);
}
