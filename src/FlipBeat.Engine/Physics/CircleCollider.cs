/*
 * Gives contact tests a world circle, which stays round under uneven scale.
 */
namespace FlipBeat.Engine;

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override float WorldShape(out Shape shape)
    {
        Transform.Placement(out var position, out var rotation, out var s);
        // The larger axis scale counts, sign dropped: radius 0.5 at scale (2, -3) gives 1.5.
        var radius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        shape = Shape.Circle(CenterFrom(position, rotation, s), radius);
        return radius;
    }
}
