using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Menu;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Editor;

/// <summary>Opens the editor on what the Create page offers: a copy of a built-in level, a level of an imported song, a saved level, an empty chart, or the draft.</summary>
public static class EditorOpener
{
    public const string BuiltInOrigin = "builtin:";
    public const string SongOrigin = "song:";
    public const string NewOrigin = "new:";
    public const string SavedOrigin = "saved:";

    /// <param name="load">False when the editor scene is being built already.</param>
    public static void OpenCopy(World w, LevelData level, bool load = true) =>
        Open(w, level, BuiltInOrigin + level.sceneName, level.sceneName + " (copy)", new BeatGrid(SongLibrary.Find(level.song)!), load);

    public static void OpenSongLevel(World w, EditableSong song, LevelData level) =>
        Open(w, level, SongOrigin + song.Sha + ":" + level.difficulty, $"{song.Title} ({level.difficulty})", SongTiming.For(song, level));

    /// <summary>A level the player saved, edited in place: saving writes its own file again. False when its song is gone.</summary>
    public static bool OpenSaved(World w, EditableLevel saved)
    {
        if (saved.Missing || TimingOf(w.Services.Get<EditorShelf>(), saved.Level) is not { } timing)
        {
            return false;
        }
        Open(w, saved.Level, SavedOrigin + saved.FileName, TitleOf(saved.Level), timing);
        return true;
    }

    /// <summary>An imported song with nothing on it yet: the tuning of its easiest level (or the game's), no obstacles and no speed-ups.</summary>
    public static void OpenEmpty(World w, EditableSong song)
    {
        var level = EmptyChart(song, w.Services.Get<EditorShelf>());
        Open(w, level, NewOrigin + song.Sha, song.Title + " (new chart)", SongTiming.For(song, level));
    }

    public const string SharedOrigin = "file:";

    /// <summary>Opens a shared level for a song the player has; false when they lack it.</summary>
    public static bool OpenShared(World w, LevelExchange.Found found)
    {
        if (!found.HasSong)
        {
            return false;
        }
        IBeatTiming timing = found.Song is { } song ? SongTiming.For(song, found.Level) : new BeatGrid(SongLibrary.Find(found.Level.song)!);
        Open(w, found.Level, SharedOrigin + found.SongSha, EditorOpener.TitleOf(found.Level) + " (shared)", timing);
        return true;
    }

    public static string MissingSongLine(LevelExchange.Found found) =>
        found.SongSha.Length > 0
            ? $"This level is for \"{MenuText.Clip(found.SongTitle, 40)}\" (SHA-256 {found.SongSha[..12]}...), which is not in My songs: PICK THE SONG FILE, or drop it on the window."
            : $"This level is for the song \"{found.SongTitle}\", which this game does not have.";

    public static bool ResumeDraft(World w)
    {
        var store = w.Services.Get<EditorDrafts>().Store;
        var shelf = w.Services.Get<EditorShelf>();
        if (EditorSession.FindDraft(store, []) is not { } draft || TimingOf(shelf, draft.Level) is not { } timing)
        {
            return false;
        }
        w.Services.Get<EditorOpening>().Open(EditorSession.Resume(draft, timing, store), timing, TitleOf(draft.Level) + " (draft)");
        w.LoadScene(EditorScene.SceneName);
        return true;
    }

    public static LevelData EmptyChart(EditableSong song, EditorShelf shelf)
    {
        var template = song.Levels.Count > 0 ? song.Levels[0] : shelf.BuiltIn.Count > 0 ? shelf.BuiltIn[0] : new LevelData();
        var level = LevelCopy.Of(template);
        level.song = ImportedSongName.Of(song.Sha);
        level.sceneName = song.Title + " (my chart)";
        level.highscoreString = "HighscoreSong-" + song.Sha[..16] + "-mine";
        level.fileName = "";
        level.spawnPipes = [];
        level.speedUp = [];
        level.coins = [];
        if (song.Levels.Count == 0)
        {
            // Only a built-in's tuning to go by: its drop moved to the same share of this song, its beats dropped.
            var share = (template.dropTime - template.waitSongTime) / MathF.Max(1f, template.end);
            var flight = (template.playerFlyEnd - template.dropTime) / MathF.Max(1f, template.end);
            level.end = Math.Max(1, (int)MathF.Floor(song.Seconds));
            level.dropTime = level.waitSongTime + share * level.end;
            level.playerFlyEnd = level.dropTime + flight * level.end;
            level.beats = [];
            level.bass = [];
        }
        return level;
    }

    /// <summary>The timing of the level's song, or null for a song the player does not have.</summary>
    public static IBeatTiming? TimingOf(EditorShelf shelf, LevelData level)
    {
        if (ImportedSongName.Is(level.song))
        {
            return shelf.FindSong(level.song[ImportedSongName.Prefix.Length..]) is { } song ? SongTiming.For(song, level) : null;
        }
        return SongLibrary.Find(level.song) is { } made ? new BeatGrid(made) : null;
    }

    public static string TitleOf(LevelData level) => level.sceneName.Length > 0 ? level.sceneName : "level";

    private static void Open(World w, LevelData level, string origin, string title, IBeatTiming timing, bool load = true)
    {
        var store = w.Services.Get<EditorDrafts>().Store;
        w.Services.Get<EditorOpening>().Open(EditorSession.Open(level, timing, origin, store), timing, title);
        if (load)
        {
            w.LoadScene(EditorScene.SceneName);
        }
    }
}
