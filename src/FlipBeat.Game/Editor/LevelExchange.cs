using System.Text;
using System.Text.Json;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// A level to share: the chart and tuning in the level file format, and the song it is for named by its title
/// and its file's SHA-256 (empty for a song the game makes itself). The audio never goes in.
/// </summary>
public static class LevelExchange
{
    public const int Version = 1;
    public const string Extension = ".flipbeat-level";

    /// <summary>What reading a shared file found: the level, the song it names, and whether the player has that song.</summary>
    public sealed record Found(LevelData Level, string SongTitle, string SongSha, EditableSong? Song, bool HasSong);

    public static string Write(LevelData level, string songTitle, string songSha)
    {
        var body = LevelWriter.Write(level).TrimEnd().Replace("\n", "\n  ", StringComparison.Ordinal);
        return new StringBuilder("{\n")
            .Append("  \"flipbeatLevel\": ").Append(Version).Append(",\n")
            .Append("  \"songTitle\": \"").Append(JsonEncodedText.Encode(songTitle).ToString()).Append("\",\n")
            .Append("  \"songSha256\": \"").Append(JsonEncodedText.Encode(songSha).ToString()).Append("\",\n")
            .Append("  \"level\": ").Append(body).Append('\n')
            .Append("}\n").ToString();
    }

    /// <summary>Reads a shared file and matches its song against the player's: by SHA-256 for an imported song, by name for the game's own.</summary>
    /// <returns>Null with the reasons in <paramref name="errors"/> when the file is not a level to share.</returns>
    public static Found? Read(string name, string text, EditorShelf shelf, List<string> errors)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.GetProperty("flipbeatLevel").GetInt32() != Version)
            {
                errors.Add($"{name}: made by another version of the game");
                return null;
            }
            var title = root.GetProperty("songTitle").GetString() ?? "";
            var sha = (root.GetProperty("songSha256").GetString() ?? "").ToLowerInvariant();
            var level = LevelParser.Parse(name, root.GetProperty("level").GetRawText(), errors);
            if (level is null)
            {
                return null;
            }
            if (sha.Length > 0)
            {
                if (!ImportedSongName.Is(ImportedSongName.Of(sha)))
                {
                    errors.Add($"{name}: songSha256: not a SHA-256");
                    return null;
                }
                // The file's own song field is not trusted: the song is the one the hash names.
                level.song = ImportedSongName.Of(sha);
                var song = shelf.FindSong(sha);
                return new Found(level, title, sha, song, song is not null);
            }
            return new Found(level, title, sha, null, SongLibrary.Find(level.song) is not null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            errors.Add($"{name}: not a shared level: {e.Message}");
            return null;
        }
    }
}
