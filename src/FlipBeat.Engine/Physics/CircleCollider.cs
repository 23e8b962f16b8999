namespace FlipBeat.Engine;

public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Shape WorldShape()
    {
        Transform.Placement(out var position, out var rotation, out var s);
        return Shape.Circle(CenterFrom(position, rotation, s), Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}
