/*
 * Destroys objects in various orders and checks that the world's object list and the lists of
 * drawing, physics and audio lose exactly those. Each test builds its objects in the harness,
 * destroys some between frames and then steps one frame, since removal takes effect in a step.
 * Checks run in both directions: nothing destroyed may remain, and nothing living may be missing.
 */
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

/// <summary>What is destroyed leaves the world's list at the end of the frame, whatever the order it was destroyed in; the rest keep their order.</summary>
public class RemovalTests
{
    /// <summary>
    /// Destroys another object from within its own destruction, so the world gains more to remove
    /// while it is already removing.
    /// </summary>
    private sealed class Takes : Behaviour
    {
        public GameObject? along;

        protected override void OnDestroy() => World.Destroy(along);
    }

    [Theory]
    [InlineData(new[] { 5, 1, 3 })]
    [InlineData(new[] { 0, 7 })]
    [InlineData(new[] { 7, 6, 5, 4, 3, 2, 1, 0 })]
    [InlineData(new[] { 2 })]
    public void The_objects_left_keep_the_order_they_were_made_in(int[] destroyed)
    {
        using var h = new Harness();
        var made = new List<GameObject>();
        h.Build(w =>
        {
            for (var i = 0; i < 8; i++)
            {
                made.Add(w.CreateObject($"O{i}"));
            }
        });
        h.Step(2);
        // Made later, after some went: new ones go to the end.
        h.World.Destroy(made[4]);
        h.Step(1);
        var late = h.World.CreateObject("Late");
        // With 5, 1 and 3 destroyed and 4 gone before, this gives O0, O2, O6, O7, Late. The list
        // is worked out before the destroying, from indexes alone, so it does not lean on the
        // state under test.
        var expected = made.Where((o, i) => i != 4 && !destroyed.Contains(i)).Select(o => o.Name).Append("Late").ToList();

        // The case that lists all eight includes 4, which is already gone, so destroying an object
        // a second time must do no harm.
        foreach (var i in destroyed)
        {
            h.World.Destroy(made[i]);
        }
        h.Step(1);

        // Compares in sequence, so a removal that filled a gap with the last object would fail
        // even with the right objects left.
        Assert.Equal(expected, h.World.Objects.Select(o => o.Name));
        Assert.False(late.IsDestroyed);
    }

    [Fact]
    public void Objects_a_destroy_handler_takes_along_go_in_the_same_frame_with_their_children()
    {
        using var h = new Harness();
        GameObject first = null!, second = null!, child = null!, last = null!;
        h.Build(w =>
        {
            first = w.CreateObject("First");
            child = w.CreateObject("Child", first.Transform);
            second = w.CreateObject("Second");
            last = w.CreateObject("Last");
            // The one taken along stands earlier in the list than the one that takes it, so a
            // single forward pass that had already gone by First would miss it.
            last.AddComponent<Takes>().along = first;
        });
        h.Step(2);

        h.World.Destroy(last);
        h.Step(1);

        // Child was never destroyed directly; it goes because its parent does, two steps removed
        // from the call above.
        Assert.Equal(["Second"], h.World.Objects.Select(o => o.Name));
        Assert.True(child.IsDestroyed);
        Assert.False(second.IsDestroyed);
    }

    // Frame by frame one kind of object goes, or several at once, or one whose destroy handler takes another kind
    // along: each system's list is left with exactly what is still there.
    [Theory]
    [InlineData("plain")]
    [InlineData("sprite")]
    [InlineData("box", "sound")]
    [InlineData("plain", "taker")]
    [InlineData("body", "emitter", "animator")]
    [InlineData("sprite", "box", "body", "sound", "emitter", "animator", "plain", "taker")]
    public void Each_system_keeps_only_what_is_still_there(params string[] goInTurn)
    {
        using var h = new Harness();
        var made = new Dictionary<string, GameObject>();
        h.Build(w =>
        {
            made["plain"] = w.CreateObject("plain");
            made["sprite"] = w.CreateObject("sprite");
            made["sprite"].AddComponent<SpriteRenderer>();
            made["box"] = w.CreateObject("box");
            made["box"].AddComponent<BoxCollider>().IsTrigger = true;
            made["body"] = w.CreateObject("body");
            made["body"].AddComponent<Body>();
            made["sound"] = w.CreateObject("sound");
            made["sound"].AddComponent<AudioSource>();
            made["emitter"] = w.CreateObject("emitter");
            made["emitter"].AddComponent<ParticleEmitter>();
            made["animator"] = w.CreateObject("animator");
            made["animator"].AddComponent<Animator>();
            // Goes without a component of any system, but takes a sprite along as it goes.
            made["taken"] = w.CreateObject("taken");
            made["taken"].AddComponent<SpriteRenderer>();
            made["taker"] = w.CreateObject("taker");
            made["taker"].AddComponent<Takes>().along = made["taken"];
        });
        h.Step(2);

        // One frame passes after each removal, so every later one meets lists that have already
        // been closed up.
        foreach (var name in goInTurn)
        {
            h.World.Destroy(made[name]);
            h.Step(1);
            Assert.DoesNotContain(h.World.Drawing.Renderers, r => r.IsDestroyed);
            Assert.DoesNotContain(h.World.Drawing.Emitters, e => e.IsDestroyed);
            Assert.DoesNotContain(h.World.Physics.Colliders, c => c.IsDestroyed);
            Assert.DoesNotContain(h.World.Audio.Sources, s => s.IsDestroyed);
        }
        // The expected counts come from the objects still alive, including "taken", which goes
        // only when "taker" does.
        var left = made.Values.Where(o => !o.IsDestroyed).ToList();
        // Equal counts catch a list that lost too much, which the checks in the loop cannot see.
        // After "plain" and "taker", for instance, one renderer of the two must be left.
        Assert.Equal(left.Count(o => o.GetComponent<SpriteRenderer>() is not null), h.World.Drawing.Renderers.Count);
        Assert.Equal(left.Count(o => o.GetComponent<Collider>() is not null), h.World.Physics.Colliders.Count);
        Assert.Equal(left.Count(o => o.GetComponent<AudioSource>() is not null), h.World.Audio.Sources.Count);
        Assert.Equal(left.Count(o => o.GetComponent<ParticleEmitter>() is not null), h.World.Drawing.Emitters.Count);
    }
}
