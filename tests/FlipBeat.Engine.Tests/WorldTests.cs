using FlipBeat.Engine;

namespace FlipBeat.Engine.Tests;

public class WorldTests
{
    [Fact]
    public void A_world_can_be_made() => Assert.NotNull(new World());
}
