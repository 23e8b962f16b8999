/*
 * Checks that pooled routines return to their pool, start afresh when rented again and cost no
 * memory once warm, along with how sequences run their finally blocks and delayed calls. Tests
 * rent a routine, hand it to StartSequence, which runs its first step at once, and step the
 * harness to drive the rest. Probe journals show which steps ran, and a cleared Owner shows that a
 * routine was given back.
 */
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class PooledRoutineTests
{
    /// <summary>Counts its steps on its owner: a frame, then a wait of seconds, then done.</summary>
    private sealed class Twice : PooledRoutine<Twice>
    {
        public Probe? Owner;
        private int _step;

        public static Twice Rent(Probe owner)
        {
            var t = Rent();
            t.Owner = owner;
            // A rented instance may have run before, so its step count has to be set back here, or
            // it would end at its first step.
            t._step = 0;
            return t;
        }

        protected override bool Step(out Wait wait)
        {
            Owner!.journal.Add("step" + _step);
            wait = _step == 0 ? Wait.NextFrame : Wait.For(0.5f);
            // Steps 0 and 1 return true and their waits are served; step 2 makes the count 3 and
            // returns false, which ends the routine, so the wait it sets is not served.
            return ++_step <= 2;
        }

        /// <summary>
        /// Letting go of the owner keeps a pooled routine from holding on to it, and gives the
        /// tests a visible sign of the return.
        /// </summary>
        protected override void Clear() => Owner = null;
    }

    // The routines' own entries, without the probe's handler calls.
    private static IEnumerable<string> Steps(Probe p) => p.journal.Where(e => !e.StartsWith('.'));

    private static (Harness, Probe) One()
    {
        var h = new Harness();
        Probe p = null!;
        h.Build(w => p = w.CreateObject("P").AddComponent<Probe>());
        // Drops what the probe wrote while the world was built, so a test sees its own entries
        // only. The caller has to dispose the harness.
        p.journal.Clear();
        return (h, p);
    }

    public static TheoryData<string> Endings => new() { "finished", "stopped", "owner destroyed", "world disposed" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_goes_back_to_its_pool_when_its_sequence_ends_however_it_ends(string ending)
    {
        var (h, p) = One();
        var first = Twice.Rent(p);
        var handle = p.StartSequence(first);
        switch (ending)
        {
            case "finished":
                h.Step(60);
                break;
            case "stopped":
                handle.Stop();
                h.Step();
                break;
            case "owner destroyed":
                h.World.Destroy(p.GameObject);
                h.Step();
                break;
            default:
                // The harness is disposed again at the end of the test, so a second Dispose has to
                // be harmless.
                h.Dispose();
                break;
        }
        Assert.Null(first.Owner);
        // The first rental must hand back the same instance and the next a different one; had the
        // routine gone back twice, both would be the same.
        Assert.Same(first, Twice.Rent(p));
        Assert.NotSame(first, Twice.Rent(p));
        h.Dispose();
    }

    [Fact]
    public void A_reused_routine_starts_from_its_beginning_and_keeps_the_waits_it_yields()
    {
        var (h, p) = One();
        using var _ = h;
        p.StartSequence(Twice.Rent(p));
        // The first run has to finish, so that its routine is back in the pool before the next
        // Rent.
        h.Step(60);
        p.journal.Clear();

        p.StartSequence(Twice.Rent(p));
        Assert.Equal(["step0"], Steps(p));
        h.Step();
        Assert.Equal(["step0", "step1"], Steps(p));
        // After step1 the wait is half a second: 29 frames fall short of it and 31 are past it.
        h.Step(29);
        Assert.Equal(["step0", "step1"], Steps(p));
        h.Step(2);
        Assert.Equal(["step0", "step1", "step2"], Steps(p));
        Assert.Equal(0, h.World.Sequences.RunningCount);
    }

    [Fact]
    public void Routines_running_side_by_side_are_distinct_and_all_return()
    {
        var (h, p) = One();
        using var _ = h;
        var a = Twice.Rent(p);
        var b = Twice.Rent(p);
        Assert.NotSame(a, b);
        p.StartSequence(a);
        p.StartSequence(b);
        h.Step(60);
        // Both are rented before either is looked for, since the order in which the pool hands
        // them out does not matter.
        var reused = new[] { Twice.Rent(p), Twice.Rent(p) };
        Assert.Contains(a, reused);
        Assert.Contains(b, reused);
    }

    [Fact]
    public void Stopping_a_sequence_ends_its_iterator_so_its_finally_blocks_run()
    {
        var (h, p) = One();
        using var _ = h;
        var handle = p.StartSequence(Guarded(p));
        // The iterator stands in a wait of 5 seconds, so only disposing it can run its finally
        // block; "after" must not appear.
        handle.Stop();
        h.Step();
        Assert.Equal(["begin", "finally"], Steps(p));
    }

    private static IEnumerator<Wait> Guarded(Probe p)
    {
        try
        {
            p.journal.Add("begin");
            yield return Wait.For(5f);
            p.journal.Add("after");
        }
        finally
        {
            p.journal.Add("finally");
        }
    }

    [Fact]
    public void A_delayed_call_runs_once_on_its_target_after_its_scaled_seconds_and_waits_while_paused()
    {
        var (h, p) = One();
        using var _ = h;
        p.StartSequence(Delayed<Probe>.Call(0.5f, p, static t => t.journal.Add("called")));
        // Sixty paused frames would be ample for the half second if they counted. The 29 and 2
        // frames that follow show that the wait starts from nothing once time runs.
        h.World.Time.TimeScale = 0f;
        h.Step(60);
        Assert.Empty(Steps(p));
        h.World.Time.TimeScale = 1f;
        h.Step(29);
        Assert.Empty(Steps(p));
        h.Step(2);
        Assert.Equal(["called"], Steps(p));
        h.Step(60);
        Assert.Equal(["called"], Steps(p));
    }

    /// <summary>
    /// Counts in a plain field, because a journal would allocate strings and disturb the
    /// measurement.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public int Calls;
    }

    [Fact]
    public void Starting_a_pooled_routine_again_allocates_nothing()
    {
        using var h = new Harness();
        Quiet q = null!;
        h.Build(w => q = w.CreateObject("Q").AddComponent<Quiet>());
        // One call site: a lambda's delegate is made once, at its first run.
        void Start() => q.StartSequence(Delayed<Quiet>.Call(0.1f, q, static t => t.Calls++));
        // The warm-up run makes the delegate and the routine, and 60 frames let the 0.1 s call
        // finish, so the routine is back in its pool before the measuring starts.
        Start();
        h.Step(60);

        // The counter covers the current thread alone, so the test relies on Step running the
        // world on the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Start();
        h.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, q.Calls);
    }
}
