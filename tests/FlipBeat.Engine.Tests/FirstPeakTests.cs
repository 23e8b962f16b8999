/*
 * Measures the bytes the current thread allocates while a world does something at a scale it has
 * not met before, and expects zero. Most tests share one shape: a local Run builds a fresh world,
 * makes what the measured code needs, lets a few frames settle, measures through Allocated, then
 * asserts that the work really happened. Run is called twice and the second result is the one
 * judged. Arrays, routines and spares therefore have to be made before the measured action, or
 * they would be counted in it.
 */
using System.Collections;
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

/// <summary>
/// A run that reaches a new peak mid-level (more sequences, contacts or copies at once than ever before in that
/// world) makes no garbage doing it: the room was made with the world or the copy.
/// </summary>
public class FirstPeakTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Waits a few frames and ends; made before the measure, so the routines themselves cost nothing.</summary>
    private sealed class Frames(int count) : IEnumerator<Wait>
    {
        /// <summary>
        /// The number of waits still to hand out. It belongs to one run, so a routine that has
        /// ended cannot be started again.
        /// </summary>
        private int _left = count;

        public Wait Current => Wait.NextFrame;

        object IEnumerator.Current => Current;

        /// <summary>
        /// Returns true exactly count times, then false. With a count of 3, the call made at the
        /// start and those of the next two frames return true, and the third frame ends the
        /// sequence.
        /// </summary>
        public bool MoveNext() => _left-- > 0;

        public void Dispose()
        {
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Puts a part away as its copy wakes, as the game's obstacles do.
    private sealed class HidesPart : Behaviour
    {
        /// <summary>
        /// Set on the template to one of its own children. A copy has to see its own child here,
        /// not the template's.
        /// </summary>
        public GameObject? part;

        protected override void Awake() => part!.SetActive(false);
    }

    /// <summary>
    /// Counts contacts and holds a list without writing anything down, so its handler adds no
    /// garbage to a measure.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public List<GameObject?> parts = new();
        public int contacts;

        protected override void OnContact(Contact contact) => contacts++;
    }

    /// <summary>
    /// The delegate is made by the caller before the first reading, so only what the action does is
    /// counted. The counter is per thread, which keeps tests running in parallel from disturbing
    /// it, but work the action hands to another thread would go unseen.
    /// </summary>
    private static long Allocated(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Forty_sequences_at_once_for_the_first_time_in_a_world_allocate_nothing()
    {
        long Run()
        {
            using var h = new Harness();
            Quiet q = null!;
            h.Build(w => q = w.CreateObject("Q").AddComponent<Quiet>());
            h.Step(2);
            // The shortest routine waits 3 times, so all 40 are still running after the two
            // measured frames. The longest waits 7 times and is over well within the 10 frames
            // that follow.
            var routines = Enumerable.Range(0, 40).Select(i => new Frames(3 + (i % 5))).ToArray();
            var allocated = Allocated(() =>
            {
                foreach (var r in routines)
                {
                    q.StartSequence(r);
                }
                h.World.Step(Frame, default);
                h.World.Step(Frame, default);
            });
            // Guards the measure: a zero would mean nothing if the sequences had not all been
            // running together.
            Assert.Equal(40, h.World.Sequences.RunningCount);
            h.Step(10);
            Assert.Equal(0, h.World.Sequences.RunningCount);
            return allocated;
        }

        // The first world pays what the process makes once (the code, the type's statics); the next is every replay.
        Run();
        Assert.Equal(0, Run());
    }

    [Fact]
    public void Thirty_overlaps_begun_in_one_step_for_the_first_time_in_a_world_allocate_nothing()
    {
        long Run()
        {
            using var h = new Harness();
            GameObject runner = null!;
            Quiet runnerCounts = null!;
            h.Build(w =>
            {
                runner = w.CreateObject("Runner");
                // Far from the coins, with a radius of 40 reaching only to -460, so no overlap
                // begins while the world settles.
                runner.Transform.Position = new Vector3(-500f, 0f, 0f);
                runner.AddComponent<CircleCollider>().Radius = 40f;
                runnerCounts = runner.AddComponent<Quiet>();
                for (var i = 0; i < 30; i++)
                {
                    var coin = w.CreateObject("Coin");
                    // Apart, so that the coins meet none but the runner.
                    coin.Transform.Position = new Vector3(i * 1.5f, 0f, 0f);
                    coin.AddComponent<CircleCollider>().IsTrigger = true;
                }
            });
            h.Step(3);
            var allocated = Allocated(() =>
            {
                // The coins stand from 0 to 43.5, so from 20 the farthest is 23.5 away and the
                // radius of 40 takes in all 30 at once.
                runner.Transform.Position = new Vector3(20f, 0f, 0f);
                // Physics steps come every 0.02 seconds, so a single frame of 0.017 may hold none.
                // Two frames cover 0.033 and are sure to hold at least one.
                h.World.Step(Frame, default);
                h.World.Step(Frame, default);
            });
            Assert.Equal(30, runnerCounts.contacts);
            Assert.Equal(30, h.World.Physics.OverlapCount);
            return allocated;
        }

        Run();
        Assert.Equal(0, Run());
    }

    [Fact]
    public void A_spare_with_a_list_made_again_for_the_first_time_allocates_nothing()
    {
        long Run()
        {
            using var h = new Harness();
            h.World.ReusesCopies = true;
            GameObject template = null!;
            h.Build(w =>
            {
                template = w.CreateTemplate("Wall");
                var part = w.CreateObject("Spikes", template.Transform);
                template.AddComponent<Quiet>().parts.Add(part);
            });
            // As many spares as the measured loop takes, so that no copy has to be built from
            // nothing there.
            h.World.MakeSpares(template, 3);
            // A first copy and its going, so what the world keeps for any copy is there already.
            h.World.Destroy(h.World.Instantiate(template, Vector3.Zero, 0f));
            // Destroyed objects are removed at the end of a frame, so the first copy needs a step
            // before it is gone.
            h.Step(2);
            var copies = new GameObject[3];
            var allocated = Allocated(() =>
            {
                for (var i = 0; i < copies.Length; i++)
                {
                    copies[i] = h.World.Instantiate(template, new Vector3(i, 0f, 0f), 0f);
                }
                h.World.Step(Frame, default);
            });
            foreach (var copy in copies)
            {
                // The list in a copy must name the copy's own child. A list shared with the
                // template, or still holding the last life's entry, would fail here.
                var parts = copy.GetComponent<Quiet>()!.parts;
                Assert.Same(copy.Transform.Children[0].GameObject, Assert.Single(parts));
            }
            return allocated;
        }

        Run();
        Assert.Equal(0, Run());
    }

    [Fact]
    public void A_copy_whose_awake_handler_hides_a_part_allocates_nothing_the_first_time_in_a_world()
    {
        long Run()
        {
            using var h = new Harness();
            h.World.ReusesCopies = true;
            GameObject template = null!;
            h.Build(w =>
            {
                template = w.CreateTemplate("Smasher");
                var arrow = w.CreateObject("Arrow", template.Transform);
                arrow.AddComponent<Quiet>();
                // Wired on the template, before the spares are made from it.
                template.AddComponent<HidesPart>().part = arrow;
            });
            h.World.MakeSpares(template, 2);
            h.Step(2);
            GameObject copy = null!;
            var allocated = Allocated(() =>
            {
                copy = h.World.Instantiate(template, Vector3.Zero, 0f);
                h.World.Step(Frame, default);
            });
            // Shows that the handler ran inside the measured action and reached the copy's child.
            Assert.False(copy.Transform.Children[0].GameObject.ActiveSelf);
            return allocated;
        }

        Run();
        Assert.Equal(0, Run());
    }
    // Throws its burst as its copy wakes, as the game's explosions and star bursts do.
    private sealed class Bursts : Behaviour
    {
        /// <summary>
        /// Points at an emitter on the same object. It must be set on the template, since the
        /// handler uses it as the copy wakes.
        /// </summary>
        public ParticleEmitter? effect;
        public int count;

        /// <summary>
        /// Runs inside Instantiate, so the particles are there as soon as the caller has its copy.
        /// </summary>
        protected override void Awake() => effect!.Burst(count);
    }

    /// <summary>
    /// The room is both the emitter's limit and the size of the burst, so each case fills a buffer
    /// to its last place. The sizes differ widely so that a buffer which is ready only up to some
    /// size would show.
    /// </summary>
    [Theory]
    [InlineData(64)]
    [InlineData(256)]
    [InlineData(2048)]
    public void Effects_and_a_stream_emitting_for_the_first_time_in_a_world_allocate_nothing(int room)
    {
        long Run()
        {
            using var h = new Harness();
            h.World.ReusesCopies = true;
            GameObject template = null!;
            ParticleEmitter stream = null!;
            h.Build(w =>
            {
                stream = w.CreateObject("Trail").AddComponent<ParticleEmitter>();
                stream.MaxParticles = room;
                stream.Emitting = false;
                template = w.CreateTemplate("Explosion");
                var effect = template.AddComponent<ParticleEmitter>();
                effect.Emitting = false;
                effect.MaxParticles = room;
                var bursts = template.AddComponent<Bursts>();
                bursts.effect = effect;
                bursts.count = room;
                // Made last in the setup, when the template's limit and burst count are already in
                // place for the spares to take over.
                w.MakeSpares(template, 4);
            });
            h.Step(2);
            var copies = new GameObject[4];
            var allocated = Allocated(() =>
            {
                // Four copies and the stream burst in one frame, so five full buffers are in use
                // together.
                stream.Burst(room);
                for (var i = 0; i < copies.Length; i++)
                {
                    copies[i] = h.World.Instantiate(template, new Vector3(i, 0f, 0f), 0f);
                }
                h.World.Step(Frame, default);
            });
            // A full count proves that the limit cut nothing off and that the single step let no
            // particle die.
            Assert.Equal(room, stream.Count);
            Assert.All(copies, c => Assert.Equal(room, c.GetComponent<ParticleEmitter>()!.Count));
            return allocated;
        }

        Run();
        Assert.Equal(0, Run());
    }

    [Fact]
    public void A_spare_effect_made_again_after_its_copy_went_shows_only_its_new_burst()
    {
        using var h = new Harness();
        h.World.ReusesCopies = true;
        GameObject template = null!;
        h.Build(w =>
        {
            template = w.CreateTemplate("Spark");
            var effect = template.AddComponent<ParticleEmitter>();
            effect.Emitting = false;
            // Long enough that the first burst would still be alive when the object comes back.
            // With a short life, leftovers would die by themselves and the test could not see
            // them.
            effect.Lifetime = 10f;
            var bursts = template.AddComponent<Bursts>();
            bursts.effect = effect;
            bursts.count = 10;
            // With one spare, the second copy has to be the first object again, which the test
            // needs in order to look for leftovers.
            w.MakeSpares(template, 1);
        });
        var first = h.World.Instantiate(template, Vector3.Zero, 0f);
        h.Step();
        h.World.Destroy(first);
        // Lets the destruction finish, so that the object is back among the spares before the next
        // copy is asked for.
        h.Step();
        var again = h.World.Instantiate(template, Vector3.Zero, 0f);
        Assert.Same(first, again);
        // Only its own burst: none of the first life's particles, still alive, come back with it.
        var effect = again.GetComponent<ParticleEmitter>()!;
        // Leftovers from the first life would make this 20.
        Assert.Equal(10, effect.Count);
        h.Step();
        Assert.Equal(10, effect.Count);
        // An ordinary frame that moves live particles is measured here too, not just the making of
        // the copy.
        var allocated = Allocated(() => h.World.Step(Frame, default));
        Assert.Equal(0, allocated);
    }
}
