using FlipBeat.Engine;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// What a host does to a level frame by frame on its command line's behalf: the bot's finger on the pointer,
/// a pause or the end of steering at a given time (for screenshots of those screens), and the outcome seen.
/// </summary>
public sealed class LevelDriver
{
    private readonly RunnerAutopilot _pilot = new();
    private float _clock;
    private bool _pausePressed;
    private ChartRecording? _recording;

    public bool Autoplay { get; init; }

    /// <summary>Seconds after start at which Escape is pressed once, pausing the run.</summary>
    public float? PauseAt { get; init; }

    /// <summary>Seconds after start from which the bot lets go, so the next obstacle ends the run.</summary>
    public float? DieAt { get; init; }

    /// <summary>The outcome of the last level seen: victory, death or none; null while no level was open.</summary>
    public string? Outcome { get; private set; }

    /// <summary>The distance of the last level seen, in whole metres.</summary>
    public int Distance { get; private set; }

    /// <summary>How many times the runner went to the other edge in the levels seen.</summary>
    public int Flips { get; private set; }

    /// <summary>The run was won or lost (its results are on screen).</summary>
    public bool RunEnded { get; private set; }

    /// <summary>The beat times the last level recorded in chart-recording mode, if any.</summary>
    public List<Beat>? RecordedChart => _recording?.Beats;

    /// <summary>Fills in this step's input before the world steps.</summary>
    public void BeforeStep(World world, ref InputSnapshot input, float dt)
    {
        _recording ??= world.Services.Get<ChartRecording>();
        _clock += dt;
        if (PauseAt is { } pause && !_pausePressed && _clock >= pause && RunOutcome.Current() == RunOutcome.None)
        {
            input.SetKeyDown(Key.Escape);
            _pausePressed = true;
        }
        if (!Autoplay)
        {
            return;
        }
        if (DieAt is { } die && _clock >= die)
        {
            input.PointerPressed = false;
            input.PointerHeld = false;
            return;
        }
        _pilot.Drive(world, ref input);
    }

    public void AfterStep()
    {
        CountFlips();
        var outcome = RunOutcome.Current();
        if (outcome is null)
        {
            return;
        }
        Outcome = outcome;
        Distance = RunOutcome.Distance();
        RunEnded |= outcome != RunOutcome.None && OutcomeShown();
    }

    private PlayerController? _runner;
    private bool _onTop;

    private void CountFlips()
    {
        var runner = GameManager.instance.IsAlive() ? GameManager.instance.player : null;
        if (!runner.IsAlive() || runner.flying)
        {
            _runner = null;
            return;
        }
        var onTop = runner.Transform.Position.Y > 0f;
        if (runner == _runner && onTop != _onTop)
        {
            Flips++;
        }
        _runner = runner;
        _onTop = onTop;
    }

    // A death counts once its results screen is up, so the store holds the banked run.
    private static bool OutcomeShown()
    {
        var gm = GameManager.instance;
        return gm.IsAlive() && ((gm.deathGO.IsAlive() && gm.deathGO.ActiveSelf) || (gm.victoryGO.IsAlive() && gm.victoryGO.ActiveSelf));
    }
}
