/*
 * Pins the exact frame in which an ended sequence runs its finally block, for four ways of ending.
 * Each iterator writes the frame count from its finally block into its runner's journal. The test
 * works out the coming frame's number, brings about the end, steps once and expects that one
 * entry. A second runner keeps a long sequence going, whose silence shows that only the ended one
 * was let go.
 */
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

/// <summary>A sequence that ends, however it ends, is let go (its iterator disposed) at the end of that frame's sequences.</summary>
public class SequenceEndTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> journal = new();
        public SequenceHandle handle;

        /// <summary>
        /// Outlasts the test by far, so its finally block can run only when the iterator is
        /// disposed from outside.
        /// </summary>
        public IEnumerator<Wait> Long(string name)
        {
            try
            {
                for (var i = 0; i < 1000; i++)
                {
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                journal.Add($"{name} let go at {Time.FrameCount}");
            }
        }

        /// <summary>
        /// Runs off its end at the second step, so its finally block runs as part of that step,
        /// without waiting for a Dispose.
        /// </summary>
        public IEnumerator<Wait> Short(string name)
        {
            try
            {
                yield return Wait.NextFrame;
            }
            finally
            {
                journal.Add($"{name} let go at {Time.FrameCount}");
            }
        }

        // Starts a sequence that ends at its first step, from within the sequences' pass.
        public IEnumerator<Wait> Starter(Runner other)
        {
            yield return Wait.NextFrame;
            other.StartSequence(other.Instant("instant"));
            // The long wait keeps the starter itself alive, so the started sequence is the only
            // one that ends in that frame.
            yield return Wait.For(100f);
        }

        public IEnumerator<Wait> Instant(string name)
        {
            try
            {
                // The yield makes this method an iterator: nothing in it runs until the first
                // step, which ends it at once.
                yield break;
            }
            finally
            {
                journal.Add($"{name} let go at {Time.FrameCount}");
            }
        }
    }

    public static TheoryData<string> Endings => new() { "stopped", "owner destroyed", "finished", "ended at once, started by a sequence" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_frame_a_sequence_ends_is_the_frame_it_is_let_go(string ending)
    {
        using var h = new Harness();
        Runner a = null!, b = null!;
        h.Build(w =>
        {
            a = w.CreateObject("A").AddComponent<Runner>();
            b = w.CreateObject("B").AddComponent<Runner>();
        });
        // Another sequence that goes on throughout, so the list never simply empties.
        b.StartSequence(b.Long("other"));
        h.Step(3);
        // The number the next Step will have. Cases that step further have to work it out again.
        var frame = h.World.Time.FrameCount + 1;
        switch (ending)
        {
            case "stopped":
                a.handle = a.StartSequence(a.Long("it"));
                h.Step(3);
                frame = h.World.Time.FrameCount + 1;
                // Stop comes between two frames, yet the entry is expected under the next frame's
                // number: the iterator is let go in the frame's pass and not inside this call.
                a.handle.Stop();
                break;
            case "owner destroyed":
                a.StartSequence(a.Long("it"));
                h.Step(3);
                frame = h.World.Time.FrameCount + 1;
                h.World.Destroy(a.GameObject);
                break;
            case "finished":
                a.StartSequence(a.Short("it"));
                // Starting has already run Short to its yield, so the next frame is the one it
                // ends in.
                frame = h.World.Time.FrameCount + 1;
                break;
            case "ended at once, started by a sequence":
                b.StartSequence(b.Starter(a));
                // Starter reaches its own yield now and starts "instant" in the next frame, so
                // both the start and the end of that sequence fall there.
                frame = h.World.Time.FrameCount + 1;
                break;
        }
        h.Step(1);

        var name = ending.StartsWith("ended at once") ? "instant" : "it";
        Assert.Equal([$"{name} let go at {frame}"], a.journal);
        Assert.Empty(b.journal);
    }
}
