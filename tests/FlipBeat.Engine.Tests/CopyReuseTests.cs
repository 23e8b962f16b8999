/*
 * Checks worlds that make destroyed copies again instead of allocating new ones. Scene builds a
 * template whose component holds references inward and outward, a list, an array and a plain data
 * object, so a field that is not refreshed shows up. One test dirties a copy, destroys it and
 * compares its second life with a new copy's; the others measure allocated bytes on the current
 * thread. A destroyed copy can only be made again after a step has carried out the destruction, so
 * each destroy is followed by one.
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class CopyReuseTests
{
    /// <summary>
    /// Must equal the harness's own step, because the expected position after Step(20) is worked
    /// out from it.
    /// </summary>
    private const float Frame = 1f / 60f;

    [PlainData]
    public sealed class Entry
    {
        public float time;
        public GameObject? target;
    }

    /// <summary>
    /// The counters tell lives apart: a copy made again must show one Awake and one Start, as if
    /// the first life had not happened.
    /// </summary>
    public sealed class Spawned : Behaviour
    {
        public GameObject? part;
        public GameObject? outside;
        public List<GameObject?> list = new();
        public GameObject?[] array = [];
        public Entry entry = new();
        public float speed = 1f;
        public int awakes;
        public int starts;
        public int lateSteps;

        protected override void Awake() => awakes++;

        protected override void Start() => starts++;

        protected override void Update() => Transform.LocalPosition += new Vector3(speed * Time.DeltaTime, 0f, 0f);

        /// <summary>Counts frames for a while, long after its object may have gone.</summary>
        public IEnumerator<Wait> CountLate()
        {
            // Thirty frames outlast the 22 steps that follow its start in the test, so a sequence
            // that survived its object would still be running at the end and have raised
            // lateSteps.
            for (var i = 0; i < 30; i++)
            {
                yield return Wait.NextFrame;
                lateSteps++;
            }
        }
    }

    /// <summary>
    /// The caller owns the harness and must dispose it. The wall's part sits one unit above its
    /// root, and outside stays out of the template so that references to it must be kept as they
    /// are.
    /// </summary>
    private static (Harness H, GameObject Template, GameObject Outside) Scene(bool reuse)
    {
        var h = new Harness();
        h.World.ReusesCopies = reuse;
        GameObject template = null!, outside = null!;
        h.Build(w =>
        {
            outside = w.CreateObject("Outside");
            template = w.CreateTemplate("Wall");
            template.Tag = "Enemy";
            var part = w.CreateObject("Spikes", template.Transform);
            part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            part.AddComponent<BoxCollider>().IsTrigger = true;
            var s = template.AddComponent<Spawned>();
            s.part = part;
            s.outside = outside;
            s.list.Add(part);
            s.list.Add(outside);
            s.array = [part, outside];
            s.entry = new Entry { time = 2f, target = part };
        });
        return (h, template, outside);
    }

    [Fact]
    public void A_gone_copy_made_again_is_as_a_new_copy_and_nothing_of_its_old_life_reaches_it()
    {
        var (h, template, outside) = Scene(reuse: true);
        using var _ = h;
        var first = h.World.Instantiate(template, new Vector3(5f, 0f, 0f), 0f);
        var old = first.GetComponent<Spawned>()!;
        h.Step();
        // Its old life: fields changed, a part switched off, a sequence of its own running, a delayed end pending.
        old.speed = 9f;
        old.list.Add(null);
        old.array[1] = null;
        old.entry.time = 7f;
        old.part!.SetActive(false);
        old.StartSequence(old.CountLate());
        // At 60 steps a second 0.2 s is 12 frames, so this destruction is still pending when the
        // immediate one below ends the copy. The later 20 steps pass its moment and would expose
        // it hitting the new life.
        h.World.Destroy(first, 0.2f);
        h.Step();
        h.World.Destroy(first);
        h.Step();

        var again = h.World.Instantiate(template, new Vector3(3f, 0f, 0f), 0f);
        var s = again.GetComponent<Spawned>()!;
        // Proves the object really was made again; without this the checks below would also pass
        // for a newly allocated copy.
        Assert.Same(first, again);
        Assert.Equal("Wall(Clone)", again.Name);
        Assert.Equal("Enemy", again.Tag);
        Assert.True(again.ActiveInHierarchy && s.part!.ActiveSelf);
        Assert.Same(again.Transform.Children.Single().GameObject, s.part);
        Assert.Same(outside, s.outside);
        Assert.Equal([s.part, outside], s.list);
        Assert.Equal([s.part, outside], s.array);
        Assert.Equal(2f, s.entry.time);
        Assert.Same(s.part, s.entry.target);
        Assert.Equal(1f, s.speed);
        // One and not two: the count goes back to the template's zero before Awake runs again.
        Assert.Equal(1, s.awakes);
        Assert.Equal(new Vector3(3f, 1f, 0f), s.part.Transform.Position);
        // Only the live copy's collider may be registered; the template's does not count and the
        // one of the first life must not be left over.
        Assert.Single(h.World.Physics.Colliders);

        h.Step(20);
        Assert.Equal(1, s.starts);
        Assert.Equal(0, s.lateSteps);
        Assert.False(again.IsDestroyed, "the old delayed destruction must not end the new copy");
        // Speed 1 for 20 frames of 1/60 s moves it from 3 to about 3.3333; a leftover speed of 9
        // would give 6.
        Assert.Equal(3f + 20 * Frame, again.Transform.Position.X, 4);
        Assert.Equal(0, h.World.Sequences.RunningCount);
    }

    /// <summary>
    /// A negative limit is no byte count but selects the other branch, where copies must differ and
    /// memory must be allocated.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, -1)]
    public void Copies_made_and_gone_over_and_over_allocate_nothing_once_warm_where_copies_are_made_again(bool reuse, long most)
    {
        var (h, template, _) = Scene(reuse);
        using var _h = h;
        GameObject? last = null;
        var sameEvery = true;
        void Round()
        {
            var copy = h.World.Instantiate(template, new Vector3(4f, 0f, 0f), 0f);
            // Each copy is compared with the one before; a single mismatch, warm-up rounds
            // included, turns the flag off for good.
            sameEvery &= last is null || ReferenceEquals(copy, last);
            last = copy;
            h.World.Step(Frame, default);
            h.World.Destroy(copy);
            h.World.Step(Frame, default);
        }
        // Twenty rounds let one-time allocations happen before the counter is read.
        for (var i = 0; i < 20; i++)
        {
            Round();
        }
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Round();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (most >= 0)
        {
            Assert.True(allocated <= most, $"{allocated} B over 200 copies made again");
            Assert.True(sameEvery);
        }
        else
        {
            // Off (the default), every copy is a new object, as a watcher telling copies apart by reference needs.
            Assert.False(sameEvery);
            Assert.True(allocated > 0);
        }
    }

    /// <summary>
    /// A type of its own, so warming the world with it does not also prepare the copying of
    /// OnlyHere.
    /// </summary>
    private sealed class WarmUp : Behaviour
    {
        public float speed = 2f;
        public GameObject? target;
    }

    // Copied nowhere else in the tests, so nothing has made its copiers before this world does.
    private sealed class OnlyHere : Behaviour
    {
        public float speed = 3f;
        public GameObject? target;
    }

    private static GameObject FreshTemplate(World w)
    {
        var fresh = w.CreateTemplate("Fresh");
        // The reference to its own object makes the copy redirect a field, not just carry over a
        // number.
        fresh.AddComponent<OnlyHere>().target = fresh;
        return fresh;
    }

    [Fact]
    public void A_spare_made_again_for_the_first_time_in_the_process_allocates_nothing()
    {
        // The type has lived (copied anew, in a world that makes no copy again), but no copy of it was made again.
        using (var earlier = new Harness())
        {
            GameObject t = null!;
            earlier.Build(w => t = FreshTemplate(w));
            earlier.World.Instantiate(t, Vector3.Zero, 0f);
            earlier.Step(2);
        }
        using var h = new Harness();
        h.World.ReusesCopies = true;
        GameObject warm = null!, fresh = null!;
        h.Build(w =>
        {
            warm = w.CreateTemplate("Warm");
            warm.AddComponent<WarmUp>().target = warm;
            fresh = FreshTemplate(w);
        });
        // Both spares must exist before measuring, so that Instantiate below has an object to take
        // and need not create one.
        h.World.MakeSpares(warm, 1);
        h.World.MakeSpares(fresh, 1);
        // What the world keeps for any copy made again is there already; only the fresh type's refresh is new.
        h.World.Destroy(h.World.Instantiate(warm, Vector3.Zero, 0f));
        h.Step(2);

        // Only the single Instantiate lies between the two readings; an assertion in between could
        // add bytes of its own.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var copy = h.World.Instantiate(fresh, Vector3.Zero, 0f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The template's speed shows that the spare was filled in.
        Assert.Equal(3f, copy.GetComponent<OnlyHere>()!.speed);
    }
}
