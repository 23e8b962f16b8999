using System.Numerics;

namespace FlipBeat.Engine;

// Making objects: building, copying templates, attaching components, finding by name.
public sealed partial class World
{
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name, template: parent?.GameObject.IsTemplate ?? false);
        parent?.AddChildRaw(o.Transform);
        _objects.Add(o);
        o._activeInHierarchy = ComputeActive(o);
        return o;
    }

    /// <summary>An object that is only ever copied; it and its children never run, draw or collide.</summary>
    public GameObject CreateTemplate(string name)
    {
        var o = new GameObject(this, name, template: true);
        _objects.Add(o);
        return o;
    }

    /// <summary>Runs a builder and then wakes what it made, so references set by the builder are seen at creation.</summary>
    public void Build(Action<World> builder)
    {
        s_current = this;
        _building++;
        try
        {
            builder(this);
        }
        finally
        {
            _building--;
        }
        if (_building == 0)
        {
            RunPendingAwakes();
        }
        UI.Layout();
    }

    public GameObject Instantiate(GameObject template, Vector3 position, float rotation) => Copy(template, null, (position, rotation));

    /// <summary>A copy as a child of a parent, keeping the template's local placement.</summary>
    public GameObject Instantiate(GameObject template, Transform parent) => Copy(template, parent, null);

    private GameObject Copy(GameObject template, Transform? parent, (Vector3 Position, float Rotation)? place)
    {
        ArgumentNullException.ThrowIfNull(template);
        CopiesMade++;
        var cloner = new Cloner();
        var root = cloner.CopyTree(this, template, parent, root: true);
        cloner.CopyFields();
        if (place is var (position, rotation))
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        foreach (var o in cloner.Objects)
        {
            _objects.Add(o);
            o._activeInHierarchy = ComputeActive(o);
        }
        var wake = RentScratch();
        foreach (var (_, c) in cloner.Components)
        {
            c.Attached();
            if (c is Behaviour b)
            {
                Register(b);
                if (b.GameObject._activeInHierarchy)
                {
                    wake.Add(b);
                }
            }
        }
        foreach (var b in wake)
        {
            QueueOrRunAwake(b);
        }
        ReturnScratch(wake);
        return root;
    }

    internal void Attach(GameObject o, Component c, bool awake)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("every object already has its transform");
        }
        c._owner = o;
        o._components.Add(c);
        if (o.IsTemplate)
        {
            return;
        }
        c.Attached();
        if (c is Behaviour b)
        {
            Register(b);
            if (awake && o._activeInHierarchy)
            {
                QueueOrRunAwake(b);
            }
        }
    }

    private void Register(Behaviour b)
    {
        b._order = _nextOrder++;
        b._onlyDraws = b.OnlyDraws;
        _behaviours.Add(b);
        _waitingStart.Add(b);
        var handlers = BehaviourHandlers.Of(b);
        if (handlers.Update)
        {
            _updating.Add(b);
        }
        if (handlers.FixedUpdate)
        {
            _fixedUpdating.Add(b);
        }
    }

    /// <summary>The first active object of that name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (o._activeInHierarchy && !o._destroyed && o.Name == name)
            {
                return o;
            }
        }
        return null;
    }
}
