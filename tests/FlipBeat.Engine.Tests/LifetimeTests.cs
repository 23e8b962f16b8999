/*
 * Follows objects, behaviours and scenes from creation to removal. Many changes have two moments,
 * and the tests look on both sides of the step between them: a destroyed object reads as absent at
 * once but leaves the world's list at the end of the frame, and a scene change asked for now
 * happens in a later step. IsAlive is the question to ask of a kept reference, since the C# object
 * outlives its place in the world. Other tests cover activation, disabling, re-parenting and the
 * scene registry.
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class LifetimeTests
{
    [Fact]
    public void A_destroyed_object_reads_as_absent_at_once_and_is_removed_at_the_end_of_the_frame()
    {
        using var h = new Harness();
        GameObject parent = null!, child = null!;
        h.Build(w =>
        {
            parent = w.CreateObject("Parent");
            child = w.CreateObject("Child", parent.Transform);
            child.AddComponent<Probe>();
        });
        GameObject? none = null;
        // IsAlive can be called on null and answers false, so callers need no null check of their
        // own.
        Assert.False(none.IsAlive());
        // Destroying the parent takes the child with it, and both read as absent before any frame
        // has run.
        h.World.Destroy(parent);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(child.GetComponent<Probe>().IsAlive());
        Assert.Null(h.World.Find("Child"));
        // The list still holds the child until the frame ends, so code that walks it in the
        // meantime can meet destroyed objects.
        Assert.Contains(child, h.World.Objects);
        h.Step();
        Assert.DoesNotContain(child, h.World.Objects);
        Assert.DoesNotContain(parent, h.World.Objects);
    }

    [Fact]
    public void A_delayed_destruction_comes_after_its_scaled_seconds()
    {
        using var h = new Harness();
        GameObject o = null!;
        h.Build(w => o = w.CreateObject("O"));
        h.World.Destroy(o, 0.5f);
        // A whole second passes with scaled time stopped, twice the delay, and must not count
        // towards it.
        h.World.Time.TimeScale = 0f;
        h.Step(60);
        Assert.True(o.IsAlive());
        h.World.Time.TimeScale = 1f;
        // The delay is 30 frames long. One frame short of it the object is alive, and one past it
        // is gone, which leaves room for rounding on the exact frame.
        h.Step(29);
        Assert.True(o.IsAlive());
        h.Step(2);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void Find_returns_only_active_objects()
    {
        using var h = new Harness();
        h.Build(w =>
        {
            w.CreateObject("Hidden").SetActive(false);
            w.CreateTemplate("Template");
            w.CreateObject("Shown");
        });
        Assert.Null(h.World.Find("Hidden"));
        Assert.Null(h.World.Find("Template"));
        Assert.NotNull(h.World.Find("Shown"));
    }

    [Fact]
    public void Disposing_a_world_makes_its_objects_absent()
    {
        GameObject kept;
        using (var h = new Harness())
        {
            GameObject o = null!;
            h.Build(w => o = w.CreateObject("O"));
            // An assignment inside a lambda does not count for definite assignment, so the object
            // goes through a local that already has a value.
            kept = o;
        }
        Assert.False(kept.IsAlive());
    }

    [Fact]
    public void A_behaviour_that_enables_itself_when_disabled_stays_enabled()
    {
        using var h = new Harness();
        Probe p = null!;
        h.Build(w => p = w.CreateObject("P").AddComponent<Probe>());
        p.reEnable = true;
        // The disable callback runs inside this assignment and turns the behaviour on again, so
        // the setter must not overwrite that when the callback returns.
        p.Enabled = false;
        Assert.True(p.Enabled);
        Assert.Contains(".disable", p.journal);
        h.Step();
        Assert.Contains(".update", p.journal);
    }

    [Fact]
    public void An_object_first_activated_later_is_created_then_and_deactivation_tells_its_behaviours()
    {
        using var h = new Harness();
        GameObject o = null!;
        Probe p = null!;
        h.Build(w =>
        {
            o = w.CreateObject("Late");
            // Deactivated before the behaviour is added. In the other order the probe would belong
            // to an active object and could wake at once.
            o.SetActive(false);
            p = o.AddComponent<Probe>();
        });
        h.Step(3);
        Assert.Empty(p.journal);
        // Waking happens inside the call, while the start callback waits for the next frame.
        o.SetActive(true);
        Assert.Equal([".awake"], p.journal);
        h.Step();
        o.SetActive(false);
        // Physics callbacks are left out because frames of a sixtieth and steps of a fiftieth of a
        // second do not line up, so one frame may or may not hold a step.
        Assert.Equal([".awake", ".start", ".update", ".disable"], p.journal.Where(e => e != ".fixed"));
        o.SetActive(true);
        // Activating again does not wake the behaviour a second time.
        Assert.Single(p.journal, ".awake");
    }

    [Fact]
    public void Transforms_keep_or_drop_their_world_placement_when_re_parented()
    {
        using var h = new Harness();
        GameObject parent = null!, a = null!, b = null!;
        h.Build(w =>
        {
            parent = w.CreateObject("Parent");
            a = w.CreateObject("A");
            b = w.CreateObject("B");
        });
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = 90f;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        a.Transform.Position = new Vector3(10f, 2f, 0f);
        b.Transform.Position = new Vector3(1f, 0f, 0f);

        // The object stays at (10, 2), which is (0, 2) from the parent. Turned back by 90 degrees
        // that is (2, 0), and divided by the scale of 2 it gives the local (1, 0).
        a.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(10f, 2f, 0f), a.Transform.Position);
        AssertNear(new Vector3(1f, 0f, 0f), a.Transform.LocalPosition);

        // The local (1, 0) is kept instead. Scaled to (2, 0), turned to (0, 2) and added to the
        // parent's place, it puts the object at (10, 2).
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(1f, 0f, 0f), b.Transform.LocalPosition);
        AssertNear(new Vector3(10f, 2f, 0f), b.Transform.Position);

        // Moves along the object's own axes, so x points up after the turn by 90 degrees. The
        // parent's scale does not stretch the distance: y goes from 2 to 3, not to 4.
        b.Transform.Translate(new Vector3(1f, 0f, 0f));
        AssertNear(new Vector3(10f, 3f, 0f), b.Transform.Position);
    }

    [Fact]
    public void Kept_objects_survive_a_scene_change_and_the_rest_goes()
    {
        var scenes = new SceneRegistry()
            .Add("Menu", w => w.CreateObject("MenuThing"))
            .Add("Level", w => w.CreateObject("LevelThing"));
        using var h = new Harness(scenes);
        h.Open("Menu");
        var keeper = h.World.CreateObject("Keeper");
        h.World.KeepAlive(keeper);
        var menuThing = h.World.Find("MenuThing");
        // Merely asks for the change. The old scene stays alive until the next step, so the code
        // that called this can finish its frame.
        h.World.LoadScene("Level");
        Assert.True(menuThing.IsAlive());
        h.Step();
        Assert.False(menuThing.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.NotNull(h.World.Find("LevelThing"));
        Assert.Equal("Level", h.World.ActiveSceneName);

        // Index 0 is Menu, the first one registered. A background load takes longer than a plain
        // one: two steps leave the old scene open and the third changes it.
        h.World.LoadSceneInBackground(0);
        h.Step(2);
        Assert.Equal("Level", h.World.ActiveSceneName);
        h.Step();
        Assert.Equal("Menu", h.World.ActiveSceneName);
    }


    [Fact]
    public void A_removed_scene_opens_neither_by_name_nor_by_index_and_the_scenes_after_it_keep_their_indices()
    {
        var scenes = new SceneRegistry()
            .Add("Menu", w => w.CreateObject("MenuThing"))
            .Add("Mine", w => w.CreateObject("MineThing"))
            .Add("Later", w => w.CreateObject("LaterThing"));
        using var h = new Harness(scenes);
        h.Open("Menu");

        Assert.True(scenes.Remove("Mine"));
        // A second removal finds nothing and returns false instead of throwing.
        Assert.False(scenes.Remove("Mine"));
        Assert.Equal(-1, scenes.IndexOf("Mine"));
        // Removal leaves a gap and does not close up the list, so an index kept elsewhere still
        // opens the same scene.
        Assert.Equal(2, scenes.IndexOf("Later"));
        Assert.DoesNotContain("Mine", scenes.Names);
        // Neither the removed name nor its old index opens anything, and neither throws: the world
        // just stays in Menu.
        h.World.LoadScene("Mine");
        h.Step();
        h.World.LoadScene(1);
        h.Step();
        Assert.Equal("Menu", h.World.ActiveSceneName);
        Assert.Null(h.World.Find("MineThing"));

        // The name is free again, for a level saved anew under it.
        scenes.Add("Mine", w => w.CreateObject("MineAgain"));
        h.World.LoadScene("Mine");
        h.Step();
        Assert.NotNull(h.World.Find("MineAgain"));
        // Adding the name again has not shifted Later from its index either.
        h.World.LoadScene(2);
        h.Step();
        Assert.Equal("Later", h.World.ActiveSceneName);
    }
    /// <summary>
    /// Turning by 90 degrees in floating point leaves tiny errors, so positions are compared by
    /// distance, and a failure prints both values.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
