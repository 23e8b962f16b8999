/*
 * Runs the bot through three levels with seeds 1 to 20, sixty runs in all, and prints every run
 * that doesn't end in victory, then their count. Nothing is asserted, so lost runs show up only in
 * the output.
 */
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;
using Xunit.Abstractions;

namespace FlipBeat.Game.Tests;

public class AutoplaySweep(ITestOutputHelper o)
{
    [Fact]
    public void Sweep()
    {
        var fails = 0;
        foreach (var scene in new[] { "Neon Drive", "Midnight Circuit", "Overdrive" })
        {
            for (var seed = 1; seed <= 20; seed++)
            {
                var game = GameScenes.Create();
                using var h = new Harness(game.Registry, game.Assets, seed);
                h.Open(scene);
                var pilot = new RunnerAutopilot();
                string? outcome = RunOutcome.None;
                var distance = 0;
                // A run still undecided after 15600 frames leaves with None and is counted among
                // the fails.
                for (var frame = 0; frame < 60 * 260 && outcome == RunOutcome.None; frame++)
                {
                    pilot.Drive(h);
                    h.Step();
                    outcome = RunOutcome.Current();
                    distance = RunOutcome.Distance();
                }
                if (outcome != RunOutcome.Victory) { fails++; o.WriteLine($"{scene} {seed}: {outcome} {distance}"); }
            }
        }
        o.WriteLine($"fails {fails}");
    }
}
