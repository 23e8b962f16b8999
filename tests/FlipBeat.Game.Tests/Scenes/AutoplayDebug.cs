/*
 * Plays a level with the bot and prints the last 40 frames of the runner's state, with the enemies
 * near it. Each frame the pilot drives the harness, the world steps, and one line is queued; the
 * loop ends on death or after 15600 frames. Nothing is asserted, so the printed lines are the
 * whole result.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;
using Xunit.Abstractions;

namespace FlipBeat.Game.Tests;

public class AutoplayDebug(ITestOutputHelper o)
{
    [Theory]
    [InlineData("Neon Drive", 1)]
    [InlineData("Midnight Circuit", 2)]
    [InlineData("Overdrive", 3)]
    public void Debug(string scene, int seed)
    {
        var game = GameScenes.Create();
        using var h = new Harness(game.Registry, game.Assets, seed);
        h.Open(scene);
        var pilot = new RunnerAutopilot();
        var log = new Queue<string>();
        for (var frame = 0; frame < 60 * 260; frame++)
        {
            pilot.Drive(h);
            h.Step();
            var p = PlayerController.instance!;
            var gm = GameManager.instance!;
            var s = $"t={gm.score:F2} y={p.Transform.Position.Y:F2} fly={p.flying} sp={gm.speed:F1} rot={p.Transform.LocalRotation:F1} |";
            foreach (var c in h.World.Physics.Colliders)
            {
                if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Tag == "Enemy" && Math.Abs(c.WorldCenter.X - p.Transform.Position.X) < 4)
                {
                    var sc = c.Transform.LossyScale;
                    var b = c as BoxCollider;
                    // Size times world scale gives the full width and height; a collider that
                    // isn't a box prints blanks.
                    s += $" {c.GameObject.Name}@({c.WorldCenter.X:F2},{c.WorldCenter.Y:F2}) h=({b?.Size.X * sc.X:F2},{b?.Size.Y * sc.Y:F2})";
                }
            }
            log.Enqueue(s);
            if (log.Count > 40) log.Dequeue();
            // Checked after the line is queued, so the frame of death is printed last.
            if (p.dead) break;
        }
        foreach (var l in log) o.WriteLine(l);
    }
}
