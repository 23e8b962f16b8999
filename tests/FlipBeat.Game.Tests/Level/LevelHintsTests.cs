/*
 * Lets the bot play a level and records when a new hint appears, with the director's time and
 * whether the runner was flying. Play returns that list and the run's outcome, and the test on the
 * teaching level checks order, timing and victory from them. The other test only opens a level
 * that does not teach and looks for the hint component.
 */
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>The teaching level's hints, seen as a player sees them while the bot plays it through.</summary>
public class LevelHintsTests
{
    private static (List<(string Hint, float At, bool Flying)> Shown, string? Outcome) Play(string scene, int seed)
    {
        var game = GameScenes.Create();
        using var h = new Harness(game.Registry, game.Assets, seed);
        h.Open(scene);
        var hints = h.World.Objects.SelectMany(o => o.Components).OfType<LevelHints>().SingleOrDefault();
        var pilot = new RunnerAutopilot();
        var shown = new List<(string, float, bool)>();
        string? last = null;
        string? outcome = RunOutcome.None;
        // At most 12000 frames, 200 s at 60 a second; a run that is still going then returns None
        // and fails the check for victory.
        for (var frame = 0; frame < 60 * 200 && outcome == RunOutcome.None; frame++)
        {
            h.Step(pilot.Drive);
            var now = hints?.Showing;
            // Noted only on a change. As last also takes the null between hints, one that went
            // away and came back would be listed twice and break the expected order.
            if (now is not null && now != last)
            {
                shown.Add((now, GameManager.instance!.seconds, PlayerController.instance!.flying));
            }
            last = now;
            outcome = RunOutcome.Current();
        }
        return (shown, outcome);
    }

    [Fact]
    public void Each_new_thing_gets_its_hint_once_in_the_order_it_comes_and_the_level_is_still_won()
    {
        var (shown, outcome) = Play("First Flight", 4);

        Assert.Equal(RunOutcome.Victory, outcome);
        Assert.Equal([LevelHints.Flip, LevelHints.BothEdges, LevelHints.SmasherHint, LevelHints.Fly, LevelHints.Door], shown.Select(s => s.Hint));
        // The airplane's hint comes with the airplane, and every hint after the one before has had its time.
        Assert.True(shown[3].Flying);
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(p.Second.At - p.First.At >= 4f - 1e-3f, $"{p.Second.Hint} came {p.Second.At - p.First.At:0.00} s after {p.First.Hint}"));
    }

    [Fact]
    public void A_level_that_does_not_teach_shows_no_hint()
    {
        var game = GameScenes.Create();
        using var h = new Harness(game.Registry, game.Assets, 1);
        h.Open("Neon Drive");

        // The component itself must be missing, which is stricter than finding it with nothing to
        // show.
        Assert.Empty(h.World.Objects.SelectMany(o => o.Components).OfType<LevelHints>());
    }
}
