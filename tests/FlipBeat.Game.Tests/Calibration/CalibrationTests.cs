/*
 * Plays the calibration screen from its opening to the saved offset, with taps placed at exact
 * frames. Game prepares the scenes and the saved settings, Open waits for the click track, Press
 * clicks a named button, and TapEveryBeat completes a pass through TapAt. A full run goes from
 * Listening to Heard, then either through Watching or by the skip button to Done, and saving
 * returns to the menu. Other tests cover leaving early, the settings page and the click track's
 * samples.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Calibration;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>
/// The calibration screen played headless at 60 steps a second: taps a known number of steps after each click
/// and each flash, and the offset the screen saves from them.
/// </summary>
public class CalibrationTests
{
    /// <summary>
    /// Length of one harness step in seconds. Lags are given in whole steps, so one step of lag is
    /// 16.7 ms and is saved as 17.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// The menu and a level are registered too, because tests leave the screen for them. The store
    /// is filled before a scene opens, so the screen starts from savedOffset, in milliseconds.
    /// </summary>
    private static Harness Game(int savedOffset = 0)
    {
        var levels = new[] { new MenuLevel("Test Level", TestLevel.Name, TestLevel.HighscoreKey, TestLevel.Setup().end, "easy") };
        var scenes = new SceneRegistry()
            .Add(MenuScene.SceneName, w => MenuScene.Build(w, levels))
            .Add(TestLevel.Name, w => GameScenes.BuildLevel(w, TestLevel.Setup()))
            .Add(CalibrationScene.SceneName, CalibrationScene.Build);
        var h = new Harness(scenes, MenuAssets.Create());
        h.Store.SetString("SavedName", "Tapper");
        h.Store.SetString("Music", "On");
        h.Store.SetString("SFX", "On");
        h.Store.SetInt(SaveKeys.AudioOffsetMs, savedOffset);
        return h;
    }

    private static OffsetCalibration Open(Harness h)
    {
        h.Open(CalibrationScene.SceneName);
        var c = CalibrationScene.Last!;
        // The track is made on a worker while the screen opens.
        Assert.True(SpinWait.SpinUntil(() => c.Ready, TimeSpan.FromSeconds(30)), "the click track was never made");
        return c;
    }

    /// <summary>
    /// Clicks a button by its object's name and insists that the click counted. A hidden, covered
    /// or disabled button then fails here, with the phase named, and not at some later check.
    /// </summary>
    private static void Press(Harness h, OffsetCalibration c, string button)
    {
        var b = h.World.Find(button) ?? throw new ArgumentException(button);
        Assert.True(b.ActiveInHierarchy, $"{button} is not shown in {c.Phase}");
        var r = b.GetComponent<UIRect>()!.DrawnRect;
        var clicks = b.GetComponent<Button>()!.Clicks;
        h.Click(b);
        Assert.True(b.GetComponent<Button>()!.Clicks > clicks, $"{button} at {r} was not clicked in {c.Phase}");
    }

    // A tap (the tap key) read at the step where the pass's clock reaches the time.
    private static void TapAt(Harness h, OffsetCalibration c, double time)
    {
        // Stops one step short, because the press is read by the step that follows it. For a tap
        // at 0.5 s the loop ends at 29/60 s and the next step reads it at 30/60. The small margin
        // keeps rounding from adding a step.
        for (var guard = 0; c.Clock + Step < time - 1e-4; guard++)
        {
            // 3600 steps are a minute of game time, so a stopped clock fails the test instead of
            // hanging it.
            Assert.True(guard < 3600, $"the pass's clock stopped at {c.Clock:0.000} s in {c.Phase}");
            h.Step();
        }
        h.Press(new Vector2(960f, 540f), fromKeyboard: true);
        h.Step();
        // The release is not stepped here; it takes effect in the next step. Callers step once
        // before they click a button.
        h.Release();
    }

    private static void TapEveryBeat(Harness h, OffsetCalibration c, int stepsLate, bool space = false)
    {
        // Starts at the first beat after the count-in and taps exactly as many times as the pass
        // needs, each late by the same number of steps.
        for (var k = OffsetCalibration.CountIn; k < OffsetCalibration.CountIn + OffsetCalibration.Taps; k++)
        {
            if (space)
            {
                // Space as the window sends it: the key, and the press at the centre it stands for.
                h.PressKey(Key.Space);
            }
            TapAt(h, c, k * OffsetCalibration.Beat + stepsLate * Step);
        }
    }

    [Fact]
    public void The_count_in_number_stands_out_from_the_circle_in_both_passes_as_it_flashes_or_not()
    {
        using var h = Game();
        var c = Open(h);
        var number = h.World.Find("CountIn")!.GetComponent<Text>()!;
        var circle = h.World.Find("BeatLight")!.GetComponent<Image>()!;
        var seen = new List<float>();
        var fading = 0;
        // Samples every step of the count-in in which a number is shown. It ends when the phase
        // changes, when the clock passes the count-in, or after 200 steps if the clock stands
        // still.
        void Watch(CalibrationPhase pass)
        {
            for (var i = 0; i < 200 && c.Phase == pass && c.Clock < OffsetCalibration.CountIn * OffsetCalibration.Beat; i++)
            {
                h.Step();
                if (number.Value.Length > 0)
                {
                    seen.Add(Contrast(number.Color, circle.Color));
                    // Counts steps with the flash partly faded, where the circle's colour is
                    // between its two ends and the contrast could dip.
                    fading += c.Flash is > 0.2f and < 0.8f ? 1 : 0;
                }
            }
        }

        Press(h, c, "CalibrationStart");
        Watch(CalibrationPhase.Listening);
        TapEveryBeat(h, c, 2);
        h.Step();
        Press(h, c, "CalibrationSight");
        Watch(CalibrationPhase.Watching);

        // These two checks keep the contrast check from passing on too few samples or without any
        // half-faded flash among them.
        Assert.True(seen.Count > 120, $"the count-ins showed in {seen.Count} steps");
        Assert.True(fading >= 4, $"the flash was seen fading in {fading} steps");
        Assert.True(seen.Min() >= 3f, $"contrast fell to {seen.Min():0.00}");
    }

    // The contrast ratio of two colours as the web's guidelines reckon it.
    private static float Contrast(Color a, Color b)
    {
        static float Lum(Color c)
        {
            // Turns a stored colour value into linear light, with a straight line near black and a
            // power curve above it.
            static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
        }
        var (x, y) = (Lum(a), Lum(b));
        // The brighter colour goes on top, so the order of the arguments does not matter. Equal
        // colours give 1, and black with white gives 1.05 / 0.05 = 21. Alpha is not considered.
        return (MathF.Max(x, y) + 0.05f) / (MathF.Min(x, y) + 0.05f);
    }

    [Fact]
    public void Space_taps_through_both_passes_and_never_takes_the_focus_to_a_button()
    {
        using var h = Game();
        var c = Open(h);
        Press(h, c, "CalibrationStart");
        TapEveryBeat(h, c, 2, space: true);
        h.Step();
        Assert.Equal((CalibrationScene.SceneName, CalibrationPhase.Heard), (h.World.ActiveSceneName, c.Phase));
        // Taps that run on past the last one counted are taps still: they neither show the focus nor press it.
        for (var k = 0; k < 3; k++)
        {
            h.PressKey(Key.Space);
            h.Press(new Vector2(960f, 540f), fromKeyboard: true);
            h.Step();
            h.Release();
            h.Step(20);
        }
        Assert.Equal((CalibrationScene.SceneName, CalibrationPhase.Heard), (h.World.ActiveSceneName, c.Phase));
        Assert.Null(h.World.UI.FocusedControl);
        Press(h, c, "CalibrationSight");
        TapEveryBeat(h, c, 1, space: true);
        h.Step();
        Assert.Equal((CalibrationScene.SceneName, CalibrationPhase.Done), (h.World.ActiveSceneName, c.Phase));
        // Each pass keeps its own result: taps were 2 steps late by ear and 1 by eye, and the
        // extra taps in between changed neither.
        Assert.Equal(2 * Step, c.Heard.Median, 3);
        Assert.Equal(1 * Step, c.Seen.Median, 3);
        Assert.Null(h.World.UI.FocusedControl);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Keys_pressed_on_after_each_pass_go_on_to_the_next_step_and_never_back_out_unsaved(Key key)
    {
        using var h = Game();
        var c = Open(h);
        // Waits two seconds, then presses the key twice, 11 steps apart. Two presses show that a
        // repeat does not carry the screen further than the next step. Space also sends the
        // pointer press that goes with it; Enter is a key alone.
        void PressOn()
        {
            h.Step(120);
            for (var k = 0; k < 2; k++)
            {
                h.PressKey(key);
                if (key == Key.Space)
                {
                    h.Press(new Vector2(960f, 540f), fromKeyboard: true);
                }
                h.Step();
                h.Release();
                h.Step(10);
            }
        }

        h.Step();
        // Brings the keyboard focus to the start button before the first pass, where the Space
        // test leaves the focus unused.
        h.PressKey(Key.Tab);
        h.Step();
        Assert.Equal("CalibrationStart", h.World.UI.FocusedControl?.GameObject.Name);
        Press(h, c, "CalibrationStart");
        TapEveryBeat(h, c, 2, space: true);
        h.Step();
        Assert.Equal(CalibrationPhase.Heard, c.Phase);
        PressOn();
        Assert.Equal((CalibrationScene.SceneName, CalibrationPhase.Watching), (h.World.ActiveSceneName, c.Phase));
        TapEveryBeat(h, c, 1, space: true);
        h.Step();
        PressOn();
        h.Step(2);
        Assert.Equal(MenuScene.SceneName, h.World.ActiveSceneName);
        // One step of difference, 16.7 ms, rounds to 17. Backing out to the menu without saving
        // would have left 0.
        Assert.Equal(17, h.Store.GetInt(SaveKeys.AudioOffsetMs));
    }

    [Theory]
    // Taps 2 steps after the click and 1 after the flash: the world must wait the 1 step the sound is late.
    [InlineData(2, 1, 0, 17)]
    // Late by the same on both: only input lag, no offset.
    [InlineData(3, 3, 0, 0)]
    // A headset 10 steps later than the device said.
    [InlineData(12, 2, 0, 167)]
    // An offset saved before is the starting point: its pass already waited 20 ms.
    [InlineData(0, 2, 20, -13)]
    // Without the sight pass the sound alone gives the offset.
    [InlineData(2, -1, 0, 33)]
    public void The_offset_saved_is_the_sound_lag_less_the_sight_lag(int soundSteps, int sightSteps, int saved, int expected)
    {
        using var h = Game(saved);
        var c = Open(h);
        Press(h, c, "CalibrationStart");
        Assert.Equal(CalibrationPhase.Listening, c.Phase);
        Assert.True(c.clicks!.IsPlaying && c.clicks.IsClock && c.clicks.Loop);
        // The store holds milliseconds and the clock takes seconds.
        Assert.Equal(saved / 1000f, c.clicks.ClockOffset, 5);
        TapEveryBeat(h, c, soundSteps);
        h.Step();
        Assert.Equal(CalibrationPhase.Heard, c.Phase);
        Assert.False(c.clicks.IsPlaying);
        Assert.Equal(soundSteps * Step, c.Heard.Median, 3);
        // All taps are late by the same amount, so nothing may scatter.
        Assert.Equal(0f, c.Heard.Spread, 3);

        // A negative count stands for a run without the sight pass.
        if (sightSteps < 0)
        {
            Press(h, c, "CalibrationSkip");
        }
        else
        {
            Press(h, c, "CalibrationSight");
            Assert.Equal(CalibrationPhase.Watching, c.Phase);
            TapEveryBeat(h, c, sightSteps);
            h.Step();
        }
        Assert.Equal(CalibrationPhase.Done, c.Phase);
        // The result is the saved offset plus the sound lag less the sight lag, rounded to whole
        // milliseconds. With 20 saved and lags of 0 and 2 steps, 20 + 0 - 33.3 gives -13.
        Assert.Equal(expected, c.Suggested);
        Press(h, c, "CalibrationSave");
        h.Step(2);
        Assert.Equal(expected, h.Store.GetInt(SaveKeys.AudioOffsetMs));
        Assert.Equal(MenuScene.SceneName, h.World.ActiveSceneName);
        Assert.True(MenuScene.Last!.SettingsPage.ActiveSelf, "back on the settings page");
    }

    [Fact]
    public void Taps_in_the_count_in_and_between_beats_are_not_counted_and_the_flash_comes_on_the_beat()
    {
        using var h = Game();
        var c = Open(h);
        Press(h, c, "CalibrationStart");
        // One tap on a beat of the count-in and one halfway between two beats. Neither may count,
        // and the full round of taps afterwards must still complete the pass.
        TapAt(h, c, 1 * OffsetCalibration.Beat);
        TapAt(h, c, 3.5 * OffsetCalibration.Beat);
        Assert.Equal(0, c.Heard.Count);
        TapEveryBeat(h, c, 0);
        h.Step();
        Press(h, c, "CalibrationSight");
        var lit = new List<double>();
        for (var guard = 0; c.Clock < 3 * OffsetCalibration.Beat; guard++)
        {
            Assert.True(guard < 600, "the sight pass's clock stopped");
            h.Step();
            // Gathers the clock at each step with the flash at practically full strength, through
            // the first three beats.
            if (c.Flash >= 0.99f)
            {
                lit.Add(c.Clock);
            }
        }
        var beats = lit.Select(t => (int)Math.Round(t / OffsetCalibration.Beat)).Distinct().ToList();
        Assert.Contains(1, beats);
        Assert.Contains(2, beats);
        // The lit times must lie within one step of the nearest beat, so a flash that is early,
        // late or held too long fails.
        Assert.All(lit, t => Assert.True(Math.Abs(t - Math.Round(t / OffsetCalibration.Beat) * OffsetCalibration.Beat) < Step, $"lit at {t:0.000} s"));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("back")]
    [InlineData("too few taps, then escape")]
    public void Leaving_without_saving_keeps_the_offset_there_was(string how)
    {
        using var h = Game(savedOffset: 40);
        var c = Open(h);
        Press(h, c, "CalibrationStart");
        // A single tap is too few for a result. Two of the cases leave in the middle of the pass;
        // the third lets it run out first.
        TapAt(h, c, 5 * OffsetCalibration.Beat);
        if (how.StartsWith("too few", StringComparison.Ordinal))
        {
            // The pass gives up after MostBeats beats, and the extra second leaves room for the
            // change of phase.
            Assert.True(h.RunUntil(() => c.Phase == CalibrationPhase.TooFew, OffsetCalibration.MostBeats * OffsetCalibration.Beat + 1f));
            Assert.False(c.clicks!.IsPlaying);
            Assert.True(h.World.Find("CalibrationAgain")!.ActiveInHierarchy);
        }
        if (how == "back")
        {
            Press(h, c, "CalibrationBack");
        }
        else
        {
            h.PressKey(Key.Escape);
            h.Step();
        }
        h.Step(2);
        Assert.Equal(40, h.Store.GetInt(SaveKeys.AudioOffsetMs));
        Assert.Equal(MenuScene.SceneName, h.World.ActiveSceneName);
        Assert.True(MenuScene.Last!.SettingsPage.ActiveSelf);
    }

    [Fact]
    public void The_settings_page_steps_the_offset_that_the_level_clock_then_takes_and_opens_the_calibration()
    {
        using var h = Game();
        h.Open(0);
        h.Step();
        var parts = MenuScene.Last!;
        h.Click(parts.Buttons["SettingsButton"].GameObject);
        // Three steps up and one down leave two steps up from 0. The 10 ms expected below makes
        // each step 5 ms.
        for (var i = 0; i < 3; i++)
        {
            h.Click(parts.Buttons["OffsetUp"].GameObject);
        }
        h.Click(parts.Buttons["OffsetDown"].GameObject);
        Assert.Equal(10, h.Store.GetInt(SaveKeys.AudioOffsetMs));

        h.World.LoadScene(TestLevel.Name);
        h.Step(2);
        // The level's song clock must take the stored 10 ms as 0.010 s.
        Assert.Equal(0.010f, GameManager.instance!.audioA!.ClockOffset, 5);

        h.World.LoadScene(MenuScene.SceneName);
        h.Step(2);
        // Loading the menu builds it anew, so the parts fetched earlier belong to the old scene
        // and must be fetched again.
        var again = MenuScene.Last!;
        h.Click(again.Buttons["SettingsButton"].GameObject);
        h.Click(again.Buttons["CalibrateButton"].GameObject);
        h.Step(2);
        Assert.Equal(CalibrationScene.SceneName, h.World.ActiveSceneName);
    }

    [Fact]
    public void The_click_track_has_a_click_starting_on_every_beat_and_silence_before_it()
    {
        var samples = ClickTrack.Render(OffsetCalibration.Bpm, OffsetCalibration.LoopBeats);
        var rate = SongRenderer.SampleRate;
        // Each moment holds two samples, one per channel, hence the factor 2 here and in the
        // offsets below.
        Assert.Equal((int)Math.Round(OffsetCalibration.LoopBeats * 60.0 / OffsetCalibration.Bpm * rate) * 2, samples.Length);
        for (var k = 0; k < OffsetCalibration.LoopBeats; k++)
        {
            var at = (int)Math.Round(k * 60.0 / OffsetCalibration.Bpm * rate);
            // Looks at up to 200 moments before the beat. On beat 0 the span is empty and the
            // silence check passes by itself.
            var before = samples.AsSpan(Math.Max(0, at - 200) * 2, Math.Min(at, 200) * 2);
            // 400 values are the first 200 moments of the click, which must rise above 0.05 within
            // them.
            var onset = samples.AsSpan(at * 2, 400);
            Assert.True(before.ToArray().All(s => s == 0f), $"sound before beat {k}");
            Assert.True(onset.ToArray().Max(Math.Abs) > 0.05f, $"no click on beat {k}");
        }
    }
}
