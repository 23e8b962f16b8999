/*
 * Builds the level's user interface under one canvas and connects it to the GameManager. Build
 * makes an instance and runs Make, which creates the layers from back to front, puts labels,
 * sliders, toggles and screens into the manager's fields and files the buttons by name in
 * _buttons. AddSettings then lays the settings pages over the rest, and Wire gives the filed
 * buttons their actions, so both need a finished Build. The pause, results and victory screens are
 * left hidden, and the manager holds them for the moment they are due. Texts about attempts and
 * victory go to the RetryLoop instead.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Menu;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// The level's user interface: the distance label and the pause button in the strip above the corridor, the
/// beat flash, the intro, the speed-up notice, and the pause, results and victory screens.
/// </summary>
public sealed class LevelScreens
{
    /// <summary>
    /// The lowest text on the results card starts at 748 and is 34 high, so it ends at 782 and
    /// leaves 48 below it. Content added further down needs a taller card.
    /// </summary>
    private static readonly Vector2 s_cardSize = new(820f, 830f);

    // The pause card is taller than the results, for its settings button.
    private static readonly Vector2 s_pauseCardSize = new(820f, 850f);

    /// <summary>Where the screens' link buttons go.</summary>
    private const string Link = "https://flipbeat.example/";

    // An imported song's title can be any length; its level's name is cut to what the labels hold.
    private const int NameLength = 36;

    /// <summary>
    /// These three are empty after the constructor: Build sets the world and the level, and Make
    /// the canvas. Get an instance through Build, as the helpers use them unchecked.
    /// </summary>
    private World _world = null!;
    private LevelData _level = null!;
    private Transform _canvas = null!;
    /// <summary>
    /// Buttons by object name, which is how Wire and ButtonNamed find them. A name given to a
    /// button here must match the one bound there.
    /// </summary>
    private readonly Dictionary<string, Button> _buttons = new();

    /// <summary>
    /// Shortened first and put in capitals afterwards. The corner label, the intro and the victory
    /// card read it from here, so they show the same name.
    /// </summary>
    private string ShownName => MenuText.LevelName(_level.sceneName, NameLength).ToUpperInvariant();

    /// <summary>
    /// The buttons do nothing yet when this returns; the caller goes on with AddSettings and Wire.
    /// </summary>
    public static LevelScreens Build(World w, GameManager gm, LevelData level)
    {
        var screens = new LevelScreens { _world = w, _level = level };
        screens.Make(gm);
        return screens;
    }

    /// <summary>Binds the controls to the director once it is wired.</summary>
    public void Wire(GameManager gm)
    {
        // Bind passes over a name it does not find, while the lookups by index further down throw
        // for one. Renaming a button therefore fails quietly here and loudly there.
        Bind("PauseButton", gm.Pause);
        // Goes through the countdown and not straight to the manager, so the player gets time
        // before the run moves again.
        Bind("ResumeButton", Countdown.Resume);
        Bind("PauseReplayButton", gm.PlayAgain);
        Bind("PauseMenuButton", gm.LoadMenu);
        Bind("PlayAgainButton", gm.PlayAgain);
        Bind("DeathMenuButton", gm.LoadMenu);
        Bind("HideAdButton", gm.HideAd);
        Bind("LinkButton", () => gm.OpenLink(Link));
        // The pause button sits over the run, where a play key must never press it; Escape and P pause.
        _buttons["PauseButton"].Focusable = false;
        // On the pause card the same button takes the first focus and the cancel key, so
        // confirming and backing out both resume. On the results card they differ: confirm
        // replays, cancel goes to the menu.
        _buttons["ResumeButton"].FocusFirst = true;
        _buttons["ResumeButton"].Cancel = true;
        _buttons["PlayAgainButton"].FocusFirst = true;
        _buttons["DeathMenuButton"].Cancel = true;
        if (gm.SFXToggle is { } sfx)
        {
            // The new value is dropped because SetSFX takes no argument; the manager also holds
            // the toggle itself. Music works the same way.
            sfx.OnValueChanged = _ => gm.SetSFX();
        }
        if (gm.musicToggle is { } music)
        {
            music.OnValueChanged = _ => gm.SetMusic();
        }
    }

    /// <summary>
    /// Replaces the button's action instead of adding to it, so the last binding of a name counts.
    /// An unknown name is ignored.
    /// </summary>
    private void Bind(string name, Action action)
    {
        if (_buttons.TryGetValue(name, out var b))
        {
            b.OnClick = action;
        }
    }

    /// <summary>
    /// The picture from the assets under that name; Soft is the colour handed over for a
    /// placeholder.
    /// </summary>
    private Sprite Sprite(string name, int w, int h) => Art(_world, name, w, h, Soft);

    /// <summary>The attempt count, progress and replay keys of this level's screens.</summary>
    public RetryLoop Retry { get; private set; } = null!;

    /// <summary>What resumes the run from the pause screen.</summary>
    public ResumeCountdown Countdown { get; private set; } = null!;

    /// <summary>The settings pages opened from the pause screen, the topmost last.</summary>
    public List<GameObject> PagesOverPause { get; } = new();

    /// <summary>
    /// The settings pages over the pause screen (the same as the menu's), built last so they lie over every
    /// screen. Their back buttons come back to the pause screen, the run still paused behind them.
    /// </summary>
    public void AddSettings(VolumeSettings volumes)
    {
        // The pages are built on this level's canvas and work on the VolumeSettings passed in, so
        // they act on the level's own sound.
        var parts = MenuScene.SettingsOver(_world, _canvas, volumes);
        PagesOverPause.Add(parts.SettingsPage);
        // The controls page is found by its object name among the canvas's direct children.
        // Renamed or put deeper, it would drop out of the list and the pause keys would not know
        // of it.
        foreach (var child in _canvas.Children)
        {
            if (child.GameObject.Name == "ControlsPage")
            {
                PagesOverPause.Add(child.GameObject);
            }
        }
        // Added after the settings and controls pages because the list is kept with the topmost
        // page last.
        PagesOverPause.Add(parts.DisplayPage);
        // Bound here and not in Wire, since the page it opens is known only in this method.
        Bind("PauseSettingsButton", () => parts.SettingsPage.SetActive(true));
        foreach (var (name, button) in parts.Buttons)
        {
            // TryAdd keeps the level's own button when a settings button has the same name.
            // Overwriting it would make Wire, which runs afterwards, bind the run's action to the
            // wrong button.
            _buttons.TryAdd(name, button);
        }
    }

    /// <summary>A control of these screens by name, for tests and bots.</summary>
    public Button? ButtonNamed(string name) => _buttons.GetValueOrDefault(name);

    /// <summary>
    /// Children made later lie over earlier ones, so the order of the calls is the order of the
    /// layers: flash, labels, notices, ad panel, intro, screens, countdown.
    /// </summary>
    private void Make(GameManager gm)
    {
        var root = _world.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<UIRect>().Stretch();
        // Set before the parts are made, because the helpers below take it as their parent.
        _canvas = root.Transform;

        // Made first, so the flash lies beneath the labels and screens.
        var flash = Stretch(_world, "BeatFlash", _canvas);
        var flashImage = flash.AddComponent<Image>();
        flashImage.Sprite = Sprite(SpriteNames.BeatFlash, 480, 270);
        // Alpha 0 keeps it unseen until a beat; ColorBeat returns to the same 0 through idleA.
        flashImage.Color = Color.White.WithAlpha(0f);
        flashImage.Additive = true;
        var beat = flash.AddComponent<ColorBeat>();
        beat.img = flashImage;
        beat.col = Color.White;
        beat.beatSize = 0.35f;
        beat.idleA = 0f;
        beat.lerpSpeed = 0.08f;
        gm.colorBeat = beat;

        // The strip above the top edge takes no flips, so the score and the pause button live there.
        var score = Label(_world, "Score", _canvas, Top, new Vector2(0f, 40f), new Vector2(400f, 110f), "0", 92f, bold: true);
        score.Glow = Cyan.WithAlpha(0.8f);
        score.GameObject.AddComponent<DropColo>().notext = score;
        gm.scoreText = score;
        Label(_world, "LevelName", _canvas, TopLeft, new Vector2(40f, 40f), new Vector2(700f, 60f), ShownName, 34f, Dim, TextAlign.Left, true);
        // Offsets count from the anchored corner, with x to the right and y downwards. Anchored at
        // the right, -40 therefore means 40 in from the edge.
        RoundButton("PauseButton", _canvas, TopRight, new Vector2(-40f, 35f), 110f, SpriteNames.IconPause);
        // Sits on the canvas object, which stays active, so hiding a screen does not stop it.
        var retry = root.AddComponent<RetryLoop>();
        retry.manager = gm;
        retry.attemptText = Label(_world, "Attempt", _canvas, TopLeft, new Vector2(40f, 100f), new Vector2(500f, 44f), "ATTEMPT 1", 28f, Soft, TextAlign.Left, true);
        retry.progressText = Label(_world, "Progress", _canvas, TopRight, new Vector2(-180f, 55f), new Vector2(200f, 70f), "0%", 48f, Soft, TextAlign.Right, true);
        // Must be set before MakeDeath and MakeVictory, which store their labels through Retry and
        // would meet null otherwise.
        Retry = retry;

        // Speed-up notices are copied under their own layer, which comes before the screens, so a notice
        // never shows over the pause or results card.
        gm.canvas = Stretch(_world, "Notices", _canvas).Transform;

        // Comes after the notices and before the screens, so the pause and results cards cover it.
        gm.adPanel = Stretch(_world, "AdPanel", _canvas);
        var hideAd = TextButton("HideAdButton", gm.adPanel.Transform, BottomRight, new Vector2(-30f, -130f), new Vector2(220f, 64f), "HIDE AD", false, 28f);
        hideAd.SetActive(false);

        MakeIntro(gm);
        MakeSpeedUp(gm);
        MakePause(gm);
        MakeDeath(gm);
        MakeVictory(gm);
        // Last of the parts made here, so the number shows over the pause card.
        MakeCountdown(gm, root);
    }

    private void MakeCountdown(GameManager gm, GameObject root)
    {
        // The component goes on the canvas object and not on the number, which is hidden between
        // countdowns; on a hidden object it could not run.
        var countdown = root.AddComponent<ResumeCountdown>();
        countdown.manager = gm;
        var number = Label(_world, "Countdown", _canvas, Centre, Vector2.Zero, new Vector2(400f, 300f), "3", 240f, Color.White, bold: true);
        number.Glow = Cyan.WithAlpha(0.9f);
        number.GameObject.SetActive(false);
        countdown.label = number;
        Countdown = countdown;
    }

    /// <summary>
    /// The intro shows while the level is already open, so its card lets clicks through to the run.
    /// </summary>
    private void MakeIntro(GameManager gm)
    {
        var intro = Card("Intro", _canvas, new Vector2(0f, -60f), new Vector2(1100f, 330f), blocks: false);
        var t = intro.Transform;
        var title = Label(_world, "IntroTitle", t, Top, new Vector2(0f, 40f), new Vector2(1000f, 100f), ShownName, 84f, Color.White, bold: true);
        title.Glow = Magenta.WithAlpha(0.9f);
        // Without a difficulty the label is left out and the text below keeps its place, so a gap
        // remains at that height.
        if (_level.difficulty.Length > 0)
        {
            Label(_world, "IntroDifficulty", t, Top, new Vector2(0f, 140f), new Vector2(1000f, 44f), _level.difficulty.ToUpperInvariant(), 34f, Cyan, bold: true);
        }
        Label(_world, "IntroHowTo", t, Top, new Vector2(0f, 200f), new Vector2(1000f, 80f),
            "Click or tap to flip to the other edge. In the drop, hold to climb and let go to sink.", 34f, Soft).Wrap = true;
        // Shown by the director at its creation; hides itself a few seconds later.
        intro.AddComponent<Disable>().second = 4f;
        intro.SetActive(false);
        gm.Intro = intro;
    }

    /// <summary>
    /// Hidden, and held by the manager as the piece its notices are copied from.
    /// </summary>
    private void MakeSpeedUp(GameManager gm)
    {
        var notice = Rect(_world, "SpeedUp", _canvas, Top, new Vector2(0f, 280f), new Vector2(820f, 180f));
        var image = notice.AddComponent<Image>();
        image.Sprite = Sprite(SpriteNames.SpeedUp, 1024, 224);
        // The picture's 1024 by 224 fitted to a width of 820 is about 179 high, so it nearly fills
        // the 180 given.
        image.PreserveAspect = true;
        notice.SetActive(false);
        gm.speedUpGO = notice;
    }

    private void MakePause(GameManager gm)
    {
        // A dimmer over the full screen with the card as its child, so showing or hiding this one
        // object handles both.
        var pause = Screen("Pause");
        var card = Card("PauseCard", pause.Transform, Vector2.Zero, s_pauseCardSize, blocks: true).Transform;
        Title(card, "PauseTitle", "PAUSED", Cyan);
        gm.pauseScoreText = Label(_world, "PauseScore", card, Top, new Vector2(0f, 150f), new Vector2(600f, 80f), "0m", 64f, Color.White, bold: true);
        gm.pauseDistanceSlider = Bar("PauseDistance", card, new Vector2(0f, 245f));
        gm.pauseCoinText = Count(card, "PauseCoins", SpriteNames.IconCoin, new Vector2(-150f, 300f), Gold);
        gm.pauseStarText = Count(card, "PauseStars", SpriteNames.IconStar, new Vector2(150f, 300f), Gold);
        gm.musicToggle = Switch(card, "MusicToggle", SpriteNames.IconMusic, "MUSIC", new Vector2(0f, 400f));
        gm.SFXToggle = Switch(card, "SFXToggle", SpriteNames.IconSound, "SOUND", new Vector2(0f, 490f));
        // Three buttons 230 wide, set 250 apart, leave 20 between neighbours. Together they take
        // 730 of the card's 820, which is 45 at either side.
        TextButton("PauseMenuButton", card, Top, new Vector2(-250f, 600f), new Vector2(230f, 100f), "MENU", false);
        TextButton("PauseReplayButton", card, Top, new Vector2(0f, 600f), new Vector2(230f, 100f), "REPLAY", false);
        TextButton("ResumeButton", card, Top, new Vector2(250f, 600f), new Vector2(230f, 100f), "RESUME", true);
        // Ends at 725 + 76 = 801, which leaves 49 below it on the card's height of 850.
        TextButton("PauseSettingsButton", card, Top, new Vector2(0f, 725f), new Vector2(360f, 76f), "SETTINGS", false, 32f);
        pause.SetActive(false);
        gm.pauseGO = pause;
    }

    private void MakeDeath(GameManager gm)
    {
        var death = Screen("Death");
        var card = Card("DeathCard", death.Transform, Vector2.Zero, s_cardSize, blocks: true).Transform;
        Title(card, "DeathTitle", "CRASHED", Magenta);
        gm.deathScoreText = Label(_world, "DeathScore", card, Top, new Vector2(0f, 140f), new Vector2(600f, 110f), "0m", 100f, Color.White, bold: true);
        gm.deathScoreText.Glow = Magenta.WithAlpha(0.7f);
        gm.distanceSlider = Bar("DistanceSlider", card, new Vector2(0f, 270f));
        // Starts empty, so nothing shows on this line until the result of a run is written to it.
        gm.deathRecordText = Label(_world, "DeathRecord", card, Top, new Vector2(0f, 315f), new Vector2(600f, 50f), "", 36f, Soft);
        gm.deathCoinsText = Count(card, "DeathCoins", SpriteNames.IconCoin, new Vector2(-150f, 390f), Gold);
        gm.deathStarText = Count(card, "DeathStars", SpriteNames.IconStar, new Vector2(150f, 390f), Gold);
        // Belongs to the RetryLoop, unlike the other results above, which the manager holds.
        Retry.resultsText = Label(_world, "DeathAttempt", card, Top, new Vector2(0f, 462f), new Vector2(700f, 40f), "", 30f, Cyan, bold: true);
        Label(_world, "ReplayKeys", card, Top, new Vector2(0f, 748f), new Vector2(700f, 34f), "SPACE, R OR ENTER TO PLAY AGAIN", 24f, Soft);
        // Kept clear of the card's border and of the distance beside it, tilted as it is.
        var record = Rect(_world, "NewRecord", card, TopRight, new Vector2(-44f, 170f), new Vector2(212f, 56f));
        record.Transform.LocalRotation = 8f;
        var badge = record.AddComponent<Image>();
        badge.Color = Gold;
        badge.Roundness = 0.5f;
        Label(_world, "NewRecordText", record.Transform, Centre, Vector2.Zero, new Vector2(212f, 56f), "NEW RECORD!", 27f, Backdrop, bold: true);
        // Hidden by itself inside the results screen, so opening that screen does not bring the
        // badge up with it.
        record.SetActive(false);
        gm.newRecordGO = record;
        // At -160 and 160 with a width of 280, the two buttons leave 40 between them.
        TextButton("DeathMenuButton", card, Top, new Vector2(-160f, 522f), new Vector2(280f, 110f), "MENU", false);
        TextButton("PlayAgainButton", card, Top, new Vector2(160f, 522f), new Vector2(280f, 110f), "REPLAY", true);
        TextButton("LinkButton", card, Top, new Vector2(0f, 656f), new Vector2(360f, 70f), "MORE GAMES", false, 28f);
        death.SetActive(false);
        gm.deathGO = death;
    }

    private void MakeVictory(GameManager gm)
    {
        // This card has no buttons; its last line tells the player that the menu follows by
        // itself.
        var victory = Screen("Victory");
        var card = Card("VictoryCard", victory.Transform, Vector2.Zero, new Vector2(1000f, 680f), blocks: true).Transform;
        var title = Label(_world, "VictoryText", card, Top, new Vector2(0f, 50f), new Vector2(900f, 110f), "LEVEL COMPLETE", 88f, Color.White, bold: true);
        title.Glow = Cyan.WithAlpha(0.9f);
        var trophy = Picture(_world, "Trophy", card, Top, new Vector2(0f, 165f), new Vector2(120f, 120f), Sprite(SpriteNames.IconTrophy, 128, 128));
        trophy.Color = Gold;
        Label(_world, "VictoryLevel", card, Top, new Vector2(0f, 290f), new Vector2(900f, 60f), ShownName, 44f, Gold, bold: true);
        // Five columns 180 apart, from -360 to 360 and 175 wide, span 895 of the card's 1000. A
        // sixth would need narrower columns or a wider card.
        Retry.victoryDistanceText = Stat(card, "VictoryDistance", "DISTANCE", -360f);
        Retry.victoryStarsText = Stat(card, "VictoryStars", "STARS", -180f);
        Retry.victoryCoinsText = Stat(card, "VictoryCoins", "COINS", 0f);
        Retry.victoryAttemptsText = Stat(card, "VictoryAttempts", "ATTEMPTS", 180f);
        Retry.victoryTimeText = Stat(card, "VictoryTime", "TIME", 360f);
        Label(_world, "VictoryNext", card, Top, new Vector2(0f, 560f), new Vector2(900f, 50f), "Your coins are banked. Back to the menu in a moment...", 32f, Soft);
        victory.SetActive(false);
        gm.victoryGO = victory;
    }

    // A number over its caption, one of the victory card's row.
    private Text Stat(Transform card, string name, string caption, float x)
    {
        // Returns the number alone, as the caption stays as it is made. The zero stands until the
        // RetryLoop's field is written.
        var value = Label(_world, name, card, Top, new Vector2(x, 380f), new Vector2(175f, 70f), "0", 52f, Color.White, bold: true);
        Label(_world, name + "Caption", card, Top, new Vector2(x, 445f), new Vector2(175f, 36f), caption, 24f, Dim, bold: true);
        return value;
    }

    // A full-screen dimmer that keeps the pointer from the run below.
    private GameObject Screen(string name)
    {
        var o = Stretch(_world, name, _canvas);
        var img = o.AddComponent<Image>();
        img.Color = Dimmer;
        // Without this a click beside the card would reach the game under the dimmer.
        img.BlocksPointer = true;
        return o;
    }

    /// <summary>
    /// The blocks flag decides whether the card stops the pointer: true on the pause, results and
    /// victory cards, false on the intro.
    /// </summary>
    private GameObject Card(string name, Transform parent, Vector2 offset, Vector2 size, bool blocks)
    {
        var o = Rect(_world, name, parent, Centre, offset, size);
        var img = o.AddComponent<Image>();
        img.Sprite = Sprite(SpriteNames.Panel, 192, 192);
        // Sliced drawing keeps the corners of the 192 pixel picture unstretched, so one panel
        // serves cards of different sizes.
        img.Sliced = true;
        img.BlocksPointer = blocks;
        return o;
    }

    private void Title(Transform card, string name, string text, Color glow)
    {
        var t = Label(_world, name, card, Top, new Vector2(0f, 40f), new Vector2(700f, 100f), text, 80f, Color.White, bold: true);
        t.Glow = glow.WithAlpha(0.9f);
    }

    /// <summary>
    /// The icon fills 10 to 74 of the row and the number 90 to 240, the row's full width. Two rows
    /// at -150 and 150 leave 60 between them.
    /// </summary>
    private Text Count(Transform card, string name, string icon, Vector2 offset, Color color)
    {
        var row = Rect(_world, name + "Row", card, Top, offset, new Vector2(240f, 70f));
        Picture(_world, name + "Icon", row.Transform, Left, new Vector2(10f, 0f), new Vector2(64f, 64f), Sprite(icon, 128, 128));
        return Label(_world, name, row.Transform, Left, new Vector2(90f, 0f), new Vector2(150f, 70f), "0", 56f, color, TextAlign.Left, true);
    }

    /// <summary>
    /// Its value is not set here; the manager holds the slider and moves it.
    /// </summary>
    private Slider Bar(string name, Transform parent, Vector2 offset)
    {
        var o = Rect(_world, name, parent, Top, offset, new Vector2(640f, 30f));
        var s = o.AddComponent<Slider>();
        s.BackColor = TrackFill;
        s.FillColor = Cyan;
        return s;
    }

    private Toggle Switch(Transform card, string name, string icon, string caption, Vector2 offset)
    {
        var row = Rect(_world, name + "Row", card, Top, offset, new Vector2(560f, 80f));
        var r = row.Transform;
        Picture(_world, name + "Icon", r, Left, new Vector2(10f, 0f), new Vector2(64f, 64f), Sprite(icon, 128, 128));
        Label(_world, name + "Caption", r, Left, new Vector2(100f, 0f), new Vector2(260f, 60f), caption, 40f, Color.White, TextAlign.Left, true);
        // The toggle covers this 150 by 82 area at the right of the row, so the icon and the
        // caption beside it lie outside it.
        var o = Rect(_world, name, r, Right, new Vector2(-10f, 0f), new Vector2(150f, 82f));
        var off = o.AddComponent<Image>();
        off.Sprite = Sprite(SpriteNames.ToggleOff, 160, 88);
        off.PreserveAspect = true;
        // The picture for on covers the one for off completely. As the toggle's Checkmark it can
        // be shown or hidden while the off picture stays in place beneath.
        var on = Stretch(_world, "Checkmark", o.Transform);
        var onImage = on.AddComponent<Image>();
        onImage.Sprite = Sprite(SpriteNames.ToggleOn, 160, 88);
        onImage.PreserveAspect = true;
        var toggle = o.AddComponent<Toggle>();
        toggle.Checkmark = on;
        return toggle;
    }

    /// <summary>
    /// Makes the button and files it under its object name; the action comes later through Bind.
    /// The object is returned so the caller can hide it, as with the ad button.
    /// </summary>
    private GameObject TextButton(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption, bool primary, float fontSize = 40f)
    {
        var o = Rect(_world, name, parent, anchor, offset, size);
        var img = o.AddComponent<Image>();
        img.Sprite = Sprite(primary ? SpriteNames.ButtonPrimary : SpriteNames.Button, 192, 96);
        img.Sliced = true;
        // Writing by index means a second button with the same name would replace the first in the
        // lookup.
        _buttons[name] = o.AddComponent<Button>();
        // A primary button has the dark backdrop colour for its text and the others white, to go
        // with the two button pictures.
        Label(_world, name + "Caption", o.Transform, Centre, Vector2.Zero, size, caption, fontSize, primary ? Backdrop : Color.White, bold: true);
        return o;
    }

    private void RoundButton(string name, Transform parent, Vector2 anchor, Vector2 offset, float size, string icon)
    {
        var o = Rect(_world, name, parent, anchor, offset, new Vector2(size, size));
        o.AddComponent<Image>().Sprite = Sprite(SpriteNames.ButtonRound, 128, 128);
        _buttons[name] = o.AddComponent<Button>();
        // The icon is half the button's size and centred: on the pause button of 110 it is 55
        // wide.
        Picture(_world, name + "Icon", o.Transform, Centre, Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f), Sprite(icon, 128, 128));
    }
}
