using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>
/// Records each level run as the frame driver feeds it: from the level's opening (its clocks and a fresh seed),
/// its steps (each one frame of 1/60 s in the replay) and the input of each step where it changed. Another scene
/// ends the record.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly Func<int, LevelIdentity?> _levelOf;
    private readonly RunRandom _random;
    // Room for a long level with the input changing at every step (a pointer never still), made as the first level
    // opens: growing the list mid-run left a few hundred KB of garbage in one step.
    private const int MostInputsAtOnce = 16_384;

    private readonly List<ReplayInput> _inputs = new();
    private LevelIdentity? _level;
    private WorldClocks _clocks;
    private int _seed;
    private long _step;
    private InputSnapshot _carry;

    /// <param name="levelOf">The level a scene index opens, or null for other scenes.</param>
    public ReplayRecorder(World world, RunRandom random, Func<int, LevelIdentity?> levelOf)
    {
        _levelOf = levelOf;
        _random = random;
        world.SceneOpening += Opening;
    }

    /// <summary>A level run is being recorded.</summary>
    public bool Recording => _level is not null;

    /// <summary>Off while a replay plays: watching is not a run.</summary>
    public bool Paused { get; set; }

    /// <summary>Runs started since the recorder was made.</summary>
    public int Runs { get; private set; }

    /// <summary>The input the world is about to step with.</summary>
    public void Step(in InputSnapshot input)
    {
        if (!Recording)
        {
            return;
        }
        if (!Same(input, _carry))
        {
            _inputs.Add(new ReplayInput(_step, input));
        }
        _carry = input;
        _carry.PointerPressed = false;
        _carry.PointerReleased = false;
        _carry.KeysDown = 0;
        _carry.TypedText = null;
        _carry.Scroll = 0f;
        _carry.FocusLost = false;
        _step++;
    }

    /// <summary>The run so far, up to and with the step being taken; null when no level run is recorded.</summary>
    public Replay? Snapshot()
    {
        if (_level is not { } level)
        {
            return null;
        }
        return new Replay
        {
            GameVersion = GameVersion.Current,
            LevelName = level.Name,
            LevelHash = level.Hash,
            LevelRecord = level.Shipped ? null : level.Record,
            Seed = _seed,
            Clocks = _clocks,
            GridBase = Driver.StepAccumulator.Step,
            FrameTicks = new long[_step],
            Inputs = _inputs.ToArray(),
        };
    }

    private void Opening(World world, int scene)
    {
        _level = Paused ? null : _levelOf(scene);
        _inputs.Clear();
        _step = 0;
        _carry = default;
        if (_level is null)
        {
            return;
        }
        Runs++;
        _inputs.EnsureCapacity(MostInputsAtOnce);
        _clocks = world.Clocks;
        _seed = _random.NextSeed();
        _random.Reseed(_seed);
    }

    private static bool Same(in InputSnapshot a, in InputSnapshot b) =>
        a.PointerPosition == b.PointerPosition && a.PointerPressed == b.PointerPressed && a.PointerHeld == b.PointerHeld
        && a.PointerReleased == b.PointerReleased && a.PointerFromKeyboard == b.PointerFromKeyboard && a.Scroll == b.Scroll
        && a.KeysDown == b.KeysDown && string.IsNullOrEmpty(a.TypedText) && string.IsNullOrEmpty(b.TypedText) && a.FocusLost == b.FocusLost;
}
