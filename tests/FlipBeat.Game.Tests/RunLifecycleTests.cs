/*
 * Follows a run through GameManager, from creation to death, victory, pause, replay and quitting,
 * inside a LevelFixture that opens a level without a chart. Tests set the player's and director's
 * figures directly, let simulated time pass and then read the screens, the store and the recorded
 * ad calls. Coins are the thread through much of it: they are banked at the results, at victory or
 * on quitting, and must not be banked twice. GameManager.instance and GameManager.bun are static,
 * so they outlive a single director.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

/// <summary>The run's start, death with its results, victory, pause, the screens' controls and quitting.</summary>
public class RunLifecycleTests
{
    /// <summary>
    /// The tweak runs last, so it can override the end of 170. Use beforeOpen for stored settings,
    /// which must exist before the level is created.
    /// </summary>
    private static LevelFixture Quiet(Action<LevelData>? tweak = null, Action<FlipBeat.Engine.Testing.Harness>? beforeOpen = null) =>
        new(s =>
        {
            LevelFixture.NoChart(s);
            s.end = 170;
            tweak?.Invoke(s);
        }, beforeOpen: beforeOpen);

    /// <summary>Dies now and fixes the distance the results will show.</summary>
    private static void DieAt(LevelFixture f, float distance)
    {
        // The kill comes first because it stops the count-up; a score written afterwards stays as
        // it is until the results read it.
        f.Kill();
        f.Gm.score = distance;
    }

    /// <summary>
    /// Advances time until the death screen is active and fails if six seconds are not enough. It
    /// stops at that moment, so the figures may still be counting up when it returns.
    /// </summary>
    private static void RunToResults(LevelFixture f) =>
        Assert.True(f.H.RunUntil(() => f.Gm.deathGO!.ActiveSelf, 6f), "the results should show");

    /// <summary>
    /// Only the exact text On switches a toggle on; the last row shows that an empty or unknown
    /// value counts as off.
    /// </summary>
    [Theory]
    [InlineData("On", "Off", true, false)]
    [InlineData("Off", "On", false, true)]
    [InlineData("", "yes", false, false)]
    public void Creation_sets_the_toggles_from_the_settings_shows_the_intro_and_starts_a_run(string music, string sfx, bool musicOn, bool sfxOn)
    {
        using var f = Quiet(beforeOpen: h =>
        {
            h.Store.SetString(SaveKeys.Music, music);
            h.Store.SetString(SaveKeys.SFX, sfx);
        });
        Assert.True(f.Gm.IsAlive());
        Assert.Equal(musicOn, f.Gm.musicToggle!.IsOn);
        Assert.Equal(sfxOn, f.Gm.SFXToggle!.IsOn);
        Assert.True(f.Gm.Intro!.ActiveSelf);
        Assert.True(f.Gm.countUp);
        Assert.Equal(f.Gm.startingSpeed, f.Gm.speed);
        Assert.Equal(1.2f, f.Gm.timeBetweenSpawns);
        Assert.Equal(50f, f.Gm.background!.speed);
        Assert.Equal("0", f.Gm.scoreText!.Value);
        Assert.False(f.Gm.deathGO!.ActiveSelf);
        Assert.False(f.Gm.victoryGO!.ActiveSelf);
        Assert.True(f.Gm.notDropGOs[0].ActiveSelf);
        Assert.False(f.Gm.dropGOs[0].ActiveSelf);
        f.H.RunSeconds(4.1f);
        Assert.False(f.Gm.Intro.ActiveSelf);
    }

    [Fact]
    public void A_death_winds_the_song_down_then_shows_the_results_with_ads_and_banks_coins_and_the_star_bonus()
    {
        using var f = Quiet();
        f.H.Store.SetInt(SaveKeys.Coins, 100);
        f.H.Ads.FullScreenReady = true;
        f.PastStart();
        f.Player.coins = 4;
        f.Player.stars = 2;
        // The bonus comes from starScore and not from the number of stars: 100 stored + 4 coins +
        // 11 bonus = 115.
        f.Gm.starScore = 11f;
        DieAt(f, 100f);

        Assert.False(f.Gm.countUp);
        // One second in, the pitch is about halfway down, while the volume and the background
        // speed have already reached zero. No ad call may come before the results.
        f.H.RunSeconds(1f);
        Assert.InRange(f.Gm.audioA!.Pitch, 0.4f, 0.6f);
        Assert.Equal(0f, f.Gm.background!.speed);
        Assert.Equal(0f, f.Gm.audioA.Volume, 3);
        Assert.Empty(f.H.Ads.Calls);

        RunToResults(f);
        Assert.False(f.Gm.audioA.IsPlaying);
        Assert.Equal(115, f.H.Store.GetInt(SaveKeys.Coins));
        Assert.False(f.Gm.adPanel!.ActiveSelf);
        // The whole list is compared, so order and repeats matter: the full-screen ad is started,
        // checked and shown, then a second start leads to the banner and another check and show.
        Assert.Equal(
        [
            "fullscreen.init " + AdSettings.DefaultGameId + " False", "fullscreen.ready", "fullscreen.show",
            "fullscreen.init " + AdSettings.DefaultGameId + " False",
            "banner.create 1 " + AdSettings.DefaultBannerUnit + " 320x50 Bottom", "banner.load 1", "banner.show 1",
            "fullscreen.ready", "fullscreen.show",
        ], f.H.Ads.Calls);
        Assert.Same(f.H.Ads.Banners[0], GameManager.bun);

        // The count-up: the bar and the labels climb together, then settle on the run's figures.
        f.H.RunSeconds(0.5f);
        var midway = f.Gm.distanceSlider!.Value;
        Assert.InRange(midway, 1f, 99f);
        Assert.EndsWith("m", f.Gm.deathScoreText!.Value);
        Assert.True(f.H.RunUntil(() => f.Gm.deathScoreText.Value == "100m", 5f));
        Assert.Equal("4", f.Gm.deathCoinsText!.Value);
        Assert.Equal("2", f.Gm.deathStarText!.Value);
        // The bar is scaled to the level's end, so a run of 100 fills only part of it.
        Assert.Equal(f.Gm.end, f.Gm.distanceSlider.MaxValue);
        // The count-up is display only and must not bank the coins again.
        Assert.Equal(115, f.H.Store.GetInt(SaveKeys.Coins));
    }

    [Fact]
    public void A_death_with_no_full_screen_ad_ready_still_puts_up_a_banner()
    {
        using var f = Quiet();
        f.PastStart();
        DieAt(f, 10f);
        RunToResults(f);
        Assert.Equal(0, f.H.Ads.FullScreenShows);
        Assert.True(Assert.Single(f.H.Ads.Banners).Shown);
    }

    /// <summary>
    /// The record test uses the unrounded distance: 50.4 beats 50 although both store as 50, and
    /// 49.6 does not although it rounds to 50. Halves round to the even number, so 50.5 stores 50
    /// and 51.5 stores 52.
    /// </summary>
    [Theory]
    [InlineData(50.4f, 50, true, 50)]
    [InlineData(49.6f, 50, false, 50)]
    [InlineData(50.5f, 40, true, 50)]
    [InlineData(51.5f, 40, true, 52)]
    public void The_record_is_a_real_comparison_and_stores_the_rounded_distance(float distance, int best, bool record, int stored)
    {
        using var f = Quiet(beforeOpen: h => h.Store.SetInt(TestLevel.HighscoreKey, best));
        f.PastStart();
        DieAt(f, distance);
        RunToResults(f);
        Assert.Equal(record, f.Gm.newRecordGO!.ActiveSelf);
        Assert.Equal(stored, f.H.Store.GetInt(TestLevel.HighscoreKey));
        Assert.Equal("Record: " + stored + "m", f.Gm.deathRecordText!.Value);
    }

    /// <summary>
    /// A distance of 0.4 rounds to zero, so there is nothing to count up. The labels must hold
    /// their final values as soon as the screen appears, because no time passes after RunToResults.
    /// </summary>
    [Fact]
    public void A_death_below_half_a_metre_shows_the_results_at_once()
    {
        using var f = Quiet();
        f.PastStart();
        f.Player.coins = 3;
        f.Player.stars = 1;
        DieAt(f, 0.4f);
        RunToResults(f);
        Assert.Equal("0m", f.Gm.deathScoreText!.Value);
        Assert.Equal("3", f.Gm.deathCoinsText!.Value);
        Assert.Equal("1", f.Gm.deathStarText!.Value);
        Assert.Equal(0f, f.Gm.distanceSlider!.Value);
    }

    [Fact]
    public void The_death_sequence_undoes_a_pause()
    {
        using var f = Quiet();
        f.PastStart();
        DieAt(f, 10f);
        f.H.RunSeconds(2.5f);
        f.Gm.Pause();
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.H.RunSeconds(1f);
        // The wait before the results stands still while paused; the slide of the pitch is done already.
        Assert.False(f.Gm.deathGO!.ActiveSelf);
        // Setting the scale directly, without UnPause, lets the wait go on while the pause screen
        // is still up. The sequence itself must then hide that screen and bring the scale back to
        // 1.
        f.World.Time.TimeScale = 0.5f;
        RunToResults(f);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.Gm.pauseGO!.ActiveSelf);
    }

    /// <summary>
    /// Only the coins are added (10 + 3 = 13). The 20 bonus and the 4 stars are left out, unlike at
    /// a death.
    /// </summary>
    [Fact]
    public void Victory_banks_the_coins_but_not_the_stars_and_the_menu_opens_three_seconds_later()
    {
        using var f = Quiet();
        f.H.Store.SetInt(SaveKeys.Coins, 10);
        f.H.Store.SetInt(SaveKeys.Stars, 7);
        f.Player.coins = 3;
        f.Player.stars = 4;
        f.Gm.starScore = 20f;
        f.Gm.Victory();
        Assert.Equal(13, f.H.Store.GetInt(SaveKeys.Coins));
        Assert.Equal(7, f.H.Store.GetInt(SaveKeys.Stars));
        Assert.True(f.Gm.victoryGO!.ActiveSelf);
        // The two waits add up to 3.05 seconds, so they fall on either side of the three-second
        // mark.
        f.H.RunSeconds(2.95f);
        Assert.Equal(TestLevel.Name, f.World.ActiveSceneName);
        f.H.RunSeconds(0.1f);
        Assert.Equal(TestLevel.MenuName, f.World.ActiveSceneName);
    }

    [Fact]
    public void Pause_shows_the_run_stops_the_song_and_a_second_pause_does_nothing()
    {
        using var f = Quiet();
        f.H.RunSeconds(3.5f);
        f.Player.coins = 2;
        f.Player.stars = 1;
        f.H.Click(f.World.Find("PauseButton")!);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(f.Gm.pauseGO!.ActiveSelf);
        Assert.True(f.Gm.audioA!.IsPaused);
        Assert.Equal(NumberText.Metres(Maths.RoundToInt(f.Gm.score)), f.Gm.pauseScoreText!.Value);
        Assert.Equal("2", f.Gm.pauseCoinText!.Value);
        Assert.Equal("1", f.Gm.pauseStarText!.Value);
        Assert.Equal(f.Gm.score, f.Gm.pauseDistanceSlider!.Value);
        Assert.Equal(170f, f.Gm.pauseDistanceSlider.MaxValue);

        // The label staying at 2 shows that the second Pause returned before refreshing the
        // screen.
        f.Player.coins = 5;
        f.Gm.Pause();
        Assert.Equal("2", f.Gm.pauseCoinText.Value);

        f.H.Click(f.World.Find("ResumeButton")!);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.Gm.pauseGO.ActiveSelf);
        Assert.True(f.Gm.audioA.IsPlaying);
    }

    /// <summary>
    /// Pause acts only at a scale of exactly 1, so it cannot overwrite a slowed time with its own
    /// stop.
    /// </summary>
    [Fact]
    public void Pause_does_nothing_at_a_time_scale_other_than_one()
    {
        using var f = Quiet();
        f.World.Time.TimeScale = 0.5f;
        f.Gm.Pause();
        Assert.False(f.Gm.pauseGO!.ActiveSelf);
        Assert.Equal(0.5f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_pause_screen_toggles_store_the_settings_and_the_next_flip_follows_them()
    {
        using var f = Quiet();
        f.PastStart();
        f.Gm.Pause();
        f.H.Step();
        f.H.Click(f.World.Find("SFXToggle")!);
        Assert.Equal(SaveKeys.Off, f.H.Store.GetString(SaveKeys.SFX));
        f.H.Click(f.World.Find("MusicToggle")!);
        Assert.Equal(SaveKeys.Off, f.H.Store.GetString(SaveKeys.Music));
        // A second click turns the effects back on, which the flip below needs in order to be
        // heard. The music stays off.
        f.H.Click(f.World.Find("SFXToggle")!);
        Assert.Equal(SaveKeys.On, f.H.Store.GetString(SaveKeys.SFX));
        f.Gm.UnPause();
        f.H.Step();
        Assert.Equal(0f, f.Gm.audioA!.Volume);
        // Clears what was recorded so far, so that the single sound found below must be the flip.
        f.H.OneShots.Clear();
        f.Tap();
        Assert.Equal((SoundEffects.Flip, 0.5f), Assert.Single(f.H.OneShots));
    }

    [Fact]
    public void Play_again_opens_the_level_afresh_and_the_menu_button_loads_the_menu_in_the_background()
    {
        using var f = Quiet();
        f.PastStart();
        DieAt(f, 5f);
        RunToResults(f);
        // Keep the old director here, because f.Gm gives the new one after the level reopens.
        var first = f.Gm;
        f.H.Click(f.World.Find("PlayAgainButton")!);
        Assert.NotSame(first, GameManager.instance);
        Assert.False(first.IsAlive());
        Assert.Equal(TestLevel.Name, f.World.ActiveSceneName);
        Assert.False(f.Gm.deathGO!.ActiveSelf);
        // The new director holds no banner, so the death screen's banner stays up.
        Assert.True(f.H.Ads.Banners[0].Shown);

        f.Gm.LoadMenu();
        // The load finishes in the third step, so the level must still be active after two.
        f.H.Step(2);
        Assert.Equal(TestLevel.Name, f.World.ActiveSceneName);
        f.H.Step();
        Assert.Equal(TestLevel.MenuName, f.World.ActiveSceneName);
    }

    /// <summary>
    /// The banner reference is static, so the second director's banner takes its place there. The
    /// first banner is not hidden by this and remains shown.
    /// </summary>
    [Fact]
    public void A_second_death_after_playing_again_replaces_the_banner_any_director_showed_last()
    {
        using var f = Quiet();
        f.PastStart();
        DieAt(f, 5f);
        RunToResults(f);
        f.Gm.PlayAgain();
        f.H.Step();
        f.PastStart();
        DieAt(f, 6f);
        RunToResults(f);
        Assert.Equal(2, f.H.Ads.Banners.Count);
        Assert.Same(f.H.Ads.Banners[1], GameManager.bun);
        Assert.True(f.H.Ads.Banners[0].Shown);
    }

    /// <summary>
    /// Addresses with http or https reach the browser. Anything else, including text that is no
    /// address, opens nothing and leaves one line in the log.
    /// </summary>
    [Theory]
    [InlineData("https://flipbeat.example/more", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a link", false)]
    public void Only_web_addresses_are_opened(string link, bool opened)
    {
        using var f = Quiet();
        f.Gm.OpenLink(link);
        Assert.Equal(opened ? 1 : 0, f.H.Browser.Opened.Count);
        Assert.Equal(opened ? 0 : 1, f.H.Log.Lines.Count);
    }

    [Fact]
    public void Disabling_the_director_has_no_lasting_effect()
    {
        using var f = Quiet();
        f.H.RunSeconds(1.5f);
        f.Gm.Enabled = false;
        Assert.True(f.Gm.Enabled);
        // A score that keeps rising shows that the director's updates still run after the attempt
        // to disable it.
        var score = f.Gm.score;
        f.H.RunSeconds(0.5f);
        Assert.True(f.Gm.score > score);
    }

    [Fact]
    public void Show_and_hide_ad_use_the_director_s_banner_and_a_restart_hides_it()
    {
        using var f = Quiet();
        // With no banner yet, hiding makes no ad call at all.
        f.Gm.HideAd();
        Assert.Empty(f.H.Ads.Calls);
        f.Gm.ShowAd();
        var banner = Assert.Single(f.H.Ads.Banners);
        Assert.True(banner.Shown);
        Assert.Same(banner, GameManager.bun);
        f.Gm.HideAd();
        Assert.False(banner.Shown);
        // Showing again after a hide creates a second banner, which is why the check after Restart
        // looks at index 1.
        f.Gm.ShowAd();
        f.Gm.Restart();
        Assert.False(f.H.Ads.Banners[1].Shown);
    }

    [Fact]
    public void The_ad_identifiers_come_from_the_settings()
    {
        const string unit = "ca-app-pub-1234567890123456/1234567890";
        // Both settings replace the default identifiers used in the death test.
        using var f = new LevelFixture(LevelFixture.NoChart, settings: new() { [AdSettings.GameIdSetting] = "7654321", [AdSettings.BannerUnitSetting] = unit });
        f.Gm.ShowAd();
        Assert.Contains("fullscreen.init 7654321 False", f.H.Ads.Calls);
        Assert.Equal(unit, f.H.Ads.Banners[0].UnitId);
    }

    /// <summary>
    /// Covers quitting in four states: while playing, after the results, between death and results,
    /// and after victory.
    /// </summary>
    [Fact]
    public void Quitting_banks_only_the_coins_not_yet_banked()
    {
        using (var playing = Quiet())
        {
            playing.H.Store.SetInt(SaveKeys.Coins, 10);
            playing.Player.coins = 3;
            playing.World.Quit();
            Assert.Equal(13, playing.H.Store.GetInt(SaveKeys.Coins));
        }

        using (var dead = Quiet())
        {
            dead.H.Store.SetInt(SaveKeys.Coins, 10);
            dead.PastStart();
            dead.Player.coins = 3;
            DieAt(dead, 5f);
            RunToResults(dead);
            Assert.Equal(13, dead.H.Store.GetInt(SaveKeys.Coins));
            // The results have already banked the 3 coins, so quitting adds nothing.
            dead.World.Quit();
            Assert.Equal(13, dead.H.Store.GetInt(SaveKeys.Coins));
        }

        using (var dying = Quiet())
        {
            dying.H.Store.SetInt(SaveKeys.Coins, 10);
            dying.PastStart();
            dying.Player.coins = 3;
            DieAt(dying, 5f);
            // The results have not come up yet, so quitting has to bank the 3 coins itself.
            dying.World.Quit();
            Assert.Equal(13, dying.H.Store.GetInt(SaveKeys.Coins));
        }

        using (var won = Quiet())
        {
            won.H.Store.SetInt(SaveKeys.Coins, 10);
            won.Player.coins = 3;
            won.Gm.Victory();
            // Victory banked 3 of these 4 coins, so quitting adds the remaining one: 10 + 3 + 1 =
            // 14.
            won.Player.coins = 4;
            won.World.Quit();
            Assert.Equal(14, won.H.Store.GetInt(SaveKeys.Coins));
        }
    }
}
