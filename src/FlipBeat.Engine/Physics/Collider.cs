using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>A shape that reports overlaps. The shape follows its object's world position, rotation and scale.</summary>
public abstract class Collider : Component
{
    [NotCopied]
    internal int _id;

    public bool Enabled { get; set; } = true;

    public bool IsTrigger { get; set; }

    /// <summary>
    /// Whether this collider looks for what it touches (the default). Two that both do not are never paired: for the
    /// many things that only the player's colliders need to meet, so a step tests far fewer pairs.
    /// </summary>
    public bool SeeksContacts { get; set; } = true;

    public Vector2 Offset { get; set; }

    /// <summary>The body this collider moves with: its own object's or the nearest parent's.</summary>
    public Body? AttachedBody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Body>() is { } b)
                {
                    return b;
                }
            }
            return null;
        }
    }

    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    internal Vector2 CenterFrom(Vector3 position, float rotation, Vector3 scale)
    {
        var p = Transform.Point(position, rotation, scale, new Vector3(Offset, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The shape in the world, written where it is kept (no copy of it made on the way), and its bounding radius.</summary>
    internal abstract float WorldShape(out Shape shape);

    internal override void Attached()
    {
        if (!GameObject.IsTemplate)
        {
            World.Physics.Add(this);
        }
    }
}

/// <summary>An oriented box or a circle in world space.</summary>
internal readonly struct Shape
{
    public readonly Vector2 Center;
    public readonly Vector2 HalfExtents;
    public readonly float Radius;
    public readonly float Rotation;
    public readonly bool IsCircle;

    private Shape(Vector2 center, Vector2 half, float radius, float rotation, bool circle)
    {
        Center = center;
        HalfExtents = half;
        Radius = radius;
        Rotation = rotation;
        IsCircle = circle;
    }

    public static Shape Box(Vector2 center, Vector2 half, float rotation) => new(center, half, 0f, rotation, false);

    public static Shape Circle(Vector2 center, float radius) => new(center, Vector2.Zero, radius, 0f, true);

    public static bool Overlap(in Shape a, in Shape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle)
        {
            return CircleBox(a, b);
        }
        if (b.IsCircle)
        {
            return CircleBox(b, a);
        }
        return BoxBox(a, b);
    }

    private static bool CircleBox(in Shape c, in Shape box)
    {
        var local = Maths.Rotate(c.Center - box.Center, -box.Rotation);
        var closest = Vector2.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector2.DistanceSquared(local, closest) <= c.Radius * c.Radius;
    }

    private static bool BoxBox(in Shape a, in Shape b)
    {
        if (a.Rotation == 0f && b.Rotation == 0f)
        {
            var d = Vector2.Abs(a.Center - b.Center);
            var h = a.HalfExtents + b.HalfExtents;
            return d.X <= h.X && d.Y <= h.Y;
        }
        // Separating axes: the two boxes' own axes.
        return !Separated(a, b, a.Rotation) && !Separated(a, b, a.Rotation + 90f)
            && !Separated(a, b, b.Rotation) && !Separated(a, b, b.Rotation + 90f);
    }

    private static bool Separated(in Shape a, in Shape b, float axisDegrees)
    {
        var axis = Maths.Rotate(Vector2.UnitX, axisDegrees);
        var dist = MathF.Abs(Vector2.Dot(b.Center - a.Center, axis));
        return dist > Project(a, axis) + Project(b, axis);
    }

    private static float Project(in Shape s, Vector2 axis)
    {
        var ux = Maths.Rotate(Vector2.UnitX, s.Rotation);
        var uy = Maths.Rotate(Vector2.UnitY, s.Rotation);
        return s.HalfExtents.X * MathF.Abs(Vector2.Dot(ux, axis)) + s.HalfExtents.Y * MathF.Abs(Vector2.Dot(uy, axis));
    }
}
