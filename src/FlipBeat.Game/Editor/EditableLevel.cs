using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// A level the player saved from the editor, as the Create page offers it: its record (the one My songs plays),
/// the name of its file, and the song it is for; <see cref="Missing"/> when that song is not in the game.
/// </summary>
public sealed record EditableLevel(string FileName, LevelData Level, string SongTitle, bool Missing);
