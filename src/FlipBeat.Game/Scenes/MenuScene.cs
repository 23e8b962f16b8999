using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// Builds the menu scene: the demo runner on its corridor with the sensor and the decorative walls, the
/// main page, level select, loading screen, shop, challenges, leaderboard and the first-run name page,
/// all wired to the menu's behaviours. Sprites come from the art by name when it is there.
/// </summary>
public static partial class MenuScene
{
    public const string SceneName = "Menu";

    /// <summary>Host setting holding the address the main page's link button opens.</summary>
    public const string LinkSetting = "menu-link";
    public const string DefaultLink = "https://flipbeat.example/";

    public const string MusicClip = "MenuMusic";
    public const string FlipSound = "Flip";
    public const string ChallengeClip = "ChallengeComplete";

    public const float EdgeY = 3f;
    public const float RunnerX = -6f;
    public const float WallSpawnX = 12f;
    public const float WallSpeed = 6f;
    public const float WallPause = 1.6f;

    // A wall stands on its edge's line and reaches past the middle of that half, as in the levels.
    public const float WallWidth = 0.7f;
    public const float WallHeight = 4.4f;

    /// <summary>The levels of content/levels, for when the host does not hand in the loaded list.</summary>
    public static readonly MenuLevel[] DefaultLevels =
    [
        new("First Flight", "First Flight", "HighscoreFirstFlight", 115, "beginner"),
        new("Neon Drive", "Neon Drive", "HighscoreNeonDrive", 176, "easy"),
        new("Midnight Circuit", "Midnight Circuit", "HighscoreMidnightCircuit", 180, "medium"),
        new("Overdrive", "Overdrive", "HighscoreOverdrive", 178, "hard"),
    ];

    // Sizes of the skins as the art draws them, so placeholders scale like the real sprites in every scene.
    internal const int RunnerPixels = 128;
    internal const int AirplaneWidth = 192;
    internal const int AirplaneHeight = 112;
    internal const float SkinPixelsPerUnit = 19.2f;

    /// <summary>What the builder made, for tests, bots and screenshots.</summary>
    public sealed class Parts
    {
        public MenuManager Menu { get; internal set; } = null!;
        public MenuPlayer Runner { get; internal set; } = null!;
        public ShopManager Shop { get; internal set; } = null!;
        public AcheivmentManager Challenges { get; internal set; } = null!;
        public LeaderboardGetter Leaderboard { get; internal set; } = null!;
        public DailyGift Gift { get; internal set; } = null!;
        public VolumeSettings Volumes { get; internal set; } = null!;

        /// <summary>The settings pages built over another scene (the pause screen), not in the menu.</summary>
        public bool OverAnotherScene { get; internal init; }
        public GameObject SettingsPage { get; internal set; } = null!;
        public GameObject DisplayPage { get; internal set; } = null!;
        public GameObject MainPage { get; internal set; } = null!;
        public GameObject LevelSelect { get; internal set; } = null!;
        public GameObject ShopPage { get; internal set; } = null!;
        public GameObject ChallengePage { get; internal set; } = null!;
        public GameObject LeaderboardPage { get; internal set; } = null!;
        public GameObject Intro { get; internal set; } = null!;
        public GameObject NamePage { get; internal set; } = null!;
        public GameObject LoadingScreen { get; internal set; } = null!;
        public GameObject CreatePage { get; internal set; } = null!;
        public GameObject MySongsPage { get; internal set; } = null!;
        public GameObject BrowserPage { get; internal set; } = null!;
        public GameObject ImportPage { get; internal set; } = null!;
        public GameObject PurchasedPanel { get; internal set; } = null!;
        public Dictionary<string, Button> Buttons { get; } = new();
        public List<Level> Levels { get; } = new();
        public List<StoreItem> Tiles { get; } = new();
    }

    /// <summary>The parts of the menu built last.</summary>
    public static Parts? Last { get => s_last.Value; private set => s_last.Value = value; }

    private static readonly ClassWide<Parts> s_last = new();

    public static void Build(World w) => Build(w, DefaultLevels);

