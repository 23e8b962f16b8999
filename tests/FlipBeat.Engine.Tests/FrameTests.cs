/*
 * Pins down what happens within a world's frame and how its clock runs. Probe behaviours write
 * their callbacks into a journal, and the tests compare it after a known number of steps, clearing
 * it between phases. Physics runs in fixed steps of 0.02 scaled seconds, so the frame time and the
 * time scale decide how many fall in a frame. Further tests cover the platform's date, quitting
 * and the camera's conversions.
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class FrameTests
{
    [Fact]
    public void A_frame_runs_starts_then_physics_then_updates_then_sequences()
    {
        using var h = new Harness();
        var journal = new List<string>();
        Probe a = null!, b = null!;
        h.Build(w =>
        {
            a = w.CreateObject("A").AddComponent<Probe>();
            b = w.CreateObject("B").AddComponent<Probe>();
            a.label = "a";
            b.label = "b";
            // One journal for both, so the order between the two objects shows as well as the
            // order within each.
            a.journal = b.journal = journal;
        });
        Assert.Equal(["a.awake", "b.awake"], journal);
        journal.Clear();
        // The routine runs to its first wait at once, inside the call, and goes on after the
        // updates of later frames.
        a.StartSequence(a.Frames("seq", 3));
        Assert.Equal(["a.seq0"], journal);
        journal.Clear();
        // As long as one physics step, so each frame holds exactly one. At the default rate some
        // frames would hold none.
        h.FrameTime = 0.02f;
        h.Step();
        Assert.Equal(["a.start", "b.start", "a.fixed", "b.fixed", "a.update", "b.update", "a.seq1"], journal);
        journal.Clear();
        h.Step();
        Assert.Equal(["a.fixed", "b.fixed", "a.update", "b.update", "a.seq2"], journal);
    }

    /// <summary>
    /// The frames add up to one real second in each case. At a scale of 2 that is two scaled
    /// seconds, so 100 steps from just 30 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 60, 0)]
    [InlineData(2f, 30, 100)]
    public void Physics_steps_come_at_fifty_per_second_of_scaled_time(float timeScale, int frames, int expectedSteps)
    {
        using var h = new Harness(frameTime: 1f / frames);
        Probe p = null!;
        h.Build(w => p = w.CreateObject("P").AddComponent<Probe>());
        h.World.Time.TimeScale = timeScale;
        h.Step(frames);
        Assert.Equal(expectedSteps, p.journal.Count(e => e == ".fixed"));
    }

    [Fact]
    public void A_stalled_frame_is_capped_so_objects_do_not_jump()
    {
        // The frame claims two seconds, yet the clock moves on by no more than MaxFrame.
        using var h = new Harness(frameTime: 2f);
        h.Build(_ => { });
        h.Step();
        Assert.Equal(GameTime.MaxFrame, h.World.Time.TimeSinceStart, 4);
    }

    [Fact]
    public void Scaled_time_stops_while_paused_and_unscaled_time_goes_on()
    {
        using var h = new Harness();
        h.Build(_ => { });
        h.Step(30);
        h.World.Time.TimeScale = 0f;
        h.Step(30);
        // Thirty frames before the pause give 0.5 seconds, and the thirty during it count only for
        // the unscaled clock.
        Assert.Equal(0.5f, h.World.Time.TimeSinceStart, 3);
        Assert.Equal(1f, h.World.Time.UnscaledTime, 3);
        Assert.Equal(0f, h.World.Time.DeltaTime);
    }

    [Fact]
    public void The_local_date_comes_from_the_platform()
    {
        using var h = new Harness { Now = new DateTime(2031, 5, 4) };
        Assert.Equal(2031, h.World.Time.LocalNow.Year);
    }

    [Fact]
    public void Application_quit_reaches_every_live_behaviour_once()
    {
        using var h = new Harness();
        Probe p = null!, off = null!;
        h.Build(w =>
        {
            p = w.CreateObject("P").AddComponent<Probe>();
            var o = w.CreateObject("Off");
            off = o.AddComponent<Probe>();
            o.SetActive(false);
        });
        h.World.Quit();
        // The second call must add nothing to the journal.
        h.World.Quit();
        Assert.Single(p.journal, ".quit");
        Assert.DoesNotContain(".quit", off.journal);
    }

    [Fact]
    public void Camera_converts_between_screen_and_world()
    {
        using var h = new Harness();
        Camera cam = null!;
        h.Build(w => cam = w.CreateObject("Camera").AddComponent<Camera>());
        cam.Transform.Position = new Vector3(1f, 2f, -10f);
        // The centre of the screen maps to the camera's x and y at depth 0, whatever the camera's
        // own z.
        Assert.Equal(new Vector3(1f, 2f, 0f), cam.ScreenToWorld(new Vector2(960f, 540f)));
        // The top left corner is 960 pixels left and 540 up, which is 9.6 and 5.4 units: 100
        // pixels to a unit, with screen y growing downwards and world y upwards.
        Assert.True(Vector3.Distance(new Vector3(1f - 9.6f, 2f + 5.4f, 0f), cam.ScreenToWorld(Vector2.Zero)) < 1e-4f);
        var back = cam.WorldToScreen(new Vector3(3f, -1f, 0f));
        Assert.True(Vector3.Distance(new Vector3(3f, -1f, 0f), cam.ScreenToWorld(back)) < 1e-4f);
        Assert.Same(cam, h.World.MainCamera);
    }
}
