using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// The beat grid entries snap to: tempo, where the first beat falls on the level's clock, and the subdivision (1, 2 or 4 a beat).
/// For an imported song the beats its import heard, which drift from any steady tempo, are the grid while it lasts.
/// </summary>
public sealed record EditorGrid
{
    public const float MinBpm = 20f;
    public const float MaxBpm = 400f;

    public float Bpm { get; init; } = 120f;

    public float FirstBeat { get; init; }

    public int Subdivision { get; init; } = 2;

    /// <summary>The heard beats from the first one on, seconds after <see cref="FirstBeat"/>; null for a steady grid.</summary>
    public IReadOnlyList<float>? Beats { get; init; }

    public float SecondsPerBeat => 60f / Bpm;

    public float SecondsPerBar => SecondsPerBeat * SongDefinition.BeatsPerBar;

    public float Step => SecondsPerBeat / Subdivision;

    /// <summary>The grid the song's own tempo gives, from its first beat (an imported song's need not open on one).</summary>
    public static EditorGrid For(LevelData level, IBeatTiming timing) =>
        new() { Bpm = 60f / timing.SecondsPerBeat, FirstBeat = level.waitSongTime + timing.FirstBeat, Beats = Offsets(timing) };

    public static bool IsSubdivision(int value) => value is 1 or 2 or 4;

    public float Snap(float time) => Beats is null
        ? FirstBeat + MathF.Round((time - FirstBeat) / Step) * Step
        : TimeOf(MathF.Round(BeatAt(time) * Subdivision) / Subdivision);

    /// <summary>Where bar <paramref name="bar"/> (from 0) starts.</summary>
    public float BarStart(int bar) => Beats is null ? FirstBeat + bar * SecondsPerBar : TimeOf(bar * SongDefinition.BeatsPerBar);

    public int BarAt(float time) => Beats is null
        ? (int)MathF.Floor((time - FirstBeat) / SecondsPerBar)
        : (int)MathF.Floor(BeatAt(time) / SongDefinition.BeatsPerBar + 1e-4f);

    /// <summary>The time of a beat counted from the first (fractions part the gap to the next); past the heard beats the tempo goes on steady.</summary>
    public float TimeOf(float beat)
    {
        if (Beats is not { } heard)
        {
            return FirstBeat + beat * SecondsPerBeat;
        }
        var i = Math.Clamp((int)MathF.Floor(beat), 0, heard.Count - 2);
        return FirstBeat + heard[i] + (beat - i) * (heard[i + 1] - heard[i]);
    }

    /// <summary>The beat, counted from the first, at <paramref name="time"/>: the inverse of <see cref="TimeOf"/>.</summary>
    public float BeatAt(float time)
    {
        if (Beats is not { } heard)
        {
            return (time - FirstBeat) / SecondsPerBeat;
        }
        var i = Math.Clamp(HeardBeats.Before(heard, time - FirstBeat), 0, heard.Count - 2);
        return i + (time - FirstBeat - heard[i]) / (heard[i + 1] - heard[i]);
    }

    private static float[]? Offsets(IBeatTiming timing)
    {
        if (timing.Beats is not { } heard)
        {
            return null;
        }
        var first = Math.Max(0, HeardBeats.Before(heard, timing.FirstBeat));
        if (heard.Count - first < 2)
        {
            return null;
        }
        var offsets = new float[heard.Count - first];
        for (var i = 0; i < offsets.Length; i++)
        {
            offsets[i] = heard[first + i] - timing.FirstBeat;
        }
        return offsets;
    }
}
