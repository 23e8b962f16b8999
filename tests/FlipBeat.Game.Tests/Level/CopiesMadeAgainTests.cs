/*
 * Plays the same scene, seed and bot twice, once with new copies and once with gone copies made
 * again, and demands equal runs. Play steps the game and notes a Frame after each step, holding
 * the state, the live walls and a hash of what would be drawn. The theory then compares the two
 * lists frame by frame and checks that copies really were reused. A smaller test follows a single
 * decor piece through being destroyed and made again.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>
/// The game as the window runs it, where obstacles that went are made again for the next ones: every watcher of
/// them (the director's lists, the hints, the bot, practice's going back, what is drawn) must see the copy made
/// again as a new one, so a run plays and looks frame for frame as with new copies.
/// </summary>
public class CopiesMadeAgainTests
{
    /// <summary>
    /// Record equality compares each field exactly, with no tolerance for floats; the hashes stand
    /// in for lists too long to keep.
    /// </summary>
    private sealed record Frame(int At, float Score, Vector3 Runner, bool Dead, string? Hint, int Walls, int WallsHash, int DrawnHash);

    private sealed class Run
    {
        public List<Frame> Frames { get; } = new();
        /// <summary>
        /// Compared by reference, so a wall made again counts once however often it returns, and
        /// the count tells how many objects were made.
        /// </summary>
        public HashSet<WallController> WallsSeen { get; } = new(ReferenceEqualityComparer.Instance);
        public int Respawns;
        public string? Outcome;
    }

    private static Run Play(string scene, int seed, bool reuse, bool practice)
    {
        var game = GameScenes.Create();
        using var h = new Harness(game.Registry, game.Assets, seed);
        // Set before the scene opens, so the whole run goes one way.
        h.World.ReusesCopies = reuse;
        h.World.Services.Get<LevelPlayMode>().Practice = practice;
        h.Open(scene);
        var hints = h.World.Objects.SelectMany(o => o.Components).OfType<LevelHints>().SingleOrDefault();
        var pilot = new RunnerAutopilot();
        var run = new Run();
        GameObject? hazard = null;
        // Stops after 12000 frames, 200 s at 60 a second, should the run never end by itself.
        for (var frame = 0; frame < 60 * 200 && !Over(run.Outcome, practice); frame++)
        {
            // In practice something deadly follows the runner twice until it dies, so it goes back to its checkpoint.
            var runner = PlayerController.instance!;
            // The pattern takes both numbers before the && applies, so this holds at frames 2400
            // and 4200 of a practice run only.
            if (practice && frame is 60 * 40 or 60 * 70)
            {
                hazard = Hazard(h.World);
            }
            // The hazard is put back on the runner before each step until the death shows. It then
            // has to go, or it would follow the runner past the checkpoint and kill it again.
            if (hazard is not null)
            {
                hazard.Transform.Position = runner.Transform.Position;
                if (runner.dead)
                {
                    h.World.Destroy(hazard);
                    hazard = null;
                }
            }
            h.Step(pilot.Drive);
            var gm = GameManager.instance!;
            var walls = gm.wallControllers;
            var live = 0;
            var wallsHash = new HashCode();
            for (var i = 0; i < walls.Count; i++)
            {
                // The list can hold walls that are gone, so only live ones are counted and hashed.
                if (walls[i].IsAlive())
                {
                    live++;
                    wallsHash.Add(walls[i].Transform.Position);
                    run.WallsSeen.Add(walls[i]);
                }
            }
            if (reuse)
            {
                // A wall made again must not be listed a second time beside its old entry.
                Assert.Equal(walls.Count, walls.Distinct(ReferenceEqualityComparer.Instance).Count());
            }
            run.Frames.Add(new Frame(frame, gm.score, runner.Transform.Position, runner.dead, hints?.Showing, live, wallsHash.ToHashCode(), Drawn(h.World)));
            run.Respawns = gm.respawns;
            run.Outcome = RunOutcome.Current();
        }
        return run;
    }

    // A practice run dies and goes on; only its victory ends it.
    private static bool Over(string? outcome, bool practice) =>
        practice ? outcome == RunOutcome.Victory : outcome is not (null or RunOutcome.None);

    private static GameObject Hazard(World w)
    {
        var o = w.CreateObject("Hazard");
        o.Tag = "Enemy";
        var c = o.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.2f;
        return o;
    }

    // What the window would draw, in its order (sorting order, then place in the list): sprites and particles.
    private static int Drawn(World w)
    {
        // The place in the list breaks ties between equal sorting orders, so a copy that comes
        // back at another place changes the hash.
        var shown = w.Drawing.Renderers
            .Select((r, i) => (r, i))
            .Where(p => p.r.Enabled && p.r.Sprite is not null && !p.r.IsDestroyed && p.r.GameObject.ActiveInHierarchy && p.r.Color.A > 0f)
            .OrderBy(p => p.r.SortingOrder).ThenBy(p => p.i);
        // HashCode is seeded afresh in each process, so these values can be compared within one
        // test run but not stored as expected numbers.
        var hash = new HashCode();
        foreach (var (r, _) in shown)
        {
            hash.Add(r.Sprite!.Name);
            hash.Add(r.Transform.Position);
            hash.Add(r.Transform.LossyScale);
            hash.Add(r.Color);
        }
        foreach (var e in w.Drawing.Emitters.Where(e => !e.IsDestroyed && e.GameObject.ActiveInHierarchy).OrderBy(e => e.SortingOrder))
        {
            foreach (var p in e.Particles)
            {
                hash.Add(p.Position);
            }
        }
        return hash.ToHashCode();
    }

    [Theory]
    [InlineData("First Flight", 4, false)]
    [InlineData("First Flight", 4, true)]
    [InlineData("Neon Drive", 2, false)]
    public void A_run_with_gone_copies_made_again_plays_and_draws_frame_for_frame_as_with_new_copies(string scene, int seed, bool practice)
    {
        var fresh = Play(scene, seed, reuse: false, practice);
        var again = Play(scene, seed, reuse: true, practice);

        // Without this, a world that ignored the setting would pass, as both runs would be alike.
        Assert.True(again.WallsSeen.Count < fresh.WallsSeen.Count / 2, $"{again.WallsSeen.Count} walls for {fresh.WallsSeen.Count} made: copies should be made again");
        if (practice)
        {
            Assert.True(again.Respawns > 0, $"the run should have gone back to a checkpoint ({again.Frames.Count} frames, {again.Outcome}, died {again.Frames.Count(f => f.Dead)} frames)");
        }
        Assert.Equal(fresh.Outcome, again.Outcome);
        Assert.Equal(fresh.Respawns, again.Respawns);
        // Zip ends with the shorter run, which is why the frame counts are compared as well. When
        // no pair differs the result is a pair of nulls, and the message, built even on success,
        // reads it with ?.
        var differs = fresh.Frames.Zip(again.Frames).FirstOrDefault(p => p.First != p.Second);
        Assert.True(differs == default, $"frame {differs.First?.At}: {differs.First} against {differs.Second}");
        Assert.Equal(fresh.Frames.Count, again.Frames.Count);
    }

    [Fact]
    public void A_decor_piece_made_again_is_listed_and_pulsed_once()
    {
        using var h = new Harness();
        h.World.ReusesCopies = true;
        var misc = MiscManagerTests.Spawner(h, amount: 0, timeBetween: 0.5f);
        h.Step();
        var first = Assert.Single(misc.beats);
        h.World.Destroy(first.GameObject);
        h.Step();
        misc.amount = 0;
        h.RunSeconds(4f);

        var again = Assert.Single(misc.beats);
        // The same object must come back; an equal new one would not test reuse.
        Assert.Same(first, again);
        Assert.True(again.IsAlive());
        misc.Beat();
        h.Step();
        // One pulse, one sequence: a piece listed twice would start two.
        Assert.Equal(1, h.World.Sequences.RunningCount);
    }
}
