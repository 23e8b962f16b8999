/*
 * Measures the garbage made by the replay recorder while input changes at every step, using the
 * thread's own allocation counter around 10,800 steps, three minutes at 60 a second.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Host.Testing;

namespace FlipBeat.Host.Tests.Replays;

[Collection("Game worlds")]
public class ReplayRecorderTests(GameContent content) : IClassFixture<GameContent>
{
    // The window's loop must make no garbage in a level; a player's pointer may move at every step of it.
    [Fact]
    public void Recording_three_minutes_of_input_changed_at_every_step_allocates_nothing()
    {
        using var run = new RecordedRun(content.Game);
        run.World.OpenSceneNow("Neon Drive");
        var input = default(InputSnapshot);
        // Taken before measuring, so one-off costs of the first step are not counted.
        run.Recorder.Step(input);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var step = 0; step < 180 * 60; step++)
        {
            input.PointerPosition = new Vector2(step % 1280, step % 720);
            input.PointerHeld = step % 40 < 10;
            run.Recorder.Step(input);
        }
        // Read before Snapshot, whose own allocations do not belong to the steps.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The extra one is the step taken before the measurement.
        Assert.Equal(180 * 60 + 1, run.Recorder.Snapshot()!.FrameTicks.Length);
    }
}
