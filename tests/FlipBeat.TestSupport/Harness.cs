using System.Numerics;

namespace FlipBeat.Engine.Testing;

/// <summary>
/// Drives a world headless at a fixed frame time with recording services: for tests, benchmarks and bots.
/// Pointer presses and keys given between steps apply to the next step.
/// </summary>
public sealed class Harness : IDisposable
{
    private InputSnapshot _next;
    private bool _held;
    private ulong _heldKeys;
    private Vector2 _pointer = new(Camera.ScreenWidth / 2f, Camera.ScreenHeight / 2f);

    public Harness(SceneRegistry? scenes = null, AssetLibrary? assets = null, int seed = 1, float frameTime = 1f / 60f,
        IRandomSource? random = null, Dictionary<string, string>? settings = null, IRunReplays? replays = null,
        ILevelBoards? levelBoards = null)
    {
        FrameTime = frameTime;
        Random = random ?? new SeededRandom(seed);
        Services = new Services
        {
            Store = Store,
            Random = Random,
            Log = Log,
            Browser = Browser,
            Leaderboard = Leaderboard,
            BannerAds = Ads,
            FullScreenAds = Ads,
            LocalNow = () => Now,
            Settings = settings ?? new Dictionary<string, string>(),
            Replays = replays ?? NoReplays.Instance,
            LevelBoards = levelBoards ?? NoLevelBoards.Instance,
        };
        World = new World(Services, scenes, assets, seed);
        World.Audio.HostTakesOneShots = true;
        World.Assets.MissingClipThrows = true;
    }

    public World World { get; }

    public Services Services { get; }

    public MemoryStore Store { get; } = new();

    public RecordingLog Log { get; } = new();

    public RecordingBrowser Browser { get; } = new();

    public MemoryLeaderboard Leaderboard { get; } = new();

    public RecordingAds Ads { get; } = new();

    public IRandomSource Random { get; }

    public DateTime Now { get; set; } = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    public float FrameTime { get; set; }

    /// <summary>Every one-shot played at once, in order: the clip's name and the volume scale.</summary>
    public List<(string Clip, float Volume)> OneShots { get; } = new();

    /// <summary>Every one-shot asked for later, in order: the clip's name and the world's unscaled time it is due at.</summary>
    public List<(string Clip, double At)> Scheduled { get; } = new();

    public Harness Open(string scene)
    {
        World.OpenSceneNow(scene);
        return this;
    }

    public Harness Open(int scene)
    {
        World.OpenSceneNow(scene);
        return this;
    }

    public Harness Build(Action<World> builder)
    {
        World.Build(builder);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime, TakeInput());
            TakeOneShots();
        }
    }

    /// <summary>
    /// One step whose input a writer (a bot's finger) fills in over what was given through the harness;
    /// the harness's pointer stays where the writer left it.
    /// </summary>
    public void Step(InputWriter writer)
    {
        var input = TakeInput();
        World.MakeCurrent();
        writer(World, ref input);
        _pointer = input.PointerPosition;
        _held = input.PointerHeld;
        World.Step(FrameTime, input);
        TakeOneShots();
    }

    private InputSnapshot TakeInput()
    {
        var input = _next;
        input.PointerPosition = _pointer;
        input.PointerHeld = _held || input.PointerPressed;
        input.KeysHeld |= _heldKeys;
        _next = default;
        return input;
    }

    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>Presses at a canvas point (1920 × 1080, y down); it stays held until <see cref="Release"/>.</summary>
    public void Press(Vector2 screen, bool fromKeyboard = false)
    {
        _pointer = screen;
        _next.PointerPressed = true;
        _next.PointerFromKeyboard = fromKeyboard;
        _held = true;
    }

    public void MovePointer(Vector2 screen) => _pointer = screen;

    public void Release()
    {
        _held = false;
        _next.PointerReleased = true;
    }

    /// <summary>A press and a release on the next two steps.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Step();
        Release();
        Step();
    }

    /// <summary>Clicks a control by the pointer at its centre, as a player would.</summary>
    public void Click(GameObject control)
    {
        var rect = control.GetComponent<UIRect>() ?? throw new ArgumentException($"'{control.Name}' has no rectangle");
        var r = rect.DrawnRect;
        Tap(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
    }

    public void PressKey(Key key) => _next.SetKeyDown(key);

    /// <summary>Holds keys (modifiers) down from the next step until <see cref="LetGoKeys"/>.</summary>
    public void HoldKeys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            _heldKeys |= 1UL << (int)k;
        }
    }

    public void LetGoKeys() => _heldKeys = 0;

    public void Type(string text) => _next.TypedText = (_next.TypedText ?? "") + text;

    public void LoseFocus() => _next.FocusLost = true;

    private void TakeOneShots()
    {
        var sources = World.Audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            // Indexed: a foreach over the read-only view would box its enumerator.
            var shots = s.PendingOneShots;
            for (var k = 0; k < shots.Count; k++)
            {
                var shot = shots[k];
                if (shot.Delay > 0f)
                {
                    Scheduled.Add((shot.Clip.Name, World.Time.UnscaledTime + (double)shot.Delay));
                }
                else
                {
                    OneShots.Add((shot.Clip.Name, shot.VolumeScale));
                }
            }
            s.ClearPendingOneShots();
        }
    }

    public void Dispose() => World.Dispose();
}
