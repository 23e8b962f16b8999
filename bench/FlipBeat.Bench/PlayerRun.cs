using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Bench;

/// <summary>One run's outcome: won or not, the distance in whole metres, and the chart entry that killed (-1 for none).</summary>
public readonly record struct RunResult(bool Won, int Distance, int Killer);

/// <summary>
/// Plays one level headless at 60 frames a second, steered by the player model (or by the bot alone), and
/// tells which chart entry made the obstacle that ended the run: obstacles are numbered in the order they
/// appear, which is the chart's order, since each spawn cue makes one.
/// </summary>
public sealed class PlayerRun
{
    private const float FrameTime = 1f / 60f;
    private const int MaxFrames = 60 * 300;

    private readonly Dictionary<GameObject, int> _made = new();

    public static RunResult Play(GameScenes game, string scene, PlayerProfile? profile, int seed) =>
        new PlayerRun().Run(game, scene, profile, seed);

    private RunResult Run(GameScenes game, string scene, PlayerProfile? profile, int seed)
    {
        using var h = new Harness(game.Registry, game.Assets, seed);
        h.Store.SetString(SaveKeys.SavedName, "Bench");
        h.Open(scene);
        var world = h.World;
        var finger = profile is null ? null : new HumanFinger(profile, seed);
        var bot = profile is null ? new RunnerAutopilot() : null;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            var input = default(InputSnapshot);
            if (finger is not null)
            {
                finger.Drive(world, ref input, FrameTime);
            }
            else
            {
                bot!.Drive(world, ref input);
            }
            world.Step(FrameTime, input);
            DropOneShots(world);
            NoteNewObstacles(world);
            var outcome = RunOutcome.Current();
            if (outcome == RunOutcome.Victory)
            {
                return new RunResult(true, RunOutcome.Distance(), -1);
            }
            if (outcome == RunOutcome.Death)
            {
                return new RunResult(false, RunOutcome.Distance(), Killer(world));
            }
        }
        return new RunResult(false, RunOutcome.Distance(), -1);
    }

    private static void DropOneShots(World world)
    {
        var sources = world.Audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].ClearPendingOneShots();
        }
    }

    private void NoteNewObstacles(World world)
    {
        var colliders = world.Physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || c.GameObject.Tag != "Enemy")
            {
                continue;
            }
            var root = Root(c.GameObject);
            if (!_made.ContainsKey(root))
            {
                // The n-th obstacle made is cued by entry n and takes its kind from entry n + 1.
                _made[root] = _made.Count + 1;
            }
        }
    }

    // The obstacle nearest the runner when it died is the one it hit.
    private int Killer(World world)
    {
        var player = PlayerController.instance;
        if (!player.IsAlive())
        {
            return -1;
        }
        var at = new Vector2(player.Transform.Position.X, player.Transform.Position.Y);
        var best = float.PositiveInfinity;
        var killer = -1;
        var colliders = world.Physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || c.GameObject.Tag != "Enemy" || !_made.TryGetValue(Root(c.GameObject), out var entry))
            {
                continue;
            }
            var distance = Apart(c, at);
            if (distance < best)
            {
                best = distance;
                killer = entry;
            }
        }
        return killer;
    }

    // How far a point is outside a collider's box (or circle), along both axes.
    private static float Apart(Collider c, Vector2 at)
    {
        var s = c.Transform.LossyScale;
        var half = c switch
        {
            BoxCollider b => new Vector2(MathF.Abs(b.Size.X * s.X), MathF.Abs(b.Size.Y * s.Y)) * 0.5f,
            CircleCollider r => new Vector2(r.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y))),
            _ => Vector2.Zero,
        };
        var d = Vector2.Abs(c.WorldCenter - at) - half;
        return MathF.Max(d.X, 0f) + MathF.Max(d.Y, 0f);
    }

    private static GameObject Root(GameObject o)
    {
        var t = o.Transform;
        while (t.Parent is { } parent)
        {
            t = parent;
        }
        return t.GameObject;
    }
}
