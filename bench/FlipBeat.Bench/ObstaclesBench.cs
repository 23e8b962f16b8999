/*
 * Times a synthetic scene of walls, smashers, decor and tinted objects in a headless harness and
 * reports speed and allocation. Run repeats Measure as a warm-up, then prints the figures of one
 * last call. Each Measure builds a fresh world through Populate, steps it past its start, and
 * reads the clock and the allocation counter on both sides of the measured steps. BeatDriver is
 * the scene's source of beats, so Populate has to hand it the walls, the decor manager and the
 * flash before stepping starts.
 */
using System.Diagnostics;
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;

namespace FlipBeat.Bench;

/// <summary>
/// Fifteen seconds of obstacles and scenery without a level director: walls pulsing on every beat, split walls
/// opening, smashers slamming one after another, decor pieces pulsing and recycling, the colour cycle with its
/// appliers and flash, the background. The last ten seconds are measured: frames per second and bytes allocated
/// per frame. Every copy is made before them, so the goal is none.
/// </summary>
public static class ObstaclesBench
{
    public static int Run(string[] args)
    {
        // A missing or unreadable count gives 600 frames and a readable one is held between 1 and
        // 600, so the divisions by the count and by the elapsed time have something to work on.
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? Math.Clamp(f, 1, 600) : 600;
        // Warm up until the JIT has settled on its optimised code and the sequence pools have filled.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            // Each pass uses the same frame count as the final one and runs to its end, so the
            // warm-up can last somewhat longer than two seconds.
            Measure(frames);
        }
        var (seconds, bytes, slammed) = Measure(frames);
        Console.WriteLine($"obstacles: {frames} frames in {seconds * 1000:F1} ms, {slammed} smashers slammed");
        Console.WriteLine($"frames per second: {frames / seconds:F0}");
        Console.WriteLine($"bytes allocated per frame: {bytes / (double)frames:F2} (goal 0)");
        return 0;
    }

    private static (double Seconds, long Bytes, int Slammed) Measure(int frames)
    {
        // These two are static and outlive a harness, so without the reset a repeated call would
        // start with objects from the previous world.
        GameManager.instance = null;
        PlayerController.instance = null;
        using var h = new Harness(seed: 3);
        Scene scene = null!;
        h.Build(w => scene = Populate(w));
        // Five seconds in, a few smashers have slammed and the world's own pools have grown.
        h.Step(300);
        // The counter covers the current thread alone, which is the one that steps the world here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        h.Step(frames);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var slammed = 0;
        foreach (var s in scene.Smashers)
        {
            // Looks at where each piston is when the run ends, not at how many slams took place.
            // With the values from Populate, a local height of -4 or less counts.
            if (s.slamDownGO!.Transform.LocalPosition.Y <= s.slamDownDown)
            {
                slammed++;
            }
        }
        return (clock.Elapsed.TotalSeconds, bytes, slammed);
    }

    private sealed class Scene
    {
        public List<Smasher> Smashers { get; } = new();
    }

    private static Scene Populate(World w)
    {
        var scene = new Scene();
        var driver = w.CreateObject("Beats").AddComponent<BeatDriver>();

        var wall = w.CreateTemplate("Wall");
        wall.AddComponent<WallController>();
        // The two halves are parented to the template and its fields are set before the loop below
        // makes copies from it.
        var split = w.CreateTemplate("WeirdWall");
        var splitWall = split.AddComponent<WallController>();
        splitWall.weirdWall = true;
        splitWall.weirdwallSeperateX = 0f;
        splitWall.WallLerpSpeed = 0.05f;
        splitWall.topwall = w.CreateObject("Top", split.Transform);
        splitWall.bottomWall = w.CreateObject("Bottom", split.Transform);
        splitWall.topWallPosition = new Vector3(0f, 3f, 0f);
        splitWall.bottomWallPosition = new Vector3(0f, -3f, 0f);
        for (var i = 0; i < 12; i++)
        {
            // Indices 3, 7 and 11 take the split template, so nine of the twelve walls are plain.
            // The x positions run from -6 to 5, and as the split walls all have odd indices they
            // sit at height -3.
            var template = i % 4 == 3 ? split : wall;
            var copy = w.Instantiate(template, new Vector3(i - 6f, i % 2 == 0 ? 3f : -3f, 0f), 0f);
            driver.walls.Add(copy.GetComponent<WallController>()!);
        }

        var smasher = w.CreateTemplate("Smasher");
        var s = smasher.AddComponent<Smasher>();
        s.slamDownGO = w.CreateObject("Piston", smasher.Transform);
        s.particle = w.CreateObject("Impact", smasher.Transform);
        s.upArrow = w.CreateObject("Up", smasher.Transform);
        s.downArrow = w.CreateObject("Down", smasher.Transform);
        (s.slamDownDown, s.slamDownUp, s.slamDownSpeed) = (-4f, 4f, 2f);
        var mover = smasher.AddComponent<Move>();
        (mover.speed, mover.end) = (2f, -1000f);
        for (var i = 0; i < 20; i++)
        {
            // The twenty copies start 1.8 apart, from x = 1 to x = 35.2. Only copies go into the
            // scene's list, so the template is left out of the slammed count.
            var copy = w.Instantiate(smasher, new Vector3(1f + i * 1.8f, 3f, 0f), 0f);
            scene.Smashers.Add(copy.GetComponent<Smasher>()!);
        }

        var up = w.CreateObject("UpLine");
        up.Transform.Position = new Vector3(11f, 4f, 0f);
        var down = w.CreateObject("DownLine");
        down.Transform.Position = new Vector3(11f, -4f, 0f);
        var misc = w.CreateObject("Decor").AddComponent<MiscManager>();
        (misc.up, misc.down, misc.amount) = (up.Transform, down.Transform, -1);
        var piece = w.CreateTemplate("Piece");
        var pieceMove = piece.AddComponent<Move>();
        pieceMove.speed = 6f;
        var beat = piece.AddComponent<SizeBeat>();
        (beat.beatSize, beat.LerpSpeed, beat.move) = (1.4f, 0.2f, pieceMove);
        beat.beatThing = w.CreateObject("Shape", piece.Transform).Transform;
        for (var i = 0; i < 6; i++)
        {
            // Six pieces stand three units apart, from x = -8 to 7, alternating between the
            // heights of the two line markers.
            misc.beats.Add(w.Instantiate(piece, new Vector3(i * 3f - 8f, i % 2 == 0 ? 4f : -4f, 0f), 0f).GetComponent<SizeBeat>()!);
        }
        driver.misc = misc;

        var colours = w.CreateObject("Colours").AddComponent<ColorManager>();
        colours.colors = [Color.FromHex("#ff2266"), Color.FromHex("#22e4ff"), Color.FromHex("#ffe422")];
        (colours.colorSpeed, colours.colorLerpSpeed, colours.WaitForDrop) = (2f, 0.1f, false);
        for (var i = 0; i < 10; i++)
        {
            var o = w.CreateObject("Tinted" + i);
            var applier = o.AddComponent<DropColo>();
            applier.coke = o.AddComponent<SpriteRenderer>();
        }
        var flash = w.CreateObject("Flash");
        driver.flash = flash.AddComponent<ColorBeat>();
        driver.flash.img = flash.AddComponent<Image>();

        var background = w.CreateObject("Background").AddComponent<Scrolling>();
        (background.speed, background.endingPosition, background.startingPosition) = (3f, -20f, new Vector3(20f, 0f, 0f));
        var rocker = w.CreateObject("Rocker").AddComponent<sinrot>();
        (rocker.frequency, rocker.multiplier) = (2f, 10f);
        return scene;
    }

    /// <summary>Fires a beat twice a second, as the director's chart would.</summary>
    private sealed class BeatDriver : Behaviour
    {
        public List<WallController> walls = new();
        public MiscManager? misc;
        public ColorBeat? flash;
        /// <summary>
        /// Starts at zero, so the first Update with a positive time step already fires a beat.
        /// </summary>
        private float _untilBeat;

        protected override void Update()
        {
            _untilBeat -= Time.DeltaTime;
            if (_untilBeat > 0f)
            {
                return;
            }
            // Adding the interval rather than assigning it carries the overshoot into the next
            // wait: a timer at -0.01 becomes 0.49, so the beats do not drift later over the run.
            _untilBeat += 0.5f;
            foreach (var wall in walls)
            {
                // A wall's beat is a sequence and has to be started to run, while the decor and
                // the flash below are plain calls.
                StartSequence(wall.Beat());
            }
            misc!.Beat();
            flash!.Beat();
        }
    }
}
