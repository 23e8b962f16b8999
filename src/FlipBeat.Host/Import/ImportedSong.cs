using FlipBeat.Game.Content;
using FlipBeat.Game.Import;

namespace FlipBeat.Host.Import;

/// <summary>A song made into levels: what the player sees of it and the files it is kept in.</summary>
public sealed record ImportedSong(string Sha, string Title, float Seconds, float Bpm, float FirstBeat, string SongFile, IReadOnlyList<LevelData> Levels)
{
    /// <summary>What was heard in the song, while it is being imported (not kept on the shelf).</summary>
    public BeatAnalysis? Analysis { get; init; }

    /// <summary>The beats the import heard, seconds from the start; null for a song kept before they were.</summary>
    public IReadOnlyList<float>? Beats { get; init; }
}
