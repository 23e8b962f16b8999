using System.Numerics;
using FlipBeat.Engine;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

public static partial class MenuScene
{
    private const float DisplayRowTop = 220f;
    private const float DisplayRowStep = 112f;

    /// <summary>
    /// The settings pages (sound, and display and comfort) over another scene's canvas, such as the pause
    /// screen's, with parts of their own.
    /// </summary>
    internal static Parts SettingsOver(World w, Transform canvas, VolumeSettings volumes)
    {
        var parts = new Parts { Volumes = volumes, OverAnotherScene = true };
        BuildSettingsPage(w, canvas, parts);
        return parts;
    }

    /// <summary>
    /// The second section of the settings: the window's choices, which the host applies, and the comfort
    /// choices the scenes read. Opened from the settings page; its back button returns there.
    /// </summary>
    private static void BuildDisplayPage(World w, Transform ui, Parts parts)
    {
        var page = Page(w, "DisplayPage", ui);
        parts.DisplayPage = page;
        var t = page.Transform;
        Label(w, "Title", t, Top, new Vector2(0f, 100f), new Vector2(1100f, 90f), "DISPLAY & COMFORT", 64f, Cyan, bold: true);
        Remember(parts, Button(w, "DisplayBackButton", t, TopLeft, new Vector2(40f, 100f), new Vector2(200f, 80f), "BACK",
            () => page.SetActive(false), Dim, 34f));
        var refresh = new List<Action>();
        var row = 0;
        float Y() => DisplayRowTop + row++ * DisplayRowStep;
        refresh.Add(FullscreenRow(w, t, parts, Y()));
        refresh.Add(SwitchRow(w, t, parts, "VSync", "VERTICAL SYNC", DisplaySettings.VSyncKey, false, Y()));
        refresh.Add(CapRow(w, t, parts, Y()));
        refresh.Add(SwitchRow(w, t, parts, "ReduceFlashing", "REDUCE FLASHING", DisplaySettings.ReduceFlashingKey, false, Y()));
        refresh.Add(SwitchRow(w, t, parts, "ShowFps", "SHOW FRAME RATE", DisplaySettings.ShowFpsKey, true, Y()));
        refresh.Add(SwitchRow(w, t, parts, "ResumeCountdown", "RESUME COUNTDOWN 3-2-1", DisplaySettings.ResumeCountdownKey, false, Y()));
        page.SetActive(false);

        // Beside the controls' button, clear of the title.
        Remember(parts, Button(w, "DisplaySettingsButton", parts.SettingsPage.Transform, TopRight, new Vector2(-320f, 100f), new Vector2(260f, 80f),
            "DISPLAY", () =>
            {
                // F11 and the host may have changed a choice since the page was last seen.
                foreach (var show in refresh)
                {
                    show();
                }
                page.SetActive(true);
            }, Soft, 34f));
    }

    // A caption and an ON/OFF button; absent reads as the default given. Returns what shows the saved value.
    private static Action SwitchRow(World w, Transform page, Parts parts, string name, string caption, string key, bool byDefault, float y)
    {
        var value = ChoiceRow(w, page, parts, name, caption, y, () =>
        {
            var store = w.Services.Store;
            DisplaySettings.Set(store, key, !IsOn(store, key, byDefault));
        });
        void Show() => value.Value = IsOn(w.Services.Store, key, byDefault) ? "ON" : "OFF";
        value.GameObject.Transform.Parent!.GetComponent<Button>()!.OnClick += Show;
        Show();
        return Show;
    }

    // The mode the window is in, which the command line may have chosen over the saved one.
    private static Action FullscreenRow(World w, Transform page, Parts parts, float y)
    {
        var mode = w.Services.Get<WindowMode>();
        var value = ChoiceRow(w, page, parts, "Fullscreen", "FULLSCREEN", y, () => mode.Toggle(w.Services.Store));
        void Show() => value.Value = mode.Shown(w.Services.Store) ? "ON" : "OFF";
        value.GameObject.Transform.Parent!.GetComponent<Button>()!.OnClick += Show;
        Show();
        return Show;
    }

    private static bool IsOn(IKeyValueStore store, string key, bool byDefault) =>
        store.GetString(key) is var v && v.Length > 0 ? v == SaveKeys.On : byDefault;

    private static Action CapRow(World w, Transform page, Parts parts, float y)
    {
        var value = ChoiceRow(w, page, parts, "FrameCap", "FRAME RATE CAP", y, () =>
        {
            var store = w.Services.Store;
            store.SetString(DisplaySettings.FrameCapKey, DisplaySettings.NextCap(DisplaySettings.FrameCap(store)));
        });
        void Show() => value.Value = DisplaySettings.FrameCap(w.Services.Store).ToUpperInvariant();
        value.GameObject.Transform.Parent!.GetComponent<Button>()!.OnClick += Show;
        Show();
        return Show;
    }

    // The row's button is named after the row; its caption is the value it shows.
    private static Text ChoiceRow(World w, Transform page, Parts parts, string name, string caption, float y, Action change)
    {
        var row = Panel(w, name + "Row", page, Top, new Vector2(0f, y), new Vector2(1100f, 96f), TileFill);
        var r = row.Transform;
        Label(w, "Caption", r, Left, new Vector2(40f, 0f), new Vector2(700f, 60f), caption, 38f, Color.White, TextAlign.Left, true);
        var button = Remember(parts, Button(w, name, r, Right, new Vector2(-30f, 0f), new Vector2(280f, 76f), "", change, Gold, 38f));
        return button.GameObject.GetComponentInChildren<Text>()!;
    }
}
