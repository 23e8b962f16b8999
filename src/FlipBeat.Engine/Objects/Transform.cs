using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>
/// Placement in the plane, kept as 3-vectors for position and scale and one angle in degrees
/// about the view axis. World values are worked out from the parent chain when asked for and kept until this
/// transform or one above it changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    // Kept beside the list: most transforms have no children, and marking them stale then reads no list.
    private int _childCount;
    private Transform? _parent;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    // The world placement last worked out; stale while set. A stale transform's children are all stale too.
    private bool _stale = true;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector3 _worldScale;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => Set(ref _localPosition, value);
    }

    /// <summary>Degrees about the view axis.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => Set(ref _localRotation, value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => Set(ref _localScale, value);
    }

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 Position
    {
        get
        {
            if (_parent is null)
            {
                return _localPosition;
            }
            Refresh();
            return _worldPosition;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    public Vector3 LossyScale
    {
        get
        {
            if (_parent is null)
            {
                return _localScale;
            }
            Refresh();
            return _worldScale;
        }
    }

    /// <summary>The direction of the object's own up axis in the world.</summary>
    public Vector2 Up => Maths.Rotate(Vector2.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Placement(out var origin, out var rotation, out var scale);
        return Point(origin, rotation, scale, local);
    }

    /// <summary>
    /// The world position, rotation and scale, worked out once per change from the parent's (the same sums in the
    /// same order as walking the whole chain, so the same values to the bit).
    /// </summary>
    internal void Placement(out Vector3 position, out float rotation, out Vector3 scale)
    {
        if (_parent is null)
        {
            // Kept current so that a change here still reaches the children.
            _stale = false;
            position = _localPosition;
            rotation = _localRotation;
            scale = _localScale;
            return;
        }
        Refresh();
        position = _worldPosition;
        rotation = _worldRotation;
        scale = _worldScale;
    }

    private void Refresh()
    {
        if (_stale)
        {
            Recompute();
        }
    }

    private void Recompute()
    {
        _parent!.Placement(out var origin, out var parentRotation, out var parentScale);
        _worldPosition = Point(origin, parentRotation, parentScale, _localPosition);
        _worldRotation = parentRotation + _localRotation;
        _worldScale = parentScale * _localScale;
        _stale = false;
    }

    // Already stale means every child is stale too, so the walk stops there.
    private void Changed()
    {
        if (!_stale)
        {
            MarkStale();
        }
    }

    // Also for a new parent, whose placement the kept one was not worked out from.
    private void MarkStale()
    {
        _stale = true;
        if (_childCount == 0)
        {
            return;
        }
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (!child._stale)
            {
                child.MarkStale();
            }
        }
    }

    // The same bits: writing back what is there (as many behaviours do each frame) changes nothing below.
    private void Set(ref float field, float value)
    {
        if (!Same(field, value))
        {
            field = value;
            Changed();
        }
    }

    private void Set(ref Vector3 field, Vector3 value)
    {
        if (!Same(field, value))
        {
            field = value;
            Changed();
        }
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    internal static Vector3 Point(Vector3 origin, float rotation, Vector3 scale, Vector3 local)
    {
        var p = Maths.Rotate(new Vector2(local.X * scale.X, local.Y * scale.Y), rotation);
        return new Vector3(origin.X + p.X, origin.Y + p.Y, origin.Z + local.Z * scale.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Placement(out var origin, out var rotation, out var scale);
        var p = Maths.Rotate(new Vector2(world.X - origin.X, world.Y - origin.Y), -rotation);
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
        _parent?.RemoveChild(this);
        _parent = parent;
        parent?.AddChild(this);
        MarkStale();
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
        _parent?.RemoveChild(this);
        _parent = null;
        MarkStale();
    }

    internal void AddChildRaw(Transform child)
    {
        child._parent = this;
        AddChild(child);
        child.MarkStale();
    }

    private void AddChild(Transform child)
    {
        _children.Add(child);
        _childCount = _children.Count;
    }

    private void RemoveChild(Transform child)
    {
        _children.Remove(child);
        _childCount = _children.Count;
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
