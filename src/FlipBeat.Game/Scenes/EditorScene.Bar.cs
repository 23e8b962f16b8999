/*
 * Turns tables of name, caption and action into buttons that call the EditorDesk, and stores in
 * the desk's fields the text labels and the panel it works with. Build runs BuildBar first and
 * BuildQuitPanel after it. Both file their buttons in the shared Buttons dictionary, which
 * BuildBar empties, so the reverse order would lose the quit panel's entries. No editing happens
 * here: a press only runs a desk or editor method.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Editor;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

// The editor's bars: actions along the top, the grid's settings under them, the status line at the foot, and
// the question asked when leaving with unsaved changes.
public static partial class EditorScene
{
    /// <summary>
    /// Holds null until Buttons is first read; that read makes the dictionary and stores it here,
    /// so go through Buttons.
    /// </summary>
    private static readonly ClassWide<Dictionary<string, Button>> s_buttons = new();

    /// <summary>
    /// Every button of the current world's editor by name, for tests and screenshots. One set per world: editors
    /// built side by side (tests in parallel) each keep their own buttons.
    /// </summary>
    public static Dictionary<string, Button> Buttons => s_buttons.Value ??= new();

    private static void BuildBar(World w, Transform ui, EditorDesk desk)
    {
        // A second build would otherwise leave entries that point at the previous editor's
        // buttons.
        Buttons.Clear();
        var top = Panel(w, "TopBar", ui, TopLeft, Vector2.Zero, new Vector2(1920f, 96f), Deep);
        var t = top.Transform;
        // Ends at 24 + 520 = 544, just short of the first button at 560.
        desk.titleText = Label(w, "Title", t, Left, new Vector2(24f, 0f), new Vector2(520f, 60f), "", 32f, Cyan, TextAlign.Left, true);
        var x = 560f;
        // Undo and Redo are lambdas so that desk.Editor is read at the press; a method group would
        // bind to whatever editor the desk has during the build.
        foreach (var (name, caption, action, colour) in new (string, string, Action, Color)[]
        {
            ("Play", "PLAY/STOP", desk.TogglePlay, Cyan),
            ("Playtest", "PLAYTEST (P)", desk.Playtest, Lime),
            ("Bot", "BOT CHECK", desk.RunBot, Orange),
            ("Save", "SAVE", desk.Save, Mint),
            ("Export", "EXPORT", desk.Export, Gold),
            ("Undo", "UNDO", () => desk.Editor.Undo(), Soft),
            ("Redo", "REDO", () => desk.Editor.Redo(), Soft),
            ("Back", "BACK", desk.AskQuit, Dim),
        })
        {
            // Width follows the caption's length: PLAY/STOP has 9 characters, so 40 + 126 = 166,
            // and the next button starts at 560 + 166 + 12 = 738. The eight end at 1692 of the
            // bar's 1920, which is the room left for longer captions or another button.
            var width = 40f + caption.Length * 14f;
            Buttons[name] = Button(w, name + "Button", t, Left, new Vector2(x, 0f), new Vector2(width, 64f), caption, action, colour, 24f);
            // The arrows, Space and Enter edit the timeline; the bar's actions have their own keys.
            Buttons[name].Focusable = false;
            x += width + 12f;
        }

        var grid = Rect(w, "GridBar", ui, TopLeft, new Vector2(0f, 104f), new Vector2(1920f, 110f)).Transform;
        desk.gridText = Label(w, "GridText", grid, TopLeft, new Vector2(24f, 0f), new Vector2(760f, 50f), "", 30f, Soft, TextAlign.Left, true);
        x = 24f;
        foreach (var (name, caption, action) in new (string, string, Action)[]
        {
            ("BpmDown", "BPM -", () => desk.ChangeBpm(-0.5f)),
            ("BpmUp", "BPM +", () => desk.ChangeBpm(0.5f)),
            ("BeatEarlier", "BEAT <", () => desk.ChangeFirstBeat(-0.01f)),
            ("BeatLater", "BEAT >", () => desk.ChangeFirstBeat(0.01f)),
            ("Subdivision", "GRID", desk.NextSubdivision),
            ("Click", "CLICK (K)", desk.ToggleClick),
        })
        {
            Buttons[name] = Button(w, name + "Button", grid, TopLeft, new Vector2(x, 54f), new Vector2(140f, 48f), caption, action, TileFill.WithAlpha(1f) + new Color(0.2f, 0.2f, 0.3f, 0f), 24f);
            Buttons[name].Focusable = false;
            // 140 wide plus a gap of 12. The sixth button ends at 784 + 140 = 924, clear of the
            // notice that starts at 960 on the same row; a seventh would run into it.
            x += 152f;
        }
        desk.checkText = Label(w, "CheckText", grid, TopLeft, new Vector2(960f, 0f), new Vector2(440f, 50f), "", 30f, Lime, TextAlign.Left, true);
        desk.botText = Label(w, "BotText", grid, TopLeft, new Vector2(1420f, 0f), new Vector2(480f, 50f), "BOT: NOT RUN", 30f, Soft, TextAlign.Left, true);
        desk.noticeText = Label(w, "Notice", grid, TopLeft, new Vector2(960f, 54f), new Vector2(940f, 48f), "", 26f, Yellow, TextAlign.Left);

        desk.statusText = Label(w, "Status", ui, TopLeft, new Vector2(24f, TimelineView.Bottom + 14f), new Vector2(1872f, 44f), EditorDesk.HelpLine, 24f, Soft, TextAlign.Left);
        // The status has a single row 44 high, so a long message must not break onto a second
        // line.
        desk.statusText.Wrap = false;
    }

    private static void BuildQuitPanel(World w, Transform ui, EditorDesk desk)
    {
        var shade = Page(w, "QuitPanel", ui, Dimmer);
        var panel = Panel(w, "QuitBox", shade.Transform, Centre, Vector2.Zero, new Vector2(1100f, 380f));
        var p = panel.Transform;
        Label(w, "Question", p, Top, new Vector2(0f, 40f), new Vector2(1000f, 70f), "THIS LEVEL HAS UNSAVED CHANGES", 44f, Cyan, bold: true);
        Label(w, "Hint", p, Top, new Vector2(0f, 120f), new Vector2(1000f, 50f), "A draft is kept: the editor offers it again next time.", 30f, Soft);
        // Offsets are from the box's centre: -390, -130, 130 and 390. With buttons 240 wide the
        // row spans -510 to 510 inside a box 1100 wide; another button needs a new start to stay
        // centred.
        var x = -390f;
        foreach (var (name, caption, action, colour) in new (string, string, Action, Color)[]
        {
            ("QuitSave", "SAVE", desk.SaveAndLeave, Mint),
            ("QuitDraft", "KEEP DRAFT", desk.KeepDraftAndLeave, Cyan),
            ("QuitDiscard", "DISCARD", desk.DiscardAndLeave, Magenta),
            ("QuitCancel", "STAY", desk.CancelQuit, Dim),
        })
        {
            Buttons[name] = Button(w, name + "Button", p, Bottom, new Vector2(x, -50f), new Vector2(240f, 90f), caption, action, colour, 32f);
            x += 260f;
        }
        // Looked up by the name in the table above, so renaming that entry alone would throw here.
        Buttons["QuitCancel"].Cancel = true;
        // The desk gets the shade, not the box: the box is its child, so showing or hiding the
        // shade takes the whole question with it.
        desk.quitPanel = shade;
        shade.SetActive(false);
    }
}
