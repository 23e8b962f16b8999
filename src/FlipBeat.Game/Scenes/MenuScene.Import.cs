/*
 * Builds the menu's file browser, its import page and the strip that follows a running import.
 * BuildImportPages runs the three builders, and each fills in Parts, the state the button handlers
 * and later builders share. From OpenBrowser, a picked entry leads through FileBrowser.Pick and
 * OpenImportPage to the import page. There the buttons act on an ImportScreen component, or on the
 * desk held by the SongDesk service. The pages and the strip are left inactive when built.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Import;
using FlipBeat.Game.Menu;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

// The file browser that opens on the player's music folder, the import screen (progress, what was heard, the
// changes of the beat heard with a click over the song, keep), and the strip that shows an import's progress
// over every page of the menu while the player goes on using it.
public static partial class MenuScene
{
    /// <summary>
    /// The list puts 10 between entries, so each takes 90 of the view's 760 and about eight show at
    /// once.
    /// </summary>
    public const float BrowserRowHeight = 80f;

    /// <summary>
    /// The import page must come before the strip, because BuildImportStrip copies parts.ImportPage
    /// into its watcher. The browser reaches that page only from a click handler, so it does not
    /// depend on this order.
    /// </summary>
    private static void BuildImportPages(World w, Transform ui, Parts parts)
    {
        BuildBrowser(w, ui, parts);
        BuildImportPage(w, ui, parts);
        BuildImportStrip(w, ui, parts);
    }

    /// <summary>
    /// The page opens even when the service holds no desk; then no listing is asked for and the
    /// browser shows what it had.
    /// </summary>
    private static void OpenBrowser(World w, Parts parts)
    {
        // Listed again at each opening: a song saved into the folder meanwhile is there.
        if (w.Services.Get<SongDesk>().Desk is { } desk)
        {
            // The path is null while the desk has no folder, so Browse has to accept null.
            desk.Browse(desk.Folder?.Path);
        }
        parts.BrowserPage.SetActive(true);
    }

    /// <summary>
    /// The browser is hidden as the import page appears, so the import page's BACK uncovers the
    /// page the browser was opened from and not the list of files.
    /// </summary>
    private static void OpenImportPage(Parts parts)
    {
        parts.BrowserPage.SetActive(false);
        parts.ImportPage.SetActive(true);
    }

    /// <summary>
    /// Wires a FileBrowser component to the page: it gets the texts, the scroll view and a Row
    /// function that makes one entry, and does the listing itself.
    /// </summary>
    private static void BuildBrowser(World w, Transform ui, Parts parts)
    {
        var page = Page(w, "BrowserPage", ui);
        parts.BrowserPage = page;
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 100f), new Vector2(900f, 90f), "PICK A SONG", 64f, Cyan, bold: true);
        Remember(parts, Button(w, "BrowserBackButton", t, TopLeft, new Vector2(40f, 100f), new Vector2(200f, 80f), "BACK", () => page.SetActive(false), Dim, 34f));
        // Added before the PARENT button, whose click is bound to this component's Up.
        var browser = page.AddComponent<FileBrowser>();
        Remember(parts, Button(w, "BrowserUpButton", t, TopRight, new Vector2(-40f, 100f), new Vector2(300f, 80f), "PARENT", browser.Up, Magenta, 34f));
        browser.PathText = Label(w, "Path", t, Top, new Vector2(0f, 205f), new Vector2(1600f, 50f), "", 32f, Soft);
        browser.Note = Label(w, "Note", t, Centre, Vector2.Zero, new Vector2(1500f, 100f), "Reading the folder…", 36f, Soft);
        var view = Rect(w, "List", t, Top, new Vector2(0f, 280f), new Vector2(1400f, 760f));
        var scroll = view.AddComponent<ScrollView>();
        var content = w.CreateObject("Content", view.Transform);
        // The height starts at zero because there are no entries yet; only the width is fixed
        // here.
        var contentRect = content.AddComponent<UIRect>().Place(Top, Vector2.Zero, new Vector2(1400f, 0f));
        content.AddComponent<VerticalList>().Spacing = 10f;
        scroll.Content = contentRect;
        browser.Scroll = scroll;
        browser.Row = (entry, index) =>
        {
            // The slash is added before the cut, so a long folder name may be clipped without it;
            // the button's fill and caption colour still mark it as a folder.
            var caption = Clip(entry.IsFolder ? entry.Name + "/" : entry.Name, 52);
            // Pick receives the step to the import page as a callback, so the browser chooses
            // whether and when to change page.
            var b = Button(w, "Entry " + index, content.Transform, Top, Vector2.Zero, new Vector2(1400f, BrowserRowHeight), caption,
                () => browser.Pick(entry, () => OpenImportPage(parts)), entry.IsFolder ? TileFill : Cyan, 34f);
            if (entry.IsFolder)
            {
                // Folders use TileFill where songs use Cyan, and the caption is set to white to go
                // with it.
                b.GameObject.GetComponentInChildren<Text>()!.Color = Color.White;
            }
            Remember(parts, b);
            return b.GameObject;
        };
        page.SetActive(false);
    }

    /// <summary>
    /// Builds the page around an ImportScreen component, which is handed each text, button and
    /// sound it works with. parts.Menu must be set by now, since its music is read at the end.
    /// </summary>
    private static void BuildImportPage(World w, Transform ui, Parts parts)
    {
        var page = Page(w, "ImportPage", ui);
        parts.ImportPage = page;
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 100f), new Vector2(900f, 90f), "IMPORT", 64f, Cyan, bold: true);
        var screen = page.AddComponent<ImportScreen>();
        Remember(parts, Button(w, "ImportBackButton", t, TopLeft, new Vector2(40f, 100f), new Vector2(200f, 80f), "BACK", () =>
        {
            // Listening is stopped before the page is hidden. BACK leaves the desk alone, so the
            // import is neither kept nor discarded.
            screen.StopListening();
            page.SetActive(false);
        }, Dim, 34f));
        screen.FileText = Label(w, "File", t, Top, new Vector2(0f, 200f), new Vector2(1500f, 50f), "", 32f, Soft);
        screen.SongTitle = Label(w, "SongTitle", t, Top, new Vector2(0f, 260f), new Vector2(1600f, 80f), "", 56f, Color.White, bold: true);
        screen.Facts = Label(w, "Facts", t, Top, new Vector2(0f, 350f), new Vector2(1600f, 60f), "", 40f, Gold, bold: true);
        screen.Bar = Bar(w, t, new Vector2(0f, 440f), out var barText);
        screen.BarText = barText;
        var adjust = Rect(w, "Adjust", t, Top, new Vector2(0f, 560f), new Vector2(1620f, 90f));
        var a = adjust.Transform;
        (string Name, string Caption, Func<TempoAdjust, TempoAdjust> Change)[] changes =
        [
            ("ImportHalve", "½ TEMPO", c => c.Halved()),
            ("ImportDouble", "2× TEMPO", c => c.Doubled()),
            ("ImportBeatEarlier", "−1 BEAT", c => c.Moved(-1, 0f)),
            ("ImportEarlier", "−10 MS", c => c.Moved(0, -TempoAdjust.Nudge)),
            ("ImportLater", "+10 MS", c => c.Moved(0, TempoAdjust.Nudge)),
            ("ImportBeatLater", "+1 BEAT", c => c.Moved(1, 0f)),
        ];
        // Buttons are 250 wide at steps of 275, which leaves gaps of 25: the first starts at 0,
        // the second at 275, the sixth at 1375.
        for (var i = 0; i < changes.Length; i++)
        {
            // The click needs its own copy of the change. A lambda reading changes[i] would share
            // the loop's i, which is 6 after the loop and past the end of the array.
            var change = changes[i].Change;
            screen.Controls.Add(Remember(parts, Button(w, changes[i].Name, a, Left, new Vector2(i * 275f, 0f), new Vector2(250f, 90f), changes[i].Caption,
                () => screen.Adjust(change), TileFill, 34f)));
        }
        // Runs while Controls holds just the six tempo buttons; the listen button joins afterwards
        // and so keeps its own caption colour.
        foreach (var b in screen.Controls)
        {
            b.GameObject.GetComponentInChildren<Text>()!.Color = Color.White;
        }
        var listen = Remember(parts, Button(w, "ImportListen", t, Top, new Vector2(0f, 690f), new Vector2(560f, 90f), "LISTEN WITH THE CLICK", screen.ToggleListening, Magenta, 34f));
        // The screen holds the caption's text as well as the button, so it can reword it.
        screen.ListenCaption = listen.GameObject.GetComponentInChildren<Text>();
        screen.Controls.Add(listen);
        // KEEP ends the listening and passes the choice to the desk, but does not hide the page
        // itself. With no desk the click only stops the listening.
        screen.Keep = Remember(parts, Button(w, "ImportKeep", t, Top, new Vector2(-200f, 830f), new Vector2(360f, 100f), "KEEP", () =>
        {
            screen.StopListening();
            w.Services.Get<SongDesk>().Desk?.Keep();
        }, Lime, 40f));
        // Unlike KEEP, DISCARD also closes the page, and does so even when there is no desk.
        screen.Discard = Remember(parts, Button(w, "ImportDiscard", t, Top, new Vector2(200f, 830f), new Vector2(360f, 100f), "DISCARD", () =>
        {
            screen.StopListening();
            w.Services.Get<SongDesk>().Desk?.Discard();
            page.SetActive(false);
        }, Dim, 40f));
        // The source lives on the page itself and plays on the music bus, as a song does.
        var song = page.AddComponent<AudioSource>();
        song.Bus = AudioBus.Music;
        screen.Song = song;
        screen.Tick = w.Assets.RequireClip(SoundEffects.Click, w.Services.Log);
        // The screen gets the menu's own music too, next to the song it plays for listening.
        screen.Music = parts.Menu.menuMusic;
        page.SetActive(false);
    }

    // A bar over the bottom of every menu page while a song is imported; a click opens the import screen.
    private static void BuildImportStrip(World w, Transform ui, Parts parts)
    {
        var strip = Panel(w, "ImportStrip", ui, Bottom, new Vector2(0f, -20f), new Vector2(1300f, 70f), PanelFill);
        // The panel's backing would take the pointer before the button on the same object.
        strip.GetComponent<Image>()!.BlocksPointer = false;
        var open = strip.AddComponent<Button>();
        // The page is looked up in parts at the click, while the watcher below takes its reference
        // once, at building.
        open.OnClick = () => parts.ImportPage.SetActive(true);
        var text = Label(w, "Text", strip.Transform, Left, new Vector2(24f, 0f), new Vector2(760f, 50f), "", 28f, Color.White, TextAlign.Left);
        var back = Panel(w, "Bar", strip.Transform, Right, new Vector2(-24f, 0f), new Vector2(460f, 28f), Backdrop);
        // Anchored left with no width, so widening it fills the bar from left to right; 460, the
        // backing's width, is the full length given to the watcher.
        var fill = Rect(w, "Fill", back.Transform, Left, Vector2.Zero, new Vector2(0f, 28f));
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Cyan;
        fillImage.Roundness = 0.3f;
        // The watcher sits on the canvas object and not on the strip, so hiding the strip does not
        // switch off the object that carries it.
        var watch = ui.GameObject.AddComponent<ImportStrip>();
        (watch.Strip, watch.Text, watch.Fill, watch.Width, watch.ImportPage) = (strip, text, fill.GetComponent<UIRect>(), 460f, parts.ImportPage);
        strip.SetActive(false);
    }

    /// <summary>
    /// Returns the fill's rect, whose width is the progress, and hands the stage text out
    /// separately. For the import page's bar at 440, the backing ends at 496 and the text starts at
    /// 504.
    /// </summary>
    private static UIRect Bar(World w, Transform page, Vector2 at, out Text text)
    {
        var back = Panel(w, "Progress", page, Top, at, new Vector2(1400f, 56f), TileFill);
        var fill = Rect(w, "Fill", back.Transform, Left, Vector2.Zero, new Vector2(0f, 56f));
        var image = fill.AddComponent<Image>();
        image.Color = Cyan;
        image.Roundness = 0.3f;
        text = Label(w, "Stage", page, Top, at + new Vector2(0f, 64f), new Vector2(1400f, 44f), "", 30f, Soft);
        return fill.GetComponent<UIRect>()!;
    }
}
