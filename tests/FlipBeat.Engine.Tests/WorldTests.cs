/*
 * Checks that sixty steps of a harness world put one second on its clock.
 */
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class WorldTests
{
    [Fact]
    public void A_harness_world_steps_its_clock()
    {
        using var h = new Harness();
        h.Step(60);
        Assert.Equal(1f, h.World.Time.TimeSinceStart, 3);
    }
}
