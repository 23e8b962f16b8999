using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Menu;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Content;
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Editor;

/// <summary>
/// The levels saved from the editor, in My songs: each file of levels/ a line of its own (its title, difficulty,
/// BPM and best distance), a scene built as any level is, and a level the Create page reopens in place; a save over
/// a level of an imported song plays at once under that song's line. A saved level keeps a best distance of its
/// own, whatever its file says.
/// </summary>
public sealed class SavedCharts
{
    public const string HighscorePrefix = "HighscoreMine-";

    public const string RemovesText = "This level of yours and its best distance go; its song stays.";

    // By file: the level its scene plays (updated in place by a new save), its line and its Create page entry.
    private readonly Dictionary<string, (LevelData Level, MySong Line, EditableLevel Editable)> _saved = new(StringComparer.Ordinal);

    /// <summary>Every level file of <paramref name="levelsFolder"/>, at start (after the imported songs).</summary>
    public void AddAll(SceneCatalog catalog, string levelsFolder, ILog log)
    {
        if (!Directory.Exists(levelsFolder))
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(levelsFolder, "*.level").Order(StringComparer.Ordinal))
        {
            try
            {
                Publish(catalog, file, File.ReadAllText(file), log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"my levels: {Path.GetFileName(file)}: {e.Message}");
            }
        }
    }

    /// <summary>Puts a level just written to <paramref name="path"/> where the menu finds it; main thread only.</summary>
    public void Publish(SceneCatalog catalog, string path, string text, ILog log)
    {
        path = Path.GetFullPath(path);
        var errors = new List<string>();
        if (LevelParser.Parse(Path.GetFileName(path), text, errors) is not { } level)
        {
            log.Write("my levels: " + string.Join("; ", errors));
            return;
        }
        if (SongLevel(catalog, path) is { } own)
        {
            (level.sceneName, level.highscoreString) = (own.sceneName, own.highscoreString);
            LevelCopy.Over(own, level);
            return;
        }
        if (_saved.TryGetValue(path, out var held))
        {
            (level.sceneName, level.highscoreString) = (held.Level.sceneName, held.Level.highscoreString);
            LevelCopy.Over(held.Level, level);
            return;
        }
        Add(catalog, path, level);
    }

    private void Add(SceneCatalog catalog, string path, LevelData level)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        level.highscoreString = HighscorePrefix + name;
        if (catalog.Scenes.IndexOf(level.sceneName) >= 0 || level.sceneName.Length == 0)
        {
            level.sceneName = UniqueName(catalog.Scenes, (level.sceneName.Length > 0 ? level.sceneName : name) + " (mine)");
        }
        var playable = SongBpm(catalog, level.song) is not null;
        if (playable)
        {
            var data = level;
            catalog.Scenes.Add(level.sceneName, w => GameScenes.BuildLevel(w, data));
            catalog.MyLevels.Add(data);
        }
        var editable = new EditableLevel(name, level, SongTitle(catalog, level.song), !playable);
        catalog.Shelf.Saved.Add(editable);
        var line = Line(catalog, path, level, !playable);
        catalog.MySongs.Add(line);
        _saved[path] = (level, line, editable);
    }

    private MySong Line(SceneCatalog catalog, string path, LevelData level, bool missing) =>
        new(level.sceneName, SongBpm(catalog, level.song) ?? 0f, missing, [MenuLevel.From(level)], () => Forget(catalog, path), RemovesText);

    // Gone at once from everything that could reach it: the scenes, the Create page, My songs, and its file.
    private void Forget(SceneCatalog catalog, string path)
    {
        if (!_saved.Remove(path, out var held))
        {
            return;
        }
        File.Delete(path);
        catalog.MySongs.Remove(held.Line);
        catalog.Scenes.Remove(held.Level.sceneName);
        catalog.Shelf.Saved.Remove(held.Editable);
    }

    /// <summary>
    /// An imported song just removed: the levels saved on it can no longer play, so they lose their scenes at
    /// once and stay listed as missing (as they are at the next start); their files are the player's and stay.
    /// </summary>
    public void SongRemoved(SceneCatalog catalog, string sha)
    {
        var song = ImportedSongName.Of(sha);
        foreach (var (path, held) in _saved.ToArray())
        {
            if (held.Level.song != song || held.Line.Missing)
            {
                continue;
            }
            catalog.Scenes.Remove(held.Level.sceneName);
            var line = Line(catalog, path, held.Level, missing: true);
            var editable = held.Editable with { Missing = true };
            Replace(catalog.MySongs, held.Line, line);
            Replace(catalog.Shelf.Saved, held.Editable, editable);
            _saved[path] = (held.Level, line, editable);
        }
    }

    private static void Replace<T>(List<T> list, T old, T now)
    {
        var at = list.IndexOf(old);
        if (at >= 0)
        {
            list[at] = now;
        }
    }

    private static string SongTitle(SceneCatalog catalog, string song) =>
        ImportedSongName.Is(song) ? catalog.Shelf.FindSong(song[ImportedSongName.Prefix.Length..])?.Title ?? "" : SongLibrary.Find(song)?.Name ?? "";

    // A level file beside an imported song is that song's own level of a difficulty.
    private static LevelData? SongLevel(SceneCatalog catalog, string path)
    {
        var parts = Path.GetFileName(path).Split('.');
        if (parts.Length != 3 || catalog.Shelf.FindSong(parts[0]) is not { } song)
        {
            return null;
        }
        foreach (var level in song.Levels)
        {
            if (level.difficulty == parts[1] && Path.GetFileName(path) == SongShelf.LevelFile(song.Sha, level.difficulty))
            {
                return level;
            }
        }
        return null;
    }

    private static float? SongBpm(SceneCatalog catalog, string song)
    {
        if (ImportedSongName.Is(song))
        {
            return catalog.Shelf.FindSong(song[ImportedSongName.Prefix.Length..])?.Bpm;
        }
        return SongLibrary.Find(song)?.Bpm;
    }

    private static string UniqueName(SceneRegistry scenes, string name)
    {
        var unique = name;
        for (var i = 2; scenes.IndexOf(unique) >= 0; i++)
        {
            unique = $"{name} {i}";
        }
        return unique;
    }
}
