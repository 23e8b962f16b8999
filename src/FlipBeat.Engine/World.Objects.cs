/*
 * Makes objects, alone or as copies, and enters them and their components in the world's lists.
 * AddObject gives an object its serial and place, and Register does the same for a behaviour. Copy
 * takes a spare and refreshes it where one fits, or else clones the template anew; either way the
 * result is placed, activated, registered and only then woken. Inside Build, waking is held back
 * until the outermost builder has returned.
 */
using System.Numerics;

namespace FlipBeat.Engine;

// Making objects: building, copying templates, attaching components, finding by name.
public sealed partial class World
{
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        // A child made under a template is a template too, so ComputeActive keeps it inactive.
        var o = new GameObject(this, name, template: parent?.GameObject.IsTemplate ?? false);
        parent?.AddChildRaw(o.Transform);
        AddObject(o);
        o.InHierarchy = ComputeActive(o);
        return o;
    }

    /// <summary>An object that is only ever copied; it and its children never run, draw or collide.</summary>
    public GameObject CreateTemplate(string name)
    {
        var o = new GameObject(this, name, template: true);
        AddObject(o);
        return o;
    }

    /// <summary>
    /// Serials only grow and objects go on the end, so _objects stays in serial order, which the
    /// binary search in RemoveGone needs. A spare made again gets a new serial here.
    /// </summary>
    private void AddObject(GameObject o)
    {
        o._serial = _nextSerial++;
        _objects.Add(o);
    }

    /// <summary>Runs a builder and then wakes what it made, so references set by the builder are seen at creation.</summary>
    public void Build(Action<World> builder)
    {
        s_current = this;
        // A count, not a flag: a Build within a Build goes from 1 to 2 and back to 1, and wakes
        // nothing until the outer one reaches 0.
        _building++;
        try
        {
            builder(this);
        }
        finally
        {
            // Lowered even when the builder throws, or every later Awake would stay queued.
            _building--;
        }
        if (_building == 0)
        {
            Drawing.MakeRoom();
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
        Cloner cloner;
        GameObject root;
        if (TakeSpare(template) is { } spare)
        {
            cloner = spare._cloner!;
            root = cloner.RefreshTree(template, spare, parent);
            cloner.RefreshFields();
        }
        else
        {
            cloner = new Cloner();
            root = cloner.CopyTree(this, template, parent, root: true);
            cloner.CopyFields();
            root._copyOf = template;
            root._cloner = cloner;
        }
        // Placed before anything wakes, so an Awake reads the final position. A copy made under a
        // parent comes with no place and skips this.
        if (place is var (position, rotation))
        {
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        var objects = cloner.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            AddObject(objects[i]);
            // Reads the parent's flag, so a parent has to come before its children in the cloner's
            // list.
            objects[i].InHierarchy = ComputeActive(objects[i]);
        }
        var wake = RentScratch();
        var components = cloner.Components;
        // Every component is attached and registered before the first Awake runs, so an Awake can
        // reach the rest of its copy.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i].To;
            c.Attached();
            if (c is Behaviour b)
            {
                Register(b);
                if (b.GameObject.InHierarchy)
                {
                    wake.Add(b);
                }
            }
        }
        for (var i = 0; i < wake.Count; i++)
        {
            QueueOrRunAwake(wake[i]);
        }
        ReturnScratch(wake);
        return root;
    }

    /// <summary>A gone copy of the template to make again, if the template still has the shape it was copied from.</summary>
    private static GameObject? TakeSpare(GameObject template)
    {
        var spares = template._spares;
        while (spares is { Count: > 0 })
        {
            // A spare whose shape no longer matches is dropped, not put back: with three spares
            // and only the top one unfit, the second is returned and one remains.
            var spare = spares.Pop();
            if (Cloner.SameShape(template, spare))
            {
                return spare;
            }
        }
        return null;
    }

    internal void Attach(GameObject o, Component c, bool awake)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("every object already has its transform");
        }
        c.AttachTo(o);
        o._components.Add(c);
        // A template's component is stored but neither attached to the world nor registered, so
        // its handlers never run.
        if (o.IsTemplate)
        {
            return;
        }
        c.Attached();
        if (c is Behaviour b)
        {
            Register(b);
            if (awake && o.InHierarchy)
            {
                QueueOrRunAwake(b);
            }
        }
    }

    /// <summary>
    /// The order number follows registration, so a behaviour on a spare made again counts as the
    /// newest. Only those with an Update or FixedUpdate handler join the lists for them.
    /// </summary>
    private void Register(Behaviour b)
    {
        b._order = _nextOrder++;
        b._onlyDraws = b.OnlyDraws;
        _behaviours.Add(b);
        _waitingStart.Add(b);
        _startsDue = true;
        var handlers = BehaviourHandlers.Of(b);
        if (handlers.Update)
        {
            _updating.Add(b);
            if (!b._onlyDraws)
            {
                _updatingUnseen.Add(b);
            }
        }
        if (handlers.FixedUpdate)
        {
            _fixedUpdating.Add(b);
        }
    }

    /// <summary>The first active object of that name, or null.</summary>
    public GameObject? Find(string name)
    {
        // Walks in serial order, so of two active objects with the same name the one added earlier
        // is found.
        foreach (var o in _objects)
        {
            if (o.InHierarchy && !o.Destroyed && o.Name == name)
            {
                return o;
            }
        }
        return null;
    }
}
