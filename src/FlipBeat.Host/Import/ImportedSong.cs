using FlipBeat.Game.Content;

namespace FlipBeat.Host.Import;

/// <summary>A song made into levels: what the player sees of it and the files it is kept in.</summary>
public sealed record ImportedSong(string Sha, string Title, float Seconds, float Bpm, float FirstBeat, string SongFile, IReadOnlyList<LevelData> Levels);
