/*
 * Checks that a behaviour kept from being live for ten frames starts in the next frame once it is
 * made live, and starts before it updates. Probes write their life-cycle calls into a journal, and
 * the tests read the order from it. One test goes through the ways of becoming live from outside,
 * and the other has a second behaviour's Start do the enabling in the middle of a frame.
 */
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

/// <summary>A behaviour that waited, not live, for many frames starts in the very frame it becomes live, before its first update.</summary>
public class WaitingStartTests
{
    /// <summary>
    /// Both fields have to be set before the first step, because Start uses them without a check.
    /// </summary>
    private sealed class Enabler : Behaviour
    {
        public Behaviour? other;
        public List<string> journal = null!;

        protected override void Start()
        {
            journal.Add("enabler.start");
            other!.Enabled = true;
        }
    }

    /// <summary>
    /// The labels are matched as text by both switches and the comparisons in the test, so a new
    /// way needs a branch in each place that concerns it.
    /// </summary>
    public static TheoryData<string> Ways => new()
    {
        "object activated", "parent activated", "enabled", "moved under an active parent", "activated again after waking",
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_behaviour_made_live_long_after_it_was_made_starts_that_frame(string way)
    {
        using var h = new Harness();
        GameObject idle = null!, parent = null!, active = null!;
        Probe probe = null!;
        h.Build(w =>
        {
            parent = w.CreateObject("Parent");
            active = w.CreateObject("Active");
            idle = w.CreateObject("Idle", way == "parent activated" ? parent.Transform : null);
            probe = idle.AddComponent<Probe>();
            probe.label = "p";
            switch (way)
            {
                case "object activated":
                    idle.SetActive(false);
                    break;
                case "parent activated":
                    parent.SetActive(false);
                    break;
                case "enabled":
                    probe.Enabled = false;
                    break;
                case "moved under an active parent":
                    // The parent is put to sleep first, so the object becomes inactive by being
                    // moved and not by a change of its own.
                    parent.SetActive(false);
                    idle.Transform.SetParent(parent.Transform);
                    break;
            }
        });
        // Done after the build because the probe has to wake there first; the assertion proves
        // that it did.
        if (way == "activated again after waking")
        {
            // Woken as it was built, put away before the first frame could start it.
            Assert.Contains("p.awake", probe.journal);
            idle.SetActive(false);
        }
        h.Step(10);
        Assert.DoesNotContain("p.start", probe.journal);

        switch (way)
        {
            case "object activated" or "activated again after waking":
                idle.SetActive(true);
                break;
            case "parent activated":
                parent.SetActive(true);
                break;
            case "enabled":
                probe.Enabled = true;
                break;
            case "moved under an active parent":
                idle.Transform.SetParent(active.Transform);
                break;
        }
        // Drops what was logged up to and during the change, so the indexes below speak of the
        // next frame alone.
        probe.journal.Clear();
        h.Step(1);

        var start = probe.journal.IndexOf("p.start");
        // IndexOf gives -1 for a missing entry, so start is checked for presence first. A missing
        // update also gives -1 and fails the next line.
        Assert.True(start >= 0, string.Join(", ", probe.journal));
        Assert.True(start < probe.journal.IndexOf("p.update"), string.Join(", ", probe.journal));
    }

    [Fact]
    public void A_behaviour_enabled_by_a_start_handler_starts_in_the_same_frame_before_the_updates()
    {
        using var h = new Harness();
        var journal = new List<string>();
        Probe waiting = null!;
        h.Build(w =>
        {
            waiting = w.CreateObject("Waiting").AddComponent<Probe>();
            waiting.label = "w";
            waiting.journal = journal;
            waiting.Enabled = false;
        });
        h.Step(10);
        journal.Clear();

        // Adds the enabler to a world that is already running, after the waiting probe has sat
        // disabled for ten frames.
        h.Build(w =>
        {
            var enabler = w.CreateObject("Enabler").AddComponent<Enabler>();
            enabler.other = waiting;
            enabler.journal = journal;
        });
        h.Step(1);

        // Fixed-step entries are left out, because a physics step does not fall in every frame.
        // The rest must match exactly, so a second start or update would fail too.
        Assert.Equal(["enabler.start", "w.start", "w.update"], journal.Where(e => !e.EndsWith(".fixed")));
    }
}
