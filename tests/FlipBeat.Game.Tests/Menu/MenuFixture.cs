/*
 * Gives the menu tests a real scene to open, without the full menu's layout or assets. The
 * constructor only registers `Build`; the scene comes into being in `Open`, so a test can fill the
 * store, the clock or the time scale in between. `Reopen` loads the same scene again in the same
 * world, and `Build` then replaces the objects that the properties point to. Store contents and
 * static fields outlive that reload, which is what several tests rely on.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

/// <summary>
/// A small menu scene built in code: the manager with every widget it fills, the music, the loading
/// screen with its flash templates, the skin holder template, a wall template and its two points.
/// Registered as scene 0, with an empty "Level1" as scene 1, so openings and scene changes are real.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const string LevelScene = "Level1";

    public MenuFixture(IRandomSource? random = null, Dictionary<string, string>? settings = null, Action<World, MenuFixture>? extra = null, float frameTime = 1f / 60f)
    {
        Extra = extra;
        var scenes = new SceneRegistry()
            .Add("Menu", Build)
            .Add(LevelScene, _ => { });
        H = new Harness(scenes, Assets, random: random, settings: settings, frameTime: frameTime);
    }

    public Harness H { get; }

    /// <summary>
    /// The initializer runs before the constructor body, so the library already exists when it is
    /// passed to the harness.
    /// </summary>
    public AssetLibrary Assets { get; } = new();

    public Action<World, MenuFixture>? Extra { get; }

    /// <summary>
    /// Counts the runs of `Build`, so a test can prove that a reopening really rebuilt the scene.
    /// </summary>
    public int Openings { get; private set; }

    /// <summary>
    /// Points to the manager of the latest opening. A reference kept from before `Reopen` belongs
    /// to the replaced scene.
    /// </summary>
    public MenuManager Menu { get; private set; } = null!;

    public AudioSource Music { get; private set; } = null!;

    public GameObject LoadingScreen { get; private set; } = null!;

    public GameObject Intro { get; private set; } = null!;

    public GameObject Setup { get; private set; } = null!;

    public GameObject Shop { get; private set; } = null!;

    public GameObject LevelSelect { get; private set; } = null!;

    public GameObject PlayButton { get; private set; } = null!;

    public GameObject Purchased { get; private set; } = null!;

    public Sprite DefaultAirplane { get; } = new("Airplane0", 8, 8);

    public MenuFixture Open()
    {
        H.Open(0);
        return this;
    }

    /// <summary>Opens the menu again the way a level or the name entry does, and lets the frame end.</summary>
    public void Reopen()
    {
        H.World.LoadScene(0);
        H.Step();
    }

    private void Build(World w)
    {
        Openings++;
        var root = w.CreateObject("Menu");
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();

        // Adds the `UIRect` and the canvas parent that each widget shares, leaving the caller to
        // add the component it needs.
        GameObject Widget(string name)
        {
            var o = w.CreateObject(name, canvas.Transform);
            o.AddComponent<UIRect>();
            return o;
        }

        Text Label(string name) => Widget(name).AddComponent<Text>();

        // Copies made from a template carry "(Clone)" after its name, which is how tests tell them
        // from the template.
        var skinTemplate = w.CreateTemplate("SkinInstance");
        skinTemplate.AddComponent<Skins>().defaultAirplane = DefaultAirplane;

        var wall = w.CreateTemplate("Wall");
        wall.Tag = "Enemy";
        wall.AddComponent<WallController>();
        wall.AddComponent<Move>();

        // The two points differ in height and rotation, so a wall's side can be read from its
        // position: 3 and turned by 180 for the upper, -3 for the bottom.
        var upper = w.CreateObject("UpperWallPoint");
        upper.Transform.Position = new Vector3(12f, 3f, 0f);
        upper.Transform.Rotation = 180f;
        var bottom = w.CreateObject("BottomWallPoint");
        bottom.Transform.Position = new Vector3(12f, -3f, 0f);

        var blue = w.CreateTemplate("Blue");
        blue.AddComponent<UIRect>();
        blue.AddComponent<Image>();
        var white = w.CreateTemplate("White");
        white.AddComponent<UIRect>();
        white.AddComponent<Image>();

        // Inactive in the scene, so its flashes start only when something shows it.
        LoadingScreen = Widget("LoadingScreen");
        LoadingScreen.SetActive(false);
        var loading = LoadingScreen.AddComponent<LoadingScreen>();
        loading.blueScreen = blue;
        loading.whiteScreen = white;

        Music = root.AddComponent<AudioSource>();
        Music.Clip = new AudioClip("menu-music", 100, 1, new float[1000]);
        Music.Loop = true;

        Intro = Widget("Intro");
        Setup = Widget("Setup");
        Shop = Widget("Shop");
        LevelSelect = Widget("LevelSelect");
        PlayButton = Widget("Play");
        Purchased = Widget("Purchased");
        Purchased.SetActive(false);

        // The fields below are still empty while `AddComponent` runs. They are filled before the
        // build ends, and the manager may rely on them only after that.
        var m = root.AddComponent<MenuManager>();
        // Sets the pause between decorative walls; the wall test counts on one wall per second.
        m.randomTime = 1f;
        m.wallGO = wall;
        m.upperWallPoint = upper.Transform;
        m.bottomWallPoint = bottom.Transform;
        m.loadingScreen = LoadingScreen;
        m.shop = Shop;
        m.intro = Intro;
        m.skinGO = skinTemplate;
        m.setupGO = Setup;
        m.copyrightText = Label("Copyright");
        m.starText = Label("Stars");
        m.fpsText = Label("Fps");
        m.menuMusic = Music;
        m.musicToggle = Widget("MusicToggle").AddComponent<Toggle>();
        m.SFXToggle = Widget("SFXToggle").AddComponent<Toggle>();
        m.purchasedGO = Purchased;
        m.purchasedText = Label("PurchasedText");
        m.purchasedIMG = Widget("PurchasedImage").AddComponent<Image>();
        m.commentText = Label("Comment");
        // The text is not empty at first, so a test can see that the manager clears it.
        m.commentText.Value = "left over";
        m.objectsHideWhenSelect = new List<GameObject> { PlayButton };
        m.levelSelect = LevelSelect;
        m.enterName = Widget("EnterName").AddComponent<InputField>();
        m.nameText = Label("Name");
        Menu = m;

        // Runs last, when the manager and the widgets are already assigned, so an extra step can
        // reach them through the fixture.
        Extra?.Invoke(w, this);
    }

    public void Dispose() => H.Dispose();
}
