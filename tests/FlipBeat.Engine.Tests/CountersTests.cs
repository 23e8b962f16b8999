/*
 * Checks that a world's totals of copies made and sequences started rise by one per call,
 * whichever Instantiate overload is used.
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class CountersTests
{
    /// <summary>
    /// Ends without a single wait, so even a sequence that is over at once must be counted.
    /// </summary>
    private static IEnumerator<Wait> Once()
    {
        yield break;
    }

    [Fact]
    public void The_world_counts_the_copies_it_made_and_the_sequences_it_started()
    {
        using var h = new Harness();
        GameObject template = null!;
        Probe probe = null!;
        h.Build(w =>
        {
            template = w.CreateTemplate("T");
            probe = w.CreateObject("P").AddComponent<Probe>();
        });
        Assert.Equal(0, h.World.CopiesMade);
        h.World.Instantiate(template, Vector3.Zero, 0f);
        h.World.Instantiate(template, probe.Transform);
        Assert.Equal(2, h.World.CopiesMade);

        // Compared as a difference, so sequences started earlier do not matter.
        var before = h.World.Sequences.StartedCount;
        probe.StartSequence(Once());
        probe.StartSequence(Once());
        h.Step();
        Assert.Equal(before + 2, h.World.Sequences.StartedCount);
    }
}
