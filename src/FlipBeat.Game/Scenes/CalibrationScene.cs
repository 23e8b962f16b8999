using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Calibration;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// The calibration screen, reached from the settings page: a click to tap along with, then a silent flash,
/// and the offset they give. Leaving (BACK, Escape or SAVE) goes back to the settings page.
/// </summary>
public static class CalibrationScene
{
    public const string SceneName = "Calibration";

    /// <summary>What the builder made, for tests and screenshots.</summary>
    public static OffsetCalibration? Last { get => s_last.Value; private set => s_last.Value = value; }

    private static readonly ClassWide<OffsetCalibration> s_last = new();

    public static void Build(World w)
    {
        SoundEffects.AddMissingTo(w.Assets);
        var camera = w.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = Backdrop;

        var root = w.CreateObject("Calibration");
        var calibration = root.AddComponent<OffsetCalibration>();
        var clicks = root.AddComponent<AudioSource>();
        // The click is what the player calibrates against: heard at the effects' volume, never muted by Music.
        clicks.Bus = AudioBus.Effects;
        calibration.clicks = clicks;
        ClickTrack.AddTo(w.Assets, OffsetCalibration.Bpm, OffsetCalibration.LoopBeats);
        calibration.track = w.Assets.RequireClip(ClickTrack.ClipName, w.Services.Log);
        calibration.leave = () =>
        {
            MenuScene.OpenSettingsNext();
            w.LoadScene(MenuScene.SceneName);
        };
        Last = calibration;

        var canvas = w.CreateObject("CalibrationCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        var page = Page(w, "CalibrationPage", canvas.Transform).Transform;
        var view = root.AddComponent<CalibrationView>();
        calibration.view = view;

        Label(w, "Title", page, Top, new Vector2(0f, 90f), new Vector2(1000f, 90f), "CALIBRATION", 72f, Cyan, bold: true);
        view.back = Button(w, "CalibrationBack", page, TopLeft, new Vector2(40f, 100f), new Vector2(200f, 80f), "BACK", calibration.Leave, Dim, 34f);
        view.instructions = Label(w, "Instructions", page, Top, new Vector2(0f, 190f), new Vector2(1400f, 140f), "", 38f, Soft);
        view.instructions.Wrap = true;

        var light = Rect(w, "BeatLight", page, Top, new Vector2(0f, 360f), new Vector2(260f, 260f));
        view.beatLight = light.AddComponent<Image>();
        view.beatLight.Color = Steel;
        view.beatLight.Roundness = 1f;
        view.countIn = Label(w, "CountIn", light.Transform, Centre, Vector2.Zero, new Vector2(260f, 200f), "", 130f, Color.White, bold: true);
        view.counter = Label(w, "Counter", page, Top, new Vector2(0f, 640f), new Vector2(800f, 60f), "", 44f, Gold, bold: true);
        view.figures = Label(w, "Figures", page, Top, new Vector2(0f, 640f), new Vector2(1600f, 220f), "", 36f, Color.White);
        view.figures.Wrap = true;
        view.figures.VerticalAlign = 0f;

        var bottom = new Vector2(0f, -110f);
        view.start = Button(w, "CalibrationStart", page, Bottom, bottom, new Vector2(360f, 100f), "START", calibration.Listen, Cyan, 44f);
        view.sight = Button(w, "CalibrationSight", page, Bottom, bottom, new Vector2(360f, 100f), "SIGHT PASS", calibration.Watch, Cyan, 40f);
        view.save = Button(w, "CalibrationSave", page, Bottom, bottom, new Vector2(360f, 100f), "SAVE", calibration.Save, Lime, 44f);
        view.skip = Button(w, "CalibrationSkip", page, Bottom, new Vector2(420f, -110f), new Vector2(300f, 100f), "SKIP", calibration.SkipSight, Dim, 38f);
        view.again = Button(w, "CalibrationAgain", page, Bottom, new Vector2(-420f, -110f), new Vector2(300f, 100f), "AGAIN", calibration.Listen, Soft, 38f);
        // Those of later phases share START's place: hidden from the first frame, before the view first shows.
        foreach (var later in new[] { view.sight, view.save, view.skip, view.again })
        {
            later.GameObject.SetActive(false);
        }
    }
}
