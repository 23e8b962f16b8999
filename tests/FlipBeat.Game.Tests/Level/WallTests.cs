/*
 * Checks the two forms of wall that WallController drives. A plain wall pulses toward the centre
 * line on a beat, grows its pulse with each drop and stands further out when made during the drop.
 * A split wall ignores beats and instead opens its two halves once its x falls below a set line.
 * Stand puts a director, a runner or a host for sequences into the world only where a test needs
 * one, so their absence is covered too. Beat() only returns the pulse, and it has no effect until
 * a host starts it as a sequence.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class WallTests
{
    /// <summary>A plain wall template with all four decorations and a hidden top half.</summary>
    private static GameObject PlainWall(World w, bool decorationsShown = false)
    {
        var t = w.CreateTemplate("Wall");
        var wall = t.AddComponent<WallController>();
        wall.glow = Child(t, "Glow", decorationsShown);
        wall.glow2 = Child(t, "Glow2", decorationsShown);
        wall.spikes = Child(t, "Spikes", decorationsShown);
        wall.spikes2 = Child(t, "Spikes2", decorationsShown);
        wall.topwall = Child(t, "TopHalf", true);
        wall.topwall.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        return t;
    }

    /// <summary>
    /// The halves rest at 1 and -1 and open to 3 and -3 once x is below 0, covering a tenth of the
    /// remaining way per frame. The spikes start hidden so that a test can see the wall show them.
    /// </summary>
    private static GameObject SplitWall(World w)
    {
        var t = w.CreateTemplate("WeirdWall");
        var wall = t.AddComponent<WallController>();
        wall.weirdWall = true;
        wall.weirdwallSeperateX = 0f;
        wall.WallLerpSpeed = 0.1f;
        wall.topwall = Child(t, "TopHalf", true);
        wall.bottomWall = Child(t, "BottomHalf", true);
        wall.topWallDefaultPosition = new Vector3(0f, 1f, 0f);
        wall.bottomWallDefaultPosition = new Vector3(0f, -1f, 0f);
        wall.topWallPosition = new Vector3(0f, 3f, 0f);
        wall.bottomWallPosition = new Vector3(0f, -3f, 0f);
        wall.spikes = Child(t, "Spikes", false);
        wall.spikes2 = Child(t, "Spikes2", false);
        return t;
    }

    /// <summary>
    /// The child is created in its parent's own world and follows it through the transform, so it
    /// is copied along when the template is instantiated.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool active)
    {
        var o = parent.World.CreateObject(name, parent.Transform);
        o.SetActive(active);
        return o;
    }

    private static WallController Make(Harness h, GameObject template, float x, float y) =>
        h.World.Instantiate(template, new Vector3(x, y, 0f), 0f).GetComponent<WallController>()!;

    private static float Y(WallController w) => w.Transform.Position.Y;

    /// <summary>
    /// Walls below the centre line move up and walls above it move down. A wall exactly on it moves
    /// down as well.
    /// </summary>
    [Theory]
    [InlineData(-3f, 1f)]
    [InlineData(3f, -1f)]
    [InlineData(0f, -1f)]
    public void A_beat_draws_the_wall_toward_the_middle_and_back(float y, float toward)
    {
        using var h = new Harness();
        var host = Stand.Host(h.World);
        var wall = Make(h, PlainWall(h.World), 5f, y);
        host.StartSequence(wall.Beat());
        h.Step();
        // One eighth of the 10 units in the first frame.
        Assert.Equal(y + toward * 1.25f, Y(wall), 4);
        h.RunSeconds(1.5f);
        Assert.Equal(y, Y(wall), 3);
    }

    [Fact]
    public void A_second_beat_within_the_pulse_starts_from_the_current_height_and_still_returns()
    {
        using var h = new Harness();
        var host = Stand.Host(h.World);
        var template = PlainWall(h.World);
        // The single wall gets one beat and serves as the measure for the one that gets two.
        var single = Make(h, template, 5f, -8f);
        var twice = Make(h, template, 5f, -8f);
        host.StartSequence(single.Beat());
        host.StartSequence(twice.Beat());
        h.Step(3);
        var mid = Y(twice);
        host.StartSequence(twice.Beat());
        h.Step();
        // The new pulse covers an eighth of the full 10 units counted from the height already
        // reached, not from the rest height.
        Assert.Equal(mid + 10f * 0.125f, Y(twice), 4);
        float highestSingle = -8f, highestTwice = -8f;
        for (var i = 0; i < 90; i++)
        {
            h.Step();
            highestSingle = MathF.Max(highestSingle, Y(single));
            highestTwice = MathF.Max(highestTwice, Y(twice));
        }
        // The second beat must carry the wall clearly further than one beat does, by more than a
        // unit.
        Assert.True(highestTwice > highestSingle + 1f);
        // The wall returns to its rest height of -8, not to the height at which the second beat
        // caught it. Otherwise quick beats would make walls drift.
        Assert.Equal(-8f, Y(twice), 3);
    }

    [Fact]
    public void Pulses_made_one_after_another_each_move_only_their_own_wall()
    {
        using var h = new Harness();
        var host = Stand.Host(h.World);
        var template = PlainWall(h.World);
        var first = Make(h, template, 5f, -8f);
        var second = Make(h, template, 5f, 8f);
        host.StartSequence(first.Beat());
        // Two seconds are enough for the first pulse to end, so the walls are tested one after the
        // other, on opposite sides of the centre.
        h.RunSeconds(2f);
        host.StartSequence(second.Beat());
        h.Step();
        Assert.Equal(-8f, Y(first), 3);
        Assert.Equal(8f - 1.25f, Y(second), 4);
        h.RunSeconds(2f);
        Assert.Equal(8f, Y(second), 3);
    }

    /// <summary>
    /// Each drop multiplies the size by 1.5, so 10 becomes 15 and then 22.5. The first frame again
    /// covers an eighth: after one drop the wall goes from -3 to -1.125.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 15f)]
    [InlineData(2, 22.5f)]
    public void Each_drop_makes_the_pulse_half_as_large_again(int drops, float size)
    {
        using var h = new Harness();
        var host = Stand.Host(h.World);
        var wall = Make(h, PlainWall(h.World), 5f, -3f);
        for (var i = 0; i < drops; i++)
        {
            wall.Drop();
        }
        Assert.Equal(size, wall.beatSize, 4);
        host.StartSequence(wall.Beat());
        h.Step();
        Assert.Equal(-3f + size * 0.125f, Y(wall), 4);
    }

    /// <summary>
    /// The offset is 1.5 away from the centre line, so 3 becomes 4.5 and -3 becomes -4.5. A wall at
    /// 0 goes up. Without a director, or before the drop, nothing is added.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3f, 4.5f)]
    [InlineData(true, true, -3f, -4.5f)]
    [InlineData(true, true, 0f, 1.5f)]
    [InlineData(true, false, 3f, 3f)]
    [InlineData(false, false, -3f, -3f)]
    public void A_plain_wall_made_in_the_drop_stands_further_out(bool director, bool drop, float y, float expected)
    {
        using var h = new Harness();
        if (director)
        {
            Stand.Director(h.World).drop = drop;
        }
        var wall = Make(h, PlainWall(h.World), 5f, y);
        Assert.Equal(expected, Y(wall), 5);
        // That is its rest height from now on.
        h.RunSeconds(0.5f);
        Assert.Equal(expected, Y(wall), 5);
    }

    [Fact]
    public void A_split_wall_made_in_the_drop_is_not_offset_and_does_not_pulse()
    {
        using var h = new Harness();
        Stand.Director(h.World).drop = true;
        var host = Stand.Host(h.World);
        var wall = Make(h, SplitWall(h.World), 5f, 3f);
        // A plain wall made here would stand at 4.5.
        Assert.Equal(3f, Y(wall));
        host.StartSequence(wall.Beat());
        h.RunSeconds(0.3f);
        Assert.Equal(3f, Y(wall));
    }

    /// <summary>
    /// The template has the top half active at height 2, so both the hiding and the centring must
    /// come from the wall itself.
    /// </summary>
    [Fact]
    public void A_plain_wall_keeps_its_top_half_hidden_at_the_centre()
    {
        using var h = new Harness();
        var wall = Make(h, PlainWall(h.World), 5f, 3f);
        Assert.False(wall.topwall!.ActiveSelf);
        Assert.Equal(Vector3.Zero, wall.topwall.Transform.LocalPosition);
        // Switching it on by hand shows that the wall hides it again in later frames, not just
        // when it is made.
        wall.topwall.SetActive(true);
        h.Step();
        Assert.False(wall.topwall.ActiveSelf);
    }

    /// <summary>
    /// The comparison is strict: 51 drops the wall to -1.02 while 50 leaves it at 2.5. A runner who
    /// is not flying leaves it there even on 99.
    /// </summary>
    [Theory]
    [InlineData(51, true, -1.02f)]
    [InlineData(99, true, -1.02f)]
    [InlineData(50, true, 2.5f)]
    [InlineData(0, true, 2.5f)]
    [InlineData(99, false, 2.5f)]
    public void A_split_wall_made_while_flying_drops_to_the_middle_on_a_roll_above_50(int roll, bool flying, float y)
    {
        var random = new ScriptedRandom();
        // Queued before the wall is made, because the roll happens at creation.
        random.QueueInts(roll);
        using var h = new Harness(random: random);
        Stand.Runner(h.World, flying);
        var wall = Make(h, SplitWall(h.World), 5f, 2.5f);
        Assert.Equal(new Vector3(5f, y, 0f), wall.Transform.Position);
        // The roll is made whether or not the runner flies.
        Assert.Equal([(0, 100, roll)], random.IntDraws);
    }

    [Fact]
    public void A_split_wall_without_a_runner_stays_where_it_was_made()
    {
        var random = new ScriptedRandom();
        // This roll would drop the wall if a flying runner existed, so only the missing runner can
        // keep it in place.
        random.QueueInts(99);
        using var h = new Harness(random: random);
        var wall = Make(h, SplitWall(h.World), 5f, 2.5f);
        Assert.Equal(2.5f, Y(wall));
    }

    [Fact]
    public void A_split_wall_opens_once_below_its_x_and_stays_open()
    {
        using var h = new Harness();
        var wall = Make(h, SplitWall(h.World), 1f, 0f);
        var top = wall.topwall!.Transform;
        var bottom = wall.bottomWall!.Transform;
        Assert.Equal(new Vector3(0f, 1f, 0f), top.LocalPosition);
        // At x 1 the wall has not reached the line at 0, so the halves stay closed however many
        // frames pass.
        h.Step(10);
        Assert.Equal(new Vector3(0f, 1f, 0f), top.LocalPosition);
        wall.Transform.Position = new Vector3(-0.1f, 0f, 0f);
        h.Step();
        // The first frame covers a tenth of the 2 units between 1 and 3.
        Assert.Equal(1.2f, top.LocalPosition.Y, 5);
        Assert.Equal(-1.2f, bottom.LocalPosition.Y, 5);
        // Back above the line it goes on opening.
        wall.Transform.Position = new Vector3(1f, 0f, 0f);
        h.Step();
        // A tenth of the remaining 1.8 is 0.18, so 1.2 becomes 1.38.
        Assert.Equal(1.38f, top.LocalPosition.Y, 5);
        h.RunSeconds(4.2f);
        Assert.Equal(3f, top.LocalPosition.Y, 3);
        Assert.Equal(-3f, bottom.LocalPosition.Y, 3);
        // The opening is over and never starts again.
        top.LocalPosition = new Vector3(0f, 1f, 0f);
        wall.Transform.Position = new Vector3(-1f, 0f, 0f);
        h.Step(30);
        Assert.Equal(new Vector3(0f, 1f, 0f), top.LocalPosition);
    }

    /// <summary>
    /// The glide goes by frames and the length of the opening by game time, so a pause stops only
    /// the second.
    /// </summary>
    [Fact]
    public void A_paused_split_wall_glides_on_and_its_opening_time_stands()
    {
        using var h = new Harness();
        var wall = Make(h, SplitWall(h.World), -1f, 0f);
        var top = wall.topwall!.Transform;
        h.Step();
        h.World.Time.TimeScale = 0f;
        h.Step(600);
        Assert.Equal(3f, top.LocalPosition.Y, 3);
        h.World.Time.TimeScale = 1f;
        // Putting the half back shows whether the opening is still active: had its time run out
        // during the 600 paused frames, the half would stay at 1.
        top.LocalPosition = new Vector3(0f, 1f, 0f);
        h.RunSeconds(3.5f);
        Assert.True(top.LocalPosition.Y > 2.9f);
    }

    [Fact]
    public void A_paused_plain_wall_closes_in_on_its_pulse()
    {
        using var h = new Harness();
        var host = Stand.Host(h.World);
        var wall = Make(h, PlainWall(h.World), 5f, -3f);
        host.StartSequence(wall.Beat());
        h.World.Time.TimeScale = 0f;
        h.Step(120);
        // The wall comes to rest at the far end of its pulse, -3 + 10 = 7, and stays there because
        // the way back does not begin while game time stands still.
        Assert.Equal(7f, Y(wall), 3);
    }

    /// <summary>
    /// The drop time itself counts as reached: 10 shows the decorations and 9.9 hides them.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    [InlineData(30f, true)]
    public void Decorations_show_from_the_drop_time_on_at_the_physics_step(float seconds, bool shown)
    {
        using var h = new Harness();
        var director = Stand.Director(h.World);
        director.dropTime = 10f;
        director.seconds = seconds;
        // The template starts in the opposite state, so the expected one can only come from the
        // wall switching it.
        var wall = Make(h, PlainWall(h.World, decorationsShown: !shown), 5f, 3f);
        GameObject[] decorations = [wall.glow!, wall.glow2!, wall.spikes!, wall.spikes2!];
        // No physics step in the first frame at 60 a second: the template state holds.
        h.Step();
        Assert.All(decorations, d => Assert.Equal(!shown, d.ActiveSelf));
        h.Step();
        Assert.All(decorations, d => Assert.Equal(shown, d.ActiveSelf));
    }

    [Fact]
    public void A_split_walls_spikes_show_at_creation_and_hide_at_the_first_physics_step_before_the_drop()
    {
        using var h = new Harness();
        var director = Stand.Director(h.World);
        director.dropTime = 10f;
        var wall = Make(h, SplitWall(h.World), 5f, 3f);
        // The template has the spikes hidden, so the wall showed them itself when it was made.
        Assert.True(wall.spikes!.ActiveSelf);
        Assert.True(wall.spikes2!.ActiveSelf);
        h.Step(2);
        Assert.False(wall.spikes.ActiveSelf);
        Assert.False(wall.spikes2.ActiveSelf);
    }

    /// <summary>
    /// With no director there is no drop time to compare with, so the decorations are not switched
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_director_decorations_keep_their_template_state(bool shown)
    {
        using var h = new Harness();
        var wall = Make(h, PlainWall(h.World, decorationsShown: shown), 5f, 3f);
        h.RunSeconds(0.5f);
        Assert.Equal(shown, wall.glow!.ActiveSelf);
        Assert.Equal(shown, wall.spikes2!.ActiveSelf);
    }

    [Fact]
    public void A_beat_that_outlives_its_wall_does_nothing()
    {
        using var h = new Harness();
        var host = Stand.Host(h.World);
        var wall = Make(h, PlainWall(h.World), 5f, -3f);
        host.StartSequence(wall.Beat());
        h.Step();
        // The pulse runs on the host, not on the wall, so destroying the wall does not take the
        // sequence with it. The sequence has to notice that and end without touching the dead
        // object.
        h.World.Destroy(wall.GameObject);
        h.RunSeconds(0.5f);
        Assert.Equal(0, h.World.Sequences.RunningCount);
    }

    [Fact]
    public void The_wall_stays_flat_in_depth()
    {
        using var h = new Harness();
        // Made at depth 3, so a z of 0 after one step shows that the wall flattens itself.
        var wall = h.World.Instantiate(SplitWall(h.World), new Vector3(5f, 1f, 3f), 0f);
        h.Step();
        Assert.Equal(0f, wall.Transform.Position.Z);
    }
}