    public static void Build(World w, IReadOnlyList<MenuLevel> levels, IReadOnlyList<Menu.MySong>? mySongs = null)
    {
        var parts = new Parts();
        Last = parts;
        SoundEffects.AddMissingTo(w.Assets);

        var camera = w.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = Backdrop;

        var audio = w.CreateObject("Audio");
        audio.AddComponent<AudioManager>().source = audio.AddComponent<AudioSource>();
        parts.Volumes = audio.AddComponent<VolumeSettings>();
        audio.AddComponent<KeyBindings>();

        // The menu's controller comes first, so its first-run defaults are in the store before anything reads them.
        var root = w.CreateObject("Menu");
        var menu = root.AddComponent<MenuManager>();
        var music = root.AddComponent<AudioSource>();
        music.Clip = w.Assets.RequireClip(MusicClip, w.Services.Log);
        music.Loop = true;
        music.Bus = AudioBus.Music;
        menu.menuMusic = music;
        parts.Menu = menu;

        BuildCorridor(w, menu, parts);
        var skin = w.CreateTemplate("SkinInstance");
        skin.AddComponent<Skins>().defaultAirplane = Art(w, MenuContent.DefaultAirplaneSprite, AirplaneWidth, AirplaneHeight, Cyan, SkinPixelsPerUnit);
        menu.skinGO = skin;

        var canvas = w.CreateObject("MenuCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        var ui = canvas.Transform;

        BuildMainPage(w, ui, menu, parts);
        BuildLevelSelect(w, ui, menu, parts, levels);
        BuildMySongs(w, ui, menu, parts, mySongs ?? []);
        BuildImportPages(w, ui, parts);
        BuildShopPage(w, ui, menu, parts);
        // A distance challenge counts the best of every level, the player's own songs' too.
        var list = BuildChallengePage(w, ui, parts, [.. levels, .. (mySongs ?? []).SelectMany(s => s.Levels)]);
        BuildLeaderboardPage(w, ui, parts, levels, mySongs ?? []);
        BuildSettingsPage(w, ui, parts);
        BuildCreatePage(w, ui, parts);
        BuildTopBar(w, ui, menu, parts);
        BuildPurchasedPanel(w, ui, menu, parts);
        BuildNamePages(w, ui, menu, parts);
        BuildLoadingScreen(w, ui, menu, parts);
        BuildChallengeManager(w, parts, list);
        w.CreateObject("StartPage").AddComponent<StartPage>().parts = parts;
    }

    private static void BuildCorridor(World w, MenuManager menu, Parts parts)
    {
        var line = Art(w, SpriteNames.CorridorLine, 400, 8, Cyan);
        foreach (var (name, y) in new[] { ("TopEdge", EdgeY + 0.55f), ("BottomEdge", -EdgeY - 0.55f) })
        {
            var edge = w.CreateObject(name);
            edge.Transform.Position = new Vector3(0f, y, 0f);
            edge.Transform.LocalScale = new Vector3(20f / line.WorldSize.X, 1f, 1f);
            var r = edge.AddComponent<SpriteRenderer>();
            r.Sprite = line;
            r.Color = Cyan.WithAlpha(0.8f);
        }

        var up = w.CreateObject("UpPos");
        up.Transform.Position = new Vector3(RunnerX, EdgeY, 0f);
        var down = w.CreateObject("DownPos");
        down.Transform.Position = new Vector3(RunnerX, -EdgeY, 0f);

        parts.Runner = BuildRunner(w, up.Transform, down.Transform);

        var wall = w.CreateTemplate("Wall");
        wall.Tag = MenuDetection.EnemyTag;
        var wallSprite = Art(w, SpriteNames.Wall, 70, 440, Magenta);
        var wr = wall.AddComponent<SpriteRenderer>();
        wr.Sprite = wallSprite;
        wr.Color = Magenta;
        wall.AddComponent<BoxCollider>().Size = new Vector2(WallWidth, WallHeight);
        wall.AddComponent<WallController>();
        var move = wall.AddComponent<Move>();
        move.speed = WallSpeed;
        move.end = -12f;

        var upper = w.CreateObject("UpperWallPoint");
        upper.Transform.Position = new Vector3(WallSpawnX, EdgeY, 0f);
        var bottom = w.CreateObject("BottomWallPoint");
        bottom.Transform.Position = new Vector3(WallSpawnX, -EdgeY, 0f);

        menu.wallGO = wall;
        // At most three on screen at once (4 s across, one every 1.6 s), and one going as the next comes.
        w.MakeSpares(wall, 4);
        menu.upperWallPoint = upper.Transform;
        menu.bottomWallPoint = bottom.Transform;
        menu.randomTime = WallPause;
    }

    private static MenuPlayer BuildRunner(World w, Transform up, Transform down)
    {
        var fallback = Art(w, MenuContent.DefaultRunnerSprite, RunnerPixels, RunnerPixels, Cyan, SkinPixelsPerUnit);
        var runner = w.CreateObject("MenuRunner");
        runner.Transform.Position = down.Position;
        var scale = 1f / fallback.WorldSize.Y;
        runner.Transform.LocalScale = new Vector3(scale, scale, 1f);

        // The look lives on a child, so the flip clips can squash and turn it without touching the runner's size.
        var look = w.CreateObject("Look", runner.Transform);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = 5;
        var anim = look.AddComponent<Animator>();
        anim.Triggers[MenuPlayer.TopTrigger] = FlipClip("Top", -1f);
        anim.Triggers[MenuPlayer.BottomTrigger] = FlipClip("Bottom", 1f);

        var trail = runner.AddComponent<ParticleEmitter>();
        trail.Rate = 40f;
        trail.Lifetime = 0.6f;
        trail.SpeedMin = 2f;
        trail.SpeedMax = 3f;
        trail.Direction = 180f;
        trail.Spread = 20f;
        trail.StartSize = 0.3f;
        trail.EndSize = 0f;
        trail.StartColor = Cyan;
        trail.EndColor = Magenta.WithAlpha(0f);
        trail.Sprite = w.Assets.LoadSprite(SpriteNames.ParticleTrail);

        var player = runner.AddComponent<MenuPlayer>();
        player.sprite = renderer;
        player.playerAnim = anim;
        player.upPos = up;
        player.downPos = down;
        player.part = trail;
        player.defaultSprite = fallback;
        player.switchSFX = new Sound { clip = w.Assets.RequireClip(FlipSound, w.Services.Log), volume = 0.6f };

        // The sensor rides ahead of the runner on its own edge, so the runner dodges the walls coming at it.
        var sensor = w.CreateObject("Sensor", runner.Transform);
        sensor.Transform.LocalPosition = new Vector3(1.6f / scale, 0f, 0f);
        var box = sensor.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.3f / scale, 1.2f / scale);
        box.IsTrigger = true;
        sensor.AddComponent<MenuDetection>().player = player;
        return player;
    }

    private static AnimationClip FlipClip(string name, float upright)
    {
        var clip = new AnimationClip(name);
        clip.Scale.Add(new VectorKey(0f, new Vector3(1.3f, 0.6f * upright, 1f)));
        clip.Scale.Add(new VectorKey(0.18f, new Vector3(1f, upright, 1f)));
        return clip;
    }
}
