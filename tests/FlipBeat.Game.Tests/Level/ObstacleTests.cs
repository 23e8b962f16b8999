/*
 * Checks that a beat's i1 and i2 decode to the expected obstacle kind and edge, and that an
 * obstacle written into another beat decodes to an equal one.
 */
namespace FlipBeat.Game.Tests;

public class ObstacleTests
{
    public static TheoryData<float, float, ObstacleKind, ObstacleEdge> Entries() => new()
    {
        { 1f, 0f, ObstacleKind.Wall, ObstacleEdge.Upper },
        { 0f, 0f, ObstacleKind.Wall, ObstacleEdge.Lower },
        { 0.999f, 0f, ObstacleKind.Wall, ObstacleEdge.Lower },
        { 2f, 0f, ObstacleKind.Wall, ObstacleEdge.Lower },
        { -1f, 0f, ObstacleKind.Wall, ObstacleEdge.Lower },
        { 0f, 2f, ObstacleKind.Smasher, ObstacleEdge.Random },
        { 1f, -0.5f, ObstacleKind.Smasher, ObstacleEdge.Random },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_spawn_entry_is_a_smasher_when_i2_is_not_0_and_else_a_wall_upper_only_at_i1_exactly_1(float i1, float i2, ObstacleKind kind, ObstacleEdge edge)
    {
        var obstacle = Obstacle.Decode(new Beat { i1 = i1, i2 = i2 });

        Assert.Equal((kind, edge), (obstacle.Kind, obstacle.Edge));
        // Both fields start at 7 so that stale values show up. If a wall left i2 at 7, it would
        // come back as a smasher.
        var written = new Beat { i1 = 7f, i2 = 7f };
        obstacle.WriteInto(written);
        Assert.Equal(obstacle, Obstacle.Decode(written));
    }
}
