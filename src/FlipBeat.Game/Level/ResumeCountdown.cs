using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// Resumes a paused run: at once, or, when the player chose it, after a 3-2-1 countdown over the still run.
/// The world and the song stay paused until the count ends and then start again in the same step; pausing
/// during the count goes back to the pause screen.
/// </summary>
public sealed class ResumeCountdown : Behaviour
{
    public const float Seconds = 3f;

    private static readonly string[] s_numbers = ["1", "2", "3"];

    public GameManager? manager;
    public Text? label;

    private float _left;

    public bool Counting => _left > 0f;

    /// <summary>What the resume button and the pause keys call.</summary>
    public void Resume()
    {
        if (!manager.IsAlive())
        {
            return;
        }
        if (!DisplaySettings.CountsDown(Services.Store))
        {
            manager.UnPause();
            return;
        }
        if (manager.pauseGO.IsAlive())
        {
            manager.pauseGO.SetActive(false);
        }
        _left = Seconds;
        Show();
    }

    /// <summary>Stops the count and shows the pause screen again; the run stays paused.</summary>
    public void BackToPause()
    {
        _left = 0f;
        Hide();
        if (manager.IsAlive() && manager.pauseGO.IsAlive())
        {
            manager.pauseGO.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (!Counting)
        {
            return;
        }
        // Real time: the world's own clock is stopped.
        _left -= Time.UnscaledDeltaTime;
        // A float count of 1/60 s steps lands a hair either side of zero.
        if (_left > 1e-4f)
        {
            Show();
            return;
        }
        _left = 0f;
        Hide();
        if (manager.IsAlive())
        {
            manager.UnPause();
        }
    }

    private void Show()
    {
        if (!label.IsAlive())
        {
            return;
        }
        if (!label.GameObject.ActiveSelf)
        {
            label.GameObject.SetActive(true);
        }
        label.Value = s_numbers[Math.Clamp((int)MathF.Ceiling(_left - 1e-4f) - 1, 0, s_numbers.Length - 1)];
    }

    private void Hide()
    {
        if (label.IsAlive())
        {
            label.GameObject.SetActive(false);
        }
    }
}
