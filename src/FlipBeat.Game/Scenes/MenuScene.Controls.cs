/*
 * Builds the hidden page for the key bindings and the button on the settings page that shows it.
 * Each of the two rows made by KeyRow carries a KeyBindRow component tied to one save key, which
 * does the listening and shows the current key. The page keeps both rows so that restoring the
 * defaults can refresh them together.
 */
using System.Numerics;
using FlipBeat.Engine;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>The controls page, opened from the settings page: the tap and pause keys and what a pad does.</summary>
    private static void BuildControlsPage(World w, Transform ui, Transform settings, Parts parts)
    {
        var page = Page(w, "ControlsPage", ui);
        // The page hangs from the canvas and not from settings, and neither handler touches
        // settings, so BACK uncovers it as it was.
        Remember(parts, Button(w, "ControlsButton", settings, TopRight, new Vector2(-40f, 100f), new Vector2(260f, 80f), "CONTROLS",
            () => page.SetActive(true), Soft, 34f));
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 100f), new Vector2(900f, 90f), "CONTROLS", 72f, Cyan, bold: true);
        Remember(parts, Button(w, "ControlsBackButton", t, TopLeft, new Vector2(40f, 100f), new Vector2(200f, 80f), "BACK",
            () => page.SetActive(false), Dim, 34f));
        var tap = KeyRow(w, t, parts, "Tap", "TAP / FLY", SaveKeys.TapKey, 260f);
        var pause = KeyRow(w, t, parts, "Pause", "PAUSE", SaveKeys.PauseKey, 380f);
        Remember(parts, Button(w, "KeysDefault", t, Top, new Vector2(0f, 500f), new Vector2(360f, 80f), "DEFAULT KEYS", () =>
        {
            // The bindings are reset before the rows refresh; the other way round, the rows would
            // go on showing the old keys.
            KeyBindings.Reset(w);
            tap.Refresh();
            pause.Refresh();
        }, Dim, 32f));
        var notes = Label(w, "Notes", t, Top, new Vector2(0f, 620f), new Vector2(1300f, 300f),
            "The mouse always taps. Escape always pauses and goes back.\n"
            + "Menus: Tab or the arrows move, Enter or Space presses.\n"
            + "Gamepad: any face button or trigger taps and holds, the D-pad or the left stick moves, "
            + "A presses, B goes back, Start pauses.", 34f, Soft);
        notes.Wrap = true;
        notes.VerticalAlign = 0f;
        page.SetActive(false);
    }

    /// <summary>
    /// The name prefixes the row and its button ("Tap" gives TapKeyRow and TapKeyChange), so it
    /// must differ between rows. Rows are 100 high and start 120 apart, which leaves a gap of 20.
    /// </summary>
    private static KeyBindRow KeyRow(World w, Transform page, Parts parts, string name, string caption, string key, float y)
    {
        var row = Panel(w, name + "KeyRow", page, Top, new Vector2(0f, y), new Vector2(1100f, 100f), TileFill);
        var r = row.Transform;
        Label(w, "Caption", r, Left, new Vector2(40f, 0f), new Vector2(400f, 60f), caption, 40f, Color.White, TextAlign.Left, true);
        var bind = row.AddComponent<KeyBindRow>();
        bind.saveKey = key;
        // Starts empty, because the text belongs to the KeyBindRow, which is handed the label
        // here.
        bind.valueText = Label(w, "Value", r, Right, new Vector2(-290f, 0f), new Vector2(420f, 60f), "", 40f, Gold, TextAlign.Right, true);
        var change = Remember(parts, Button(w, name + "KeyChange", r, Right, new Vector2(-30f, 0f), new Vector2(230f, 76f), "CHANGE", bind.Listen, Soft, 34f));
        // True for the tap row alone, so the page has one first choice for focus among its rows.
        change.FocusFirst = key == SaveKeys.TapKey;
        return bind;
    }
}
