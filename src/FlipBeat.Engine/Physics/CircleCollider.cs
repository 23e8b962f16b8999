namespace FlipBeat.Engine;

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape WorldShape()
    {
        Transform.Placement(out var position, out var rotation, out var s);
        return Shape.Circle(CenterFrom(position, rotation, s), Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}
