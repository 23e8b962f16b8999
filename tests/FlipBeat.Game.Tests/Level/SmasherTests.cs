/*
 * Checks the smasher, whose piston strikes toward the centre line once its x has come down to the
 * slam line. From then on every frame starts another slam sequence, and each running one moves the
 * piston a step per frame, so the strike speeds up. When the piston reaches its limit the impact
 * shows for two seconds and the slamming ends. Template() builds the parts, Make() places an
 * instance, and Piston() reads the local height that most tests compare. The chosen speed makes
 * one step 0.1 units, so expected heights are whole steps.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class SmasherTests
{
    // 6 units a second at 60 frames: one sequence moves the piston 0.1 a frame.
    private const float Speed = 6f;
    private const float OneStep = Speed / 60f;

    /// <summary>
    /// The default limits of 100 either way are too far to reach in these tests, so the piston
    /// moves freely unless a test passes nearer ones.
    /// </summary>
    private static GameObject Template(World w, float down = -100f, float up = 100f, bool upArrowShown = true, bool downArrowShown = true)
    {
        var t = w.CreateTemplate("Smasher");
        var s = t.AddComponent<Smasher>();
        s.whenSlamDown = 0f;
        s.slamDownGO = w.CreateObject("Piston", t.Transform);
        // The piston is deliberately put off its resting place, because the smasher is expected to
        // move it to zero when it is made.
        s.slamDownGO.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        s.slamDownDown = down;
        s.slamDownUp = up;
        s.slamDownSpeed = Speed;
        s.particle = w.CreateObject("Impact", t.Transform);
        s.particleUp = 2f;
        s.particleDown = -2f;
        s.upArrow = w.CreateObject("UpArrow", t.Transform);
        s.upArrow.SetActive(upArrowShown);
        s.downArrow = w.CreateObject("DownArrow", t.Transform);
        s.downArrow.SetActive(downArrowShown);
        return t;
    }

    private static Smasher Make(Harness h, GameObject template, float x, float y) =>
        h.World.Instantiate(template, new Vector3(x, y, 0f), 0f).GetComponent<Smasher>()!;

    private static float Piston(Smasher s) => s.slamDownGO!.Transform.LocalPosition.Y;

    /// <summary>
    /// Above the centre line the strike goes down, below it goes up, and only the matching arrow
    /// may show.
    /// </summary>
    [Theory]
    [InlineData(2f, false, true)]
    [InlineData(-2f, true, false)]
    public void The_arrow_warns_of_the_strikes_direction(float y, bool up, bool down)
    {
        using var h = new Harness();
        var s = Make(h, Template(h.World), 5f, y);
        Assert.Equal((up, down), (s.upArrow!.ActiveSelf, s.downArrow!.ActiveSelf));
        Assert.False(s.particle!.ActiveSelf);
        Assert.Equal(Vector3.Zero, s.slamDownGO!.Transform.LocalPosition);
    }

    /// <summary>
    /// At y 0 neither arrow is switched, so whatever the template had must remain.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void On_the_centre_line_the_arrows_keep_their_template_state(bool up, bool down)
    {
        using var h = new Harness();
        var s = Make(h, Template(h.World, upArrowShown: up, downArrowShown: down), 5f, 0f);
        Assert.Equal((up, down), (s.upArrow!.ActiveSelf, s.downArrow!.ActiveSelf));
    }

    [Fact]
    public void No_slam_starts_until_x_reaches_the_slam_line()
    {
        using var h = new Harness();
        // Just right of the slam line at 0, so even 20 frames must not start a slam. Moved to
        // exactly 0 it starts, which shows that the line itself counts.
        var s = Make(h, Template(h.World), 0.01f, 2f);
        h.Step(20);
        Assert.Equal(0f, Piston(s));
        s.Transform.Position = new Vector3(0f, 2f, 0f);
        h.Step();
        Assert.Equal(-OneStep, Piston(s), 5);
    }

    /// <summary>
    /// Frame n has n sequences running and moves n steps. After 5 frames that is 1+2+3+4+5 = 15
    /// steps, or 1.5 units. The row with y 0 shows that a smasher on the centre line strikes
    /// upward.
    /// </summary>
    [Theory]
    [InlineData(2f, -1f, 1)]
    [InlineData(2f, -1f, 2)]
    [InlineData(2f, -1f, 5)]
    [InlineData(-2f, 1f, 3)]
    [InlineData(-2f, 1f, 10)]
    [InlineData(0f, 1f, 4)]
    public void The_piled_up_slams_travel_k_k_plus_1_over_2_steps_after_k_frames(float y, float sign, int k)
    {
        using var h = new Harness();
        var s = Make(h, Template(h.World), -1f, y);
        h.Step(k);
        Assert.Equal(sign * k * (k + 1) / 2f * OneStep, Piston(s), 4);
    }

    [Theory]
    [InlineData(2f, 1f, -2f)]
    [InlineData(-2f, -1f, 2f)]
    public void At_the_end_of_the_travel_the_impact_shows_for_two_seconds(float y, float zScale, float effectY)
    {
        using var h = new Harness();
        var s = Make(h, Template(h.World, down: -0.95f, up: 0.95f), -1f, y);
        Assert.True(h.RunUntil(() => s.particle!.ActiveSelf, 1f));
        var end = Piston(s);
        // Three frames give 6 steps, or 0.6. The fourth can add up to four more, one per running
        // sequence, so the end lies between the limit and four steps past it. The small extra
        // allows for float rounding.
        Assert.InRange(MathF.Abs(end), 0.95f, 0.95f + OneStep * 4 + 1e-4f);
        Assert.Equal(new Vector3(1f, 1f, zScale), s.particle!.Transform.LocalScale);
        // The impact sits on the side the piston struck: at particleDown for a downward strike, at
        // particleUp for an upward one, where its z scale is also flipped.
        Assert.Equal(new Vector3(0f, effectY, 0f), s.particle.Transform.LocalPosition);
        Assert.False(s.upArrow!.ActiveSelf);
        Assert.False(s.downArrow!.ActiveSelf);
        h.RunSeconds(1.9f);
        Assert.True(s.particle.ActiveSelf);
        h.RunSeconds(0.2f);
        Assert.False(s.particle.ActiveSelf);
        // The piston stays where it ended and nothing slams again.
        Assert.Equal(end, Piston(s));
        Assert.Equal(0, h.World.Sequences.RunningCount);
    }

    [Fact]
    public void The_piston_overshoots_its_end_by_at_most_one_step_of_the_frames_pile()
    {
        using var h = new Harness();
        // Ends at 0.25: after two frames 0.3 (three steps), reached in the second frame's second step.
        var s = Make(h, Template(h.World, up: 0.25f), -1f, -2f);
        h.Step(2);
        Assert.Equal(0.3f, Piston(s), 4);
        h.Step(3);
        Assert.Equal(0.3f, Piston(s), 4);
        Assert.True(s.particle!.ActiveSelf);
    }

    /// <summary>
    /// The piston rests at 0, so a downward limit of 0 or above, or an upward one of 0 or below,
    /// counts as reached before the first move. The limit for the other direction is set far off
    /// and must play no part.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, -100f)]
    [InlineData(2f, 0.5f, 100f)]
    [InlineData(-2f, -100f, 0f)]
    [InlineData(-2f, -100f, -0.5f)]
    public void A_limit_on_the_wrong_side_of_zero_gives_the_impact_without_any_move(float y, float down, float up)
    {
        using var h = new Harness();
        var s = Make(h, Template(h.World, down, up), -1f, y);
        h.Step();
        Assert.True(s.particle!.ActiveSelf);
        Assert.Equal(0f, Piston(s));
    }

    [Fact]
    public void Paused_slams_pile_up_and_all_move_in_the_frame_play_resumes()
    {
        using var h = new Harness();
        var s = Make(h, Template(h.World), -1f, -2f);
        // Two frames make 1 + 2 = 3 steps, the height the pause has to hold.
        h.Step(2);
        Assert.Equal(3 * OneStep, Piston(s), 4);
        h.World.Time.TimeScale = 0f;
        // Sequences keep starting while paused, but none moves the piston.
        h.Step(5);
        Assert.Equal(3 * OneStep, Piston(s), 4);
        h.World.Time.TimeScale = 1f;
        h.Step();
        // Two sequences from before, five from the pause and the new one: eight steps at once.
        Assert.Equal(11 * OneStep, Piston(s), 4);
    }
}
