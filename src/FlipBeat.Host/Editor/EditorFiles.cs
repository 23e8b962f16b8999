using System.Text.RegularExpressions;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Editor;

/// <summary>
/// The editor's files in the data folder: an edited level of an imported song goes back beside its song, every
/// other saved level and every shared file goes to levels/. Names come from the game as titles and are made
/// safe here, so no text of a level can reach outside that folder.
/// </summary>
public sealed partial class EditorFiles(string dataFolder, string songsFolder) : IEditorFiles
{
    public string LevelsFolder => Path.Combine(dataFolder, "levels");

    /// <summary>Told of every level saved, with where it went and its text, so the game can list it at once.</summary>
    public Action<string, string>? Saved { get; init; }

    public string Save(string origin, string sceneName, string levelFile)
    {
        try
        {
            var path = PathFor(origin, sceneName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteWhole(path, levelFile);
            Saved?.Invoke(path, levelFile);
            return "saved " + Path.GetFileName(path) + ": it plays from My songs";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not save: " + e.Message;
        }
    }

    public string Export(string title, string sharedFile)
    {
        try
        {
            Directory.CreateDirectory(LevelsFolder);
            var path = Path.Combine(LevelsFolder, SafeName(title) + LevelExchange.Extension);
            WriteWhole(path, sharedFile);
            return "exported to " + path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not export: " + e.Message;
        }
    }

    public IReadOnlyList<(string Name, string Text)> Importable()
    {
        var list = new List<(string, string)>();
        if (!Directory.Exists(LevelsFolder))
        {
            return list;
        }
        foreach (var file in Directory.EnumerateFiles(LevelsFolder, "*" + LevelExchange.Extension).Order(StringComparer.Ordinal))
        {
            try
            {
                // A shared level is a few kilobytes; anything far larger is not one.
                if (new FileInfo(file).Length <= 1 << 20)
                {
                    list.Add((Path.GetFileName(file), File.ReadAllText(file)));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable file is left out of the list.
            }
        }
        return list;
    }

    /// <summary>Where a level saved from <paramref name="origin"/> goes: over its own file for a level of an imported song or a saved level, else a file of its own.</summary>
    public string PathFor(string origin, string sceneName)
    {
        if (origin.StartsWith(EditorOpener.SongOrigin, StringComparison.Ordinal))
        {
            var parts = origin[EditorOpener.SongOrigin.Length..].Split(':');
            if (parts.Length == 2 && ShaPattern().IsMatch(parts[0]) && Array.IndexOf(LevelParser.Difficulties, parts[1]) >= 0)
            {
                return Path.Combine(songsFolder, SongShelf.LevelFile(parts[0], parts[1]));
            }
        }
        // A saved level's own file, named by its origin; a draft's origin is outside input, so only a safe name counts.
        if (origin.StartsWith(EditorOpener.SavedOrigin, StringComparison.Ordinal) && origin[EditorOpener.SavedOrigin.Length..] is var own
            && own.Length > 0 && SafeName(own) == own)
        {
            return Path.Combine(LevelsFolder, own + ".level");
        }
        return Path.Combine(LevelsFolder, SafeName(sceneName) + ".level");
    }

    /// <summary>Letters, digits, spaces, dashes and brackets of a title, cut to 60; never empty, never a path.</summary>
    public static string SafeName(string title)
    {
        var safe = UnsafeChars().Replace(title, "").Trim().TrimStart('.');
        safe = safe.Length > 60 ? safe[..60] : safe;
        return safe.Length == 0 ? "level" : safe;
    }

    private static void WriteWhole(string path, string text)
    {
        var temp = path + ".part";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    [GeneratedRegex("^[0-9a-f]{64}$")]
    private static partial Regex ShaPattern();

    [GeneratedRegex(@"[^\p{L}\p{N} ()_\-]")]
    private static partial Regex UnsafeChars();
}
