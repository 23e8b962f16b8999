using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// An imported song's timing as the editor keeps it: the beats its import heard (a steady tempo from its first beat
/// for a song imported before those were kept), and the drop where the level puts it. Seconds from the song's start.
/// </summary>
public sealed class SongTiming(float bpm, float firstBeat, float seconds, float dropStart, float dropEnd, IReadOnlyList<float>? beats = null) : IBeatTiming
{
    public float SecondsPerBeat { get; } = 60f / bpm;

    public float SecondsPerBar => SecondsPerBeat * SongDefinition.BeatsPerBar;

    // As the import measured it: to a beat past the last one heard.
    public float MusicLength => Beats is { } heard ? heard[^1] + SecondsPerBeat : Length;

    public float Length { get; } = seconds;

    public SectionSpan Drop { get; } = new("Drop", SectionKind.Drop, 0, 0, dropStart, dropEnd);

    public float FirstBeat { get; } = firstBeat;

    public IReadOnlyList<float>? Beats { get; } = beats is { Count: >= 2 } ? beats : null;

    public static SongTiming For(EditableSong song, LevelData level) =>
        new(song.Bpm, song.FirstBeat, song.Seconds, level.dropTime - level.waitSongTime, level.playerFlyEnd - level.waitSongTime, song.Beats);

    public bool OnGrid(float seconds, int division, float tolerance)
    {
        if (Beats is { } heard)
        {
            return HeardBeats.OnGrid(heard, SecondsPerBeat, seconds, division, tolerance);
        }
        var unit = SecondsPerBeat / division;
        var n = MathF.Round((seconds - FirstBeat) / unit);
        return MathF.Abs(seconds - FirstBeat - n * unit) <= tolerance;
    }
}
