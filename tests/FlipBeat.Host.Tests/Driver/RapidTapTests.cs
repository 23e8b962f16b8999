using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Testing;

namespace FlipBeat.Host.Tests.Driver;

/// <summary>
/// Taps quicker than the frames, fed to a level through the frame driver as the window's reader feeds it: each
/// frame's first press in its input and the rest counted beside it. Every tap flips the runner once.
/// </summary>
public sealed class RapidTapTests
{
    /// <summary>Counts the runner's flips step by step.</summary>
    private sealed class Flips : IStepHook
    {
        private bool? _onTop;

        public int Count { get; private set; }

        public bool Finished => false;

        private static bool OnTop => PlayerController.instance!.Transform.Position.Y > 0f;

        public void Before(World world, ref InputSnapshot input, float dt) => _onTop ??= OnTop;

        public void After()
        {
            var onTop = OnTop;
            if (_onTop is { } was && was != onTop)
            {
                Count++;
            }
            _onTop = onTop;
        }
    }

    public static TheoryData<string, double[], int, double> Timings() => new()
    {
        // What the software renderer gives under load: 30 and 20 frames a second.
        { "30 Hz, 40 taps a second", [1.0 / 30], 40, 0.025 },
        { "20 Hz, 40 taps a second", [0.05], 40, 0.025 },
        { "60 Hz, 40 taps a second", [1.0 / 60], 40, 0.025 },
        { "144 Hz, 40 taps a second", [1.0 / 144], 40, 0.025 },
        { "a quarter-second stall among 60 Hz frames", [1.0 / 60, 1.0 / 60, 1.0 / 60, 0.25, 1.0 / 60, 1.0 / 60], 40, 0.025 },
        { "30 Hz, a burst of 12 taps 5 ms apart", [1.0 / 30], 12, 0.005 },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Every_tap_flips_the_runner_however_many_fall_in_one_frame(string display, double[] frames, int taps, double apart)
    {
        using var h = new Harness(TestLevel.Registry(() =>
        {
            var s = TestLevel.Setup();
            (s.spawnPipes, s.speedUp, s.beats, s.bass) = (new(), new(), new(), new());
            return s;
        }));
        h.Store.SetString(SaveKeys.SavedName, "Tester");
        h.Open(TestLevel.Name);
        h.RunSeconds(2.5f);
        var flips = new Flips();
        var driver = new FrameDriver(hook: flips) { Clock = new RepeatingClock(frames) };
        var at = new Vector2(Canvas.Width / 2f, Canvas.Height * 0.75f);
        var (now, tapped, held) = (0.0, 0, false);
        for (var f = 0; now < taps * apart + 0.5; f++)
        {
            var end = now + frames[f % frames.Length];
            // The taps of this frame, each pressed and let go between two reads.
            var inFrame = 0;
            while (tapped < taps && tapped * apart < end)
            {
                (inFrame, tapped) = (inFrame + 1, tapped + 1);
            }
            var input = new InputSnapshot { PointerPosition = at, PointerPressed = inFrame > 0, PointerHeld = inFrame > 0, PointerReleased = held };
            held = inFrame > 0;
            driver.Frame(h.World, input, morePresses: Math.Max(inFrame - 1, 0));
            now = end;
        }

        Assert.True(flips.Count == taps, $"{display}: {flips.Count} flips of {taps} taps");
    }
}
