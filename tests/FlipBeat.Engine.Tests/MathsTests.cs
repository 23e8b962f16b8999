/*
 * Checks Maths at the inputs where its conventions show: exact halves, factors outside 0 to 1,
 * angles across the 0/360 seam and a step longer than the way left.
 */
namespace FlipBeat.Engine.Tests;

public class MathsTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(50.4f, 50)]
    [InlineData(50.5f, 50)]
    [InlineData(51.5f, 52)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected) =>
        Assert.Equal(expected, Maths.RoundToInt(value));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(3f, 10f)]
    public void Interpolation_clamps_its_factor(float t, float expected) => Assert.Equal(expected, Maths.Lerp(0f, 10f, t));

    /// <summary>
    /// The result is not wrapped into one turn: 350 to 10 rises by 20, so halfway is 360, while 10
    /// to 350 falls by 20 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    public void Angles_interpolate_the_shorter_way(float from, float to, float t, float expected) =>
        Assert.Equal(expected, Maths.LerpAngle(from, to, t), 3);

    [Fact]
    public void Move_towards_stops_exactly_at_the_target()
    {
        var target = new System.Numerics.Vector3(1f, 0f, 0f);
        Assert.Equal(target, Maths.MoveTowards(System.Numerics.Vector3.Zero, target, 5f));
        Assert.Equal(0.25f, Maths.MoveTowards(System.Numerics.Vector3.Zero, target, 0.25f).X, 5);
    }
}
