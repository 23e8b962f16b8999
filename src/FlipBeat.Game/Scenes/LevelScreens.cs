using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Scenes;

/// <summary>The level's user interface: the distance label, the pause, death and victory screens, the notices and the beat flash.</summary>
public sealed class LevelScreens
{
    private static readonly Vector2 s_topLeft = new(0f, 0f);
    private static readonly Vector2 s_top = new(0.5f, 0f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    private World _world = null!;
    private LevelSetup _setup = null!;
    private Transform _canvas = null!;

    public static LevelScreens Build(World w, GameManager gm, LevelSetup setup)
    {
        var screens = new LevelScreens { _world = w, _setup = setup };
        screens.Make(gm);
        return screens;
    }

    /// <summary>Binds the controls to the director once it is wired.</summary>
    public void Wire(GameManager gm)
    {
        Bind("PauseButton", gm.Pause);
        Bind("ResumeButton", gm.UnPause);
        Bind("PauseMenuButton", gm.LoadMenu);
        Bind("PlayAgainButton", gm.PlayAgain);
        Bind("DeathMenuButton", gm.LoadMenu);
        Bind("HideAdButton", gm.HideAd);
        var link = _setup.link;
        Bind("LinkButton", () => gm.OpenLink(link));
        if (gm.SFXToggle is { } sfx)
        {
            sfx.OnValueChanged = _ => gm.SetSFX();
        }
        if (gm.musicToggle is { } music)
        {
            music.OnValueChanged = _ => gm.SetMusic();
        }
    }

    private readonly Dictionary<string, Button> _buttons = new();

    private void Bind(string name, Action action)
    {
        if (_buttons.TryGetValue(name, out var b))
        {
            b.OnClick = action;
        }
    }

    private void Make(GameManager gm)
    {
        var root = _world.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<UIRect>().Stretch();
        _canvas = root.Transform;
        gm.canvas = _canvas;

        var flash = Panel("BeatFlash", _canvas, "#ffffff00", blocks: false);
        var beat = flash.AddComponent<ColorBeat>();
        beat.img = flash.GetComponent<Image>();
        beat.col = Color.White;
        beat.beatSize = 0.25f;
        beat.idleA = 0f;
        beat.lerpSpeed = 0.08f;
        gm.colorBeat = beat;

        gm.scoreText = Label("Score", _canvas, s_top, new Vector2(0f, 40f), new Vector2(300f, 90f), "0", 72f);
        Button("PauseButton", _canvas, s_topLeft, new Vector2(30f, 30f), new Vector2(110f, 110f), "II");
        gm.adPanel = Panel("AdPanel", _canvas, "#00000000", blocks: false);

        var intro = Label("Intro", _canvas, s_centre, new Vector2(0f, -200f), new Vector2(900f, 120f), _setup.sceneName, 80f).GameObject;
        // Shown by the director at its creation; hides itself two seconds later.
        intro.AddComponent<Disable>().second = 2f;
        intro.SetActive(false);
        gm.Intro = intro;

        var notice = Label("SpeedUp", _canvas, s_centre, new Vector2(0f, -300f), new Vector2(700f, 100f), "SPEED UP!", 64f).GameObject;
        notice.SetActive(false);
        gm.speedUpGO = notice;

        MakePause(gm);
        MakeDeath(gm);

        var victory = Panel("Victory", _canvas, "#000000a0", blocks: true);
        Label("VictoryText", victory.Transform, s_centre, Vector2.Zero, new Vector2(1000f, 140f), "LEVEL COMPLETE", 90f);
        victory.SetActive(false);
        gm.victoryGO = victory;
    }

    private void MakePause(GameManager gm)
    {
        var pause = Panel("Pause", _canvas, "#000000c0", blocks: true);
        var t = pause.Transform;
        gm.pauseScoreText = Label("PauseScore", t, s_centre, new Vector2(0f, -260f), new Vector2(500f, 90f), "0m", 64f);
        gm.pauseCoinText = Label("PauseCoins", t, s_centre, new Vector2(-150f, -160f), new Vector2(200f, 70f), "0", 48f);
        gm.pauseStarText = Label("PauseStars", t, s_centre, new Vector2(150f, -160f), new Vector2(200f, 70f), "0", 48f);
        gm.pauseDistanceSlider = Bar("PauseDistance", t, new Vector2(0f, -80f));
        gm.SFXToggle = Switch("SFXToggle", t, new Vector2(-150f, 40f));
        gm.musicToggle = Switch("MusicToggle", t, new Vector2(150f, 40f));
        Button("ResumeButton", t, s_centre, new Vector2(-170f, 200f), new Vector2(300f, 100f), "RESUME");
        Button("PauseMenuButton", t, s_centre, new Vector2(170f, 200f), new Vector2(300f, 100f), "MENU");
        pause.SetActive(false);
        gm.pauseGO = pause;
    }

    private void MakeDeath(GameManager gm)
    {
        var death = Panel("Death", _canvas, "#000000c0", blocks: true);
        var t = death.Transform;
        gm.deathScoreText = Label("DeathScore", t, s_centre, new Vector2(0f, -300f), new Vector2(500f, 100f), "0m", 80f);
        gm.deathRecordText = Label("DeathRecord", t, s_centre, new Vector2(0f, -210f), new Vector2(600f, 60f), "", 40f);
        gm.deathCoinsText = Label("DeathCoins", t, s_centre, new Vector2(-150f, -120f), new Vector2(200f, 70f), "0", 48f);
        gm.deathStarText = Label("DeathStars", t, s_centre, new Vector2(150f, -120f), new Vector2(200f, 70f), "0", 48f);
        gm.distanceSlider = Bar("DistanceSlider", t, new Vector2(0f, -40f));
        var record = Label("NewRecord", t, s_centre, new Vector2(0f, 40f), new Vector2(600f, 80f), "NEW RECORD!", 56f).GameObject;
        record.SetActive(false);
        gm.newRecordGO = record;
        Button("PlayAgainButton", t, s_centre, new Vector2(-170f, 180f), new Vector2(300f, 100f), "AGAIN");
        Button("DeathMenuButton", t, s_centre, new Vector2(170f, 180f), new Vector2(300f, 100f), "MENU");
        Button("HideAdButton", t, s_centre, new Vector2(-170f, 300f), new Vector2(300f, 80f), "HIDE AD");
        Button("LinkButton", t, s_centre, new Vector2(170f, 300f), new Vector2(300f, 80f), "MORE");
        death.SetActive(false);
        gm.deathGO = death;
    }

    private GameObject Panel(string name, Transform parent, string hex, bool blocks)
    {
        var o = _world.CreateObject(name, parent);
        o.AddComponent<UIRect>().Stretch();
        var img = o.AddComponent<Image>();
        img.Color = Color.FromHex(hex);
        img.BlocksPointer = blocks;
        return o;
    }

    private Text Label(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string value, float fontSize)
    {
        var o = _world.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, offset, size);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = true;
        return text;
    }

    private void Button(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption)
    {
        var o = _world.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, offset, size);
        o.AddComponent<Image>().Color = Color.FromHex("#2a1450");
        _buttons[name] = o.AddComponent<Button>();
        Label(name + "Caption", o.Transform, s_centre, Vector2.Zero, size, caption, 40f);
    }

    private Slider Bar(string name, Transform parent, Vector2 offset)
    {
        var o = _world.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(s_centre, offset, new Vector2(800f, 30f));
        return o.AddComponent<Slider>();
    }

    private Toggle Switch(string name, Transform parent, Vector2 offset)
    {
        var o = _world.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(s_centre, offset, new Vector2(120f, 120f));
        o.AddComponent<Image>().Color = Color.FromHex("#2a1450");
        return o.AddComponent<Toggle>();
    }
}
