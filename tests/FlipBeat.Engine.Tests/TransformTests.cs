/*
 * Checks that a transform's world placement stays right after something above it in the tree
 * changes, even when that placement has been read before. Most of the work rests on one small
 * chain of objects whose world values are read as soon as it is built, after which a test changes
 * a parent and compares the leaf with a position worked out by hand. The same rule is then tried
 * through a physics contact and through copies of a template, both fresh and reused.
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

/// <summary>A world placement read once must follow every later change above it, however it came about.</summary>
public class TransformTests
{
    /// <summary>
    /// Root holds Arm and Arm holds Tip, while Other stands apart without a parent. Tip rests at
    /// (1, 2) in the world. The test that calls Build owns H and has to dispose it.
    /// </summary>
    private sealed class Chain
    {
        public Harness H = null!;
        public GameObject Root = null!, Arm = null!, Tip = null!, Other = null!;
    }

    private static Chain Build()
    {
        var c = new Chain { H = new Harness() };
        c.H.Build(w =>
        {
            c.Root = w.CreateObject("Root");
            c.Arm = w.CreateObject("Arm", c.Root.Transform);
            c.Arm.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            c.Tip = w.CreateObject("Tip", c.Arm.Transform);
            c.Tip.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            c.Other = w.CreateObject("Other");
            c.Other.Transform.LocalPosition = new Vector3(10f, 10f, 0f);
        });
        // Read before the change, so that a kept placement would show if it went stale.
        _ = c.Tip.Transform.Position;
        _ = c.Tip.Transform.Rotation;
        _ = c.Tip.Transform.LossyScale;
        return c;
    }

    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "arm moved", "arm re-parented keeping world", "arm re-parented keeping local",
        "arm unparented", "root moved through world setter",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_grandchild_follows_every_change_above_it(string change)
    {
        var c = Build();
        using var _ = c.H;
        var root = c.Root.Transform;
        var arm = c.Arm.Transform;
        var before = c.Tip.Transform.Position;
        // Each label in Changes needs a case here and in the switch below. A label missing here
        // would change nothing, and the default arm below would then expect (1, -2).
        switch (change)
        {
            case "root moved": root.LocalPosition = new Vector3(5f, 0f, 0f); break;
            case "root turned": root.LocalRotation = 90f; break;
            case "root scaled": root.LocalScale = new Vector3(2f, 3f, 1f); break;
            case "arm moved": arm.LocalPosition = new Vector3(-1f, 0f, 0f); break;
            case "arm re-parented keeping world": arm.SetParent(c.Other.Transform); break;
            case "arm re-parented keeping local": arm.SetParent(c.Other.Transform, worldPositionStays: false); break;
            case "arm unparented": arm.SetParent(null, worldPositionStays: false); break;
            case "root moved through world setter": root.Position = new Vector3(0f, -4f, 0f); break;
        }
        // Tip starts at (1, 2) from Root. A quarter turn carries that to (-2, 1), and scaling by
        // (2, 3) gives (2, 6). Under Other with local values kept, (10, 10) + (1, 0) + (0, 2)
        // gives (11, 12).
        var expected = change switch
        {
            "root moved" => new Vector3(6f, 2f, 0f),
            "root turned" => new Vector3(-2f, 1f, 0f),
            "root scaled" => new Vector3(2f, 6f, 0f),
            "arm moved" => new Vector3(-1f, 2f, 0f),
            "arm re-parented keeping world" => before,
            "arm re-parented keeping local" => new Vector3(11f, 12f, 0f),
            "arm unparented" => new Vector3(1f, 2f, 0f),
            _ => new Vector3(1f, -2f, 0f),
        };
        AssertNear(expected, c.Tip.Transform.Position);
        // Only turning or scaling Root may alter these. Other has no turn or scale of its own, so
        // moving Arm beneath it leaves both as they were.
        Assert.Equal(change == "root turned" ? 90f : 0f, c.Tip.Transform.Rotation, 4);
        Assert.Equal(change == "root scaled" ? new Vector3(2f, 3f, 1f) : Vector3.One, c.Tip.Transform.LossyScale);
        AssertNear(expected, c.Tip.Transform.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void A_trigger_deep_in_a_moved_tree_touches_where_the_tree_now_is()
    {
        var c = Build();
        using var _ = c.H;
        var probe = c.Other.AddComponent<Probe>();
        c.Other.AddComponent<BoxCollider>().IsTrigger = true;
        c.Tip.AddComponent<CircleCollider>().Radius = 0.25f;
        c.H.Step();
        // Tip is at (1, 2) and the box at (10, 10), so no contact yet. This shows that the later
        // one comes from the move.
        Assert.Empty(probe.contacts);

        // Root moves by (9, 8), which puts Tip at (1 + 9, 2 + 8) = (10, 10), the centre of Other.
        // Tip itself is not touched.
        c.Root.Transform.Position = new Vector3(9f, 8f, 0f);
        c.H.Step();
        Assert.Equal("Tip", Assert.Single(probe.contacts).Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_and_a_copy_made_again_place_their_parts_from_where_they_are_put(bool reuse)
    {
        var h = new Harness();
        using var _ = h;
        h.World.ReusesCopies = reuse;
        GameObject template = null!;
        h.Build(w =>
        {
            template = w.CreateTemplate("Gate");
            var part = w.CreateObject("Bar", template.Transform);
            part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            w.CreateObject("Knob", part.Transform).Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        });
        var first = h.World.Instantiate(template, new Vector3(4f, 0f, 0f), 0f);
        // Bar adds (0, 1) and Knob (0.5, 0), so a knob sits (0.5, 1) from wherever its gate is
        // put.
        AssertNear(new Vector3(4.5f, 1f, 0f), Knob(first).Position);
        first.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        AssertNear(new Vector3(6.5f, 1f, 0f), Knob(first).Position);
        h.World.Destroy(first);
        h.Step();

        var again = h.World.Instantiate(template, new Vector3(-3f, 2f, 0f), 0f);
        // With reuse on, the destroyed copy must come back as the same object, so stale placements
        // from its earlier life at (6, 0) would show in the next check.
        Assert.Equal(reuse, ReferenceEquals(first, again));
        AssertNear(new Vector3(-2.5f, 3f, 0f), Knob(again).Position);
        // This copy hangs from the other copy's knob at (-2.5, 3), so its own knob is at (-2, 4).
        // Once the outer gate goes to zero, the sum is twice (0.5, 1).
        var inside = h.World.Instantiate(template, Knob(again));
        AssertNear(new Vector3(-2f, 4f, 0f), Knob(inside).Position);
        again.Transform.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(1f, 2f, 0f), Knob(inside).Position);
    }

    /// <summary>
    /// Relies on the template's order: Bar is the gate's first child and Knob is Bar's first child.
    /// </summary>
    private static Transform Knob(GameObject gate) => gate.Transform.Children[0].Children[0];

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, because turning goes through floating point and need not land on
        // exact values.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
