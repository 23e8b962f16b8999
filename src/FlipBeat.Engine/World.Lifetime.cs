using System.Runtime.InteropServices;

namespace FlipBeat.Engine;

// The end of objects: destruction (at once or delayed), keeping alive, removal at the end of the frame, quitting and disposal.
public sealed partial class World
{
    /// <summary>Marks the object and its subtree destroyed (absent from now on); removal follows at the end of the frame.</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null || target.Destroyed)
        {
            return;
        }
        if (delay > 0f)
        {
            _delayed.Add((target, Time._time + delay));
            return;
        }
        MarkDestroyed(target);
    }

    private void MarkDestroyed(GameObject o)
    {
        o.Destroyed = true;
        o.InHierarchy = false;
        _anyDestroyed = true;
        _destroyedNow.Add(o);
        // Indexed: a foreach over the read-only view would box its enumerator on every destruction.
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.Destroyed)
            {
                MarkDestroyed(children[i].GameObject);
            }
        }
    }

    /// <summary>Keeps an object (as a root) through scene changes.</summary>
    public void KeepAlive(GameObject o)
    {
        if (o.Transform.Parent is not null)
        {
            o.Transform.SetParent(null);
        }
        o._keepAlive = true;
    }

    private void RunDelayedDestructions()
    {
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayed[i];
            if (target.Destroyed)
            {
                _delayed.RemoveAt(i);
            }
            else if (Time._time >= due)
            {
                _delayed.RemoveAt(i);
                MarkDestroyed(target);
            }
        }
    }

    private void RemoveDestroyed()
    {
        _anyDestroyed = false;
        RunDestroyHandlers();
        // Those the handlers destroyed just now go too. In the world's order, as a walk over every object met them.
        SortBySerial(_destroyedNow);
        var kinds = GoneKinds.None;
        for (var i = 0; i < _destroyedNow.Count; i++)
        {
            var o = _destroyedNow[i];
            if (o._copyOf is not null && ReusesCopies)
            {
                _gone.Add(o);
            }
            foreach (var c in o._components)
            {
                c.Detached();
                kinds |= KindOf(c);
            }
            var parent = o.Transform.Parent;
            if (parent is not null && !parent.GameObject.Destroyed)
            {
                o.Transform.Unlink();
            }
        }
        if (_destroyedNow.Count > 0)
        {
            RemoveGone(_objects, _destroyedNow[0]._serial);
            _destroyedNow.Clear();
        }
        // One destroyed by a destroy handler just now hears of it at the next removal.
        RemoveHandled(_behaviours);
        RemoveHandled(_updating);
        RemoveHandled(_updatingUnseen);
        RemoveHandled(_fixedUpdating);
        // Each system's lists are walked only when something of theirs went: every component that goes is on an
        // object marked destroyed, and so met above.
        if ((kinds & (GoneKinds.Collider | GoneKinds.Body)) != 0)
        {
            Physics.RemoveDestroyed();
        }
        if ((kinds & GoneKinds.Drawn) != 0)
        {
            Drawing.RemoveDestroyed();
        }
        if ((kinds & GoneKinds.Sound) != 0)
        {
            Audio.RemoveDestroyed();
        }
        UI.RemoveDestroyed();
        if (_gone.Count > 0)
        {
            KeepSpares();
        }
    }

    [Flags]
    private enum GoneKinds
    {
        None = 0,
        Collider = 1,
        Body = 2,
        Drawn = 4,
        Sound = 8,
    }

    private static GoneKinds KindOf(Component c) => c switch
    {
        Collider => GoneKinds.Collider,
        Body => GoneKinds.Body,
        SpriteRenderer or ParticleEmitter or Animator => GoneKinds.Drawn,
        AudioSource => GoneKinds.Sound,
        _ => GoneKinds.None,
    };

    private static void SortBySerial(List<GameObject> objects)
    {
        var span = CollectionsMarshal.AsSpan(objects);
        for (var i = 1; i < span.Length; i++)
        {
            var o = span[i];
            var j = i - 1;
            for (; j >= 0 && span[j]._serial > o._serial; j--)
            {
                span[j + 1] = span[j];
            }
            span[j + 1] = o;
        }
    }

    // The removals keep the order, as RemoveAll does, without a call through a delegate for every object of the
    // world at the end of each frame in which something went. Every object destroyed since the last removal is in the
    // list of them, so none comes before the first: the walk starts there (most that go were made lately, near the
    // end), found by halves as the world's list is in serial order.
    private static void RemoveGone(List<GameObject> objects, long firstSerial)
    {
        var span = CollectionsMarshal.AsSpan(objects);
        var lo = 0;
        var hi = span.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (span[mid]._serial < firstSerial)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        var kept = lo;
        for (var i = lo; i < span.Length; i++)
        {
            if (!span[i].Destroyed)
            {
                span[kept++] = span[i];
            }
        }
        objects.RemoveRange(kept, span.Length - kept);
    }

    private static void RemoveHandled(List<Behaviour> behaviours)
    {
        var span = CollectionsMarshal.AsSpan(behaviours);
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (!span[i]._destroyHandled)
            {
                span[kept++] = span[i];
            }
        }
        behaviours.RemoveRange(kept, span.Length - kept);
    }

    /// <summary>
    /// Whether copies that went whole are made again by later copies of the same template (or object) instead of
    /// made anew, so spawning makes no garbage. The objects are the same ones: an old reference to a copy that went
    /// reads as alive again once it is made again, so a world whose watchers tell copies apart by reference (a test
    /// counting the obstacles met, the game's lists of what it spawned) keeps them apart with this off (the default).
    /// </summary>
    public bool ReusesCopies { get; set; }

    /// <summary>
    /// Where copies are made again (<see cref="ReusesCopies"/>), makes spare copies of a template now, up to
    /// <paramref name="count"/>, so the first copies a run makes are made again rather than anew: what they cost
    /// is paid as the scene is built. A spare is never seen; elsewhere this does nothing.
    /// </summary>
    public void MakeSpares(GameObject? template, int count)
    {
        if (!ReusesCopies || template is not { IsTemplate: true, IsDestroyed: false })
        {
            return;
        }
        var spares = template._spares ??= new Stack<GameObject>(count);
        while (spares.Count < count)
        {
            var cloner = new Cloner();
            var root = cloner.CopyTree(this, template, null, root: true);
            cloner.CopyFields();
            cloner.PrepareRefresh();
            root._copyOf = template;
            root._cloner = cloner;
            foreach (var o in cloner.Objects)
            {
                o.Destroyed = true;
            }
            // Its effects' room too: a spare's first burst mid-run allocates nothing.
            foreach (var (_, c) in cloner.Components)
            {
                if (c is ParticleEmitter e && !Drawing.Undrawn)
                {
                    e.TakeRoom();
                }
            }
            spares.Push(root);
        }
    }

    /// <summary>
    /// Copies that went whole are kept to be made again by the next copies of what they were copied from, so
    /// a level's obstacles stop making garbage. Nothing of them may stay behind: the sequences their behaviours
    /// started and the delayed destructions aimed at them end now, as they would have done unseen.
    /// </summary>
    private void KeepSpares()
    {
        Sequences.EndOwnedByDestroyed();
        _delayed.RemoveAll(static d => d.Target.Destroyed);
        _waitingStart.RemoveAll(static b => b.IsDestroyed);
        for (var i = 0; i < _gone.Count; i++)
        {
            var o = _gone[i];
            var template = o._copyOf!;
            if (!template.Destroyed && o.Transform.Parent is null && o._cloner!.Intact(o))
            {
                (template._spares ??= new Stack<GameObject>()).Push(o);
            }
        }
        _gone.Clear();
    }

    /// <summary>The application is closing: every live behaviour hears of it.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsLive)
            {
                b.OnApplicationQuit();
            }
        }
    }

    /// <summary>Every destroyed behaviour's destroy handler, once, in creation order.</summary>
    private void RunDestroyHandlers()
    {
        // Indexed: a handler may make or destroy objects.
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.IsDestroyed && !b._destroyHandled)
            {
                b._destroyHandled = true;
                b.OnDestroy();
            }
        }
    }

    /// <summary>The world ends: every object goes, and every behaviour's destroy handler runs.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        foreach (var o in _objects)
        {
            o.Destroyed = true;
            o.InHierarchy = false;
        }
        // The handlers clear this world's class-wide references, whichever world the thread is on.
        var current = s_current;
        s_current = this;
        RunDestroyHandlers();
        s_current = current;
        _objects.Clear();
        _gone.Clear();
        _destroyedNow.Clear();
        _behaviours.Clear();
        _updating.Clear();
        _updatingUnseen.Clear();
        _fixedUpdating.Clear();
        _waitingStart.Clear();
        Sequences.Clear();
        Array.Clear(_classWide);
        _disposed = true;
    }
}
