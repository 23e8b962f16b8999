/*
 * Plays each level with a fixed seed until RunOutcome reports an end, then requires both a victory
 * and a distance equal to the end set in the level's own data. A run that outlasts 15600 frames
 * fails as well.
 */
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>Each shipped level played through by the bot, through the pointer alone.</summary>
public class AutoplayTests
{
    [Theory]
    [InlineData("First Flight", 4)]
    [InlineData("Neon Drive", 1)]
    [InlineData("Midnight Circuit", 2)]
    [InlineData("Overdrive", 3)]
    public void The_bot_wins_each_level(string scene, int seed)
    {
        var game = GameScenes.Create();
        var end = game.Levels.Find(scene)!.end;
        using var h = new Harness(game.Registry, game.Assets, seed);
        h.Open(scene);
        var pilot = new RunnerAutopilot();
        string? outcome = RunOutcome.None;
        var distance = 0;
        for (var frame = 0; frame < 60 * 260 && outcome == RunOutcome.None; frame++)
        {
            h.Step(pilot.Drive);
            outcome = RunOutcome.Current();
            distance = RunOutcome.Distance();
        }
        // Compared as a pair, so a failure shows how the run ended and where.
        Assert.Equal((RunOutcome.Victory, end), (outcome, distance));
    }
}
