/*
 * Checks when sequences resume, how they pile up, who owns them and what a handle may stop. A
 * sequence runs to its first yield inside StartSequence and goes on once per frame, after the
 * behaviours' Update. The tests therefore read entry numbers as frames: with Frames("a", n), a0 is
 * there at once and a1 after one step.
 */
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class SequenceTests
{
    private static (Harness, Probe) One()
    {
        var h = new Harness();
        Probe p = null!;
        h.Build(w => p = w.CreateObject("P").AddComponent<Probe>());
        p.journal.Clear();
        return (h, p);
    }

    [Fact]
    public void A_wait_of_seconds_stands_still_while_paused_but_a_wait_of_one_frame_goes_on()
    {
        var (h, p) = One();
        using var _ = h;
        p.StartSequence(p.Seconds("s", 0.5f));
        p.StartSequence(p.Frames("f", 3));
        h.World.Time.TimeScale = 0f;
        // Frames goes by frames and ends within these 120, while none of them counts towards the
        // half second.
        h.Step(120);
        Assert.Contains(".fend", p.journal);
        Assert.DoesNotContain(".send", p.journal);
        h.World.Time.TimeScale = 1f;
        h.Step(29);
        Assert.DoesNotContain(".send", p.journal);
        // With the 29 before, these make 31 running frames, just past the half second.
        h.Step(2);
        Assert.Contains(".send", p.journal);
    }

    [Fact]
    public void A_wait_of_zero_seconds_still_waits_for_the_next_frame()
    {
        var (h, p) = One();
        using var _ = h;
        p.StartSequence(p.Seconds("z", 0f));
        // Had a wait of zero been passed over, the end would already be written by the time
        // StartSequence returns.
        Assert.DoesNotContain(".zend", p.journal);
        h.Step();
        Assert.Contains(".zend", p.journal);
    }

    private sealed class Repeater : Behaviour
    {
        public int Steps;
        public bool Condition = true;

        /// <summary>
        /// Starts a new copy each frame without asking whether an earlier one still runs, which is
        /// what the test is about.
        /// </summary>
        protected override void Update()
        {
            if (Condition)
            {
                StartSequence(Count());
            }
        }

        private IEnumerator<Wait> Count()
        {
            for (var i = 0; i < 100; i++)
            {
                Steps++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_sequence_started_every_frame_piles_up_copies_that_run_side_by_side()
    {
        using var h = new Harness();
        Repeater r = null!;
        h.Build(w => r = w.CreateObject("R").AddComponent<Repeater>());
        // The sum only holds if a copy that took its first step in Update is not stepped again
        // later in the same frame.
        h.Step(4);
        // Frame k starts one more copy; each live copy steps once per frame: 1 + 2 + 3 + 4.
        Assert.Equal(10, r.Steps);
        Assert.Equal(4, h.World.Sequences.RunningCount);
        r.Condition = false;
        // No fifth copy is started now, but the four live ones each step once more: 10 + 4 = 14.
        h.Step();
        Assert.Equal(14, r.Steps);
    }

    [Fact]
    public void A_sequence_ends_with_the_object_that_started_it_not_the_one_whose_method_it_runs()
    {
        using var h = new Harness();
        Probe starter = null!, owner = null!;
        h.Build(w =>
        {
            starter = w.CreateObject("Starter").AddComponent<Probe>();
            owner = w.CreateObject("Owner").AddComponent<Probe>();
        });
        starter.StartSequence(owner.Frames("x", 10));
        h.World.Destroy(owner.GameObject);
        h.Step(3);
        // x0 was written at the start and three frames bring x1 to x3, although the probe whose
        // method runs is destroyed.
        Assert.Contains(".x3", owner.journal);

        var second = starter.StartSequence(owner.Frames("y", 10));
        h.World.Destroy(starter.GameObject);
        h.Step(3);
        // y0 was written when the sequence started, so y1 is the first entry the starter's end can
        // prevent.
        Assert.DoesNotContain(".y1", owner.journal);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_handle_stops_its_sequence_and_only_its_own()
    {
        var (h, p) = One();
        using var _ = h;
        var first = p.StartSequence(p.Frames("a", 10));
        first.Stop();
        var second = p.StartSequence(p.Frames("b", 10));
        h.Step(2);
        // The handle is used again while "b" runs; one that mistook a later sequence for its own
        // would stop it here.
        first.Stop();
        Assert.DoesNotContain(".a1", p.journal);
        Assert.Contains(".b2", p.journal);
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void Sequences_resume_in_the_order_they_were_started()
    {
        var (h, p) = One();
        using var _ = h;
        p.StartSequence(p.Frames("a", 2));
        p.StartSequence(p.Frames("b", 2));
        // Drops a0 and b0, written at the start, so that only what the next frame does is
        // compared.
        p.journal.Clear();
        h.Step();
        // Start and fixed calls are left out because they say nothing about the order of resuming;
        // the update entry stays and shows that Update comes before the sequences.
        Assert.Equal([".update", ".a1", ".b1"], p.journal.Where(e => e != ".fixed" && e != ".start"));
    }
}
