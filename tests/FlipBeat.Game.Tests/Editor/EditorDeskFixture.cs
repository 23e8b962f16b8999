/*
 * Builds the game, opens the editor on a copy of a level and turns pointer and key actions into
 * harness steps. Tests aim with At, act through Click, DragTo or Key, then read the desk, its
 * editor or its view. Input takes effect as frames are stepped, so each helper steps for itself.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests.Editor;

/// <summary>The editor scene open headless on a copy of a built-in level, driven by pointer and keys as a player would.</summary>
internal sealed class EditorDeskFixture : IDisposable
{
    public EditorDeskFixture(string scene = "First Flight", IDraftStore? drafts = null)
    {
        Game = GameScenes.Create();
        H = new Harness(Game.Registry, MenuAssets.Create(Game.Assets));
        if (drafts is not null)
        {
            // Has to happen before the scene opens, so that the editor works with the test's store
            // from the start.
            H.Services.Get<EditorDrafts>().Store = drafts;
        }
        H.Services.Get<EditorShelf>().Use(Game.Shelf);
        Record = Game.Levels.Find(scene)!;
        H.Build(w => EditorOpener.OpenCopy(w, Record, load: false));
        H.Open(EditorScene.SceneName);
        H.Step();
    }

    public GameScenes Game { get; }

    public Harness H { get; }

    public LevelData Record { get; }

    /// <summary>
    /// Looked up on each use, so it follows the scene when a test leaves and reopens the editor.
    /// </summary>
    public EditorDesk Desk => EditorScene.Last!;

    public LevelEditor Editor => Desk.Editor;

    public TimelineView View => Desk.View;

    /// <summary>
    /// Aims at the middle of the lane's height.
    /// </summary>
    public Vector2 At(EditorLane lane, float time) =>
        new(View.X(time), TimelineView.LaneY((int)lane) + TimelineView.LaneHeight / 2f);

    public void Click(Vector2 p)
    {
        H.Press(p);
        H.Step();
        H.Release();
        H.Step();
    }

    public void DragTo(Vector2 from, Vector2 to)
    {
        H.Press(from);
        H.Step();
        // Moves a quarter of the way per frame, so the editor sees a drag and not a jump.
        for (var i = 1; i <= 4; i++)
        {
            H.MovePointer(Vector2.Lerp(from, to, i / 4f));
            H.Step();
        }
        H.Release();
        H.Step();
    }

    public void Key(Key key, params Key[] held)
    {
        H.HoldKeys(held);
        H.PressKey(key);
        H.Step();
        H.LetGoKeys();
    }

    /// <summary>
    /// Sorted by time, so an index picks the same entry on every run.
    /// </summary>
    public List<EditorEntry> On(EditorLane lane) => Editor.Entries.Where(e => e.Lane == lane).OrderBy(e => e.Time).ToList();

    public int Shown(Image[] pool) => pool.Count(q => q.GameObject.ActiveSelf);

    public void Dispose() => H.Dispose();
}
