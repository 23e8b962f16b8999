/*
 * Checks contact reporting and body motion by stepping a small world frame by frame. Most tests
 * share one scene, in which a circle on a child of a kinematic body stands at the origin and a
 * trigger box waits out of reach. A test moves or alters the box, steps the harness so that
 * physics can notice, then reads the contacts each probe has collected. The caller of Build owns
 * the harness and disposes it.
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class PhysicsTests
{
    private sealed class Scene
    {
        public Harness H = null!;
        public GameObject Runner = null!, Form = null!, Wall = null!;
        public Probe RunnerProbe = null!, FormProbe = null!, WallProbe = null!;
    }

    private static Scene Build()
    {
        // At 0.02 s a frame, 25 frames make exactly half a second, which the gravity test counts
        // on.
        var s = new Scene { H = new Harness(frameTime: 0.02f) };
        s.H.Build(w =>
        {
            s.Runner = w.CreateObject("Runner");
            s.Runner.AddComponent<Body>().IsKinematic = true;
            s.RunnerProbe = s.Runner.AddComponent<Probe>();
            // The circle sits on the child and the body on the parent, so a contact that reaches
            // Runner must have been passed up from Form.
            s.Form = w.CreateObject("Form", s.Runner.Transform);
            s.Form.Tag = "Player";
            s.Form.AddComponent<CircleCollider>().Radius = 0.5f;
            s.FormProbe = s.Form.AddComponent<Probe>();
            s.Wall = w.CreateObject("Wall");
            s.Wall.Tag = "Enemy";
            s.Wall.Transform.Position = new Vector3(3f, 0f, 0f);
            s.Wall.AddComponent<BoxCollider>().IsTrigger = true;
            s.WallProbe = s.Wall.AddComponent<Probe>();
        });
        return s;
    }

    [Fact]
    public void An_overlap_is_reported_once_to_both_sides_and_to_the_body_owner()
    {
        var s = Build();
        using var _ = s.H;
        s.H.Step(3);
        Assert.Empty(s.WallProbe.contacts);
        s.Wall.Transform.Position = new Vector3(0.8f, 0f, 0f);
        s.H.Step(5);
        Assert.Single(s.WallProbe.contacts);
        // The wall is told of the object that holds the collider, Form, and not of Runner, which
        // owns the body.
        Assert.Equal("Form", s.WallProbe.contacts[0].Name);
        Assert.Equal("Player", s.WallProbe.contacts[0].Tag);
        Assert.Single(s.FormProbe.contacts);
        Assert.Single(s.RunnerProbe.contacts);
        Assert.Equal("Enemy", s.RunnerProbe.contacts[0].Tag);
        Assert.Same(s.Wall, s.RunnerProbe.contacts[0].Other);

        s.Wall.Transform.Position = new Vector3(5f, 0f, 0f);
        // This frame lets physics see the two apart. Without it the wall would go from one overlap
        // straight to another, and no second contact would be due.
        s.H.Step();
        s.Wall.Transform.Position = new Vector3(0f, 0f, 0f);
        s.H.Step();
        Assert.Equal(2, s.WallProbe.contacts.Count);
    }

    [Theory]
    [InlineData("collider off")]
    [InlineData("object off")]
    [InlineData("no trigger")]
    public void Disabled_colliders_inactive_objects_and_solid_pairs_report_nothing(string what)
    {
        var s = Build();
        using var _ = s.H;
        // Each case takes away one condition for a contact. The wall is then put right on the
        // circle, so distance cannot be what keeps the journals empty.
        switch (what)
        {
            case "collider off":
                s.Wall.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "object off":
                s.Form.SetActive(false);
                break;
            case "no trigger":
                s.Wall.GetComponent<BoxCollider>()!.IsTrigger = false;
                break;
        }
        s.Wall.Transform.Position = Vector3.Zero;
        s.H.Step(3);
        Assert.Empty(s.WallProbe.contacts);
        Assert.Empty(s.RunnerProbe.contacts);
    }

    [Fact]
    public void Rotated_boxes_overlap_by_their_true_shape()
    {
        var s = Build();
        using var _ = s.H;
        var box = s.Wall.GetComponent<BoxCollider>()!;
        // Lying flat at height 1.2, the box reaches down to 1.1, clear of the circle's top at 0.5.
        // Turned by 90 degrees it spans -0.8 to 3.2 in height and cuts through the circle.
        box.Size = new Vector2(4f, 0.2f);
        s.Wall.Transform.Position = new Vector3(0f, 1.2f, 0f);
        s.H.Step(2);
        Assert.Empty(s.WallProbe.contacts);
        s.Wall.Transform.Rotation = 90f;
        s.H.Step(2);
        Assert.Single(s.WallProbe.contacts);
    }

    [Fact]
    public void A_dynamic_body_falls_with_gravity_and_takes_impulses()
    {
        using var h = new Harness(frameTime: 0.02f);
        Body body = null!;
        h.Build(w => body = w.CreateObject("Coin").AddComponent<Body>());
        body.AddImpulse(new Vector2(0f, 5f));
        h.Step(25);
        // Half a second of gravity takes 4.905 from the 5 the impulse gave, leaving about 0.095
        // upwards.
        Assert.Equal(5f - 9.81f / 2f, body.Velocity.Y, 3);
        Assert.True(body.Transform.Position.Y > 0f);
        body.IsKinematic = true;
        // What is left of the fall is cleared, so only gravity or the new impulse could still move
        // the body, and a kinematic one must heed neither.
        body.Velocity = Vector2.Zero;
        var y = body.Transform.Position.Y;
        body.AddImpulse(new Vector2(0f, 5f));
        h.Step(10);
        Assert.Equal(y, body.Transform.Position.Y);
    }

    [Fact]
    public void No_physics_runs_while_paused()
    {
        var s = Build();
        using var _ = s.H;
        s.H.World.Time.TimeScale = 0f;
        s.Wall.Transform.Position = Vector3.Zero;
        s.H.Step(10);
        Assert.Empty(s.WallProbe.contacts);
        s.H.World.Time.TimeScale = 1f;
        // One running frame is enough to report the overlap that ten paused frames left
        // unreported.
        s.H.Step();
        Assert.Single(s.WallProbe.contacts);
    }
}
