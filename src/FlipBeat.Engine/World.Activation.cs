/*
 * Keeps each object's cached InHierarchy flag in step with its own state and its parent's, and
 * runs the handlers a change calls for. RefreshActivation first walks the whole subtree, gathering
 * behaviours into rented lists, and only then calls OnDisable and Awake, so no handler runs in the
 * middle of the walk. While a Build is open, Awake calls wait in _pendingAwake.
 */
namespace FlipBeat.Engine;

// Which objects are active in the hierarchy, and the creation handlers that activation runs.
public sealed partial class World
{
    /// <summary>
    /// Reads the parent's cached flag instead of climbing to the root, so a parent must be up to
    /// date before its children.
    /// </summary>
    private bool ComputeActive(GameObject o)
    {
        if (o.IsTemplate || o.Destroyed || !o._activeSelf)
        {
            return false;
        }
        var parent = o.Transform.Parent;
        return parent is null || parent.GameObject.InHierarchy;
    }

    internal void RefreshActivation(GameObject o)
    {
        var woke = RentScratch();
        var slept = RentScratch();
        Refresh(o, woke, slept);
        foreach (var b in slept)
        {
            if (b.Enabled && !b.IsDestroyed)
            {
                b.OnDisable();
            }
        }
        foreach (var b in woke)
        {
            QueueOrRunAwake(b);
        }
        ReturnScratch(woke);
        ReturnScratch(slept);
    }

    private void Refresh(GameObject o, List<Behaviour> woke, List<Behaviour> slept)
    {
        var now = ComputeActive(o);
        if (now != o.InHierarchy)
        {
            o.InHierarchy = now;
            _startsDue |= now;
            foreach (var c in o._components)
            {
                if (c is not Behaviour b)
                {
                    continue;
                }
                // One already awoken is not gathered again when it comes back, as Awake runs once.
                if (now && !b._awoken)
                {
                    woke.Add(b);
                }
                else if (!now && b._awoken)
                {
                    slept.Add(b);
                }
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Refresh(children[i].GameObject, woke, slept);
        }
    }

    private void QueueOrRunAwake(Behaviour b)
    {
        if (_building > 0)
        {
            _pendingAwake.Add(b);
            return;
        }
        RunAwake(b);
    }

    private void RunAwake(Behaviour b)
    {
        // Asked again because an earlier handler may have destroyed or deactivated it since it was
        // gathered.
        if (b._awoken || b.IsDestroyed || !b.GameObject.InHierarchy)
        {
            return;
        }
        b._awoken = true;
        _startsDue = true;
        b.Awake();
    }

    private void RunPendingAwakes()
    {
        // An Awake may call Build, whose own pass runs this list and clears it; reading Count each
        // turn ends the loop then.
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            RunAwake(_pendingAwake[i]);
        }
        _pendingAwake.Clear();
    }

    private static Stack<List<Behaviour>> NewScratch(int count)
    {
        var lists = new Stack<List<Behaviour>>(count * 2);
        for (var i = 0; i < count; i++)
        {
            lists.Push(new List<Behaviour>(16));
        }
        return lists;
    }

    private List<Behaviour> RentScratch() => _scratch.Count > 0 ? _scratch.Pop() : new List<Behaviour>(16);

    private void ReturnScratch(List<Behaviour> list)
    {
        list.Clear();
        _scratch.Push(list);
    }
}
