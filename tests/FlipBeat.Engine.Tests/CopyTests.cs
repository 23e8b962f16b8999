/*
 * Checks what Instantiate gives for templates, scene objects and copies: references inside the
 * copied tree point to the copy's own parts, references outside are shared, and lists, arrays and
 * plain data are separate. Holder has one field for each kind and counts its Awake calls, so the
 * tests can see both where a reference leads and whether the source itself was run. Further tests
 * cover inactive sources, placement under a parent, button handlers and templates staying out of
 * drawing and physics.
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class CopyTests
{
    [PlainData]
    public sealed class Entry
    {
        public float time;
        public GameObject? target;
    }

    public sealed class Holder : Behaviour
    {
        public GameObject? inside;
        public Holder? sibling;
        public GameObject? outside;
        public Sprite? picture;
        public List<GameObject?> list = new();
        public Entry entry = new();
        public GameObject[] array = Array.Empty<GameObject>();
        public int awakeCount;
        /// <summary>
        /// Recorded in Awake to show that the copy is placed before its Awake runs, so behaviours
        /// can rely on their position there.
        /// </summary>
        public Vector3 positionAtAwake;

        protected override void Awake()
        {
            awakeCount++;
            positionAtAwake = Transform.Position;
        }

        /// <summary>
        /// Adds 100 where Awake adds 1, so one number tells both apart: 101 is one Awake and one
        /// click.
        /// </summary>
        public void Clicked() => awakeCount += 100;
    }

    [Fact]
    public void A_copy_points_into_itself_keeps_outside_references_and_owns_its_lists()
    {
        using var h = new Harness();
        GameObject template = null!, outside = null!, part = null!;
        Holder root = null!, other = null!;
        var sprite = new Sprite("dot", 4, 4);
        h.Build(w =>
        {
            outside = w.CreateObject("Outside");
            template = w.CreateTemplate("Wall");
            template.Tag = "Enemy";
            part = w.CreateObject("Part", template.Transform);
            part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            root = template.AddComponent<Holder>();
            other = part.AddComponent<Holder>();
            root.inside = part;
            root.sibling = other;
            root.outside = outside;
            root.picture = sprite;
            root.list.Add(part);
            root.list.Add(outside);
            root.entry = new Entry { time = 2f, target = part };
            root.array = [part, outside];
        });

        var copy = h.World.Instantiate(template, new Vector3(5f, 0f, 0f), 0f);
        var c = copy.GetComponent<Holder>()!;
        var copiedPart = copy.Transform.Children.Single().GameObject;

        Assert.Equal("Wall(Clone)", copy.Name);
        Assert.Equal("Part", copiedPart.Name);
        Assert.Equal("Enemy", copy.Tag);
        // Inside the template these pointed to its part and that part's Holder; they must lead to
        // the matching objects in the copy, or the copy would act on the template.
        Assert.Same(copiedPart, c.inside);
        Assert.Same(copiedPart.GetComponent<Holder>(), c.sibling);
        Assert.Same(outside, c.outside);
        Assert.Same(sprite, c.picture);
        Assert.NotSame(root.list, c.list);
        Assert.Equal([copiedPart, outside], c.list);
        Assert.NotSame(root.entry, c.entry);
        Assert.Equal(2f, c.entry.time);
        Assert.Same(copiedPart, c.entry.target);
        Assert.Equal([copiedPart, outside], c.array);
        // The part keeps its local (0, 1, 0) under a root placed at (5, 0, 0).
        Assert.Equal(new Vector3(5f, 1f, 0f), copiedPart.Transform.Position);
        Assert.Equal(1, c.awakeCount);
        Assert.Equal(new Vector3(5f, 0f, 0f), c.positionAtAwake);
        // The template keeps zero, since only its copies wake up.
        Assert.Equal(0, root.awakeCount);

        // Growing the copy's list must leave the template's at its two entries, or later copies
        // would inherit the change.
        c.list.Add(null);
        Assert.Equal(2, root.list.Count);
    }

    /// <summary>
    /// Awake waits for the first activation, so the count goes from 0 to 1 with SetActive(true).
    /// The name suffix is added to the source's name as it stands, hence twice for a copy of a
    /// copy.
    /// </summary>
    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_and_a_copy_of_a_copy_is_named_again()
    {
        using var h = new Harness();
        GameObject sceneObject = null!;
        h.Build(w =>
        {
            sceneObject = w.CreateObject("Notice");
            sceneObject.AddComponent<Holder>();
            sceneObject.SetActive(false);
        });
        var copy = h.World.Instantiate(sceneObject, Vector3.Zero, 0f);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Holder>()!.awakeCount);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.awakeCount);
        Assert.Equal("Notice(Clone)(Clone)", h.World.Instantiate(copy, Vector3.Zero, 0f).Name);
    }

    /// <summary>
    /// This overload takes a parent and no position: the template's local (1, 2, 0) is kept and
    /// read relative to the parent at (10, 10, 0), which gives (11, 12, 0) in the world.
    /// </summary>
    [Fact]
    public void A_copy_made_as_a_child_keeps_its_local_placement()
    {
        using var h = new Harness();
        GameObject template = null!, parent = null!;
        h.Build(w =>
        {
            template = w.CreateTemplate("Flash");
            template.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
            parent = w.CreateObject("Screen");
            parent.Transform.Position = new Vector3(10f, 10f, 0f);
        });
        var copy = h.World.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 0f), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(11f, 12f, 0f), copy.Transform.Position);
    }

    [Fact]
    public void A_button_bound_to_a_behaviour_of_the_template_calls_the_copy()
    {
        using var h = new Harness();
        GameObject template = null!;
        Holder original = null!;
        h.Build(w =>
        {
            template = w.CreateTemplate("Tile");
            original = template.AddComponent<Holder>();
            // The delegate is bound to the template's Holder; copying must bind it to the copy's
            // Holder, or each click would land on the template.
            template.AddComponent<Button>().OnClick = original.Clicked;
        });
        var copy = h.World.Instantiate(template, Vector3.Zero, 0f);
        copy.GetComponent<Button>()!.Click();
        Assert.Equal(101, copy.GetComponent<Holder>()!.awakeCount);
        Assert.Equal(0, original.awakeCount);
    }

    /// <summary>
    /// One component stands for each claim: the probe's journal for callbacks, the renderer for
    /// drawing, the collider for physics. Ten steps give each the chance to show up.
    /// </summary>
    [Fact]
    public void Templates_never_run_draw_or_collide()
    {
        using var h = new Harness();
        GameObject template = null!;
        h.Build(w =>
        {
            template = w.CreateTemplate("T");
            template.AddComponent<Probe>();
            template.AddComponent<SpriteRenderer>();
            template.AddComponent<BoxCollider>().IsTrigger = true;
        });
        h.Step(10);
        Assert.Empty(template.GetComponent<Probe>()!.journal);
        Assert.Empty(h.World.Drawing.Renderers);
        Assert.Empty(h.World.Physics.Colliders);
    }
}
