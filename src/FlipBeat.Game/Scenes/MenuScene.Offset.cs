using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Calibration;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

public static partial class MenuScene
{
    public const int OffsetStep = 5;

    private static readonly ClassWide<bool> s_settingsNext = new();

    /// <summary>The next menu built opens on its settings page (coming back from the calibration).</summary>
    public static void OpenSettingsNext() => s_settingsNext.Value = true;

    private static bool TakeSettingsNext()
    {
        var next = s_settingsNext.Value;
        s_settingsNext.Value = false;
        return next;
    }

    // The audio offset by hand in steps, or measured by the calibration screen.
    private static void OffsetRow(World w, Transform page, Parts parts, float y)
    {
        var row = Panel(w, "OffsetRow", page, Top, new Vector2(0f, y), new Vector2(1100f, 100f), TileFill);
        var r = row.Transform;
        Label(w, "Caption", r, Left, new Vector2(40f, 0f), new Vector2(340f, 60f), "AUDIO OFFSET", 40f, Color.White, TextAlign.Left, true);
        // Over a paused run the calibration would end the run: it is reached from the menu only, and a
        // changed offset holds from the next run on.
        if (!parts.OverAnotherScene)
        {
            Remember(parts, Button(w, "CalibrateButton", r, Left, new Vector2(390f, 0f), new Vector2(250f, 76f), "CALIBRATE",
                () => w.LoadScene(CalibrationScene.SceneName), Cyan, 32f));
        }
        var value = Label(w, "Value", r, Right, new Vector2(-150f, 0f), new Vector2(180f, 60f), "", 44f, Gold, bold: true);
        var store = w.Services.Store;
        void Show() => value.Value = OffsetText(store.GetInt(SaveKeys.AudioOffsetMs));
        void Step(int by)
        {
            var now = store.GetInt(SaveKeys.AudioOffsetMs);
            store.SetInt(SaveKeys.AudioOffsetMs, Math.Clamp(now + by, OffsetCalibration.MinOffsetMs, OffsetCalibration.MaxOffsetMs));
            Show();
        }
        Remember(parts, Button(w, "OffsetDown", r, Right, new Vector2(-350f, 0f), new Vector2(90f, 76f), "−", () => Step(-OffsetStep), Soft, 48f));
        Remember(parts, Button(w, "OffsetUp", r, Right, new Vector2(-30f, 0f), new Vector2(90f, 76f), "+", () => Step(OffsetStep), Soft, 48f));
        Show();
    }

    private static string OffsetText(int ms) => CalibrationView.Signed(ms) + " ms";
}
