/*
 * Checks practice mode, where a death returns the runner to a checkpoint and nothing is saved.
 * Practice() turns the mode on and fills the store before the level opens, and Stored() reads the
 * same values back, so an unchanged tuple proves that nothing was banked. Checkpoints come from
 * the C key or from a speed-up. The tests kill the runner, wait for the respawn counter to rise
 * and compare the restored state with what was noted at the checkpoint. The last test checks that
 * a normal run has none of this.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

public class PracticeTests
{
    /// <summary>
    /// The values must be in place before the level opens. They are distinct and not zero, so an
    /// overwritten or mixed-up one is noticed.
    /// </summary>
    private static LevelFixture Practice() => new(beforeOpen: h =>
    {
        h.World.Services.Get<LevelPlayMode>().Practice = true;
        h.Store.SetInt(SaveKeys.Coins, 40);
        h.Store.SetInt(SaveKeys.Stars, 5);
        h.Store.SetInt(TestLevel.HighscoreKey, 3);
    });

    /// <summary>
    /// In order: coins, stars, highscore, attempts and leaderboard entries. The expected (40, 5, 3,
    /// 0, 0) means that no attempt was counted and no score was sent.
    /// </summary>
    private static (int, int, int, int, int) Stored(LevelFixture f) =>
        (f.H.Store.GetInt(SaveKeys.Coins), f.H.Store.GetInt(SaveKeys.Stars), f.H.Store.GetInt(TestLevel.HighscoreKey),
         f.H.Store.GetInt(SaveKeys.AttemptsOf(TestLevel.HighscoreKey)), f.H.Leaderboard.Added.Count);

    [Fact]
    public void A_death_goes_back_to_the_dropped_checkpoint_with_its_speed_colour_drop_form_and_song_place()
    {
        using var f = Practice();
        Assert.True(f.H.RunUntil(() => f.Gm.drop && f.Player.flying, 20f));
        f.H.RunSeconds(1f);
        // The checkpoint is dropped in the drop while flying, so that going back has to restore
        // both of these as well as speed, colour and song.
        f.H.PressKey(Key.C);
        f.H.Step();
        var c = f.Gm.checkpoint!.Value;
        Assert.True(c.Drop);
        var color = ColorManager.instance!.whichColor;
        var speed = f.Gm.speed;
        var song = f.Gm.audioA!.Time;
        Assert.True(song > 10f, "the song plays in the drop");

        // Two more seconds move score, song and colour away from the checkpoint, so that the
        // ranges below fail unless they are really put back.
        f.H.RunSeconds(2f);
        f.Player.coins = 6;
        var before = f.Gm.respawns;
        f.Kill();
        var died = f.World.Time.TimeSinceStart;
        Assert.True(f.H.RunUntil(() => f.Gm.respawns == before + 1, 1f), "back at the checkpoint within a second");
        Assert.True(f.World.Time.TimeSinceStart - died < 1f);
        f.H.Step();

        Assert.False(f.Player.dead);
        Assert.Equal((true, true, speed), (f.Gm.drop, f.Player.flying, f.Gm.speed));
        // In the drop the colours cycle on by frame time: a frame's worth from where they were.
        Assert.InRange(ColorManager.instance.whichColor, color, color + 0.05f);
        // One frame has been stepped since the respawn, so score and song may be slightly past the
        // checkpoint, but never before it.
        Assert.InRange(f.Gm.score, c.Score, c.Score + 0.1f);
        Assert.InRange(f.Gm.audioA.Time, song, song + 0.1f);
        Assert.True(f.Gm.audioA.IsPlaying);
        Assert.False(f.Gm.deathGO!.ActiveSelf);
        Assert.True(f.H.RunUntil(() => f.Player.airplane!.ActiveSelf, 1.4f), "the airplane is seen again");
        Assert.Equal((40, 5, 3, 0, 0), Stored(f));
    }

    [Fact]
    public void A_speed_up_starts_a_section_and_going_back_plays_it_again()
    {
        using var f = Practice();
        // No key is pressed here, so this first checkpoint comes from the speed-up.
        Assert.True(f.H.RunUntil(() => f.Gm.checkpoints == 1, 6f));
        var c = f.Gm.checkpoint!.Value;
        Assert.Equal((0, false), (c.WhichSpeedUp, c.Drop));
        f.H.Step();
        var afterCue = ColorManager.instance!.whichColor;
        // The checkpoint holds the colour from before the speed-up, which moves it on by one.
        // Storing the later colour would make a replay end one too far.
        Assert.Equal(c.WhichColor + 1f, afterCue);

        f.PastStart();
        var before = f.Gm.respawns;
        f.Kill();
        Assert.True(f.H.RunUntil(() => f.Gm.respawns == before + 1, 1f));
        // Checked before another frame is stepped, while the colour is still the stored one and
        // the speed-up has not fired again.
        Assert.Equal(c.WhichColor, ColorManager.instance.whichColor);
        f.H.Step(2);
        // It flashes while invincible: seen between the flashes.
        Assert.True(f.H.RunUntil(() => f.Player.player!.ActiveSelf && f.Player.sprite!.Enabled, 1.4f), "the runner is seen again");
        // The section's speed-up fired again, once: one colour on, and no second checkpoint for it.
        Assert.Equal(afterCue, ColorManager.instance.whichColor);
        Assert.Equal(1, f.Gm.checkpoints);
        // The marker is expected to show only if the key's marker time is above zero.
        Assert.Equal(CheckpointKey.MarkerTime > 0f, f.World.Find("CheckpointMarker")!.ActiveSelf);
    }

    [Fact]
    public void Without_a_checkpoint_a_death_starts_the_level_over_and_nothing_is_banked()
    {
        using var f = Practice();
        f.PastStart();
        f.Player.coins = 4;
        f.Kill(atDistance: 2.5f);
        // There is no respawn point, so a score back under 1 with a living runner is the sign that
        // the level started over.
        Assert.True(f.H.RunUntil(() => f.Gm.score < 1f && !f.Player.dead, 1f));
        Assert.False(f.Gm.deathGO!.ActiveSelf);
        Assert.Equal((40, 5, 3, 0, 0), Stored(f));
    }

    [Fact]
    public void A_won_practice_run_banks_no_coins_and_stores_no_record()
    {
        using var f = Practice();
        f.Player.coins = 9;
        f.Gm.Victory();
        Assert.True(f.Gm.victoryGO!.ActiveSelf);
        // A practice win must not mark the level as won for the level select.
        Assert.Null(f.World.Services.Get<LevelSelectFocus>().Won);
        f.H.Step();
        Assert.Equal((40, 5, 3, 0, 0), Stored(f));
    }

    [Fact]
    public void A_normal_run_takes_no_checkpoint_and_shows_its_results()
    {
        using var f = new LevelFixture();
        f.PastStart();
        f.H.PressKey(Key.C);
        f.H.RunSeconds(4f);
        // Neither the C key nor any speed-up during the four seconds may leave a checkpoint.
        Assert.Equal((0, false), (f.Gm.checkpoints, f.Gm.checkpoint.HasValue));
        Assert.Null(f.World.Find("PracticeTag"));
        f.Kill();
        Assert.True(f.H.RunUntil(() => f.Gm.deathGO!.ActiveSelf, 6f));
    }
}
