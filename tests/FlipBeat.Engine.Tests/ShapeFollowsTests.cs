/*
 * Checks that a collider never goes on using an outdated shape. Each test first steps the world
 * with the shapes apart and no contact counted, so that a shape kept from then would give itself
 * away. It then makes one change that brings them together and allows a single frame for exactly
 * one contact to appear. Most changes are tried on a wall hung under a rig, so its place depends
 * on its parent as well.
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

/// <summary>
/// A collider's world shape follows every change that moves or resizes it, whenever it comes: from the collider,
/// its own transform, a parent's, or the template a copy is made again from.
/// </summary>
public class ShapeFollowsTests
{
    private sealed class Counter : Behaviour
    {
        public int contacts;

        protected override void OnContact(Contact contact) => contacts++;
    }

    private sealed class Scene
    {
        public Harness H = null!;
        public GameObject Rig = null!, Wall = null!, Runner = null!;
        public Counter Counts = null!;
    }

    // A runner at the origin; a wall 3 to the right of its rig's origin, the rig 3 up: apart until something changes.
    private static Scene Build()
    {
        var s = new Scene { H = new Harness() };
        s.H.Build(w =>
        {
            s.Runner = w.CreateObject("Runner");
            s.Runner.AddComponent<CircleCollider>().Radius = 0.5f;
            s.Counts = s.Runner.AddComponent<Counter>();
            s.Rig = w.CreateObject("Rig");
            s.Rig.Transform.Position = new Vector3(0f, 3f, 0f);
            s.Wall = w.CreateObject("Wall", s.Rig.Transform);
            s.Wall.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            s.Wall.AddComponent<BoxCollider>().IsTrigger = true;
        });
        return s;
    }

    public static TheoryData<string> Changes => new()
    {
        "rig moved", "rig turned", "rig scaled", "wall moved", "wall resized", "wall offset", "runner grown", "runner moved",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void An_overlap_begins_as_soon_as_a_change_brings_the_shapes_together(string change)
    {
        var s = Build();
        using var _ = s.H;
        // Frames must pass before the change, or the shapes would be worked out for the first time
        // afterwards and nothing could be outdated.
        s.H.Step(5);
        Assert.Equal(0, s.Counts.contacts);

        switch (change)
        {
            case "rig moved":
                // The wall's own (3, 0) is added to the rig's place, so the wall lands on the
                // origin.
                s.Rig.Transform.Position = new Vector3(-3f, 0f, 0f);
                break;
            case "rig turned":
                // (3, 0) a quarter turn clockwise is (0, -3): the wall lands on the runner.
                s.Rig.Transform.Rotation = -90f;
                break;
            case "rig scaled":
                // Moving the rig alone puts the wall at (3, 0), still apart, as the check shows.
                // The scale then shrinks that distance to 0.3, so it must be the scaling that
                // makes them meet.
                s.Rig.Transform.Position = new Vector3(0f, 0f, 0f);
                s.H.Step(2);
                Assert.Equal(0, s.Counts.contacts);
                s.Rig.Transform.LocalScale = new Vector3(0.1f, 1f, 1f);
                break;
            case "wall moved":
                s.Wall.Transform.LocalPosition = new Vector3(0f, -3f, 0f);
                break;
            case "wall resized":
                // From (3, 0) a width of 6 reaches 3 to the left, as far as the runner's centre;
                // before the resize the two are checked to be apart.
                s.Wall.Transform.LocalPosition = new Vector3(3f, -3f, 0f);
                s.H.Step(2);
                Assert.Equal(0, s.Counts.contacts);
                s.Wall.GetComponent<BoxCollider>()!.Size = new Vector2(6f, 1f);
                break;
            case "wall offset":
                // The wall's transform stays at (3, 3) and only its collider shifts back to the
                // origin.
                s.Wall.GetComponent<BoxCollider>()!.Offset = new Vector2(-3f, -3f);
                break;
            case "runner grown":
                // The wall's centre is about 4.24 away, so a radius of 4 meets it only through the
                // box's own extent.
                s.Runner.GetComponent<CircleCollider>()!.Radius = 4f;
                break;
            case "runner moved":
                s.Runner.Transform.Position = new Vector3(3f, 3f, 0f);
                break;
        }
        s.H.Step(1);
        Assert.Equal(1, s.Counts.contacts);
    }

    [Fact]
    public void A_copy_made_again_has_the_size_its_template_has_now()
    {
        using var h = new Harness();
        h.World.ReusesCopies = true;
        GameObject template = null!;
        Counter counts = null!;
        h.Build(w =>
        {
            var runner = w.CreateObject("Runner");
            runner.AddComponent<CircleCollider>().Radius = 0.5f;
            counts = runner.AddComponent<Counter>();
            // The template stands where the runner does, and still no contact is counted below, so
            // a template itself takes no part in physics.
            template = w.CreateTemplate("Wall");
            template.AddComponent<BoxCollider>().IsTrigger = true;
        });
        var first = h.World.Instantiate(template, new Vector3(3f, 0f, 0f), 0f);
        h.Step(3);
        h.World.Destroy(first);
        // The destroyed copy has to leave the world in this frame before it can be handed out
        // again.
        h.Step(1);
        Assert.Equal(0, counts.contacts);

        // Only the template changes, while its former copy is out of the world. At (3, 0) the new
        // width of 6 reaches the runner, whereas the old size did not.
        template.GetComponent<BoxCollider>()!.Size = new Vector2(6f, 1f);
        var again = h.World.Instantiate(template, new Vector3(3f, 0f, 0f), 0f);
        h.Step(1);

        // Proves that the copy was reused; a fresh one would have the new size anyway and the
        // contact would show nothing.
        Assert.Same(first, again);
        Assert.Equal(1, counts.contacts);
    }
}
