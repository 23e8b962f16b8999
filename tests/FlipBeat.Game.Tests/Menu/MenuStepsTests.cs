/*
 * Opens the menu scene with a fixed seed, steps it 1,800 times and adds up the bytes allocated in
 * the steps where CopiesMade changed, which are the ones that sent a wall.
 */
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>The menu as the window runs it (gone copies made again): its passing walls make no garbage.</summary>
public class MenuStepsTests
{
    [Fact]
    public void Each_wall_the_open_menu_sends_across_is_made_without_allocating()
    {
        var game = GameScenes.Create();
        using var h = new Harness(game.Registry, game.Assets, seed: 3);
        h.World.ReusesCopies = true;
        h.Open(0);
        h.RunSeconds(1f);

        var walls = 0;
        long allocated = 0;
        for (var i = 0; i < 30 * 60; i++)
        {
            var copies = h.World.CopiesMade;
            var before = GC.GetAllocatedBytesForCurrentThread();
            h.World.Step(h.FrameTime, default);
            var step = GC.GetAllocatedBytesForCurrentThread() - before;
            if (h.World.CopiesMade != copies)
            {
                walls++;
                allocated += step;
            }
        }

        // Without this minimum the zero below would also hold if no wall had been sent.
        Assert.True(walls >= 15, $"{walls} walls sent");
        Assert.Equal(0, allocated);
    }
}
