using System.Numerics;

namespace FlipBeat.Engine;

public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override Shape WorldShape()
    {
        Transform.Placement(out var position, out var rotation, out var s);
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        return Shape.Box(CenterFrom(position, rotation, s), half, rotation);
    }
}
