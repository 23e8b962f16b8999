/*
 * Turns a size and its object's placement into an oriented world box for contact tests.
 */
using System.Numerics;

namespace FlipBeat.Engine;

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override float WorldShape(out Shape shape)
    {
        Transform.Placement(out var position, out var rotation, out var s);
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        shape = Shape.Box(CenterFrom(position, rotation, s), half, rotation);
        // Half the diagonal bounds the box at any rotation: halves 3 and 4 give 5.
        return half.Length();
    }
}
