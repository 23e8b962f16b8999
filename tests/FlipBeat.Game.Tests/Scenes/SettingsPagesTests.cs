/*
 * Drives the settings pages by clicking their buttons, then compares the label shown, the value in
 * the store and the effect on the running world. Most tests start from Menu, which builds and
 * opens a one-level menu; Parts then gives access to the widgets of the menu built last, so it is
 * usable only after that call. The tests of the pause screen use a LevelFixture instead and find
 * the same pages by object name. AssertApart is the shared layout check for both places.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

/// <summary>The display and comfort section of the settings: saved from the menu, and the pages opened over the pause screen.</summary>
public class SettingsPagesTests
{
    private static Harness Menu()
    {
        var levels = new[] { new MenuLevel("Test Level", TestLevel.Name, TestLevel.HighscoreKey, TestLevel.Setup().end, "easy") };
        var scenes = new SceneRegistry().Add(MenuScene.SceneName, w => MenuScene.Build(w, levels));
        var h = new Harness(scenes, MenuAssets.Create());
        // The name goes into the store before Open, so the menu is built with a player already
        // known.
        h.Store.SetString(SaveKeys.SavedName, "Settings");
        h.Open(0);
        h.Step();
        return h;
    }

    /// <summary>
    /// Read afresh on each use, so it follows the latest build; it is null until a menu has been
    /// built.
    /// </summary>
    private static MenuScene.Parts Parts => MenuScene.Last!;

    private static string Shown(string button) => Parts.Buttons[button].GameObject.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Each row gives the label for an unset key, then the stored value and the label after one
    /// press. The two differ in case: FullscreenKey stores "On" while its button reads "ON".
    /// ShowFps starts on, so its first press saves "Off".
    /// </summary>
    [Theory]
    [InlineData("Fullscreen", DisplaySettings.FullscreenKey, "OFF", "On", "ON")]
    [InlineData("VSync", DisplaySettings.VSyncKey, "OFF", "On", "ON")]
    [InlineData("FrameCap", DisplaySettings.FrameCapKey, "DISPLAY", "Unlimited", "UNLIMITED")]
    [InlineData("ReduceFlashing", DisplaySettings.ReduceFlashingKey, "OFF", "On", "ON")]
    [InlineData("ShowFps", DisplaySettings.ShowFpsKey, "ON", "Off", "OFF")]
    [InlineData("ResumeCountdown", DisplaySettings.ResumeCountdownKey, "OFF", "On", "ON")]
    public void Each_choice_reads_as_the_default_until_pressed_then_is_saved_and_shown(string button, string key, string before, string saved, string after)
    {
        using var h = Menu();
        h.Click(Parts.Buttons["SettingsButton"].GameObject);
        h.Click(Parts.Buttons["DisplaySettingsButton"].GameObject);
        Assert.True(Parts.DisplayPage.ActiveSelf);
        // An empty string here shows that opening the page writes nothing; the label alone
        // supplies the default.
        Assert.Equal("", h.Store.GetString(key));
        Assert.Equal(before, Shown(button));
        h.Click(Parts.Buttons[button].GameObject);
        Assert.Equal(saved, h.Store.GetString(key));
        Assert.Equal(after, Shown(button));
    }

    /// <summary>
    /// The window's real mode wins over the saved one. In the second row the window is fullscreen
    /// though "Off" is saved: the label reads ON, and the press saves "Off" again and asks for
    /// windowed mode. In the last row there is no window, so the saved "On" decides.
    /// </summary>
    [Theory]
    [InlineData(true, "", "ON", "Off", "OFF")]
    [InlineData(true, "Off", "ON", "Off", "OFF")]
    [InlineData(false, "On", "OFF", "On", "ON")]
    [InlineData(null, "On", "ON", "Off", "OFF")]
    public void The_fullscreen_row_shows_the_mode_the_window_is_in_and_toggles_from_there(bool? window, string saved, string before, string savedAfter, string after)
    {
        // A window started with --fullscreen or --windowed is not in the mode saved; with no window the saved one shows.
        using var h = Menu();
        h.Store.SetString(DisplaySettings.FullscreenKey, saved);
        var mode = h.World.Services.Get<WindowMode>();
        // Set before the page opens, so that the first label read already has to reflect the
        // window.
        mode.Fullscreen = window;
        h.Click(Parts.Buttons["SettingsButton"].GameObject);
        h.Click(Parts.Buttons["DisplaySettingsButton"].GameObject);
        Assert.Equal(before, Shown("Fullscreen"));

        h.Click(Parts.Buttons["Fullscreen"].GameObject);
        Assert.Equal(savedAfter, h.Store.GetString(DisplaySettings.FullscreenKey));
        // Asked carries the mode requested by the press: true for fullscreen, false for windowed.
        Assert.Equal(after == "ON", mode.Asked);
        Assert.Equal(after, Shown("Fullscreen"));

        // The window follows, as the host makes it; the next press goes back.
        mode.Asked = null;
        // The test plays the host's part: the request is taken up and the window changes. With no
        // window Fullscreen stays null, and the second press starts from the value the first one
        // saved.
        mode.Fullscreen = window is null ? null : after == "ON";
        h.Step();
        h.Click(Parts.Buttons["Fullscreen"].GameObject);
        Assert.Equal(before == "ON", mode.Asked);
        Assert.Equal(before, Shown("Fullscreen"));
    }

    [Fact]
    public void The_frame_cap_steps_through_every_choice_and_wraps_round()
    {
        using var h = Menu();
        h.Click(Parts.Buttons["SettingsButton"].GameObject);
        h.Click(Parts.Buttons["DisplaySettingsButton"].GameObject);
        var seen = new List<string>();
        // The key starts unset, which counts as Display, so the first press lands on "Unlimited".
        // The fifth press completes the round and stores "Display" explicitly.
        for (var i = 0; i < 5; i++)
        {
            h.Click(Parts.Buttons["FrameCap"].GameObject);
            seen.Add(h.Store.GetString(DisplaySettings.FrameCapKey));
        }
        Assert.Equal(["Unlimited", "60", "120", "144", "Display"], seen);
    }

    [Fact]
    public void The_frame_rate_readout_hides_when_turned_off_and_shows_again_when_on()
    {
        using var h = Menu();
        var readout = Parts.Menu.fpsText!.GameObject;
        Assert.True(readout.ActiveInHierarchy);
        h.Click(Parts.Buttons["SettingsButton"].GameObject);
        h.Click(Parts.Buttons["DisplaySettingsButton"].GameObject);
        h.Click(Parts.Buttons["ShowFps"].GameObject);
        // The readout is checked only after a step has run, here and after the second press.
        h.Step();
        Assert.False(readout.ActiveSelf);
        h.Click(Parts.Buttons["ShowFps"].GameObject);
        h.Step();
        Assert.True(readout.ActiveSelf);
    }

    [Fact]
    public void From_the_pause_screen_the_settings_open_over_a_still_run_and_lead_back_to_the_pause_screen()
    {
        using var f = new LevelFixture();
        // Three seconds of play give the score and the song a position that would visibly move if
        // the pause leaked.
        f.H.RunSeconds(3f);
        f.H.PressKey(Key.Escape);
        f.H.Step();
        var distance = f.Gm.score;
        var songAt = f.Gm.audioA!.Time;

        f.H.Click(f.World.Find("PauseSettingsButton")!);
        var settings = f.World.Find("SettingsPage")!;
        Assert.True(settings.ActiveInHierarchy);
        f.H.Click(f.World.Find("MasterDown")!);
        // One press takes 10 off the full 100. The store keeps the percentage as text, while the
        // mixer gets the fraction 0.9.
        Assert.Equal("90", f.H.Store.GetString(VolumeSettings.MasterKey));
        Assert.Equal(0.9f, f.World.Audio.MasterVolume, 4);
        f.H.Click(f.World.Find("DisplaySettingsButton")!);
        var display = f.World.Find("DisplayPage")!;
        f.H.Click(f.World.Find("ReduceFlashing")!);
        Assert.Equal(SaveKeys.On, f.H.Store.GetString(DisplaySettings.ReduceFlashingKey));
        // Two seconds pass with both pages open; the distance and the song position must match the
        // values taken just after pausing.
        f.H.RunSeconds(2f);
        Assert.Equal(distance, f.Gm.score);
        Assert.Equal(songAt, f.Gm.audioA.Time);

        // Escape closes the topmost page first, then the run resumes from the pause screen.
        f.H.PressKey(Key.Escape);
        f.H.Step();
        Assert.False(display.ActiveSelf);
        Assert.True(settings.ActiveSelf);
        f.H.Click(f.World.Find("SettingsBackButton")!);
        Assert.False(settings.ActiveSelf);
        Assert.True(f.Gm.pauseGO!.ActiveSelf);
        // Closing the settings must not resume the run: time stays at scale 0 until the Escape
        // pressed on the pause screen itself.
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.H.PressKey(Key.Escape);
        f.H.Step();
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.Gm.pauseGO.ActiveSelf);
    }

    // Every control that shows on a page, and every one lies wholly on the 1920 x 1080 canvas and on no other.
    private static void AssertApart(GameObject page)
    {
        var controls = new List<(string Name, RectF Rect)>();
        void Collect(Transform t)
        {
            // An inactive object ends the descent, so nothing below a hidden parent is collected.
            if (!t.GameObject.ActiveInHierarchy)
            {
                return;
            }
            // Only objects with a Button or a Toggle count as controls, and they need a UIRect to
            // be measured; labels and backgrounds may lie under them.
            if ((t.GameObject.GetComponent<Button>() is not null || t.GameObject.GetComponent<Toggle>() is not null) && t.GameObject.GetComponent<UIRect>() is { } rect)
            {
                controls.Add((t.GameObject.Name, rect.DrawnRect));
            }
            foreach (var child in t.Children)
            {
                Collect(child);
            }
        }
        Collect(page.Transform);
        // With no controls collected the loops below would have nothing to check, so a minimum is
        // required first.
        Assert.True(controls.Count >= 3, $"{page.Name} shows its controls");
        foreach (var (a, i) in controls.Select((c, i) => (c, i)))
        {
            Assert.True(a.Rect.X >= 0f && a.Rect.Y >= 0f && a.Rect.X + a.Rect.Width <= 1920f && a.Rect.Y + a.Rect.Height <= 1080f, $"{a.Name} runs off the screen");
            // Skipping the first i + 1 entries compares each pair once: three controls give 0-1,
            // 0-2 and 1-2.
            foreach (var b in controls.Skip(i + 1))
            {
                var overlap = a.Rect.Intersect(b.Rect);
                // Two rectangles overlap only if the shared area has both width and height. A
                // control ending at x = 400 beside one starting at 400 shares a width of 0 and
                // passes.
                Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"{a.Name} lies on {b.Name}");
            }
        }
    }

    [Fact]
    public void No_two_controls_of_the_settings_pages_or_the_pause_card_lie_on_each_other()
    {
        // The block disposes the menu's harness before the level fixture is created.
        using (var h = Menu())
        {
            h.Click(Parts.Buttons["SettingsButton"].GameObject);
            AssertApart(Parts.SettingsPage);
            h.Click(Parts.Buttons["DisplaySettingsButton"].GameObject);
            AssertApart(Parts.DisplayPage);
        }
        using var f = new LevelFixture();
        f.H.RunSeconds(3f);
        f.H.PressKey(Key.Escape);
        f.H.Step();
        AssertApart(f.Gm.pauseGO!);
    }
}
