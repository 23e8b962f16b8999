namespace FlipBeat.Engine;

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape WorldShape()
    {
        var s = Transform.LossyScale;
        return Shape.Circle(WorldCenter, Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}
