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
        private int _left = count;

        public Wait Current => Wait.NextFrame;

        object IEnumerator.Current => Current;

        public bool MoveNext() => _left-- > 0;

        public void Dispose()
        {
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Puts a part away as its copy wakes, as the game's obstacles do.
    private sealed class HidesPart : Behaviour
    {
        public GameObject? part;

        protected override void Awake() => part!.SetActive(false);
    }

    private sealed class Quiet : Behaviour
    {
        public List<GameObject?> parts = new();
        public int contacts;

        protected override void OnContact(Contact contact) => contacts++;
    }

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
                runner.Transform.Position = new Vector3(20f, 0f, 0f);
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
            h.World.MakeSpares(template, 3);
            // A first copy and its going, so what the world keeps for any copy is there already.
            h.World.Destroy(h.World.Instantiate(template, Vector3.Zero, 0f));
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
            Assert.False(copy.Transform.Children[0].GameObject.ActiveSelf);
            return allocated;
        }

        Run();
        Assert.Equal(0, Run());
    }
}
