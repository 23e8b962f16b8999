using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// An imported song's timing as the editor keeps it: a steady tempo from its first beat, and the drop where the
/// level puts it. Seconds from the song's start.
/// </summary>
public sealed class SongTiming(float bpm, float firstBeat, float seconds, float dropStart, float dropEnd) : IBeatTiming
{
    public float SecondsPerBeat { get; } = 60f / bpm;

    public float SecondsPerBar => SecondsPerBeat * SongDefinition.BeatsPerBar;

    public float MusicLength { get; } = seconds;

    public float Length { get; } = seconds;

    public SectionSpan Drop { get; } = new("Drop", SectionKind.Drop, 0, 0, dropStart, dropEnd);

    public float FirstBeat { get; } = firstBeat;

    public static SongTiming For(EditableSong song, LevelData level) =>
        new(song.Bpm, song.FirstBeat, song.Seconds, level.dropTime - level.waitSongTime, level.playerFlyEnd - level.waitSongTime);

    public bool OnGrid(float seconds, int division, float tolerance)
    {
        var unit = SecondsPerBeat / division;
        var n = MathF.Round((seconds - FirstBeat) / unit);
        return MathF.Abs(seconds - FirstBeat - n * unit) <= tolerance;
    }
}
