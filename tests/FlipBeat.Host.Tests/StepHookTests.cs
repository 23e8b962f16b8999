/*
 * Measures that StepHook.After allocates no memory once a run has ended. The test plays a level
 * through the hook until the run is over, then counts this thread's allocations over ten calls.
 */
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Options;

namespace FlipBeat.Host.Tests;

/// <summary>
/// Tests in one xUnit collection do not run side by side.
/// </summary>
[Collection("Game worlds")]
public class StepHookTests
{
    [Fact]
    public void Steps_after_a_level_ended_allocate_nothing_in_the_command_lines_hook_when_no_chart_is_recorded()
    {
        var game = FlipBeat.Game.Scenes.GameScenes.Create();
        using var h = new Harness(game.Registry, game.Assets, seed: 2);
        h.Open("Neon Drive");
        var hook = new FlipBeat.Host.Driver.StepHook(new HostOptions { Autoplay = true, DieAt = 1f }, new RecordingLog());
        void Step()
        {
            var input = default(FlipBeat.Engine.InputSnapshot);
            hook.Before(h.World, ref input, h.FrameTime);
            h.World.Step(h.FrameTime, input);
            hook.After();
        }
        for (var i = 0; i < 60 * 60 && !hook.Driver.RunEnded; i++)
        {
            Step();
        }
        Assert.True(hook.Driver.RunEnded);
        // One more full step, so that work done once after the end falls outside the count.
        Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            hook.After();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
