/*
 * Runs a level headless through its drop and checks the game manager's state just before and after
 * each switching time. Every test builds its own level with a few timings set, advances the
 * simulated clock, and reads speed, spawn delay, scenery and particles. The cases cover a normal
 * drop, one of zero length, a death before it and a restart during it.
 */
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;
using static FlipBeat.Game.Scenes.BeatChart;

namespace FlipBeat.Game.Tests;

/// <summary>The drop: switched on at its time, off at its end, and what it changes meanwhile.</summary>
public class DropTests
{
    /// <summary>
    /// The tweak runs last, so a test can override the defaults set here, such as the one-second
    /// wait before the song.
    /// </summary>
    private static LevelFixture Level(Action<LevelData> tweak) => new(s =>
    {
        LevelFixture.NoChart(s);
        s.end = 170;
        s.waitSongTime = 1f;
        tweak(s);
    });

    [Fact]
    public void The_drop_switches_speed_delay_scenery_and_effect_on_and_its_end_eases_back()
    {
        using var f = Level(s =>
        {
            s.dropTime = 3f;
            s.playerFlyEnd = 5f;
            s.dropSpeed = 9f;
            s.dropTimeBetweenSpawns = 0.5f;
            s.endDropSpeed = 5f;
            s.endDropTimeBetweenSpawns = 1.1f;
        });
        var gm = f.Gm;
        // Stops at 2.95 s; the next 0.1 s crosses the drop time of 3.
        f.H.RunSeconds(2.95f);
        Assert.False(gm.drop);
        f.H.RunSeconds(0.1f);
        Assert.True(gm.drop);
        Assert.True(f.Player.flying);
        Assert.Equal(9f, gm.speed);
        Assert.Equal(0.5f, gm.timeBetweenSpawns);
        Assert.True(gm.dropParticle!.Emitting);
        Assert.True(gm.dropGOs[0].ActiveSelf);
        Assert.False(gm.notDropGOs[0].ActiveSelf);

        // Now at 5.05 s, just past the end at 5. The spawn delay has switched at once, but the
        // speed has only begun to fall from 9.
        f.H.RunSeconds(2f);
        Assert.False(gm.drop);
        Assert.False(gm.dropParticle.Emitting);
        Assert.Equal(1.1f, gm.timeBetweenSpawns);
        Assert.InRange(gm.speed, 8f, 9f);
        // The drop's scenery stays until the level is left.
        Assert.True(gm.dropGOs[0].ActiveSelf);
        Assert.False(gm.notDropGOs[0].ActiveSelf);
        // At 9.85 s the speed is still easing, and by 10.15 s it is exactly 5, so the ease lasts
        // about five seconds from the drop's end.
        f.H.RunSeconds(4.8f);
        Assert.NotEqual(5f, gm.speed);
        f.H.RunSeconds(0.3f);
        Assert.Equal(5f, gm.speed);
    }

    [Fact]
    public void A_wall_present_at_both_ends_of_the_drop_pulses_two_and_a_quarter_times_as_far()
    {
        using var f = Level(s =>
        {
            s.dropTime = 3f;
            s.playerFlyEnd = 4f;
            s.spawnPipes = Cued(Wall(1.5f, upper: true), Wall(3.5f, upper: true));
        });
        f.NoDecor();
        f.H.RunSeconds(4.1f);
        Assert.Equal(2, f.Gm.wallControllers.Count);
        // 0.35 * 2.25 = 0.7875, compared to four decimals.
        Assert.Equal(0.35f * 2.25f, f.Gm.wallControllers[0].beatSize, 4);
        Assert.Equal(0.35f * 2.25f, f.Gm.wallControllers[1].beatSize, 4);
    }

    [Fact]
    public void A_drop_with_no_length_ends_in_the_next_frame()
    {
        using var f = Level(s =>
        {
            s.dropTime = 2f;
            s.playerFlyEnd = 2f;
        });
        // RunUntil stops on the first frame with the drop on, so the single step after it is the
        // very next frame.
        Assert.True(f.H.RunUntil(() => f.Gm.drop, 3f));
        f.H.Step();
        Assert.False(f.Gm.drop);
    }

    [Fact]
    public void A_death_before_the_drop_means_no_drop()
    {
        using var f = Level(s =>
        {
            s.dropTime = 4f;
            s.playerFlyEnd = 6f;
        });
        f.PastStart();
        f.Kill();
        // Five seconds from here are enough to pass the drop time of 4.
        f.H.RunSeconds(5f);
        Assert.False(f.Gm.drop);
        Assert.False(f.Gm.dropGOs[0].ActiveSelf);
        Assert.False(f.Gm.dropParticle!.Emitting);
    }

    [Fact]
    public void A_restart_clears_the_run_s_walls_and_stars_and_puts_the_drop_scenery_back()
    {
        using var f = Level(s =>
        {
            s.dropTime = 2.5f;
            // A distant end keeps the drop running when Restart is called at 3 s.
            s.playerFlyEnd = 60f;
            s.spawnPipes = Cued(Wall(1.2f, upper: true), Wall(1.4f, upper: false));
        });
        f.NoDecor();
        f.H.RunSeconds(3f);
        Assert.Equal(2, f.Gm.wallControllers.Count);
        Assert.True(f.Gm.drop);
        // A copy, because the manager's list is read again after the restart and the old walls
        // must still be at hand.
        var walls = f.Gm.wallControllers.ToArray();
        f.Gm.Restart();
        f.H.Step();
        Assert.All(walls, w => Assert.False(w.IsAlive()));
        Assert.Equal(2, f.Gm.wallControllers.Count);
        Assert.False(f.Gm.drop);
        Assert.False(f.Gm.dropGOs[0].ActiveSelf);
        Assert.True(f.Gm.notDropGOs[0].ActiveSelf);
        Assert.Equal(0f, f.Gm.score);
        Assert.Equal(f.Gm.startingSpeed, f.Gm.speed);
    }
}
