using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Escape, P and a pad's start button pause and resume the run; losing the window's focus pauses it.</summary>
public sealed class PauseKeys : Behaviour
{
    public GameManager? manager;

    protected override void Update()
    {
        if (!manager.IsAlive())
        {
            return;
        }
        if (!RunGoingOn())
        {
            return;
        }
        if (Input.FocusLost)
        {
            manager.Pause();
            return;
        }
        if (!Input.KeyDown(Key.Escape) && !Input.KeyDown(Services.Get<BoundKeys>().Pause) && !Input.KeyDown(Key.Pause))
        {
            return;
        }
        if (Time.TimeScale == 1f)
        {
            manager.Pause();
        }
        else if (manager.pauseGO.IsAlive() && manager.pauseGO.ActiveSelf)
        {
            manager.UnPause();
        }
    }

    // Over the results or the victory there is nothing to pause.
    private bool RunGoingOn()
    {
        var player = manager!.player;
        return !(player.IsAlive() && player.dead)
            && !(manager.deathGO.IsAlive() && manager.deathGO.ActiveSelf)
            && !(manager.victoryGO.IsAlive() && manager.victoryGO.ActiveSelf);
    }
}
