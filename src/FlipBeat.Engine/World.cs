using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>
/// The running game: its objects, behaviours, sequences, clocks, physics, drawing, UI and audio models,
/// and the services of the platform. The host (or a test) feeds it input and a frame time with <see cref="Step"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    private const int MaxPhysicsStepsPerFrame = 17;

    private readonly List<GameObject> _objects = new(256);
    private readonly List<Behaviour> _behaviours = new(256);
    private readonly List<(GameObject Target, double Due)> _delayed = new(64);
    private readonly List<Behaviour> _pendingAwake = new(64);
    private readonly Stack<List<Behaviour>> _scratch = new();
    private double _accumulator;
    private int _building;
    private int _nextOrder;
    private int _unstarted;
    private bool _anyDestroyed;
    private int _pendingScene = -1;
    private int _pendingSceneFrames;
    private bool _disposed;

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

    // ---- objects ----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name, template: parent?.GameObject.IsTemplate ?? false);
        parent?.AddChildRaw(o.Transform);
        _objects.Add(o);
        o._activeInHierarchy = ComputeActive(o);
        return o;
    }

    /// <summary>An object that is only ever copied; it and its children never run, draw or collide.</summary>
    public GameObject CreateTemplate(string name)
    {
        var o = new GameObject(this, name, template: true);
        _objects.Add(o);
        return o;
    }

    /// <summary>Runs a builder and then wakes what it made, so references set by the builder are seen at creation.</summary>
    public void Build(Action<World> builder)
    {
        _building++;
        try
        {
            builder(this);
        }
        finally
        {
            _building--;
        }
        if (_building == 0)
        {
            RunPendingAwakes();
        }
        UI.Layout();
    }

    public GameObject Instantiate(GameObject template, Vector3 position, float rotation)
    {
        var copy = Copy(template, null, o =>
        {
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        });
        return copy;
    }

    /// <summary>A copy as a child of a parent, keeping the template's local placement.</summary>
    public GameObject Instantiate(GameObject template, Transform parent) => Copy(template, parent, null);

    private GameObject Copy(GameObject template, Transform? parent, Action<GameObject>? place)
    {
        ArgumentNullException.ThrowIfNull(template);
        CopiesMade++;
        var cloner = new Cloner();
        var root = cloner.CopyTree(this, template, parent, root: true);
        cloner.CopyFields();
        place?.Invoke(root);
        foreach (var o in cloner.Objects)
        {
            _objects.Add(o);
            o._activeInHierarchy = ComputeActive(o);
        }
        var wake = RentScratch();
        foreach (var (_, c) in cloner.Components)
        {
            c.Attached();
            if (c is Behaviour b)
            {
                b._order = _nextOrder++;
                _behaviours.Add(b);
                _unstarted++;
                if (b.GameObject._activeInHierarchy)
                {
                    wake.Add(b);
                }
            }
        }
        foreach (var b in wake)
        {
            QueueOrRunAwake(b);
        }
        ReturnScratch(wake);
        return root;
    }

    internal void Attach(GameObject o, Component c, bool awake)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("every object already has its transform");
        }
        c._owner = o;
        o._components.Add(c);
        if (o.IsTemplate)
        {
            return;
        }
        c.Attached();
        if (c is Behaviour b)
        {
            b._order = _nextOrder++;
            _behaviours.Add(b);
            _unstarted++;
            if (awake && o._activeInHierarchy)
            {
                QueueOrRunAwake(b);
            }
        }
    }

    /// <summary>Marks the object and its subtree destroyed (absent from now on); removal follows at the end of the frame.</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null || target._destroyed)
        {
            return;
        }
        if (delay > 0f)
        {
            _delayed.Add((target, Time._time + delay));
            return;
        }
        MarkDestroyed(target);
    }

    private void MarkDestroyed(GameObject o)
    {
        o._destroyed = true;
        o._activeInHierarchy = false;
        _anyDestroyed = true;
        // Indexed: a foreach over the read-only view would box its enumerator on every destruction.
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject._destroyed)
            {
                MarkDestroyed(children[i].GameObject);
            }
        }
    }

    /// <summary>Keeps an object (as a root) through scene changes.</summary>
    public void KeepAlive(GameObject o)
    {
        if (o.Transform.Parent is not null)
        {
            o.Transform.SetParent(null);
        }
        o._keepAlive = true;
    }

    /// <summary>The first active object of that name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o._activeInHierarchy && !o._destroyed && o.Name == name)
            {
                return o;
            }
        }
        return null;
    }

    // ---- activation ----

    private bool ComputeActive(GameObject o)
    {
        if (o.IsTemplate || o._destroyed || !o._activeSelf)
        {
            return false;
        }
        var parent = o.Transform.Parent;
        return parent is null || parent.GameObject._activeInHierarchy;
    }

    internal void RefreshActivation(GameObject o)
    {
        var woke = RentScratch();
        var slept = RentScratch();
        Refresh(o, woke, slept);
        foreach (var b in slept)
        {
            if (b.Enabled && !b.IsDestroyed)
            {
                b.OnDisable();
            }
        }
        foreach (var b in woke)
        {
            QueueOrRunAwake(b);
        }
        ReturnScratch(woke);
        ReturnScratch(slept);
    }

    private void Refresh(GameObject o, List<Behaviour> woke, List<Behaviour> slept)
    {
        var now = ComputeActive(o);
        if (now != o._activeInHierarchy)
        {
            o._activeInHierarchy = now;
            foreach (var c in o._components)
            {
                if (c is not Behaviour b)
                {
                    continue;
                }
                if (now && !b._awoken)
                {
                    woke.Add(b);
                }
                else if (!now && b._awoken)
                {
                    slept.Add(b);
                }
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Refresh(children[i].GameObject, woke, slept);
        }
    }

    private void QueueOrRunAwake(Behaviour b)
    {
        if (_building > 0)
        {
            _pendingAwake.Add(b);
            return;
        }
        RunAwake(b);
    }

    private static void RunAwake(Behaviour b)
    {
        if (b._awoken || b.IsDestroyed || !b.GameObject._activeInHierarchy)
        {
            return;
        }
        b._awoken = true;
        b.Awake();
    }

    private void RunPendingAwakes()
    {
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            RunAwake(_pendingAwake[i]);
        }
        _pendingAwake.Clear();
    }

    private List<Behaviour> RentScratch() => _scratch.Count > 0 ? _scratch.Pop() : new List<Behaviour>(8);

    private void ReturnScratch(List<Behaviour> list)
    {
        list.Clear();
        _scratch.Push(list);
    }

    // ---- scenes ----

    public void LoadScene(int index) => RequestScene(index, 0);

    public void LoadScene(string name) => RequestScene(SceneIndex(name), 0);

    /// <summary>Opens the scene a couple of frames later, as a load in the background would.</summary>
    public void LoadSceneInBackground(int index) => RequestScene(index, 2);

    public void LoadSceneInBackground(string name) => RequestScene(SceneIndex(name), 2);

    private int SceneIndex(string name)
    {
        var index = Scenes.IndexOf(name);
        if (index < 0)
        {
            Services.Log.Write($"no scene named '{name}'");
        }
        return index;
    }

    private void RequestScene(int index, int frames)
    {
        if (index < 0 || index >= Scenes.Count)
        {
            return;
        }
        _pendingScene = index;
        _pendingSceneFrames = frames;
    }

    /// <summary>Opens a scene at once: everything not kept alive goes, then the scene's builder runs.</summary>
    public void OpenSceneNow(int index)
    {
        foreach (var o in _objects)
        {
            if (!o._destroyed && !RootOf(o)._keepAlive)
            {
                MarkDestroyed(o);
            }
        }
        RemoveDestroyed();
        SceneOpening?.Invoke(this, index);
        ActiveSceneIndex = index;
        ActiveSceneName = Scenes.NameOf(index);
        Build(Scenes.Builder(index));
    }

    public void OpenSceneNow(string name) => OpenSceneNow(Scenes.IndexOf(name) is var i and >= 0 ? i : throw new ArgumentException($"no scene named '{name}'"));

    private static GameObject RootOf(GameObject o)
    {
        var t = o.Transform;
        while (t.Parent is not null)
        {
            t = t.Parent;
        }
        return t.GameObject;
    }

    // ---- the frame ----

    /// <summary>One frame: input, clocks, start handlers, physics steps, frame handlers, sequences, effects, removals, scene change.</summary>
    public void Step(float unscaledDt, in InputSnapshot input)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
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
            var count = _behaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _behaviours[i];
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

    /// <summary>Starts behaviours that have not started yet; most frames have none and skip the walk.</summary>
    private void RunStarts()
    {
        if (_unstarted == 0)
        {
            return;
        }
        var count = _behaviours.Count;
        var waiting = 0;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsLive)
            {
                EnsureStarted(b);
            }
            else if (!b._started && !b.IsDestroyed)
            {
                waiting++;
            }
        }
        _unstarted = waiting + (_behaviours.Count - count);
    }

    private void RunUpdates()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsLive && b._started)
            {
                b.Update();
            }
        }
    }

    private static void EnsureStarted(Behaviour b)
    {
        if (!b._started)
        {
            b._started = true;
            b.Start();
        }
    }

    private void RunDelayedDestructions()
    {
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayed[i];
            if (target._destroyed)
            {
                _delayed.RemoveAt(i);
            }
            else if (Time._time >= due)
            {
                _delayed.RemoveAt(i);
                MarkDestroyed(target);
            }
        }
    }

    private void RemoveDestroyed()
    {
        _anyDestroyed = false;
        foreach (var o in _objects)
        {
            if (!o._destroyed)
            {
                continue;
            }
            foreach (var c in o._components)
            {
                c.Detached();
            }
            var parent = o.Transform.Parent;
            if (parent is not null && !parent.GameObject._destroyed)
            {
                o.Transform.Unlink();
            }
        }
        _objects.RemoveAll(static o => o._destroyed);
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        Physics.RemoveDestroyed();
        Drawing.RemoveDestroyed();
        Audio.RemoveDestroyed();
        UI.RemoveDestroyed();
    }

    private void RunSceneChange()
    {
        if (_pendingScene < 0)
        {
            return;
        }
        if (_pendingSceneFrames > 0)
        {
            _pendingSceneFrames--;
            return;
        }
        var index = _pendingScene;
        _pendingScene = -1;
        OpenSceneNow(index);
    }

    /// <summary>The application is closing: every live behaviour hears of it.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsLive)
            {
                b.OnApplicationQuit();
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        foreach (var o in _objects)
        {
            o._destroyed = true;
            o._activeInHierarchy = false;
        }
        _objects.Clear();
        _behaviours.Clear();
        Sequences.Clear();
        _disposed = true;
    }
}
