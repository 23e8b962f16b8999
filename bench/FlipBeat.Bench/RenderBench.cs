/*
 * Compares the host renderer with hand-written Raylib calls that draw the same picture. Run opens
 * the window and makes sure it is closed again, while Measure builds a seeded scene and times both
 * ways of drawing it. BareQuads reads the finished scene once into plain draw parameters, so the
 * bare loop does no scene work while it is timed. The two loops take turns in blocks, which
 * spreads slow changes in machine speed over both. The world is not stepped between blocks, so
 * both sides keep drawing the same still scene.
 */
using System.Diagnostics;
using System.Numerics;
using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Platform;
using Raylib_cs;
using EColor = FlipBeat.Engine.Color;

namespace FlipBeat.Bench;

/// <summary>
/// Frame time of the host's renderer drawing a scene of 300 sprites, against a bare Raylib loop drawing the
/// same 300 textured quads (same texture, places, turns and tints), in alternating blocks of one run.
/// Needs a display (run under xvfb-run).
/// </summary>
public static class RenderBench
{
    private const int SpriteCount = 300;
    private const int Warmup = 120;
    private const int BlockFrames = 300;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        var width = 1280;
        var height = 720;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            // The size is written as 800x600; a value that does not split into two parts is
            // ignored, and the last valid pair wins.
            if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h])
            {
                width = int.Parse(w, System.Globalization.CultureInfo.InvariantCulture);
                height = int.Parse(h, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "FlipBeat render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render: no window (run it under xvfb-run -a)");
            return 1;
        }
        // Without a frame cap or vertical sync, the times are not padded by waiting for the next
        // frame.
        Raylib.SetTargetFPS(0);
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        try
        {
            // Measure disposes its renderer before it returns, so that happens while the window
            // and its graphics context still exist.
            return Measure(width, height);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure(int width, int height)
    {
        using var harness = new Harness(seed: 7);
        var sprite = new Sprite("BenchOrb", 64, 64, () => Orb(64, 24f, glow: 5f));
        // The fixed seed repeats the scene from run to run. The values are drawn in sequence, so
        // adding or moving a call in the loop changes the sprites that follow.
        var random = new Random(7);
        harness.Build(w =>
        {
            w.CreateObject("Camera").AddComponent<Camera>().Background = EColor.FromHex("#0b0f2a");
            for (var i = 0; i < SpriteCount; i++)
            {
                var r = w.CreateObject($"S{i}").AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.Color = new EColor(0.4f + 0.6f * random.NextSingle(), 0.4f + 0.6f * random.NextSingle(), 1f, 0.9f);
                r.SortingOrder = random.Next(0, 4);
                r.Transform.Position = new Vector3(-9f + 18f * random.NextSingle(), -5f + 10f * random.NextSingle(), 0f);
                r.Transform.Rotation = 360f * random.NextSingle();
                var s = 0.5f + random.NextSingle();
                r.Transform.LocalScale = new Vector3(s, s, 1f);
            }
        });
        var world = harness.World;
        using var renderer = new Renderer(Path.Combine(AppContext.BaseDirectory, "Fonts"), new ConsoleLog());
        var viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Taken after Build has finished, because later changes to the scene would not reach these
        // copies.
        var quads = BareQuads(world, renderer.Textures.Get(sprite));
        // Applies the viewport's offset and scale to the bare quads, whose coordinates are in the
        // camera's own screen space.
        var view = new Camera2D { Offset = new Vector2(viewport.X, viewport.Y), Zoom = viewport.Scale };
        var background = new Raylib_cs.Color(0x0b, 0x0f, 0x2a, 0xff);
        var texture = renderer.Textures.Get(sprite);

        void Bare()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.BeginMode2D(view);
            foreach (var q in quads)
            {
                Raylib.DrawTexturePro(texture, q.Source, q.Dest, q.Origin, q.Rotation, q.Tint);
            }
            Raylib.EndMode2D();
            Raylib.EndDrawing();
        }

        void Host()
        {
            Raylib.BeginDrawing();
            renderer.Draw(world, viewport);
            Raylib.EndDrawing();
        }

        // Both loops run untimed first, so compilation and first-use work stay out of the samples.
        Block(Bare, Warmup);
        Block(Host, Warmup);
        var bare = new List<double>();
        var host = new List<double>();
        long allocated = 0;
        var times = new double[BlockFrames];
        for (var round = 0; round < Rounds; round++)
        {
            bare.AddRange(Block(Bare, BlockFrames));
            // Only the host block lies between the two readings, and it writes into an array made
            // beforehand, so the benchmark's own sample storage is not charged to the renderer.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Block(Host, times);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            host.AddRange(times);
        }
        var bareMedian = Median(bare);
        var hostMedian = Median(host);
        Console.WriteLine($"render: {SpriteCount} sprites, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Rounds} x {BlockFrames} frames each");
        Console.WriteLine($"  bare raylib loop : median {bareMedian:0.000} ms, mean {bare.Average():0.000} ms");
        Console.WriteLine($"  host renderer    : median {hostMedian:0.000} ms, mean {host.Average():0.000} ms");
        // The goal is only printed; a higher ratio does not change the exit code.
        Console.WriteLine($"  ratio (median)   : {hostMedian / bareMedian:0.000}  (goal <= 1.15)");
        Console.WriteLine($"  ratio (mean)     : {host.Average() / bare.Average():0.000}");
        Console.WriteLine($"  allocated by the renderer: {allocated / (double)(Rounds * BlockFrames):0.0} bytes per frame");
        return 0;
    }

    private static double[] Block(Action frame, int frames) => Block(frame, new double[frames]);

    private static double[] Block(Action frame, double[] times)
    {
        var frames = times.Length;
        for (var i = 0; i < frames; i++)
        {
            // The span covers the whole frame including EndDrawing, for both loops alike.
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return times;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        // For an even count this is the upper of the two middle values: index 750 of 1500 samples.
        return sorted[sorted.Length / 2];
    }

    private readonly record struct Quad(Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, Raylib_cs.Color Tint);

    // The same quads as the renderer draws, worked out once, in the order it draws them.
    private static Quad[] BareQuads(World world, Texture2D texture)
    {
        var camera = world.MainCamera!;
        var list = new List<(long Key, Quad Quad)>();
        var renderers = world.Drawing.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var s = r.Sprite!;
            var t = r.Transform;
            var p = camera.WorldToScreen(t.Position);
            // Pixels divided by the sprite's density give world units; the camera's density and
            // the object's scale turn those into screen size.
            var w = s.Width / s.PixelsPerUnit * camera.PixelsPerUnit * t.LossyScale.X;
            var h = s.Height / s.PixelsPerUnit * camera.PixelsPerUnit * t.LossyScale.Y;
            var c = r.Color;
            // Adding a half makes the cast round to nearest instead of cutting off; a full channel
            // gives 255.5 and still ends at 255.
            var tint = new Raylib_cs.Color((byte)(c.R * 255f + 0.5f), (byte)(c.G * 255f + 0.5f), (byte)(c.B * 255f + 0.5f), (byte)(c.A * 255f + 0.5f));
            // The origin is half the size, so the quad is centred on its position and turns about
            // its middle. The angle is negated because Raylib turns clockwise for positive values.
            var quad = new Quad(new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(p.X, p.Y, w, h), new Vector2(w / 2f, h / 2f), -t.Rotation, tint);
            // The sorting order fills the high 32 bits and the list index the low ones, so sprites
            // of equal order keep their list order: order 2 at index 5 sorts after order 1 at
            // index 299.
            list.Add((((long)r.SortingOrder << 32) | (uint)i, quad));
        }
        return list.OrderBy(e => e.Key).Select(e => e.Quad).ToArray();
    }

    // A white disc with a crisp edge and a soft halo, as the game's glowing sprites are.
    private static byte[] Orb(int size, float radius, float glow)
    {
        var pixels = new byte[size * size * 4];
        var centre = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - centre;
                var dy = y + 0.5f - centre;
                // Signed distance from the disc's rim, measured at the pixel's centre: negative
                // inside, positive outside.
                var d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                // Coverage fades over one pixel around the rim: 1 at half a pixel inside, 0.5 on
                // it, 0 at half a pixel outside.
                var edge = Math.Clamp(0.5f - d, 0f, 1f);
                // The halo falls off exponentially from 0.6. With a glow of 5, a pixel 5 outside
                // the rim gets about 0.22, an alpha of 56.
                var halo = d > 0f ? MathF.Exp(-d / glow) * 0.6f : 0f;
                var i = (y * size + x) * 4;
                // The colour stays white throughout and only alpha varies, so the tint alone
                // decides the hue.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(MathF.Max(edge, halo) * 255f), 0, 255);
            }
        }
        return pixels;
    }
}
