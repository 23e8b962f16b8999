/*
 * Runs whole levels through LevelFixture to check when the director fires chart entries and what
 * they do to speed, walls, coins, colours and the song. Most tests start from an emptied chart,
 * add a few cues, advance the clock in frames of a sixtieth of a second and then read the director
 * or count objects in the world. Draws are scripted with ScriptedRandom where an outcome depends
 * on chance, and must be queued in the order the director takes them. Times are chosen just before
 * or after a cue, so changing a wait or offset moves the expected moments.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;
using static FlipBeat.Game.Scenes.BeatChart;

namespace FlipBeat.Game.Tests;

/// <summary>The director's clock and its dispatch of the beat chart.</summary>
public class ChartTests
{
    /// <summary>
    /// The chart is emptied first and the test's own entries are set afterwards; in the other order
    /// they would be wiped.
    /// </summary>
    private static LevelFixture Level(Action<LevelData> chart, IRandomSource? random = null) => new(s =>
    {
        LevelFixture.NoChart(s);
        chart(s);
    }, random);

    /// <summary>
    /// Templates and destroyed objects are left out, so only live copies with exactly this name are
    /// counted.
    /// </summary>
    private static int Count(World w, string name)
    {
        var n = 0;
        foreach (var o in w.Objects)
        {
            if (!o.IsTemplate && !o.IsDestroyed && o.Name == name)
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void A_speed_up_takes_the_values_of_the_entry_after_its_cue_and_the_last_entry_never_fires()
    {
        using var f = Level(s =>
        {
            s.dropTime = 60f;
            s.end = 170;
            // Kept below 0.7, the smallest delay this test reaches, so the limit does not
            // interfere.
            s.timeBetweenSpawnLimit = 0.5f;
            s.speedUp = new()
            {
                new Beat { time = 10f, i1 = 6f, i2 = 0.1f },
                new Beat { time = 20f, i1 = 8f, i2 = 0.2f },
                new Beat { time = 30f, i1 = 9f, i2 = 0.3f },
            };
        });
        var colors = ColorManager.instance!;
        f.H.RunSeconds(9.9f);
        Assert.Equal(4f, f.Gm.speed);
        Assert.Equal(0f, colors.whichColor);

        // Now at 10.1 s: the first cue has fired with the second entry's values, so the coin delay
        // falls from 1.2 by 0.2 to 1.0 and the speed has begun to ease from 4 towards 8.
        f.H.RunSeconds(0.2f);
        Assert.Equal(1f, colors.whichColor);
        Assert.Equal(1.0f, f.Gm.timeBetweenSpawns, 4);
        Assert.InRange(f.Gm.speed, 4.05f, 7.9f);
        f.H.RunSeconds(5f);
        Assert.Equal(8f, f.Gm.speed);

        // At 20.1 s the second cue has taken the third entry's values: 1.0 less 0.3 is 0.7.
        f.H.RunSeconds(5f);
        Assert.Equal(2f, colors.whichColor);
        Assert.Equal(0.7f, f.Gm.timeBetweenSpawns, 4);
        // This runs to 35.1 s, past the third entry's time of 30. The colour stays at 2, since
        // there is no entry after it to take values from.
        f.H.RunSeconds(15f);
        Assert.Equal(9f, f.Gm.speed);
        Assert.Equal(2f, colors.whichColor);
    }

    [Fact]
    public void Speed_ups_near_the_drop_only_show_and_after_it_only_move_the_colours()
    {
        using var f = Level(s =>
        {
            s.dropTime = 10f;
            // A drop of no length, so the colour cycle waits again and only the speed-up moves it.
            s.playerFlyEnd = 0f;
            s.endDropSpeed = s.dropSpeed;
            // Cued adds a closing entry of its own, so each cue given here does fire, with its own
            // values.
            s.speedUp = Cued((6f, 9f, 0.3f), (11f, 9f, 0.3f));
        });
        var colors = ColorManager.instance!;
        f.H.RunSeconds(6.05f);
        Assert.Equal(60f, f.Gm.background!.speed);
        var notice = f.World.Find("SpeedUp(Clone)");
        Assert.NotNull(notice);
        Assert.Same(f.Gm.canvas, notice.Transform.Parent);
        Assert.Equal(Vector3.Zero, notice.Transform.LocalPosition);
        // The cue at 6 s lies 4 s before the drop, so its notice and colour step appear but speed
        // and coin delay keep their starting values.
        Assert.Equal(4f, f.Gm.speed);
        Assert.Equal(1.2f, f.Gm.timeBetweenSpawns);
        Assert.Equal(1f, colors.whichColor);
        f.H.RunSeconds(3f);
        Assert.True(notice.IsDestroyed);

        // Now at 11.15 s, past the drop at 10 and the cue at 11, which moves the colour on but
        // shows no notice.
        f.H.RunSeconds(2.1f);
        // The one frame of the drop let the cycle run on for a frame.
        Assert.InRange(colors.whichColor, 2f, 2.05f);
        Assert.Null(f.World.Find("SpeedUp(Clone)"));
        Assert.Equal(60f, f.Gm.background.speed);
        Assert.Equal(f.Gm.dropSpeed, f.Gm.speed);
    }

    [Fact]
    public void The_coin_delay_does_not_fall_below_its_limit()
    {
        using var f = Level(s =>
        {
            s.timeBetweenSpawnLimit = 0.8f;
            s.speedUp = Cued((2f, 5f, 0.5f));
        });
        f.H.RunSeconds(2.1f);
        // The starting delay of 1.2 less 0.5 would be 0.7, so the limit of 0.8 holds.
        Assert.Equal(0.8f, f.Gm.timeBetweenSpawns);
    }

    [Fact]
    public void Overlapping_speed_eases_each_pull_and_the_last_to_end_sets_the_speed()
    {
        // An ease lasts five seconds, so the one towards 8 runs from 2 s to 7 s and the one
        // towards 6 from 3 s to 8 s.
        using var f = Level(s => s.speedUp = Cued((2f, 8f, 0f), (3f, 6f, 0f)));
        f.H.RunSeconds(3.05f);
        // At 6.55 s both eases pull in each frame, which keeps the speed between the two targets.
        f.H.RunSeconds(3.5f);
        Assert.InRange(f.Gm.speed, 6.01f, 7.99f);
        // At 7.55 s the first ease has ended, but the second goes on pulling the speed down from
        // 8.
        f.H.RunSeconds(1f);
        Assert.InRange(f.Gm.speed, 6.01f, 7.99f);
        // At 8.55 s the second ease has ended too and has set its target exactly.
        f.H.RunSeconds(1f);
        Assert.Equal(6f, f.Gm.speed);
    }

    [Fact]
    public void An_ease_reaches_its_target_exactly_after_five_seconds_and_a_death_holds_the_speed_at_zero()
    {
        using var f = Level(_ => { });
        f.Gm.speed = 2f;
        f.Gm.StartSequence(f.Gm.lerpSpeed(7f, 0.01f));
        f.H.RunSeconds(4.9f);
        // A pull of 1% of the gap per frame leaves about 0.26 of the 5 after 294 frames, or 6.74.
        // The exact 7 below therefore comes from the end of the ease, not from the pulls.
        Assert.InRange(f.Gm.speed, 6.5f, 6.9f);
        f.H.RunSeconds(0.2f);
        Assert.Equal(7f, f.Gm.speed);

        // This ease towards 9 is started before the death, yet the speed must read 0 a frame after
        // it.
        f.Gm.StartSequence(f.Gm.lerpSpeed(9f, 0.05f));
        f.PastStart();
        f.Kill();
        f.H.Step();
        Assert.Equal(0f, f.Gm.speed);
    }

    [Fact]
    public void Each_list_fires_at_most_one_entry_per_frame()
    {
        using var f = Level(s => s.spawnPipes = Cued(Wall(1.5f, true), Wall(1.5f, true), Wall(1.5f, true)));
        f.NoDecor();
        // RunUntil stops in the first frame that has a wall, so the three cues sharing one time
        // can be followed frame by frame.
        f.H.RunUntil(() => Count(f.World, "Wall(Clone)") > 0, 3f);
        Assert.Equal(1, Count(f.World, "Wall(Clone)"));
        f.H.Step();
        Assert.Equal(2, Count(f.World, "Wall(Clone)"));
        f.H.Step();
        Assert.Equal(3, Count(f.World, "Wall(Clone)"));
        // A further second makes no fourth wall: each cue fires once.
        f.H.RunSeconds(1f);
        Assert.Equal(3, Count(f.World, "Wall(Clone)"));
    }

    /// <summary>
    /// With an offset of 0.1 the cue at 1.2 s is due at 1.1, so it is missing at 1.05 and there at
    /// 1.15. With 0.3 it is due at 0.9, but the song starts at 1 s, so it is still missing at 0.95
    /// and appears by 1.05.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.15f, false)]
    [InlineData(0f, 1.25f, true)]
    [InlineData(0.3f, 0.95f, false)]
    [InlineData(0.3f, 1.05f, true)]
    [InlineData(0.1f, 1.05f, false)]
    [InlineData(0.1f, 1.15f, true)]
    public void A_cue_fires_its_offset_early_and_not_before_the_song(float offset, float at, bool made)
    {
        // The song starts at 1 s: a cue due earlier fires in the song's first frames.
        using var f = Level(s =>
        {
            s.waitSongTime = 1f;
            s.pipeOffset = offset;
            s.spawnPipes = Cued(Wall(1.2f, true));
        });
        f.NoDecor();
        f.H.RunSeconds(at);
        Assert.Equal(made ? 1 : 0, Count(f.World, "Wall(Clone)"));
    }

    [Fact]
    public void A_smasher_comes_on_the_drawn_side_with_no_star_and_no_coin()
    {
        var random = new ScriptedRandom();
        using var f = Level(s => s.spawnPipes = Cued(Smasher(1.5f), Smasher(2f)), random);
        f.NoDecor();
        // One draw for each smasher: 1 puts the first above the middle, 0 puts the second below
        // it.
        random.QueueInts(1, 0);
        f.H.RunSeconds(2.1f);
        var smashers = new List<GameObject>();
        foreach (var o in f.World.Objects)
        {
            if (o.Name == "Smasher(Clone)")
            {
                smashers.Add(o);
            }
        }
        Assert.Equal(2, smashers.Count);
        Assert.True(smashers[0].Transform.Position.Y > 0f);
        Assert.True(smashers[1].Transform.Position.Y < 0f);
        // Smashers are not listed with the walls.
        Assert.Empty(f.Gm.wallControllers);
        // Two more seconds outlast the coin delay of 1.2 s, so a coin or star would have shown by
        // now.
        f.H.RunSeconds(2f);
        Assert.Equal(0, Count(f.World, "Coin(Clone)") + Count(f.World, "Star(Clone)"));
    }

    /// <summary>
    /// An i1 of 1 puts the wall above and 0.999 already puts it below. A draw of 24 brings a star
    /// and 25 does not, so the chance is 25 in 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 24, true, true)]
    [InlineData(1f, 25, true, false)]
    [InlineData(0.999f, 0, false, true)]
    [InlineData(0f, 99, false, false)]
    public void A_wall_brings_a_chance_of_a_star_opposite_and_a_coin_on_its_side(float i1, int starDraw, bool upper, bool star)
    {
        var random = new ScriptedRandom();
        using var f = Level(s => s.spawnPipes = Cued((1.5f, i1, 0f)), random);
        f.NoDecor();
        random.QueueInts(starDraw);
        f.H.RunSeconds(1.55f);
        var wall = Assert.Single(f.Gm.wallControllers);
        Assert.Equal(upper, wall.Transform.Position.Y > 0f);
        Assert.Equal(star ? 1 : 0, f.Gm.stars.Count);
        if (star)
        {
            Assert.Equal(upper ? f.Gm.bottomStarPoint!.Position.Y : f.Gm.upperStarPoint!.Position.Y, f.Gm.stars[0].Transform.Position.Y);
        }

        // The coin follows the wall after the delay of 1.2 s: due at about 2.7 s, it is absent at
        // 1.55 and present at 2.75.
        Assert.Equal(0, Count(f.World, "Coin(Clone)"));
        f.H.RunSeconds(1.2f);
        var coin = f.World.Find("Coin(Clone)");
        Assert.NotNull(coin);
        Assert.Equal(upper ? f.Gm.upperStarPoint!.Position.Y : f.Gm.bottomStarPoint!.Position.Y, coin.Transform.Position.Y);
    }

    [Theory]
    [InlineData(39, "SplitWall(Clone)")]
    [InlineData(40, "Wall(Clone)")]
    public void From_the_drop_distance_on_four_walls_in_ten_are_split(int draw, string made)
    {
        var random = new ScriptedRandom();
        using var f = Level(s =>
        {
            s.dropTime = 2f;
            // The long flight keeps the drop going while the second wall is made.
            s.playerFlyEnd = 60f;
            s.spawnPipes = Cued(Wall(1.5f, false), Wall(3.2f, false));
        }, random);
        f.NoDecor();
        // Before the drop distance: no template draw, only the star draw.
        random.QueueInts(99);
        f.H.RunSeconds(1.6f);
        Assert.Equal("Wall(Clone)", Assert.Single(f.Gm.wallControllers).GameObject.Name);
        // The first draw picks the template, with 39 giving the split wall and 40 the plain one.
        // The 99s that follow lie above the star limit of 25.
        random.QueueInts(draw, 99, 99);
        f.H.RunSeconds(1.7f);
        Assert.Equal(made, f.Gm.wallControllers[1].GameObject.Name);
    }

    [Fact]
    public void Walls_made_during_the_drop_are_dropped_and_listed()
    {
        using var f = Level(s =>
        {
            s.dropTime = 1.2f;
            s.playerFlyEnd = 60f;
            s.spawnPipes = Cued(Wall(2f, false));
        });
        f.NoDecor();
        f.H.RunSeconds(2.1f);
        var wall = Assert.Single(f.Gm.wallControllers);
        // A wall made while the drop runs has a beat size of 0.35 times 1.5, which is 0.525.
        Assert.Equal(0.35f * 1.5f, wall.beatSize, 4);
    }

    [Fact]
    public void Reaching_the_end_opens_the_portal_pins_the_distance_and_pulls_harder_every_frame()
    {
        using var f = Level(s => s.end = 3);
        // The distance only begins to grow when the song starts, so an end of 3 is not yet reached
        // after 3.9 s.
        f.H.RunSeconds(3.9f);
        Assert.False(f.Gm.portalGO!.ActiveSelf);
        f.H.RunUntil(() => f.Gm.portalGO.ActiveSelf, 0.5f);
        Assert.Equal(3f, f.Gm.score);
        Assert.Equal(0f, f.Gm.speed);

        // Every frame starts one more pull: the k-th frame moves k steps.
        f.Player.lerpToPortalSpeed = 0.001f;
        f.Player.Transform.Position = new Vector3(-9f, 0f, 0f);
        var x0 = f.Player.Transform.Position.X;
        f.H.Step();
        var x1 = f.Player.Transform.Position.X;
        f.H.Step();
        var x2 = f.Player.Transform.Position.X;
        // Both steps are measured from the same run: the second must be longer than the first by
        // more than half the pull of 0.001, which a single constant pull would not give.
        Assert.True(x2 - x1 > x1 - x0 + 0.0005f);
        Assert.Equal(3f, f.Gm.score);
    }

    [Fact]
    public void The_distance_label_pulses_when_the_rounded_distance_changes()
    {
        using var f = Level(s => s.waitSongTime = 0f);
        var label = f.Gm.scoreText!;
        f.H.RunUntil(() => label.Value == "1", 2f);
        // In the frame where the text turns to 1 the label still has its normal size; the pulse
        // shows from the next frame.
        Assert.Equal(Vector3.One, label.Transform.LocalScale, new Vector3Comparer(0.02f));
        f.H.Step();
        // The scale jumps to 1.3 and at once goes 5% of the way back to 1, giving 1.285; the next
        // frame takes 5% of the rest and gives about 1.271.
        Assert.Equal(new Vector3(1.3f + (1f - 1.3f) * 0.05f), label.Transform.LocalScale, new Vector3Comparer(1e-4f));
        f.H.Step();
        Assert.Equal(new Vector3(1.285f + (1f - 1.285f) * 0.05f), label.Transform.LocalScale, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData("Off", 0f)]
    [InlineData("On", 0.4f)]
    [InlineData("Loud", 0.77f)]
    public void The_song_volume_follows_the_music_setting_every_frame(string music, float volume)
    {
        using var f = Level(_ => { });
        f.H.RunSeconds(1.1f);
        // An odd volume is set by hand, so the next frame must overwrite it for On and Off. Loud
        // is neither and leaves 0.77 alone.
        f.Gm.audioA!.Volume = 0.77f;
        f.H.Store.SetString(SaveKeys.Music, music);
        f.H.Step();
        Assert.Equal(volume, f.Gm.audioA.Volume);
    }

    [Fact]
    public void The_song_starts_after_the_wait_at_the_volume_of_the_setting()
    {
        using var f = new LevelFixture(s => s.waitSongTime = 1f, beforeOpen: h => h.Store.SetString(SaveKeys.Music, ""));
        f.H.RunSeconds(0.95f);
        Assert.False(f.Gm.audioA!.IsPlaying);
        // The distance waits for the song: at 0.95 s it is still 0, and at 1.05 s it has begun to
        // grow.
        Assert.Equal(0f, f.Gm.score);
        f.H.RunSeconds(0.1f);
        Assert.True(f.Gm.audioA.IsPlaying);
        Assert.Same(f.Gm.song, f.Gm.audioA.Clip);
        Assert.Equal(0f, f.Gm.audioA.Volume);
        Assert.Equal(1f, f.Gm.audioA.Pitch);
        Assert.True(f.Gm.score > 0f);
    }

    [Fact]
    public void In_normal_play_the_space_key_leaves_the_chart_alone()
    {
        // The only cue lies at 30 s, far beyond this run, so a speed other than 4 could only come
        // from the key presses.
        using var f = Level(s => s.speedUp = Cued((30f, 6f, 0f)));
        var before = f.Gm.speedUp.Count;
        for (var i = 0; i < 5; i++)
        {
            f.H.PressKey(Key.Space);
            f.H.RunSeconds(0.5f);
        }
        Assert.Equal(before, f.Gm.speedUp.Count);
        Assert.Empty(f.Gm.recordedChart);
        f.H.RunSeconds(3f);
        Assert.Equal(4f, f.Gm.speed);
    }

    [Fact]
    public void In_chart_recording_mode_the_space_key_records_beat_times_apart_from_the_chart()
    {
        using var f = new LevelFixture(s =>
        {
            LevelFixture.NoChart(s);
            s.speedUp = Cued((2f, 6f, 0f));
        }, settings: new() { [GameManager.RecordChartSetting] = "on" });
        f.H.RunSeconds(1.5f);
        // The press is seen in the following step, so the recorded time is one frame later than
        // the press: 1.5 s plus a sixtieth, then 2.5 s plus two sixtieths.
        f.H.PressKey(Key.Space);
        f.H.Step();
        f.H.RunSeconds(1f);
        f.H.PressKey(Key.Space);
        f.H.Step();
        f.H.RunSeconds(6f);

        // One cue plus the closing entry that Cued adds make two, so the presses have added
        // nothing to the chart.
        Assert.Equal(2, f.Gm.speedUp.Count);
        // The service hands out the director's own list rather than a copy.
        Assert.Same(f.Gm.recordedChart, f.H.Services.Get<ChartRecording>().Beats);
        Assert.Collection(f.Gm.recordedChart,
            b => Assert.Equal(1.5f + 1f / 60f, b.time, 3),
            b => Assert.Equal(2.5f + 2f / 60f, b.time, 3));
        Assert.All(f.Gm.recordedChart, b => Assert.Equal(("Beat", 0f, 0f), (b.name, b.i1, b.i2)));
        // The recording fires nothing: the run keeps the speed it was eased to.
        Assert.Equal(6f, f.Gm.speed);
    }

    [Fact]
    public void While_paused_the_clock_the_distance_and_every_wait_stand_still()
    {
        using var f = Level(s => s.spawnPipes = Cued(Wall(1.2f, true)));
        f.NoDecor();
        f.H.RunSeconds(1.5f);
        f.Gm.Pause();
        var score = f.Gm.score;
        // The wall came at 1.2 s and its coin is due at about 2.4 s. Five paused seconds must not
        // use up that wait, while one second after resuming brings the clock to 2.5 s.
        f.H.RunSeconds(5f);
        Assert.Equal(score, f.Gm.score);
        Assert.Null(f.World.Find("Coin(Clone)"));
        Assert.False(f.Gm.audioA!.IsPlaying);
        f.Gm.UnPause();
        f.H.RunSeconds(1f);
        Assert.NotNull(f.World.Find("Coin(Clone)"));
        Assert.True(f.Gm.score > score);
    }

    /// <summary>
    /// Compares by distance, so rounding in the scale sums does not fail a test.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within tolerance count as equal and must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
