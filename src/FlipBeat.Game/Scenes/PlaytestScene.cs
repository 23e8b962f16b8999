using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;

namespace FlipBeat.Game.Scenes;

/// <summary>The level being edited, built as any level is, started at the editor's playhead; its pause key goes back to the editor instead.</summary>
public static class PlaytestScene
{
    public static void Build(World w)
    {
        var opening = w.Services.Get<EditorOpening>();
        // Opened with nothing being edited (from the command line), it plays what the editor would open.
        EditorScene.EnsureOpen(w, opening);
        var session = opening.Session!;
        var level = LevelCopy.Of(session.Editor.Level);
        level.highscoreString = "HighscoreEditorPlaytest";
        var mode = w.Services.Get<LevelPlayMode>();
        mode.Playtest = true;
        var gm = GameScenes.BuildLevel(w, level);
        mode.Playtest = false;
        gm.playtest = true;
        gm.playtestReturn = EditorScene.SceneName;
        if (w.Find("PauseKeys") is { } pause)
        {
            w.Destroy(pause);
        }
        var test = w.CreateObject("Playtest").AddComponent<PlaytestKeys>();
        test.manager = gm;
        test.start = RunStateAt.Walk(level, opening.Playhead);
        opening.ReturnsFromPlaytest = true;
    }
}
