/*
 * Checks when OnDestroy runs, in what order and how often, and that a static reference cleared
 * there does not outlive its object. Mortal publishes itself in Awake, and in OnDestroy adds its
 * name to a shared list, clears the reference if it is still its own and may destroy another
 * object. Make builds one with the list attached; the tests destroy objects, change scene or
 * dispose the world and then read the list and the reference.
 */
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class DestroyHandlerTests
{
    /// <summary>Publishes itself class-wide at creation and clears that when it goes, as the game's managers do.</summary>
    private sealed class Mortal : Behaviour
    {
        /// <summary>
        /// One value per thread, so tests running in parallel on other threads do not overwrite it.
        /// </summary>
        [ThreadStatic]
        public static Mortal? instance;

        public List<string>? deaths;
        public GameObject? takesAlong;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            deaths?.Add(GameObject.Name);
            // Only the current holder clears the reference. When Later has published after Kept,
            // the end of Kept must not wipe out Later.
            if (instance == this)
            {
                instance = null;
            }
            if (takesAlong is not null)
            {
                World.Destroy(takesAlong);
            }
        }
    }

    private static Mortal Make(World w, string name, List<string> deaths, Transform? parent = null)
    {
        var m = w.CreateObject(name, parent).AddComponent<Mortal>();
        m.deaths = deaths;
        return m;
    }

    /// <summary>
    /// Destroying only marks the objects, so the list stays empty until the step. Bystander and the
    /// template share the list to show that neither is reached, and destroying the root a second
    /// time must add nothing to the three names.
    /// </summary>
    [Fact]
    public void A_destroyed_subtree_hears_of_it_once_at_the_end_of_the_frame_in_creation_order()
    {
        using var h = new Harness();
        var deaths = new List<string>();
        Mortal root = null!;
        h.Build(w =>
        {
            root = Make(w, "Root", deaths);
            var child = Make(w, "Child", deaths, root.Transform);
            Make(w, "Grandchild", deaths, child.Transform);
            Make(w, "Bystander", deaths);
            var template = w.CreateTemplate("Template");
            template.AddComponent<Mortal>().deaths = deaths;
        });
        h.World.Destroy(root.GameObject);
        Assert.Empty(deaths);
        h.Step();
        Assert.Equal(["Root", "Child", "Grandchild"], deaths);
        h.World.Destroy(root.GameObject);
        h.Step(3);
        Assert.Equal(3, deaths.Count);
    }

    /// <summary>
    /// Later was created first but is only destroyed from First's handler, so it comes second; two
    /// steps are allowed because it may have to wait for the next frame.
    /// </summary>
    [Fact]
    public void An_object_destroyed_by_a_destroy_handler_hears_of_it_by_the_next_frame()
    {
        using var h = new Harness();
        var deaths = new List<string>();
        Mortal first = null!;
        h.Build(w =>
        {
            var later = Make(w, "Later", deaths);
            first = Make(w, "First", deaths);
            first.takesAlong = later.GameObject;
        });
        h.World.Destroy(first.GameObject);
        h.Step(2);
        Assert.Equal(["First", "Later"], deaths);
        Assert.Empty(h.World.Objects);
    }

    public static TheoryData<string> Ends => new() { "destroyed", "scene change", "world disposed" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_class_wide_reference_clears_itself_when_its_object_goes(string end)
    {
        var scenes = new SceneRegistry().Add("A", _ => { }).Add("B", _ => { });
        var h = new Harness(scenes);
        h.Open("A");
        var deaths = new List<string>();
        Mortal kept = null!, later = null!;
        h.Build(w =>
        {
            kept = Make(w, "Kept", deaths);
            later = Make(w, "Later", deaths);
        });
        // Kept survives the change to scene B, so in that case only Later dies, and as the latest
        // publisher it takes the reference with it.
        h.World.KeepAlive(kept.GameObject);
        // The latest published wins; the earlier one going leaves it in place.
        Assert.Same(later, Mortal.instance);
        switch (end)
        {
            case "destroyed":
                h.World.Destroy(kept.GameObject);
                h.Step();
                Assert.Same(later, Mortal.instance);
                h.World.Destroy(later.GameObject);
                h.Step();
                break;
            case "scene change":
                h.World.LoadScene("B");
                h.Step();
                Assert.Equal(["Later"], deaths);
                break;
            default:
                // Disposing the world runs the handlers at once, without a step, for kept objects
                // too.
                h.Dispose();
                Assert.Equal(["Kept", "Later"], deaths);
                break;
        }
        Assert.Null(Mortal.instance);
        // In the disposed case this is the second call, so Dispose has to bear being repeated.
        h.Dispose();
    }
}
