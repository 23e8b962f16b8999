/*
 * Steps a quiet level frame by frame and checks how the runner flips between the two edges, turns
 * into an airplane for the drop and turns back. Most tests build a fixture with Quiet, call
 * PastStart so the entry slide no longer refuses taps, act through taps, presses or the director,
 * and read the result from the player. Fly takes the same route into the airplane form, so flight
 * tests start from a finished change of form. The order matters: a tap tried during the slide, the
 * pause or the drop is refused for that reason and would hide the rule being tested.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

/// <summary>The runner's flips and their guards, the airplane's flight, the changes of form and the invincibility.</summary>
public class RunnerMovementTests
{
    /// <summary>
    /// The edges mirror each other around height 0, so the sign of the height tells which edge the
    /// runner is on.
    /// </summary>
    private const float Top = LevelScene.EdgeY;
    private const float Bottom = -LevelScene.EdgeY;

    /// <summary>
    /// The tweak runs after the defaults and so can override them. By default the drop is set for
    /// 60 s, later than these tests run, so a drop happens when a test asks for one.
    /// </summary>
    private static LevelFixture Quiet(Action<LevelData>? tweak = null) => new(s =>
    {
        LevelFixture.NoChart(s);
        s.end = 170;
        s.dropTime = 60f;
        s.playerFlyEnd = 90f;
        tweak?.Invoke(s);
    });

    private static float Y(LevelFixture f) => f.Player.Transform.Position.Y;

    /// <summary>Starts the drop now and steps until the runner has become the airplane.</summary>
    private static void Fly(LevelFixture f)
    {
        f.Gm.Drop();
        // Waits for both halves of the swap, since a check on the airplane alone would pass while
        // the runner is still shown. A change that takes longer than half a second fails here.
        Assert.True(f.H.RunUntil(() => f.Player.airplane!.ActiveSelf && !f.Player.player!.ActiveSelf, 0.5f));
    }

    [Fact]
    public void The_entry_slide_glides_in_on_the_bottom_edge_and_refuses_taps_until_it_ends()
    {
        using var f = Quiet();
        Assert.Equal(Bottom, Y(f));
        f.H.RunSeconds(1f);
        var x = f.Player.Transform.Position.X;
        // The upper bound leaves out -6 itself, which proves the slide is still under way when the
        // tap below is refused.
        Assert.InRange(x, -6.5f, -6.0001f);
        f.Tap();
        Assert.Equal(Bottom, Y(f));
        // Brings the total to 2.1 s, by which time the slide has ended and the same tap flips.
        f.H.RunSeconds(1.1f);
        Assert.Equal(-6f, f.Player.Transform.Position.X, 2);
        f.Tap();
        Assert.Equal(Top, Y(f));
    }

    [Fact]
    public void A_paused_entry_slide_keeps_gliding_but_does_not_end()
    {
        using var f = Quiet();
        f.H.RunSeconds(0.2f);
        f.Gm.Pause();
        var x = f.Player.Transform.Position.X;
        // Three seconds would be more than enough to finish an unpaused slide. The x still moves,
        // yet the tap after the pause is refused, so the end of the slide waits for running time:
        // 0.2 s before the pause and 1.9 s after it.
        f.H.RunSeconds(3f);
        Assert.True(f.Player.Transform.Position.X > x);
        f.Gm.UnPause();
        f.Tap();
        Assert.Equal(Bottom, Y(f));
        f.H.RunSeconds(1.9f);
        f.Tap();
        Assert.Equal(Top, Y(f));
    }

    [Fact]
    public void A_flip_moves_to_the_other_edge_sets_the_animation_and_trail_and_flashes()
    {
        using var f = Quiet();
        f.PastStart();
        // Emptied so that the single sound asserted below is the flip's own.
        f.H.OneShots.Clear();
        f.H.Press(LevelFixture.CorridorPoint);
        f.H.Step();
        Assert.Equal(Top, Y(f));
        Assert.Equal("Top", f.Player.playerSpriteAnimator!.LastTrigger);
        // The sign of the trail's gravity follows the edge: 0.5 on the top, -0.5 on the bottom.
        Assert.Equal(0.5f, f.Player.particleSystemA!.GravityModifier);
        Assert.True(f.Player.gradient!.ActiveSelf);
        Assert.Equal((SoundEffects.Flip, 0.5f), Assert.Single(f.H.OneShots));
        f.H.Release();
        f.H.RunSeconds(0.12f);
        Assert.False(f.Player.gradient.ActiveSelf);

        f.Tap();
        Assert.Equal(Bottom, Y(f));
        Assert.Equal("Bottom", f.Player.playerSpriteAnimator.LastTrigger);
        Assert.Equal(-0.5f, f.Player.particleSystemA.GravityModifier);
    }

    [Fact]
    public void A_runner_at_height_zero_counts_as_bottom_and_flips_to_the_top()
    {
        using var f = Quiet();
        f.PastStart();
        // Zero is the tie between the edges. Had it counted as top, the flip would have gone to
        // the bottom.
        f.Player.Transform.Position = new Vector3(-6f, 0f, 0f);
        f.Tap();
        Assert.Equal(Top, Y(f));
    }

    [Fact]
    public void Taps_in_the_strip_above_the_top_edge_do_nothing()
    {
        using var f = Quiet();
        f.PastStart();
        f.H.Tap(LevelFixture.StripPoint);
        Assert.Equal(Bottom, Y(f));
        // The line itself belongs to the strip.
        var onLine = f.World.MainCamera!.WorldToScreen(new Vector3(0f, Top, 0f));
        f.H.Tap(onLine);
        Assert.Equal(Bottom, Y(f));
    }

    /// <summary>
    /// Half and double speed are running states, so a guard that looked for a pause alone would let
    /// those taps through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Taps_flip_only_at_a_time_scale_of_exactly_one(float scale)
    {
        using var f = Quiet();
        f.PastStart();
        f.World.Time.TimeScale = scale;
        f.Tap();
        Assert.Equal(Bottom, Y(f));
    }

    [Fact]
    public void During_the_drop_a_flip_never_acts()
    {
        using var f = Quiet();
        f.PastStart();
        // Sets the flag without the rest of the drop and calls Switch directly, so the refusal is
        // seen in the flip itself and not in the tap handling.
        f.Gm.drop = true;
        f.Player.Switch();
        Assert.Equal(Bottom, Y(f));
    }

    [Fact]
    public void The_drop_turns_the_runner_into_an_airplane_and_its_end_back()
    {
        using var f = Quiet();
        f.PastStart();
        // Puts the runner on the top first, so the height check after the change shows that the
        // airplane takes over from the runner's place.
        f.Tap();
        Fly(f);
        var p = f.Player;
        Assert.True(p.flying);
        Assert.Equal(new Vector3(0.15f, 0.15f, 1f), p.Transform.LocalScale);
        Assert.True(p.airplaneCollider!.Enabled);
        Assert.False(p.mainCol!.Enabled);
        Assert.False(p.particleSystemA!.GameObject.ActiveSelf);
        Assert.InRange(Y(f), Top - 0.5f, Top);

        // Disturbs the scale and leaves the airplane between the edges, so the return has
        // something to restore. A height of -0.5 is below the centre and lands on the bottom.
        p.Transform.LocalScale = Vector3.One;
        p.Transform.Position = new Vector3(-6f, -0.5f, 0f);
        f.Gm.EndDrop();
        f.H.Step();
        Assert.True(p.player!.ActiveSelf);
        Assert.False(p.airplane!.ActiveSelf);
        Assert.False(p.flying);
        Assert.Equal(Bottom, Y(f));
        Assert.Equal(0f, p.Transform.LocalRotation);
        Assert.Equal(new Vector3(0.15f, 0.15f, 1f), p.Transform.LocalScale);
        Assert.True(p.mainCol.Enabled);
        Assert.False(p.airplaneCollider.Enabled);
        Assert.True(p.particleSystemA.GameObject.ActiveSelf);
        f.H.RunSeconds(0.1f);
        f.Tap();
        Assert.Equal(Top, Y(f));
    }

    [Fact]
    public void A_held_finger_lifts_the_airplane_to_just_under_the_top_and_letting_go_sinks_it_to_just_over_the_bottom()
    {
        using var f = Quiet();
        f.PastStart();
        Fly(f);
        f.H.Press(LevelFixture.CorridorPoint);
        f.H.RunSeconds(3f);
        // Held, it bobs between the clamp just under the top and the next frame's lift.
        var atClamp = 0;
        for (var i = 0; i < 30; i++)
        {
            f.H.Step();
            Assert.InRange(Y(f), Top - 0.01f, Top);
            // Exact equality works because the clamp assigns this very value. Counting such frames
            // shows that the clamp is reached again and again, not just approached.
            atClamp += Y(f) == Top - 0.01f ? 1 : 0;
        }
        Assert.True(atClamp > 5);
        Assert.True(f.Player.boost!.Emitting);
        f.H.Release();
        f.H.Step();
        Assert.False(f.Player.boost.Emitting);
        f.H.RunUntil(() => Y(f) < Bottom + 0.02f, 3f);
        f.H.Step(2);
        // The lower bound lies above the edge, so an airplane resting on the edge itself would
        // fail.
        Assert.InRange(Y(f), Bottom + 0.0001f, Bottom + 0.02f);
    }

    [Fact]
    public void The_airplane_keeps_its_x_and_a_zero_depth()
    {
        using var f = Quiet();
        f.PastStart();
        Fly(f);
        // Moves the airplane off its column and out of the plane, and one frame must undo both.
        f.Player.Transform.Position = new Vector3(0f, 0f, 3f);
        f.H.Step();
        Assert.Equal(f.Player.slideOutEnd.X, f.Player.Transform.Position.X);
        Assert.Equal(0f, f.Player.Transform.Position.Z);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void Holding_adds_the_lift_once_per_frame_whatever_the_frame_time(float frameTime)
    {
        using var f = Quiet();
        f.PastStart();
        Fly(f);
        // Sit on the bottom: the clamp there leaves no vertical speed.
        f.H.RunSeconds(2f);
        f.H.FrameTime = frameTime;
        // Find a frame of the bottom clamp itself, where the vertical speed was just set to 0.
        var before = Y(f);
        f.H.Step();
        // Stops on the frame that arrives at the clamp from another height. A frame that merely
        // rests there would not show that the vertical speed was just cleared.
        while (!(Y(f) == Bottom + 0.01f && before != Y(f)))
        {
            before = Y(f);
            f.H.Step();
        }
        var y0 = Y(f);
        f.H.Press(LevelFixture.CorridorPoint);
        f.H.Step();
        f.H.Release();
        var y1 = Y(f);
        f.H.Step();
        // The press changes the speed in its own frame but the height one frame later, so the rise
        // is measured from y1, and y1 must still match y0.
        var rise = Y(f) - y1;
        var p = f.Player;
        // The lift enters without a frame time factor while gravity carries one. Scaling the lift
        // by the frame time as well would break both cases.
        var expected = (p.flySpeed - p.flyingGravityScale * frameTime) * frameTime;
        Assert.Equal(y0, y1, 4);
        Assert.Equal(expected, rise, 3);
    }

    [Fact]
    public void Pointing_at_the_strip_or_pausing_freezes_the_airplane()
    {
        using var f = Quiet();
        f.PastStart();
        Fly(f);
        f.H.Press(LevelFixture.CorridorPoint);
        f.H.RunSeconds(0.3f);
        f.H.MovePointer(LevelFixture.StripPoint);
        f.H.Step();
        var y = Y(f);
        f.H.Step(10);
        Assert.Equal(y, Y(f));

        // Back in the corridor with the finger still down, so the pause alone can explain the
        // second freeze.
        f.H.MovePointer(LevelFixture.CorridorPoint);
        f.H.Step();
        f.Gm.Pause();
        y = Y(f);
        f.H.Step(10);
        Assert.Equal(y, Y(f));
    }

    [Fact]
    public void Invincibility_follows_creation_and_form_changes_and_does_not_extend_when_they_overlap()
    {
        // Creation gives 1.4 s; the drop at 1.2 s starts another 1.4 s, but the first ending clears it.
        using var f = Quiet(s =>
        {
            s.waitSongTime = 0.5f;
            s.dropTime = 1.2f;
        });
        // At 1.3 s the drop has begun and the first 1.4 s still protect, so the touch below is
        // survived.
        f.H.RunSeconds(1.3f);
        Assert.True(f.Player.flying);
        var early = f.Touch("Enemy");
        f.H.Step(3);
        Assert.False(f.Player.dead);
        // Removes the first enemy, so the later death can only come from the second touch.
        f.World.Destroy(early);
        f.H.RunSeconds(0.2f);
        f.Touch("Enemy");
        // The second touch comes at about 1.55 s and must kill by about 2.15 s. Protection
        // extended by the drop would last until 2.6 s and fail this.
        Assert.True(f.H.RunUntil(() => f.Player.dead, 0.6f));
    }

    [Fact]
    public void While_invincible_the_shown_form_flashes()
    {
        using var f = Quiet();
        var sprite = f.Player.sprite!;
        var hidden = 0;
        // 84 frames are 1.4 s at 60 frames a second. A hidden phase lasts 12 frames, so three of
        // them give 36, inside the accepted range.
        for (var i = 0; i < 84; i++)
        {
            f.H.Step();
            hidden += sprite.Enabled ? 0 : 1;
        }
        // 1.4 s of cycles of 0.2 s hidden and 0.2 s shown.
        Assert.InRange(hidden, 30, 45);
        f.H.RunSeconds(0.5f);
        Assert.True(sprite.Enabled);
        var flickers = 0;
        // One second spans more than two flash cycles, so flashing that went on would be caught.
        for (var i = 0; i < 60; i++)
        {
            f.H.Step();
            flickers += sprite.Enabled ? 0 : 1;
        }
        Assert.Equal(0, flickers);
    }
}
