namespace FlipBeat.Engine;

/// <summary>An object of the scene's hierarchy: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyed;
    internal bool _keepAlive;
    // When the object joined its world's list (again, for a copy made again): the list is in this order.
    internal long _serial;
    // A copy of a template: the template, and the cloner that made it and makes it again from the template's
    // spares when the copy has gone (see World.Copy).
    internal GameObject? _copyOf;
    internal Cloner? _cloner;
    // A template: its copies that have gone whole, to be made again rather than anew; and its copies' name.
    internal Stack<GameObject>? _spares;
    private string? _cloneName;
    private string? _cloneNameOf;

    internal GameObject(World world, string name, bool template)
    {
        World = world;
        Name = name;
        IsTemplate = template;
        Transform = new Transform();
        Transform.AttachTo(this);
        _components.Add(Transform);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>A template is never updated, drawn or touched by physics; only its copies live.</summary>
    public bool IsTemplate { get; }

    public bool IsDestroyed => _destroyed;

    internal bool Destroyed
    {
        get => _destroyed;
        set
        {
            _destroyed = value;
            KeepLive();
        }
    }

    internal bool InHierarchy
    {
        get => _activeInHierarchy;
        set
        {
            _activeInHierarchy = value;
            KeepLive();
        }
    }

    /// <summary>Neither destroyed nor inactive: what its components keep a copy of.</summary>
    internal bool IsLive => _activeInHierarchy && !_destroyed;

    private void KeepLive()
    {
        var live = IsLive;
        var gone = _destroyed;
        var components = _components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i]._ownerGone = gone;
            components[i]._ownerLive = live;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed)
        {
            return;
        }
        _activeSelf = value;
        World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.Attach(this, c, awake: true);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The name a copy of this object is given, made once while this object's name stays.</summary>
    internal string CloneName()
    {
        if (!ReferenceEquals(_cloneNameOf, Name))
        {
            _cloneNameOf = Name;
            _cloneName = Name + "(Clone)";
        }
        return _cloneName!;
    }

    public override string ToString() => Name;
}
