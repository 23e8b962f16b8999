using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>
/// Placement in the plane, kept as 3-vectors for position and scale and one angle in degrees
/// about the view axis. World values are worked out from the parent chain on demand.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Vector3 LocalPosition { get; set; }

    /// <summary>Degrees about the view axis.</summary>
    public float LocalRotation { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 Position
    {
        get
        {
            if (_parent is null)
            {
                return LocalPosition;
            }
            _parent.Placement(out var origin, out var rotation, out var scale);
            return Point(origin, rotation, scale, LocalPosition);
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => _parent is null ? LocalRotation : _parent.Rotation + LocalRotation;
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    /// <summary>The direction of the object's own up axis in the world.</summary>
    public Vector2 Up => Maths.Rotate(Vector2.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Placement(out var origin, out var rotation, out var scale);
        return Point(origin, rotation, scale, local);
    }

    /// <summary>
    /// The world position, rotation and scale in one walk up the parents (reading each one separately walks the
    /// chain again for every level); the same sums in the same order, so the same values to the bit.
    /// </summary>
    internal void Placement(out Vector3 position, out float rotation, out Vector3 scale)
    {
        if (_parent is null)
        {
            position = LocalPosition;
            rotation = LocalRotation;
            scale = LocalScale;
            return;
        }
        _parent.Placement(out var origin, out var parentRotation, out var parentScale);
        position = Point(origin, parentRotation, parentScale, LocalPosition);
        rotation = parentRotation + LocalRotation;
        scale = parentScale * LocalScale;
    }

    internal static Vector3 Point(Vector3 origin, float rotation, Vector3 scale, Vector3 local)
    {
        var p = Maths.Rotate(new Vector2(local.X * scale.X, local.Y * scale.Y), rotation);
        return new Vector3(origin.X + p.X, origin.Y + p.Y, origin.Z + local.Z * scale.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var origin = Position;
        var scale = LossyScale;
        var p = Maths.Rotate(new Vector2(world.X - origin.X, world.Y - origin.Y), -Rotation);
        return new Vector3(Div(p.X, scale.X), Div(p.Y, scale.Y), Div(world.Z - origin.Z, scale.Z));
    }

    /// <summary>Moves along the object's own (rotated) axes.</summary>
    public void Translate(Vector3 delta)
    {
        var d = Maths.Rotate(new Vector2(delta.X, delta.Y), Rotation);
        Position += new Vector3(d.X, d.Y, delta.Z);
    }

    /// <summary>Re-parents; keeps the world placement when asked, else keeps the local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this)
        {
            throw new InvalidOperationException("An object cannot be its own parent");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        if (_owner is not null)
        {
            World.RefreshActivation(GameObject);
        }
    }

    internal void Unlink()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void AddChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
