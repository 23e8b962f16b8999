/*
 * Builds the settings page and its volume rows, and calls on the other settings builders for the
 * offset, player key, controls and display. Volume presses go to parts.Volumes, which must be set
 * before a button is pressed, and each label then rereads the value. The page starts closed unless
 * OpenSettingsNext was called before this build.
 */
using System.Numerics;
using FlipBeat.Engine;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Both buttons of a row use this amount, negated for the minus side.
    /// </summary>
    public const int VolumeStep = 10;

    private static void BuildSettingsPage(World w, Transform ui, Parts parts)
    {
        var page = Page(w, "SettingsPage", ui);
        parts.SettingsPage = page;
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 100f), new Vector2(900f, 90f), "SETTINGS", 72f, Cyan, bold: true);
        Remember(parts, Button(w, "SettingsBackButton", t, TopLeft, new Vector2(40f, 100f), new Vector2(200f, 80f), "BACK",
            () => page.SetActive(false), Dim, 34f));
        VolumeRow(w, t, parts, "Master", "MASTER VOLUME", VolumeSettings.MasterKey, 230f);
        VolumeRow(w, t, parts, "Music", "MUSIC VOLUME", VolumeSettings.MusicKey, 340f);
        VolumeRow(w, t, parts, "Effects", "EFFECTS VOLUME", VolumeSettings.EffectsKey, 450f);
        OffsetRow(w, t, parts, 560f);
        // This row takes more room than the others: panel 680 to 780, path field 795 to 865,
        // status 880 to 960. The note at 985 sits just below, so moving the row moves that limit
        // too.
        PlayerKeyRow(w, t, parts, 680f);
        Label(w, "Note", t, Top, new Vector2(0f, 985f), new Vector2(1200f, 50f), "The Music and Sound switches mute on top of the volumes.", 32f, Soft);
        BuildControlsPage(w, ui, t, parts);
        // Reading the request also clears it, so it opens the page for one build only.
        page.SetActive(TakeSettingsNext());
        BuildDisplayPage(w, ui, parts);
    }

    /// <summary>
    /// The name prefixes the button names, as in MasterDown, and must be unique per row or Remember
    /// replaces the earlier buttons.
    /// </summary>
    private static void VolumeRow(World w, Transform page, Parts parts, string name, string caption, string key, float y)
    {
        var row = Panel(w, name + "Row", page, Top, new Vector2(0f, y), new Vector2(1100f, 100f), TileFill);
        var r = row.Transform;
        Label(w, "Caption", r, Left, new Vector2(40f, 0f), new Vector2(560f, 60f), caption, 40f, Color.White, TextAlign.Left, true);
        var value = Label(w, "Value", r, Right, new Vector2(-150f, 0f), new Vector2(180f, 60f), "", 44f, Gold, bold: true);
        void Show() => value.Value = parts.Volumes.Percent(key) + " %";
        Remember(parts, Button(w, name + "Down", r, Right, new Vector2(-350f, 0f), new Vector2(90f, 76f), "−", () =>
        {
            // No limit is applied here; Show rereads the percentage, so the label follows what
            // VolumeSettings kept.
            parts.Volumes.Step(key, -VolumeStep);
            Show();
        }, Soft, 48f));
        Remember(parts, Button(w, name + "Up", r, Right, new Vector2(-30f, 0f), new Vector2(90f, 76f), "+", () =>
        {
            parts.Volumes.Step(key, VolumeStep);
            Show();
        }, Soft, 48f));
        // The first text comes straight from the store by key, without going through the
        // VolumeSettings component.
        value.Value = VolumeSettings.PercentIn(w.Services.Store, key) + " %";
    }
}
