using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// The game as the host opens it: scene 0 the menu, then the levels from their data files in play order
/// (scene 1 the first), each also by its scene name; the art registered by name and one clip per song,
/// declared at its length and filled in when the song has been rendered.
/// </summary>
public sealed class GameScenes
{
    public required SceneRegistry Registry { get; init; }

    public required AssetLibrary Assets { get; init; }

    public required LevelSet Levels { get; init; }

    /// <summary>Every song a level plays, with the clip waiting for its samples.</summary>
    public required IReadOnlyList<(SongDefinition Song, AudioClip Clip)> Songs { get; init; }

    /// <summary>The player's imported songs for the level select; the host fills it in before the menu opens.</summary>
    public required List<Menu.MySong> MySongs { get; init; }

    /// <summary>What the editor may open; the host adds the imported songs and its services.</summary>
    public Editor.EditorShelf Shelf { get; init; } = new();

    /// <summary>
    /// A level as the game opens it: opened first (from the command line), it has had no menu to write the
    /// sound settings or to make the challenge manager, so it does both.
    /// </summary>
    public static GameManager BuildLevel(World w, LevelData level)
    {
        SoundEffects.AddMissingTo(w.Assets);
        SoundDefaults.WriteIfUnset(w.Services.Store);
        ChallengeManagerBuilder.Ensure(w);
        return LevelScene.Build(w, level);
    }

    public static GameScenes Create()
    {
        // The sound effects are synthesised while the level files are parsed.
        List<AudioClip> effects = [];
        LevelSet? levels = null;
        Parallel.Invoke(() => effects = SoundEffects.CreateClips(), () => levels = LevelLoader.LoadEmbedded());
        return Create(levels!, effects);
    }

    public static GameScenes Create(LevelSet levels) => Create(levels, SoundEffects.CreateClips());

    private static GameScenes Create(LevelSet levels, List<AudioClip> effects)
    {
        var assets = new AssetLibrary();
        ArtLibrary.RegisterAll(assets);
        foreach (var clip in effects)
        {
            assets.Add(clip);
        }
        var songs = new List<(SongDefinition, AudioClip)>();
        var menuLevels = new List<MenuLevel>();
        foreach (var level in levels.Levels)
        {
            menuLevels.Add(new MenuLevel(level.sceneName, level.sceneName, level.highscoreString, level.end, level.difficulty));
            if (assets.LoadClip(level.song) is null && SongLibrary.Find(level.song) is { } song)
            {
                var clip = new AudioClip(song.Name, SongRenderer.SampleRate, SongRenderer.Channels, lengthSeconds: song.Length);
                assets.Add(clip);
                songs.Add((song, clip));
            }
        }
        // The menu plays the first level's song.
        if (levels.Levels.Count > 0 && assets.LoadClip(levels.Levels[0].song) is { } first)
        {
            assets.Add(MenuScene.MusicClip, first);
        }

        var mySongs = new List<Menu.MySong>();
        var shelf = new Editor.EditorShelf();
        shelf.BuiltIn.AddRange(levels.Levels);
        var registry = new SceneRegistry().Add(MenuScene.SceneName, w =>
        {
            w.Services.Get<Editor.EditorShelf>().Use(shelf);
            MenuScene.Build(w, menuLevels, mySongs);
        });
        foreach (var level in levels.Levels)
        {
            var data = level;
            registry.Add(data.sceneName, w => BuildLevel(w, data));
        }
        registry.Add(EditorScene.SceneName, w =>
        {
            w.Services.Get<Editor.EditorShelf>().Use(shelf);
            EditorScene.Build(w);
        });
        registry.Add(EditorScene.PlaytestSceneName, w =>
        {
            w.Services.Get<Editor.EditorShelf>().Use(shelf);
            PlaytestScene.Build(w);
        });
        // After the levels, so scene 1 is still the first level.
        registry.Add(CalibrationScene.SceneName, CalibrationScene.Build);
        return new GameScenes { Registry = registry, Assets = assets, Levels = levels, Songs = songs, MySongs = mySongs, Shelf = shelf };
    }
}
