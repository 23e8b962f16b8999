using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>
/// Plays a replay through the frame driver: opens its level from the clocks and seed it was recorded with, then
/// feeds each frame's recorded time and each step's recorded input in place of the player's and the clock's.
/// </summary>
public sealed class ReplayPlayer(Replay replay, int levelScene, RunRandom random)
{
    private int _next;
    private long _step;
    private InputSnapshot _carry;

    public Replay Replay { get; } = replay;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Started { get; private set; }

    /// <summary>Every recorded frame has been fed (or watching was stopped).</summary>
    public bool Done => Frame >= Replay.Frames;

    /// <summary>Seconds the game goes on, untouched, after the last frame, so the end of the run is seen.</summary>
    public double TailSeconds { get; init; }

    /// <summary>Called once the tail has run out: the watching is over.</summary>
    public Action<World>? Ended { get; init; }

    private double _tail;
    private bool _ended;

    /// <summary>Stops feeding the run: what is left of it is not shown.</summary>
    public void Stop()
    {
        Frame = Replay.Frames;
        _tail = TailSeconds;
    }

    /// <summary>A frame after the run; true once, when the tail has run out and <see cref="Ended"/> was called.</summary>
    public bool AfterEnd(World world, double seconds)
    {
        _tail += seconds;
        if (_ended || _tail < TailSeconds)
        {
            return false;
        }
        _ended = true;
        Ended?.Invoke(world);
        return true;
    }

    /// <summary>Opens the level as it opened when recorded; called by the driver before the first frame.</summary>
    public void Start(World world)
    {
        Started = true;
        world.Clocks = Replay.Clocks;
        random.Reseed(Replay.Seed);
        world.OpenSceneNow(levelScene);
    }

    /// <summary>The time of the next frame, and the steps of it that belong to the run.</summary>
    public double NextFrame(out int skip)
    {
        skip = Frame == 0 ? Replay.FirstFrameSkip : 0;
        return Replay.FrameSeconds(Frame++);
    }

    /// <summary>The next step's input, as recorded.</summary>
    public void StepInput(ref InputSnapshot input)
    {
        var inputs = Replay.Inputs;
        if (_next < inputs.Length && inputs[_next].Step == _step)
        {
            _carry = inputs[_next++].Input;
        }
        input = _carry;
        _carry.PointerPressed = false;
        _carry.PointerReleased = false;
        _carry.KeysDown = 0;
        _carry.TypedText = null;
        _carry.Scroll = 0f;
        _carry.FocusLost = false;
        _step++;
    }

    /// <summary>Steps played so far.</summary>
    public long Steps => _step;

    /// <summary>Input changes the replay holds past its last step: a sign it was not recorded.</summary>
    public bool InputsLeft => _next < Replay.Inputs.Length;
}
