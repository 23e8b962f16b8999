/*
 * Runs the test level for 40 simulated seconds, one second at a time, printing its state after
 * each; it asserts nothing, so it fails only when something throws.
 */
using FlipBeat.Game.Tests.Fixtures;

namespace FlipBeat.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void Level_runs()
    {
        using var f = new LevelFixture();
        for (var i = 0; i < 40; i++)
        {
            f.H.RunSeconds(1f);
            Console.WriteLine($"t={i + 1} score={f.Gm.score:F2} speed={f.Gm.speed:F2} y={f.Player.Transform.Position} dead={f.Player.dead} flying={f.Player.flying} walls={f.Gm.wallControllers.Count} scene={f.World.ActiveSceneName} coins={f.H.Store.GetInt("Coins")}");
        }
    }
}
