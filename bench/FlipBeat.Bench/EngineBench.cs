using System.Diagnostics;
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Bench;

/// <summary>
/// Steps a world of 200 moving objects, 50 colliders (about half of them overlapping something) and
/// 50 running sequences, and prints frames per second and bytes allocated per frame.
/// </summary>
public static class EngineBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 10_000;
        using var h = new Harness(seed: 7);
        h.Build(Populate);
        // Warm up until the JIT has settled on its optimised code, and the lists and pools have grown.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            h.Step(100);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        h.Step(frames);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var fps = frames / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"engine: {frames} frames in {clock.Elapsed.TotalMilliseconds:F1} ms");
        Console.WriteLine($"frames per second: {fps:F0} (goal >= 50000)");
        Console.WriteLine($"bytes allocated per frame: {allocated / (double)frames:F2} (goal 0)");
        Console.WriteLine($"live sequences: {h.World.Sequences.RunningCount}, overlapping pairs: {h.World.Physics.OverlapCount}");
        return 0;
    }

    private static void Populate(World w)
    {
        for (var i = 0; i < 200; i++)
        {
            var o = w.CreateObject("Mover" + i);
            o.Transform.Position = new Vector3(i % 20 - 10, i / 20 - 5, 0);
            var m = o.AddComponent<Mover>();
            m.Speed = 0.5f + i % 7 * 0.25f;
            if (i < 50)
            {
                var c = o.AddComponent<BoxCollider>();
                c.IsTrigger = i % 2 == 0;
                c.Size = new Vector2(1.2f, 1.2f);
                // Pairs share a lane so roughly half the colliders overlap a partner at any time.
                o.Transform.Position = new Vector3(i % 25 * 0.8f - 10, i < 25 ? -3 : -3.4f, 0);
                m.Lane = true;
            }
            if (i < 50)
            {
                m.StartSequence(m.Pulse());
            }
        }
    }

    private sealed class Mover : Behaviour
    {
        public float Speed;
        public bool Lane;
        public int Pulses;
        private float _t;

        protected override void Update()
        {
            _t += Time.DeltaTime;
            var p = Transform.Position;
            if (Lane)
            {
                p.X = -10f + (p.X + 10f + Speed * Time.DeltaTime) % 20f;
            }
            else
            {
                p.Y = MathF.Sin(_t * Speed) * 4f;
            }
            Transform.Position = p;
        }

        protected override void OnContact(Contact contact) => Pulses++;

        public IEnumerator<Wait> Pulse()
        {
            while (true)
            {
                Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
                yield return Wait.For(0.1f);
                Transform.LocalScale = Vector3.One;
                yield return Wait.NextFrame;
            }
        }
    }
}
