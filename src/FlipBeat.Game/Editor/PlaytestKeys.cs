using FlipBeat.Engine;

namespace FlipBeat.Game.Editor;

/// <summary>In a playtest: the run starts at the editor's playhead, and Escape goes back to the editor at the same place.</summary>
public sealed class PlaytestKeys : Behaviour
{
    public GameManager? manager;
    public RunCheckpoint start;

    protected override void Start()
    {
        if (manager.IsAlive())
        {
            manager.PlayFrom(start);
        }
    }

    protected override void Update()
    {
        if (Input.KeyDown(Key.Escape))
        {
            Time.TimeScale = 1f;
            World.LoadScene(Scenes.EditorScene.SceneName);
        }
    }
}
