using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>
/// The running game: its objects, behaviours, sequences, clocks, physics, drawing, UI and audio models,
/// and the services of the platform. The host (or a test) feeds it input and a frame time with <see cref="Step"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    private const int MaxPhysicsStepsPerFrame = 17;

    // A level holds some 300 objects: room for them from the start, so the list does not grow mid-run.
    private readonly List<GameObject> _objects = new(512);
    private readonly List<Behaviour> _behaviours = new(256);
    // The behaviours that have a frame or a physics-step handler of their own, and those not started yet, each in
    // creation order: the loops walk these instead of every behaviour, which changes no order.
    private readonly List<Behaviour> _updating = new(256);
    // The same without the behaviours whose frame handler only changes looks, for a world nobody sees.
    private readonly List<Behaviour> _updatingUnseen = new(256);
    private readonly List<Behaviour> _fixedUpdating = new(64);
    private readonly List<Behaviour> _waitingStart = new(64);
    private readonly List<(GameObject Target, double Due)> _delayed = new(64);
    private readonly List<Behaviour> _pendingAwake = new(64);
    private readonly List<GameObject> _gone = new(16);
    // The objects marked destroyed since the last removal, in the order they were marked.
    private readonly List<GameObject> _destroyedNow = new(64);
    private long _nextSerial;
    private readonly Stack<List<Behaviour>> _scratch = new();
    private double _accumulator;
    private int _building;
    private int _nextOrder;
    private bool _anyDestroyed;
    // Something since the last pass may have made a waiting behaviour live (made, woken, enabled, activated):
    // without it, the behaviours still waiting are as unable to start as they were, and the pass is skipped.
    private bool _startsDue;
    private int _pendingScene = -1;
    private int _pendingSceneFrames;
    private bool _disposed;

    [ThreadStatic]
    private static World? s_current;
    private static int s_classWideSlots;
    private object?[] _classWide = new object?[16];

    public World(Services services, SceneRegistry? scenes = null, AssetLibrary? assets = null, int seed = 0)
    {
        Services = services;
        Scenes = scenes ?? new SceneRegistry();
        Assets = assets ?? new AssetLibrary();
        Time = new GameTime(services.LocalNow);
        Sequences = new SequenceScheduler(this);
        Physics = new PhysicsSystem();
        Drawing = new DrawingSystem(seed);
        UI = new UISystem(this);
        Audio = new AudioSystem();
        s_current = this;
    }

    /// <summary>The world this thread made, built or stepped last: the one class-wide references read.</summary>
    public static World? Current => s_current;

    /// <summary>
    /// This thread works with this world from now on: a host that built it on another thread, or that reads
    /// class-wide references before a step, says so first.
    /// </summary>
    public void MakeCurrent() => s_current = this;

    internal static int NewClassWideSlot() => Interlocked.Increment(ref s_classWideSlots) - 1;

    internal object? ClassWide(int slot) => slot < _classWide.Length ? _classWide[slot] : null;

    internal void SetClassWide(int slot, object? value)
    {
        if (slot >= _classWide.Length)
        {
            Array.Resize(ref _classWide, Math.Max(slot + 1, _classWide.Length * 2));
        }
        _classWide[slot] = value;
    }

    public Services Services { get; }

    public SceneRegistry Scenes { get; }

    public AssetLibrary Assets { get; }

    public GameTime Time { get; }

    public InputState Input { get; } = new();

    public SequenceScheduler Sequences { get; }

    public PhysicsSystem Physics { get; }

    public DrawingSystem Drawing { get; }

    public UISystem UI { get; }

    public AudioSystem Audio { get; }

    public Camera? MainCamera { get; internal set; }

    public string ActiveSceneName { get; private set; } = "";

    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Every object, templates and inactive ones included, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public bool QuitRequested { get; private set; }

    /// <summary>Copies made by <see cref="Instantiate(GameObject, Vector3, float)"/> since the world began.</summary>
    public long CopiesMade { get; private set; }

    // ---- the frame ----

    /// <summary>One frame: input, clocks, start handlers, physics steps, frame handlers, sequences, effects, removals, scene change.</summary>
    public void Step(float unscaledDt, in InputSnapshot input)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        s_current = this;
        var dt = Math.Clamp(unscaledDt, 0f, GameTime.MaxFrame);
        Time.FrameCount++;
        Input._snapshot = input;
        UI.HandleInput(Input);

        Time.UnscaledDeltaTime = dt;
        Time._unscaledTime += dt;
        var scaled = dt * MathF.Max(0f, Time.TimeScale);
        Time.DeltaTime = scaled;
        Time._time += scaled;
        Audio.Tick(dt);

        RunStarts();
        RunPhysics(scaled);
        RunStarts();
        RunUpdates();
        Sequences.Tick();
        Drawing.Tick(Time.DeltaTime);

        RunDelayedDestructions();
        if (_anyDestroyed)
        {
            RemoveDestroyed();
        }
        RunSceneChange();
        UI.Layout();
        Audio.EndFrame();
    }

    private void RunPhysics(float scaled)
    {
        _accumulator += scaled;
        var steps = 0;
        while (_accumulator >= GameTime.FixedStep - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            _accumulator -= GameTime.FixedStep;
            steps++;
            Time.InPhysicsStep = true;
            Time.DeltaTime = GameTime.FixedStep;
            var count = _fixedUpdating.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _fixedUpdating[i];
                if (b.IsLive && b._started)
                {
                    b.FixedUpdate();
                }
            }
            Physics.Integrate(GameTime.FixedStep);
            Physics.DetectContacts();
            Time.InPhysicsStep = false;
        }
        if (steps == MaxPhysicsStepsPerFrame)
        {
            _accumulator = 0;
        }
        Time.DeltaTime = scaled;
    }

    /// <summary>Starts the live behaviours that have not started yet, in creation order; most frames have none.</summary>
    private void RunStarts()
    {
        var count = _waitingStart.Count;
        if (count == 0 || !_startsDue)
        {
            return;
        }
        _startsDue = false;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var b = _waitingStart[i];
            if (b.IsLive)
            {
                EnsureStarted(b);
            }
            else if (!b._started && !b.IsDestroyed)
            {
                if (kept != i)
                {
                    _waitingStart[kept] = b;
                }
                kept++;
            }
        }
        // Those made by start handlers just now wait for the next pass, after the ones still waiting.
        var added = _waitingStart.Count - count;
        if (kept == count)
        {
            return;
        }
        for (var i = 0; i < added; i++)
        {
            _waitingStart[kept + i] = _waitingStart[count + i];
        }
        _waitingStart.RemoveRange(kept + added, _waitingStart.Count - kept - added);
    }

    private void RunUpdates()
    {
        var updating = Drawing.Undrawn ? _updatingUnseen : _updating;
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updating[i];
            if (b.IsLive && b._started)
            {
                b.Update();
            }
        }
    }

    /// <summary>A behaviour may have become live: the next pass of start handlers looks again.</summary>
    internal void StartsMayBeDue() => _startsDue = true;

    private static void EnsureStarted(Behaviour b)
    {
        if (!b._started)
        {
            b._started = true;
            b.Start();
        }
    }
}
