using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>An imported song as the editor sees it: its timing and the levels it has, by its file's SHA-256.</summary>
public sealed record EditableSong(string Title, string Sha, float Bpm, float FirstBeat, float Seconds, IReadOnlyList<LevelData> Levels)
{
    /// <summary>The beats its import heard, seconds from its start; null for a song imported before they were kept.</summary>
    public IReadOnlyList<float>? Beats { get; init; }
}
