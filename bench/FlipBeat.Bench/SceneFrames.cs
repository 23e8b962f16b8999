/*
 * Plays a level with an autopilot in a harness with a fixed seed and saves pictures of it as PNG
 * files. Write steps one harness forward to each chosen time in turn and calls Draw, which
 * rebuilds the picture from the world's current state: sprites in sorting order first, then
 * particles on top. The main camera turns world units into canvas pixels, and SpriteBlitter does
 * the pixel work.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Bench;

/// <summary>
/// The real level scene played by the bot, its sprite renderers and particles drawn with the art at
/// chosen moments (no interface: text and widgets are the host's), to see the art at the scene's own
/// sizes and scales.
/// </summary>
public static class SceneFrames
{
    public static void Write(string folder, string scene)
    {
        var game = GameScenes.Create();
        var level = game.Levels.Find(scene);
        if (level is null)
        {
            Console.WriteLine($"no level named {scene}");
            return;
        }
        using var h = new Harness(game.Registry, game.Assets, seed: 1);
        h.Open(scene);
        var pilot = new RunnerAutopilot();
        var shots = new[] { 6f, level.dropTime + 4f, level.dropTime - 8f };
        // The scene only runs forward, so the times must rise: a drop at 30 s gives 6, 34 and 22,
        // taken as 6, 22 and 34.
        Array.Sort(shots);
        var t = 0f;
        var n = 0;
        foreach (var at in shots)
        {
            // Once the run has an outcome the stepping stops, so this shot and the later ones show
            // that final state, and the time printed is the one reached, not the one asked for.
            while (t < at && RunOutcome.Current() == RunOutcome.None)
            {
                h.Step(pilot.Drive);
                t += h.FrameTime;
            }
            var frame = Draw(h.World);
            var path = Path.Combine(folder, $"art-scene-{++n}.png");
            PngWriter.Write(path, frame.Width, frame.Height, frame.ToRgba());
            Console.WriteLine($"wrote {path} ({scene} at {t:0.0} s)");
        }
    }

    private static PixelCanvas Draw(World world)
    {
        var f = new PixelCanvas(1920, 1080);
        f.Clear(Palette.Night);
        var cam = world.MainCamera;
        if (cam is null)
        {
            return f;
        }
        var k = cam.PixelsPerUnit;
        // The list index breaks ties, so renderers with equal sorting order are drawn in the order
        // the world lists them.
        var renderers = world.Drawing.Renderers
            .Where(r => r.Enabled && r.Sprite is not null && r.GameObject.ActiveInHierarchy)
            .Select((r, i) => (r, i))
            .OrderBy(p => p.r.SortingOrder).ThenBy(p => p.i)
            .Select(p => p.r)
            .ToList();
        foreach (var r in renderers)
        {
            var s = r.Sprite!;
            var tr = r.Transform;
            var scale = tr.LossyScale;
            var w = s.WorldSize.X * MathF.Abs(scale.X) * k;
            var hgt = s.WorldSize.Y * MathF.Abs(scale.Y) * k;
            var p = cam.WorldToScreen(tr.Position);
            // The blitter places sprites by their centre, so this is the way from pivot to centre:
            // a pivot at 0 across a 100 px wide sprite moves the centre by 50 px before turning.
            var ox = (0.5f - s.Pivot.X) * w;
            var oy = (0.5f - s.Pivot.Y) * hgt;
            // The same negated angle goes to the blitter, so the offset and the picture turn
            // together.
            var a = -tr.Rotation * MathF.PI / 180f;
            var cx = p.X + ox * MathF.Cos(a) - oy * MathF.Sin(a);
            var cy = p.Y + ox * MathF.Sin(a) + oy * MathF.Cos(a);
            // A negative vertical scale mirrors too, so together with FlipY the two cancel out.
            SpriteBlitter.Draw(f, s, cx, cy, w, hgt, Clamp(r.Color), r.Additive, -tr.Rotation, r.FlipY ^ (scale.Y < 0));
        }
        foreach (var e in world.Drawing.Emitters)
        {
            if (e.Sprite is null || !e.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            // World-space particles already hold world positions; the others are relative to their
            // emitter, whose position is added.
            var origin = e.WorldSpace ? Vector2.Zero : new Vector2(e.Transform.Position.X, e.Transform.Position.Y);
            foreach (var pt in e.Particles)
            {
                var q = pt.Progress;
                var size = (e.StartSize + (e.EndSize - e.StartSize) * q) * k;
                var col = Color.Lerp(e.StartColor, e.EndColor, q);
                var sp = cam.WorldToScreen(new Vector3(origin + pt.Position, 0f));
                SpriteBlitter.Draw(f, e.Sprite, sp.X, sp.Y, size, size, Clamp(col), e.Additive, -pt.Rotation);
            }
        }
        return f;
    }

    private static Color Clamp(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}
