/*
 * Builds the menu's main page, top bar, level select, loading screen, purchase panel and first-run
 * pages from shared widgets. What is made goes two ways: into parts, where handlers and outside
 * callers find it, and into fields of MenuManager, which works with those objects later. Build
 * calls these methods in turn under one canvas. Click handlers look pages up in parts only when
 * pressed, so the main page can come before the pages it opens, while the top bar writes into
 * parts.Shop at once and has to follow the shop page.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Files the button under its object's name and hands it back, so a caller can set FocusFirst
    /// or Cancel in the same statement. The indexer replaces an entry with the same name without an
    /// error, so names have to differ across all pages that share one Parts.
    /// </summary>
    private static Button Remember(Parts parts, Button b)
    {
        parts.Buttons[b.GameObject.Name] = b;
        return b;
    }

    /// <summary>
    /// Runs before the other pages exist. A handler here must therefore read parts or menu inside
    /// its lambda; copying parts.ShopPage into a local at this point would capture null.
    /// </summary>
    private static void BuildMainPage(World w, Transform ui, MenuManager menu, Parts parts)
    {
        var page = Stretch(w, "MainPage", ui);
        parts.MainPage = page;
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 90f), new Vector2(1200f, 160f), "FLIPBEAT", 130f, Cyan, bold: true).Glow = Magenta;
        Label(w, "Tagline", t, Top, new Vector2(0f, 250f), new Vector2(1200f, 60f), "Flip to the beat. Dodge the walls. Fly the drop.", 38f, Soft);

        // The five buttons share this right-hand offset and stand 120 apart from -250 to 230; at
        // 100 high that leaves gaps of 20.
        var column = new Vector2(-120f, 0f);
        var size = new Vector2(440f, 100f);
        Remember(parts, Button(w, "PlayButton", t, Right, column + new Vector2(0f, -250f), size, "PLAY", menu.GameStart, Cyan, 52f)).FocusFirst = true;
        // menu.loadingScreen is filled by BuildLoadingScreen, the last page built, and the null
        // check makes a press do nothing while it is unset. Showing the screen is all this button
        // does; the LoadingScreen component on it takes over from there.
        Remember(parts, Button(w, "QuickPlayButton", t, Right, column + new Vector2(0f, -130f), size, "QUICK PLAY",
            () => menu.loadingScreen?.SetActive(true), Magenta));
        Remember(parts, Button(w, "ShopButton", t, Right, column + new Vector2(0f, -10f), size, "SHOP", () => parts.ShopPage.SetActive(true), Gold));
        Remember(parts, Button(w, "ChallengesButton", t, Right, column + new Vector2(0f, 110f), size, "CHALLENGES",
            () => parts.ChallengePage.SetActive(true), Soft));
        Remember(parts, Button(w, "LeaderboardButton", t, Right, column + new Vector2(0f, 230f), size, "LEADERBOARD", () =>
        {
            // The page is opened first and the scores are then requested, on every press, so
            // reopening the page asks again.
            parts.LeaderboardPage.SetActive(true);
            parts.Leaderboard.GetScores();
        }, Soft));

        menu.musicToggle = Toggle(w, "MusicToggle", t, BottomLeft, new Vector2(40f, -140f), "Music", menu.SetMusic);
        menu.SFXToggle = Toggle(w, "SFXToggle", t, BottomLeft, new Vector2(360f, -140f), "Sound", menu.SetSFX);

        // The address is read once while the menu is built and the handler keeps that string, so a
        // changed setting counts from the next menu on.
        var link = w.Services.Setting(LinkSetting, DefaultLink);
        Remember(parts, Button(w, "LinkButton", t, BottomLeft, new Vector2(680f, -140f), new Vector2(300f, 80f), "MORE GAMES",
            () => menu.OpenLink(link), Dim, 34f));

        Remember(parts, Button(w, "SettingsButton", t, BottomLeft, new Vector2(1000f, -140f), new Vector2(210f, 80f), "SETTINGS",
            () => parts.SettingsPage.SetActive(true), Dim, 30f));
        // The bottom row is laid out by hand: SETTINGS covers 1000 to 1210 and QUIT 1225 to 1345.
        // On a canvas 1920 wide the gift button starts at 1920 - 120 - 440 = 1360, so only 15
        // units are left before it.
        Remember(parts, Button(w, "QuitButton", t, BottomLeft, new Vector2(1225f, -140f), new Vector2(120f, 80f), "QUIT", w.Quit, Dim, 30f));

        // The handler goes through parts.Gift because the DailyGift component is added to this
        // very button further down and does not exist yet when the lambda is made.
        var giftButton = Remember(parts, Button(w, "GiftButton", t, BottomRight, new Vector2(-120f, -140f), new Vector2(440f, 80f),
            DailyGift.ReadyText, () => parts.Gift.Claim(), Gold, 34f));
        var gift = giftButton.GameObject.AddComponent<DailyGift>();
        gift.button = giftButton;
        // Takes the text that the button widget created as its child, so the gift can change the
        // caption without a label of its own.
        gift.label = giftButton.GameObject.GetComponentInChildren<Text>();
        // The gift is described as a store item although it is no shop tile: it is not added to
        // parts.Tiles. The amount stands both in the item's name and in cost, so change the two
        // together.
        var giftItem = giftButton.GameObject.AddComponent<StoreItem>();
        giftItem.itemName = "Daily gift: 100 coins";
        giftItem.cost = 100;
        giftItem.skin = false;
        giftItem.enoughMoney = Gold;
        giftItem.itemSprite = Art(w, SpriteNames.IconCoin, 96, 96, Gold);
        gift.gift = giftItem;
        parts.Gift = gift;

        menu.copyrightText = Label(w, "Footer", t, Bottom, new Vector2(0f, -30f), new Vector2(900f, 40f), "", 28f, Dim);
        // The main page is the one object listed here for hiding; the back button in
        // BuildLevelSelect turns the same page on again. An object added to this list needs its
        // counterpart there.
        menu.objectsHideWhenSelect = [page];
    }

    /// <summary>
    /// The texts given here are only starting values; the labels are handed to MenuManager and the
    /// shop to be filled. Each icon ends 10 units left of its number: the star at 420 from the
    /// right edge, its text beginning at 270 + 140 = 410.
    /// </summary>
    private static void BuildTopBar(World w, Transform ui, MenuManager menu, Parts parts)
    {
        var bar = Rect(w, "TopBar", ui, Top, Vector2.Zero, new Vector2(1920f, 80f));
        var t = bar.Transform;
        menu.fpsText = Label(w, "Fps", t, Left, new Vector2(30f, 0f), new Vector2(240f, 50f), "FPS: 60", 28f, Dim, TextAlign.Left);
        menu.nameText = Label(w, "PlayerName", t, Left, new Vector2(280f, 0f), new Vector2(600f, 50f), "", 34f, Soft, TextAlign.Left);
        Picture(w, "StarIcon", t, Right, new Vector2(-420f, 0f), new Vector2(50f, 50f), Art(w, SpriteNames.IconStar, 96, 96, Gold));
        menu.starText = Label(w, "Stars", t, Right, new Vector2(-270f, 0f), new Vector2(140f, 50f), "0", 38f, Gold, TextAlign.Left, true);
        Picture(w, "CoinIcon", t, Right, new Vector2(-200f, 0f), new Vector2(50f, 50f), Art(w, SpriteNames.IconCoin, 96, 96, Gold));
        // Needs the ShopManager that BuildShopPage put into parts; called before it, this line
        // would fail on null.
        parts.Shop.coinText = Label(w, "Coins", t, Right, new Vector2(-30f, 0f), new Vector2(160f, 50f), "0", 38f, Gold, TextAlign.Left, true);
    }

    /// <summary>
    /// Lays out one row per level in list order. Each row carries a Level component with its score
    /// key and length, and its buttons pass the level's scene name on.
    /// </summary>
    private static void BuildLevelSelect(World w, Transform ui, MenuManager menu, Parts parts, IReadOnlyList<MenuLevel> levels)
    {
        var page = Page(w, "LevelSelect", ui);
        parts.LevelSelect = page;
        menu.levelSelect = page;
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 110f), new Vector2(1000f, 100f), "SELECT A LEVEL", 72f, Cyan, bold: true);
        Remember(parts, Button(w, "LevelBackButton", t, TopLeft, new Vector2(40f, 110f), new Vector2(200f, 80f), "BACK", () =>
        {
            // Goes back by hand, closing this page and reopening the main page, because the two
            // are siblings and neither shows or hides the other.
            page.SetActive(false);
            parts.MainPage.SetActive(true);
        }, Dim, 34f));

        // Four levels still end above the banner strip at the bottom (100 pixels high).
        var step = levels.Count > 3 ? 180f : 205f;
        // Outside the page, which is closed when the menu opens, so it looks for a won level at once.
        var focus = w.CreateObject("NextLevelFocus").AddComponent<NextLevelFocus>();
        // The focus helper has to exist before the loop, since each row is passed to
        // LevelSelectMarks.Add together with it.
        focus.menu = menu;
        focus.highlight = LevelSelectMarks.Highlight;
        LevelSelectMarks.PracticeToggle(w, t);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            // With four levels the step is 180 and a row 160 high: tops at 250, 430, 610 and 790,
            // the last row ending at 950. With three, the step of 205 gives rows of 185, ending at
            // 845.
            var entry = Panel(w, "Level " + level.Title, t, Top, new Vector2(0f, 250f + i * step), new Vector2(1300f, step - 20f), TileFill);
            var e = entry.Transform;
            Label(w, "LevelTitle", e, TopLeft, new Vector2(40f, 4f), new Vector2(560f, 60f), level.Title, 48f, bold: true, align: TextAlign.Left);
            Label(w, "Difficulty", e, TopLeft, new Vector2(560f, 14f), new Vector2(240f, 50f), level.Difficulty.ToUpperInvariant(), 32f, Magenta, TextAlign.Right, true);
            // The bar ends at 40 + 760 = 800 from the row's left edge, as do the difficulty and
            // the full time. WATCH starts at 1300 - 320 - 150 = 830, so widening any of them soon
            // runs into the buttons.
            var bar = Rect(w, "Best", e, BottomLeft, new Vector2(40f, -32f), new Vector2(760f, 26f)).AddComponent<Slider>();
            bar.FillColor = Cyan;
            var l = entry.AddComponent<Level>();
            // The Level component gets the store key, the song's length and the widgets to show
            // them on; the row itself computes no progress, and both times start as 0m.
            l.HighscoreString = level.HighscoreKey;
            l.seconds = level.Seconds;
            l.highscoreSlider = bar;
            l.value = Label(w, "BestValue", e, BottomLeft, new Vector2(40f, -66f), new Vector2(300f, 36f), "0m", 30f, Soft, TextAlign.Left);
            l.mxvalue = Label(w, "FullValue", e, BottomLeft, new Vector2(500f, -66f), new Vector2(300f, 36f), "0m", 30f, Soft, TextAlign.Right);
            // A variable declared inside the loop is new for each row, so both handlers keep their
            // own level's scene. Using the loop counter i in them instead would give every handler
            // its final value.
            var sceneName = level.SceneName;
            Remember(parts, Button(w, "Play " + level.Title, e, Right, new Vector2(-40f, 0f), new Vector2(260f, 100f), "PLAY",
                () => menu.PlayLevel(sceneName), Cyan, 44f)).FocusFirst = i == 0;
            var watch = Remember(parts, Button(w, "Watch " + level.Title, e, Right, new Vector2(-320f, 0f), new Vector2(150f, 100f), "WATCH",
                () => w.Services.Replays.WatchBest(sceneName), Dim, 28f));
            // Whether a best run is stored is checked once, as the row is built. The button is
            // made and remembered either way, so parts.Buttons has an entry even while it is
            // hidden.
            watch.GameObject.SetActive(w.Services.Replays.HasBest(sceneName));
            parts.Levels.Add(l);
            LevelSelectMarks.Add(w, entry, level, focus);
        }
    }

    /// <summary>
    /// Makes the screen that QUICK PLAY shows. Both flash templates are handed over before the
    /// screen is ever shown by a control, as its behaviour needs them from the start.
    /// </summary>
    private static void BuildLoadingScreen(World w, Transform ui, MenuManager menu, Parts parts)
    {
        var screen = Page(w, "LoadingScreen", ui, Backdrop);
        var t = screen.Transform;
        Label(w, "Loading", t, Centre, new Vector2(0f, -40f), new Vector2(1200f, 140f), "GET READY", 110f, Cyan, bold: true).Glow = Magenta;
        Label(w, "Hint", t, Centre, new Vector2(0f, 90f), new Vector2(1400f, 60f), "Tap to flip. Hold to climb in the drop.", 40f, Soft);

        // Flashes stay once made, so they are see-through and the screen stays readable under them.
        var blue = w.CreateTemplate("BlueScreen");
        blue.AddComponent<UIRect>().Stretch();
        blue.AddComponent<Image>().Color = Cyan.WithAlpha(0.22f);
        var white = w.CreateTemplate("WhiteScreen");
        white.AddComponent<UIRect>().Stretch();
        white.AddComponent<Image>().Color = Color.White.WithAlpha(0.12f);
        var loading = screen.AddComponent<LoadingScreen>();
        loading.blueScreen = blue;
        loading.whiteScreen = white;

        // Inactive in the scene: its flashes start when a control shows it.
        screen.SetActive(false);
        // Until this assignment the QUICK PLAY handler finds null and does nothing.
        menu.loadingScreen = screen;
        parts.LoadingScreen = screen;
    }

    /// <summary>
    /// A see-through black page dims the menu and holds the card as its child, so switching the
    /// shade alone shows or hides everything.
    /// </summary>
    private static void BuildPurchasedPanel(World w, Transform ui, MenuManager menu, Parts parts)
    {
        var shade = Page(w, "PurchasedPanel", ui, Color.Black.WithAlpha(0.6f));
        var panel = Panel(w, "Card", shade.Transform, Centre, Vector2.Zero, new Vector2(760f, 560f));
        var t = panel.Transform;
        Label(w, "Heading", t, Top, new Vector2(0f, 40f), new Vector2(700f, 70f), "YOU GOT", 56f, Gold, bold: true);
        // Picture and name stay empty here; they are handed to MenuManager, which has to fill them
        // for the item bought.
        menu.purchasedIMG = Picture(w, "Picture", t, Centre, new Vector2(0f, -30f), new Vector2(200f, 200f), null);
        menu.purchasedText = Label(w, "ItemName", t, Centre, new Vector2(0f, 110f), new Vector2(700f, 60f), "", 44f, bold: true);
        Remember(parts, Button(w, "PurchasedClose", t, Bottom, new Vector2(0f, -40f), new Vector2(300f, 90f), "NICE!",
            () => shade.SetActive(false), Gold)).Cancel = true;
        shade.SetActive(false);
        // MenuManager gets the shade and not the card: activating only the card would leave it
        // invisible under an inactive parent.
        menu.purchasedGO = shade;
        parts.PurchasedPanel = shade;
    }

    /// <summary>
    /// Builds the name page before the intro, because the intro's NEXT button puts the focus into
    /// the name field.
    /// </summary>
    private static void BuildNamePages(World w, Transform ui, MenuManager menu, Parts parts)
    {
        var setup = Page(w, "NamePage", ui);
        var s = setup.Transform;
        Label(w, "Title", s, Top, new Vector2(0f, 200f), new Vector2(1200f, 100f), "CHOOSE YOUR NAME", 72f, Cyan, bold: true);
        Label(w, "Rule", s, Top, new Vector2(0f, 320f), new Vector2(1200f, 60f), "5 to 20 characters. It shows on the leaderboard.", 38f, Soft);
        var fieldBack = Rect(w, "NameField", s, Centre, new Vector2(0f, -20f), new Vector2(800f, 110f));
        var field = fieldBack.AddComponent<InputField>();
        var fieldImage = fieldBack.AddComponent<Image>();
        fieldImage.Color = TileFill;
        fieldImage.Roundness = 0.2f;
        field.Placeholder = "Your name";
        // The field stops typing at the longest name, but the shortest length is not enforced by
        // it. The rule text above spells out 5 to 20 as fixed words and has to be edited along
        // with MaxNameLength.
        field.CharacterLimit = MenuManager.MaxNameLength;
        field.FontSize = 52f;
        // Submitting from the field and pressing LET'S GO both end in EnteredName, so a name is
        // judged by the same code either way.
        field.OnSubmit = menu.EnteredName;
        menu.enterName = field;
        menu.commentText = Label(w, "Comment", s, Centre, new Vector2(0f, 90f), new Vector2(900f, 60f), "", 40f, Red);
        var watch = setup.AddComponent<NameCommentWatch>();
        watch.field = field;
        watch.comment = menu.commentText;
        Remember(parts, Button(w, "ConfirmName", s, Centre, new Vector2(0f, 210f), new Vector2(400f, 100f), "LET'S GO", () =>
        {
            // EnteredName returns nothing to go by here; the page still being active afterwards is
            // read as a refusal.
            menu.EnteredName();
            // A refused name: the keys go back to the field, so the player types on without clicking it.
            if (setup.ActiveSelf)
            {
                field.Focus();
            }
        }, Cyan, 48f));
        menu.setupGO = setup;
        parts.NamePage = setup;

        var intro = Page(w, "Intro", ui, Backdrop);
        var i = intro.Transform;
        Label(w, "Title", i, Top, new Vector2(0f, 180f), new Vector2(1400f, 140f), "WELCOME TO FLIPBEAT", 96f, Cyan, bold: true).Glow = Magenta;
        var howTo = Label(w, "HowTo", i, Centre, new Vector2(0f, -10f), new Vector2(1300f, 300f),
            "Every level is one song. Click or press a key to flip your runner between the top and the bottom edge, "
            + "dodge the walls that come with the beat, and hold to climb when the drop turns you into an airplane. "
            + "Collect stars and coins, unlock skins and climb the leaderboard.", 42f, Soft);
        // The text is far longer than its box of 1300 is wide, so it needs wrapping to stay
        // inside.
        howTo.Wrap = true;
        Remember(parts, Button(w, "IntroNext", i, Bottom, new Vector2(0f, -160f), new Vector2(400f, 100f), "NEXT", () =>
        {
            // Only the intro is closed here; the name page is not opened by this handler, so it
            // has to be active already for typing to reach it.
            intro.SetActive(false);
            // The name page is next: typing goes straight into its field.
            field.Focus();
        }, Magenta, 48f));
        menu.intro = intro;
        parts.Intro = intro;
    }
}
