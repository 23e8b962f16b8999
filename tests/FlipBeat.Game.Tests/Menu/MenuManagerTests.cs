/*
 * Covers the menu manager from opening to leaving: stored defaults and settings, footer and frame
 * rate, music fades, the loading screen, walls, links and banners. The tests work through
 * `MenuFixture`, preparing the store, clock or random draws before `Open` where the opening itself
 * is under test. Timed behaviour is reached by stepping the harness, so results depend on
 * simulated frames and not on real time. Settings are checked in both directions: what the manager
 * writes to the store and what a later opening reads back.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class MenuManagerTests
{
    private const string Unit = "ca-app-pub-1234567890123456/1234567890";

    [Fact]
    public void First_run_defaults_are_written_again_at_every_opening_until_a_name_is_entered()
    {
        using var f = new MenuFixture().Open();
        var store = f.H.Store;
        Assert.Equal(("On", "On", 123, 1), (store.GetString("SFX"), store.GetString("Music"), store.GetInt("Coins"), store.GetInt("Stars")));
        Assert.Equal(123, f.Menu.coins);
        Assert.Equal("1", f.Menu.starText!.Value);
        Assert.True(f.Intro.ActiveSelf);
        Assert.True(f.Setup.ActiveSelf);

        // Still no `SavedName` in the store, so the next opening puts 123 and 1 back over these
        // values.
        store.SetInt("Coins", 800);
        store.SetInt("Stars", 40);
        f.Reopen();
        Assert.Equal(2, f.Openings);
        Assert.Equal((123, 1), (store.GetInt("Coins"), store.GetInt("Stars")));
        Assert.Equal(123, f.Menu.coins);
        Assert.True(f.Setup.ActiveSelf);
    }

    [Fact]
    public void The_toggles_are_read_before_the_first_run_defaults()
    {
        using var f = new MenuFixture().Open();
        // Both keys were missing when the toggles were read, so they show off although the same
        // opening then stores "On" and starts the music. The second opening finds the stored
        // values and the toggles agree with them.
        Assert.False(f.Menu.musicToggle!.IsOn);
        Assert.False(f.Menu.SFXToggle!.IsOn);
        Assert.True(f.Music.IsPlaying);

        f.Reopen();
        Assert.True(f.Menu.musicToggle!.IsOn);
        Assert.True(f.Menu.SFXToggle!.IsOn);
    }

    [Fact]
    public void A_named_player_keeps_totals_and_settings_and_sees_no_name_page()
    {
        using var f = new MenuFixture();
        var store = f.H.Store;
        // A stored name is what keeps the first-run defaults from being written over the values
        // below.
        store.SetString("SavedName", "Runner");
        store.SetString("Music", "Off");
        store.SetString("SFX", "On");
        store.SetInt("Coins", 250);
        store.SetInt("Stars", 9);
        f.Open();

        Assert.Equal(("Off", 250, 9), (store.GetString("Music"), store.GetInt("Coins"), store.GetInt("Stars")));
        Assert.Equal(250, f.Menu.coins);
        Assert.Equal("Runner", f.Menu.nameText!.Value);
        Assert.Equal("", f.Menu.commentText!.Value);
        Assert.Equal("9", f.Menu.starText!.Value);
        Assert.False(f.Intro.ActiveSelf);
        Assert.False(f.Setup.ActiveSelf);
        Assert.False(f.Shop.ActiveSelf);
        Assert.False(f.LevelSelect.ActiveSelf);
        Assert.False(f.LoadingScreen.ActiveSelf);
        Assert.False(f.Menu.musicToggle!.IsOn);
        Assert.True(f.Menu.SFXToggle!.IsOn);
        Assert.Same(f.Menu, MenuManager.instance);
    }

    [Fact]
    public void The_footer_carries_the_year_of_the_device_date_and_the_game_name()
    {
        using var f = new MenuFixture();
        // The clock is set before opening, so the year in the footer comes from this date.
        f.H.Now = new DateTime(2031, 3, 4, 9, 0, 0, DateTimeKind.Local);
        f.Open();
        Assert.Equal("© 2031 FlipBeat", f.Menu.copyrightText!.Value);
    }

    [Fact]
    public void Opening_the_menu_unpauses_and_asks_for_60_frames_without_vertical_sync()
    {
        using var f = new MenuFixture();
        // A time scale of 0 is what a paused level would leave behind; without the reset the new
        // menu would stand still.
        f.H.World.Time.TimeScale = 0f;
        f.Open();
        Assert.Equal(1f, f.H.World.Time.TimeScale);
        f.H.Step();
        Assert.Equal(60, f.H.World.Time.TargetFrameRate);
        Assert.Equal(0, f.H.World.Time.VSyncCount);
        Assert.Equal("FPS: 60", f.Menu.fpsText!.Value);
        // The counter follows the length of the frame: 1/60 of a second reads as 60, and 1/30 as
        // 30.
        f.H.FrameTime = 1f / 30f;
        f.H.Step();
        Assert.Equal("FPS: 30", f.Menu.fpsText!.Value);
    }

    [Fact]
    public void The_music_fades_in_toward_but_never_past_three_quarters()
    {
        using var f = new MenuFixture().Open();
        // The fade has already taken its first step when `Open` returns, and the volume climbs on
        // from there.
        Assert.Equal(0.045f, f.Music.Volume, 4);
        f.H.Step();
        Assert.True(f.Music.Volume > 0.045f);
        f.H.RunSeconds(5f);
        Assert.InRange(f.Music.Volume, 0.74f, 0.75f);
    }

    [Fact]
    public void Playing_a_level_opens_it_after_one_second_with_the_music_settled_near_0_4()
    {
        using var f = new MenuFixture().Open();
        // Three seconds let the music rise first, so the volume has to come down to about 0.4 once
        // the level is chosen.
        f.H.RunSeconds(3f);
        f.Menu.PlayLevel(MenuFixture.LevelScene);
        f.H.RunSeconds(0.95f);
        Assert.Equal("Menu", f.H.World.ActiveSceneName);
        // Together with the 0.95 seconds already run, this places the scene change between 0.95
        // and 1.15 seconds after the call.
        Assert.True(f.H.RunUntil(() => f.H.World.ActiveSceneName == MenuFixture.LevelScene, 0.2f));
        // The level scene builds nothing, so `Music` still refers to the menu's source and holds
        // the volume it had on leaving.
        Assert.InRange(f.Music.Volume, 0.39f, 0.41f);
    }

    [Fact]
    public void With_music_off_the_track_stays_stopped_and_the_toggle_starts_it_at_the_faded_volume()
    {
        using var f = new MenuFixture();
        f.H.Store.SetString("SavedName", "Runner");
        f.H.Store.SetString("Music", "Off");
        f.Open();
        // The fade goes on while the track is stopped, which is why switching it on later starts
        // near 0.75 and not from silence.
        f.H.RunSeconds(4f);
        Assert.False(f.Music.IsPlaying);

        // `SetMusic` takes its value from the toggle, so the toggle has to be changed first.
        f.Menu.musicToggle!.IsOn = true;
        f.Menu.SetMusic();
        Assert.Equal("On", f.H.Store.GetString("Music"));
        Assert.True(f.Music.IsPlaying);
        Assert.InRange(f.Music.Volume, 0.74f, 0.75f);

        f.Menu.musicToggle.IsOn = false;
        f.Menu.SetMusic();
        Assert.Equal("Off", f.H.Store.GetString("Music"));
        Assert.False(f.Music.IsPlaying);
    }

    [Theory]
    [InlineData(true, "On")]
    [InlineData(false, "Off")]
    public void The_sound_toggle_stores_its_state(bool on, string stored)
    {
        using var f = new MenuFixture().Open();
        f.Menu.SFXToggle!.IsOn = on;
        f.Menu.SetSFX();
        Assert.Equal(stored, f.H.Store.GetString("SFX"));
    }

    [Fact]
    public void The_loading_screen_flashes_four_times_and_opens_scene_1_after_1_78_seconds()
    {
        // A frame time that divides the waits, so the opening time is not rounded up to whole frames.
        using var f = new MenuFixture(frameTime: 0.02f).Open();
        f.H.Step();
        f.LoadingScreen.SetActive(true);
        var shownAt = f.H.World.Time.TimeSinceStart;
        // This is a live list: it has one entry now, and the same reference shows four after half
        // a second.
        var children = f.LoadingScreen.Transform.Children;
        Assert.Single(children);
        Assert.Equal("Blue(Clone)", children[0].GameObject.Name);

        f.H.RunSeconds(0.5f);
        Assert.Equal(["Blue(Clone)", "White(Clone)", "Blue(Clone)", "White(Clone)"], children.Select(c => c.GameObject.Name));
        Assert.True(f.H.RunUntil(() => f.H.World.ActiveSceneName == MenuFixture.LevelScene, 2f));
        Assert.Equal(1.78f, f.H.World.Time.TimeSinceStart - shownAt, 3);
    }

    [Fact]
    public void Two_openings_in_one_run_share_one_skin_holder()
    {
        using var f = new MenuFixture().Open();
        var first = Skins.instance;
        f.Reopen();
        f.Reopen();
        Assert.Equal(3, f.Openings);
        // The scene also holds a template with a `Skins` component, so templates are filtered out
        // before counting.
        var holders = f.H.World.Objects.Where(o => o.IsAlive() && !o.IsTemplate && o.GetComponent<Skins>() is not null).ToList();
        var holder = Assert.Single(holders);
        Assert.Equal("SkinInstance(Clone)", holder.Name);
        // The holder made by the first opening is the one that stays; later openings do not
        // replace it.
        Assert.Same(first, Skins.instance);
    }

    [Fact]
    public void Decorative_walls_come_one_per_pause_on_the_drawn_side()
    {
        var random = new ScriptedRandom();
        // A draw of 1 picks the upper point and 0 the bottom one, so these three give heights of
        // 3, -3 and 3.
        random.QueueInts(1, 0, 1);
        using var f = new MenuFixture(random).Open();
        f.H.Step();
        // With a pause of one second, a little over two seconds leaves room for three walls: one
        // at the start and two after the pauses.
        f.H.RunSeconds(2.1f);
        var walls = f.H.World.Objects.Where(o => o.IsAlive() && o.Name == "Wall(Clone)").ToList();
        Assert.Equal(3, walls.Count);
        Assert.Equal([3f, -3f, 3f], walls.Select(w => w.Transform.Position.Y));
        Assert.Equal(180f, walls[0].Transform.Rotation);
        Assert.All(random.IntDraws, d => Assert.Equal((0, 2), (d.Min, d.Max)));
    }

    [Fact]
    public void The_level_select_replaces_the_main_page()
    {
        using var f = new MenuFixture().Open();
        f.Menu.GameStart();
        Assert.False(f.PlayButton.ActiveSelf);
        Assert.True(f.LevelSelect.ActiveSelf);
    }

    /// <summary>
    /// Only http and https are let through; a local file, a script or text that is no address must
    /// not reach the browser.
    /// </summary>
    [Theory]
    [InlineData("https://flipbeat.example/about", true)]
    [InlineData("http://flipbeat.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a link", false)]
    public void Links_open_only_web_addresses(string link, bool opened)
    {
        using var f = new MenuFixture().Open();
        f.Menu.OpenLink(link);
        Assert.Equal(opened ? 1 : 0, f.H.Browser.Opened.Count);
    }

    [Fact]
    public void The_menu_hides_the_last_death_banner_and_shows_its_own_at_the_bottom()
    {
        var settings = new Dictionary<string, string> { ["ads-banner-unit"] = Unit };
        using var f = new MenuFixture(settings: settings);
        var death = f.H.Ads.Create(Unit, 320, 50, BannerPosition.Bottom);
        f.H.Ads.Show(death);
        // `bun` is static and outlives this fixture, so it is cleared in the `finally` block even
        // when an assertion fails.
        GameManager.bun = death;
        try
        {
            f.Open();
            Assert.False(death.Shown);

            f.Menu.HideAd();
            // The menu has no banner of its own yet, so `HideAd` adds no call. The three are the
            // creation, the showing and the hiding of the death banner.
            Assert.Equal(3, f.H.Ads.Calls.Count);

            f.Menu.ShowAd();
            var banner = f.Menu.banner!;
            Assert.Equal((Unit, 320, 50, BannerPosition.Bottom), (banner.UnitId, banner.Width, banner.Height, banner.Position));
            Assert.True(banner.Loaded);
            Assert.True(banner.Shown);
            f.Menu.HideAd();
            Assert.False(banner.Shown);
        }
        finally
        {
            GameManager.bun = null;
        }
    }

    [Fact]
    public void Without_a_setting_the_banner_uses_the_shared_default_unit()
    {
        // No settings are passed to the fixture, so the lookup for the banner unit finds nothing
        // and the default applies.
        using var f = new MenuFixture().Open();
        f.Menu.ShowAd();
        Assert.Equal(AdSettings.DefaultBannerUnit, f.Menu.banner!.UnitId);
    }
}
