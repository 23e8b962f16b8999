/*
 * Checks that a ClassWide value belongs to the world its thread is currently on, not to the whole
 * process. Publisher writes itself to such a value in Awake, and Publish builds one into a given
 * harness. The tests then change the current world by making, stepping, disposing or MakeCurrent,
 * and read the static property to see whose publisher answers.
 */
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class ClassWideTests
{
    /// <summary>Publishes itself class-wide at creation, as the game's managers do.</summary>
    private sealed class Publisher : Behaviour
    {
        private static readonly ClassWide<Publisher> s_instance = new();

        public static Publisher? instance { get => s_instance.Value; set => s_instance.Value = value; }

        protected override void Awake() => instance = this;
    }

    private static Publisher Publish(Harness h)
    {
        Publisher p = null!;
        h.Build(w => p = w.CreateObject("P").AddComponent<Publisher>());
        return p;
    }

    [Fact]
    public void A_thread_reads_the_class_wide_references_of_the_world_it_made_or_stepped_last()
    {
        using var a = new Harness();
        var pa = Publish(a);
        using var b = new Harness();
        Assert.Null(Publisher.instance);
        var pb = Publish(b);
        Assert.Same(pb, Publisher.instance);
        a.Step();
        Assert.Same(pa, Publisher.instance);
        b.Dispose();
        // Disposing another world leaves this thread on the one it was on.
        Assert.Same(pa, Publisher.instance);
        // Disposing the world the thread is on leaves it with none, so the property reads null.
        // The using declaration disposes it again at the end, which must do no harm.
        a.Dispose();
        Assert.Null(Publisher.instance);
    }

    [Fact]
    public void Worlds_stepped_side_by_side_on_two_threads_never_see_each_other()
    {
        var mismatches = 0;
        void Run()
        {
            using var h = new Harness();
            var own = Publish(h);
            for (var i = 0; i < 300; i++)
            {
                h.Step();
                if (!ReferenceEquals(own, Publisher.instance))
                {
                    // Counted instead of asserted, since an exception on a plain thread would end
                    // the test process; both threads share the counter, hence the interlocked add.
                    Interlocked.Increment(ref mismatches);
                }
            }
        }
        var threads = new[] { new Thread(Run), new Thread(Run) };
        foreach (var t in threads)
        {
            t.Start();
        }
        foreach (var t in threads)
        {
            t.Join();
        }
        Assert.Equal(0, mismatches);
    }

    [Fact]
    public void A_world_built_on_one_thread_and_stepped_on_another_keeps_what_its_build_published()
    {
        Harness h = null!;
        Publisher p = null!;
        var builder = new Thread(() =>
        {
            h = new Harness();
            p = Publish(h);
        });
        builder.Start();
        builder.Join();
        using var _ = h;
        // The builder thread made the world, so this thread is not on it until MakeCurrent.
        Assert.Null(Publisher.instance);
        h.World.MakeCurrent();
        Assert.Same(p, Publisher.instance);
        h.Step();
        Assert.Same(p, Publisher.instance);
    }
}
