/*
 * Checks the small components that slide, glide, pin, rock or switch scene objects. Each test
 * places one component in a fresh Harness, usually at a position it should not keep, then steps
 * frames and compares the result with speed times elapsed time or with a fixed blend per frame.
 * Scrolling and Move can take their speed from the director, the first as a factor and the second
 * as a replacement picked up at the physics step. Components that act at creation are built
 * through Build or cloned from a template, so their fields are set before they start.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class ScrollingTests
{
    /// <summary>
    /// The object begins far from its starting position, so the jump to it at creation is visible.
    /// Giving a manager also switches on the mode that uses the manager's speed.
    /// </summary>
    private static Scrolling Background(Harness h, float speed, float ending, GameManager? manager = null)
    {
        Scrolling? s = null;
        h.Build(w =>
        {
            var o = w.CreateObject("Background");
            o.Transform.LocalPosition = new Vector3(40f, 40f, 40f);
            s = o.AddComponent<Scrolling>();
            s.startingPosition = new Vector3(0f, 1f, 2f);
            s.speed = speed;
            s.endingPosition = ending;
            s.manager = manager;
            s.time = manager is not null;
        });
        return s!;
    }

    [Fact]
    public void It_starts_at_its_starting_position_and_slides_left_by_speed_times_frame_time()
    {
        using var h = new Harness();
        var s = Background(h, 6f, -100f);
        Assert.Equal(new Vector3(0f, 1f, 2f), s.Transform.LocalPosition);
        h.Step(10);
        // Ten frames at 60 a second and speed 6 move it 1 unit.
        Assert.Equal(-1f, s.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, s.Transform.LocalPosition.Y);
        Assert.Equal(2f, s.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// Keeping the overshoot would leave the background 3 units left of its start after a wrap.
    /// Landing on the start exactly gives the same position each frame.
    /// </summary>
    [Fact]
    public void A_wrap_lands_exactly_on_the_start_dropping_the_overshoot()
    {
        using var h = new Harness();
        // 4 units a frame against an end at -1: the first frame overshoots by 3.
        var s = Background(h, 240f, -1f);
        for (var i = 0; i < 3; i++)
        {
            h.Step();
            Assert.Equal(s.startingPosition, s.Transform.LocalPosition);
        }
    }

    /// <summary>
    /// The two speeds multiply: 2 times 3 moves 6 units in the 60 frames of one second. A zero on
    /// either side stops the background, whatever the other is.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 0f)]
    [InlineData(2f, 3f, 6f)]
    [InlineData(4f, 0f, 0f)]
    public void In_time_mode_the_speed_is_a_factor_of_the_directors(float directorSpeed, float own, float perSecond)
    {
        using var h = new Harness();
        var director = Stand.Director(h.World);
        director.speed = directorSpeed;
        var s = Background(h, own, -1000f, director);
        h.Step(60);
        Assert.Equal(-perSecond, s.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_paused_background_stands()
    {
        using var h = new Harness();
        var s = Background(h, 6f, -100f);
        h.World.Time.TimeScale = 0f;
        h.Step(30);
        Assert.Equal(0f, s.Transform.LocalPosition.X);
    }
}

public class MoveTests
{
    private static Move Mover(Harness h, Vector3 at, float speed, bool canMove = true)
    {
        var m = h.World.CreateObject("Mover").AddComponent<Move>();
        m.Transform.Position = at;
        m.speed = speed;
        m.canMove = canMove;
        return m;
    }

    [Fact]
    public void It_moves_left_by_speed_times_frame_time_and_flattens_z()
    {
        using var h = new Harness();
        var m = Mover(h, new Vector3(5f, 2f, 3f), 6f);
        h.Step(30);
        // Thirty frames are half a second, so x goes from 5 to 2, and z drops from 3 to 0.
        Assert.Equal(new Vector3(2f, 2f, 0f), m.Transform.Position, new Vector3Within(1e-4f));
    }

    /// <summary>
    /// The end at -12 is inclusive. A speed of 0 keeps x at the given value, so the limit is tested
    /// exactly, and -13 with motion off shows that the check belongs to moving.
    /// </summary>
    [Theory]
    [InlineData(-12f, true, true)]
    [InlineData(-11.99f, true, false)]
    [InlineData(-13f, false, false)]
    public void It_is_destroyed_at_or_past_its_end_only_while_moving(float x, bool canMove, bool destroyed)
    {
        using var h = new Harness();
        var m = Mover(h, new Vector3(x, 0f, 4f), 0f, canMove);
        h.Step();
        Assert.Equal(destroyed, !m.GameObject.IsAlive());
        if (!canMove)
        {
            // A stopped mover is left entirely alone, depth included.
            Assert.Equal(4f, m.Transform.Position.Z);
        }
    }

    [Fact]
    public void Every_mover_takes_the_directors_speed_at_the_next_physics_step()
    {
        using var h = new Harness();
        var director = Stand.Director(h.World);
        director.speed = 7f;
        var a = Mover(h, Vector3.Zero, 1f);
        var b = Mover(h, new Vector3(3f, 1f, 0f), 2f);
        // At 60 frames a second the first physics step comes in the second frame.
        h.Step();
        Assert.Equal((1f, 2f), (a.speed, b.speed));
        h.Step();
        Assert.Equal((7f, 7f), (a.speed, b.speed));
        // A director's speed of 0 is copied like any other and not taken as unset. Three frames
        // are enough to include a physics step.
        director.speed = 0f;
        h.Step(3);
        Assert.Equal((0f, 0f), (a.speed, b.speed));
    }

    [Fact]
    public void Without_a_director_the_speed_keeps_its_own_value()
    {
        using var h = new Harness();
        var m = Mover(h, Vector3.Zero, 3f);
        h.Step(10);
        Assert.Equal(3f, m.speed);
    }
}

public class MoveLerpTests
{
    /// <summary>
    /// The factor of 0.5 halves the distance to the end each frame, so x goes from 1 to 5 to 7 on
    /// the way to 9.
    /// </summary>
    [Fact]
    public void It_starts_at_its_start_waits_then_glides_by_a_fixed_factor_each_frame()
    {
        using var h = new Harness();
        GameObject o = null!;
        MoveLerp m = null!;
        h.Build(w =>
        {
            o = w.CreateObject("Title");
            o.Transform.LocalPosition = new Vector3(50f, 50f, 0f);
            m = o.AddComponent<MoveLerp>();
            m.startPos = new Vector3(1f, 0f, 0f);
            m.endPos = new Vector3(9f, 4f, 0f);
            m.speed = 0.5f;
            m.waitTime = 0.5f;
        });
        Assert.Equal(m.startPos, o.Transform.LocalPosition);
        h.RunSeconds(0.45f);
        Assert.Equal(m.startPos, o.Transform.LocalPosition);
        // Stops on the first frame that moved, so the next assertion sees exactly one blend.
        Assert.True(h.RunUntil(() => o.Transform.LocalPosition != m.startPos, 0.2f));
        Assert.Equal(new Vector3(5f, 2f, 0f), o.Transform.LocalPosition);
        h.Step();
        Assert.Equal(new Vector3(7f, 3f, 0f), o.Transform.LocalPosition);
        // It keeps converging for good.
        o.Transform.LocalPosition = Vector3.Zero;
        // Moved back to zero by hand, it covers half the way to (9, 4) again, so the glide has no
        // finished state.
        h.Step();
        Assert.Equal(new Vector3(4.5f, 2f, 0f), o.Transform.LocalPosition);
    }
}

public class SetPositionTests
{
    /// <summary>
    /// The component sits on one object and pins another. The pinned object's parent stands at (10,
    /// 10), which makes the local and the world position differ.
    /// </summary>
    private static (GameObject Template, Transform Pinned) Scene(Harness h, float seconds, bool local)
    {
        var parent = h.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10f, 10f, 0f);
        var pinned = h.World.CreateObject("Pinned", parent.Transform).Transform;
        var template = h.World.CreateTemplate("Pin");
        var p = template.AddComponent<SetPosition>();
        p.startPosition = new Vector3(1f, 2f, 0f);
        p.localOrWorld = local;
        p.thisT = pinned;
        p.seconds = seconds;
        return (template, pinned);
    }

    /// <summary>
    /// World position (1, 2) under a parent at (10, 10) is local position (-9, -8).
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 2f)]
    [InlineData(false, -9f, -8f)]
    public void It_pins_the_local_or_the_world_position(bool local, float localX, float localY)
    {
        using var h = new Harness();
        var (template, pinned) = Scene(h, 0.5f, local);
        h.Step();
        h.World.Instantiate(template, Vector3.Zero, 0f);
        // No frame is stepped after the clone is made, so the pin must act at creation.
        Assert.Equal(new Vector3(localX, localY, 0f), pinned.LocalPosition);
    }

    [Fact]
    public void With_no_seconds_both_pins_hold_for_a_frame_or_two_and_then_let_go()
    {
        using var h = new Harness();
        var (template, pinned) = Scene(h, 0f, local: true);
        h.Step();
        h.World.Instantiate(template, Vector3.Zero, 0f);
        var pinnedFrames = new List<bool> { pinned.LocalPosition == new Vector3(1f, 2f, 0f) };
        // Pushes the object away before each frame, so a match afterwards means the pin wrote the
        // position again in that frame. The first entry was taken before any step.
        for (var i = 0; i < 4; i++)
        {
            pinned.LocalPosition = new Vector3(-5f, -5f, 0f);
            h.Step();
            pinnedFrames.Add(pinned.LocalPosition == new Vector3(1f, 2f, 0f));
        }
        // The creation's pin: this frame and the next; the scene start's, one frame later: the next two.
        Assert.Equal([true, true, true, false, false], pinnedFrames);
    }

    [Fact]
    public void A_pin_lasts_its_seconds_of_scaled_time()
    {
        using var h = new Harness();
        var (template, pinned) = Scene(h, 0.5f, local: true);
        h.Step();
        h.World.Instantiate(template, Vector3.Zero, 0f);
        // At 0.45 s the half second still runs and the displaced object is pulled back. After 0.2
        // s more it has run out and the object stays where it is put.
        h.RunSeconds(0.45f);
        pinned.LocalPosition = Vector3.Zero;
        h.Step();
        Assert.Equal(new Vector3(1f, 2f, 0f), pinned.LocalPosition);
        h.RunSeconds(0.2f);
        pinned.LocalPosition = Vector3.Zero;
        h.Step();
        Assert.Equal(Vector3.Zero, pinned.LocalPosition);
    }

    /// <summary>
    /// This concerns the component's own object, not the pinned one. It takes the height 2 from
    /// startPosition and a depth of 0, and the second displacement shows that this is repeated
    /// while x is kept.
    /// </summary>
    [Fact]
    public void Its_own_height_stays_fixed_while_x_is_free()
    {
        using var h = new Harness();
        var (template, _) = Scene(h, -1f, local: true);
        var o = h.World.Instantiate(template, new Vector3(3f, 7f, 5f), 0f);
        h.Step();
        Assert.Equal(new Vector3(3f, 2f, 0f), o.Transform.LocalPosition);
        o.Transform.LocalPosition = new Vector3(-4f, 9f, 1f);
        h.Step();
        Assert.Equal(new Vector3(-4f, 2f, 0f), o.Transform.LocalPosition);
    }
}

public class DisableTests
{
    private static GameObject Notice(Harness h)
    {
        GameObject o = null!;
        h.Build(w =>
        {
            o = w.CreateObject("Notice");
            o.AddComponent<Disable>().second = 0.5f;
        });
        return o;
    }

    [Fact]
    public void It_switches_its_object_off_once_after_its_seconds()
    {
        using var h = new Harness();
        var o = Notice(h);
        h.RunSeconds(0.45f);
        Assert.True(o.ActiveSelf);
        h.RunSeconds(0.1f);
        Assert.False(o.ActiveSelf);
        // Switching the object on again does not restart the countdown: twice its length later the
        // object is still active.
        o.SetActive(true);
        h.RunSeconds(1f);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void A_paused_countdown_stands()
    {
        using var h = new Harness();
        var o = Notice(h);
        h.World.Time.TimeScale = 0f;
        // Four times the countdown passes in frames, but with the time scale at 0 none of it
        // counts.
        h.RunSeconds(2f);
        Assert.True(o.ActiveSelf);
    }
}

public class SetupGameObjectTests
{
    /// <summary>
    /// The object in both lists starts inactive, so it is switched on and then off. The reverse
    /// order would leave it active.
    /// </summary>
    [Fact]
    public void It_switches_on_then_off_so_an_object_in_both_lists_ends_inactive()
    {
        using var h = new Harness();
        GameObject? shown = null, hidden = null, both = null;
        h.Build(w =>
        {
            shown = w.CreateObject("Shown");
            shown.SetActive(false);
            hidden = w.CreateObject("Hidden");
            both = w.CreateObject("Both");
            both.SetActive(false);
            var setup = w.CreateObject("Setup").AddComponent<SetupGameObject>();
            setup.enabledOnAwake = [shown, both];
            setup.disableOnAwake = [hidden, both];
        });
        // Read straight after Build with no frame stepped, so the switching must be done at
        // creation.
        Assert.True(shown!.ActiveSelf);
        Assert.False(hidden!.ActiveSelf);
        Assert.False(both!.ActiveSelf);
    }
}

public class SinrotTests
{
    [Fact]
    public void At_time_zero_it_shows_its_centre_angle()
    {
        using var h = new Harness();
        var r = h.World.CreateObject("Rocker").AddComponent<sinrot>();
        (r.frequency, r.multiplier, r.rot) = (3f, 20f, 15f);
        // Keeps the world's time at zero while frames still run, so the sine part stays 0 and the
        // centre angle of 15 remains.
        h.World.Time.TimeScale = 0f;
        h.Step(5);
        Assert.Equal(15f, r.Transform.Rotation);
    }

    /// <summary>
    /// The swing is the centre plus or minus the multiplier, 15 - 20 = -5 and 15 + 20 = 35. Ten
    /// seconds of frames cover several swings, and the 0.1 of slack allows for peaks that fall
    /// between two frames.
    /// </summary>
    [Fact]
    public void It_rocks_within_its_amplitude_of_the_centre()
    {
        using var h = new Harness();
        var r = h.World.CreateObject("Rocker").AddComponent<sinrot>();
        (r.frequency, r.multiplier, r.rot) = (3f, 20f, 15f);
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < 600; i++)
        {
            h.Step();
            min = MathF.Min(min, r.Transform.Rotation);
            max = MathF.Max(max, r.Transform.Rotation);
        }
        Assert.InRange(min, -5f, -4.9f);
        Assert.InRange(max, 34.9f, 35f);
    }
}
