using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Menu;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Content;

namespace FlipBeat.Host.Import;

/// <summary>
/// Puts the imported songs of the data folder into the game as it starts: each level a scene built exactly as a
/// built-in one, each song file decoded into its clip, and every song (playable or missing) on the My songs list.
/// </summary>
public static class ShelfCatalog
{
    /// <param name="levelsFolder">Where the editor saves levels of its own; they follow the songs they are for.</param>
    public static void AddTo(SceneCatalog catalog, string folder, ILog log, string? levelsFolder = null)
    {
        foreach (var entry in SongShelf.List(folder))
        {
            foreach (var problem in entry.Problems)
            {
                log.Write("my songs: " + problem);
            }
            var song = entry.Song;
            AddSong(catalog, folder, song, entry.Missing || !AddClip(catalog.Assets, folder, song, log));
        }
        if (levelsFolder is not null)
        {
            catalog.SavedCharts.AddAll(catalog, levelsFolder, log);
        }
    }

    /// <summary>A song's levels as scenes (unless its file is missing) and its line in My songs.</summary>
    public static void AddSong(SceneCatalog catalog, string folder, ImportedSong song, bool missing)
    {
        var levels = new List<MenuLevel>();
        foreach (var level in song.Levels)
        {
            level.sceneName = SceneName(catalog.Scenes, song, level.difficulty);
            var data = level;
            if (!missing)
            {
                catalog.Scenes.Add(data.sceneName, w => GameScenes.BuildLevel(w, data));
                catalog.MyLevels.Add(data);
            }
            levels.Add(MenuLevel.From(level));
        }
        var sha = song.Sha;
        if (!missing)
        {
            catalog.Shelf.Songs.Add(new FlipBeat.Game.Editor.EditableSong(song.Title, sha, song.Bpm, song.FirstBeat, song.Seconds, song.Levels) { Beats = song.Beats });
        }
        MySong? line = null;
        line = new MySong(song.Title, song.Bpm, missing, levels, () =>
        {
            SongShelf.Remove(folder, sha);
            catalog.MySongs.Remove(line!);
            catalog.Shelf.Songs.RemoveAll(s => s.Sha == sha);
            foreach (var level in song.Levels)
            {
                catalog.Scenes.Remove(level.sceneName);
            }
            catalog.SavedCharts.SongRemoved(catalog, sha);
        });
        catalog.MySongs.Add(line);
    }

    private static string SceneName(SceneRegistry scenes, ImportedSong song, string difficulty)
    {
        var name = $"{song.Title} ({difficulty})";
        return scenes.IndexOf(name) < 0 ? name : $"{song.Title} {song.Sha[..8]} ({difficulty})";
    }

    private static bool AddClip(AssetLibrary assets, string folder, ImportedSong song, ILog log)
    {
        try
        {
            var (audio, _) = AudioDecoder.Decode(Path.Combine(folder, song.SongFile));
            assets.Add(new AudioClip(ImportedSongName.Of(song.Sha), audio.SampleRate, audio.Channels, audio.Samples));
            return true;
        }
        catch (Exception e) when (e is ImportRefusedException or IOException or UnauthorizedAccessException)
        {
            log.Write($"my songs: {song.SongFile}: {e.Message}");
            return false;
        }
    }
}
