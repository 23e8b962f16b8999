using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// Escape, P and a pad's start button pause and resume the run; losing the window's focus pauses it. Over the
/// pause screen they first close the pages opened from it (the settings); during a resume countdown they pause again.
/// </summary>
public sealed class PauseKeys : Behaviour
{
    public GameManager? manager;
    public ResumeCountdown? countdown;

    /// <summary>Pages opened over the pause screen, the topmost last.</summary>
    public List<GameObject> overPause = new();

    // The world's bound keys, one object for the world's life: found once, not every frame.
    private BoundKeys? bound;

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
        var pauseAsked = Input.KeyDown(Key.Escape) || Input.KeyDown((bound ??= Services.Get<BoundKeys>()).Pause) || Input.KeyDown(Key.Pause);
        if (countdown.IsAlive() && countdown.Counting)
        {
            if (Input.FocusLost || pauseAsked)
            {
                countdown.BackToPause();
            }
            return;
        }
        if (Input.FocusLost)
        {
            manager.Pause();
            return;
        }
        if (!pauseAsked)
        {
            return;
        }
        if (Time.TimeScale == 1f)
        {
            manager.Pause();
        }
        else if (CloseTopPage())
        {
            return;
        }
        else if (manager.pauseGO.IsAlive() && manager.pauseGO.ActiveSelf)
        {
            Resume();
        }
    }

    private void Resume()
    {
        if (countdown.IsAlive())
        {
            countdown.Resume();
        }
        else
        {
            manager!.UnPause();
        }
    }

    private bool CloseTopPage()
    {
        for (var i = overPause.Count - 1; i >= 0; i--)
        {
            if (overPause[i].IsAlive() && overPause[i].ActiveSelf)
            {
                overPause[i].SetActive(false);
                return true;
            }
        }
        return false;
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
