using System.Runtime.InteropServices;

namespace FlipBeat.Engine;

/// <summary>
/// Moves bodies and reports overlaps that begin between enabled colliders, at least one of them a trigger.
/// Each overlap is reported once, to both sides, until the two part again.
/// </summary>
public sealed class PhysicsSystem
{
    private readonly List<Collider> _colliders = new(64);
    private readonly List<Body> _bodies = new(32);
    // Room for the pairs from the start: a set that grows makes garbage the first time a run meets more at once.
    private HashSet<long> _overlapping = new(64);
    private HashSet<long> _next = new(64);
    private readonly List<(Collider A, Collider B)> _entered = new(64);
    private Live[] _live = new Live[64];
    private Shape[] _shapes = new Shape[64];
    private float[] _minX = new float[64];
    // Each gathered shape's bounding radius, worked out once a step rather than at every pair.
    private float[] _radius = new float[64];
    private int[] _order = new int[64];
    // The gathered colliders that seek contacts, by their place in the gathered arrays.
    private int[] _seekers = new int[64];
    private int _seekerCount;
    private bool _anyEdgeNaN;
    private int _nextId = 1;
    // With at most this many seekers among colliders that do not all seek, each seeker is tried against every other
    // collider instead of sorting them all for the sweep.
    private const int FewSeekers = 4;

    public IReadOnlyList<Collider> Colliders => _colliders;

    public int OverlapCount => _overlapping.Count;

    internal void Add(Collider c)
    {
        c._id = _nextId++;
        _colliders.Add(c);
    }

    internal void Add(Body b) => _bodies.Add(b);

    internal void Integrate(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b._ownerLive)
            {
                b.Integrate(dt);
            }
        }
    }

    internal void DetectContacts()
    {
        var n = Gather();
        if (_seekerCount < n && _seekerCount <= FewSeekers && !_anyEdgeNaN)
        {
            TrySeekers(n);
        }
        else
        {
            Sweep(n);
        }
        (_overlapping, _next) = (_next, _overlapping);
        _next.Clear();
        Dispatch();
    }

    private void Sweep(int n)
    {
        SortByMinX(n);
        for (var oi = 0; oi < n; oi++)
        {
            var i = _order[oi];
            var maxX = _shapes[i].Center.X + _radius[i];
            for (var oj = oi + 1; oj < n && _minX[oj] <= maxX; oj++)
            {
                TryPair(i, _order[oj]);
            }
        }
    }

    // The pairs the sweep would try, found from the seekers' side: the sweep tries a pair when the later of the two
    // in its order (by left edge, then as gathered) starts no further right than the earlier one ends. Left edges that
    // are not numbers are left to the sweep itself.
    private void TrySeekers(int n)
    {
        for (var si = 0; si < _seekerCount; si++)
        {
            var i = _seekers[si];
            for (var j = 0; j < n; j++)
            {
                if (j == i || (_live[j].Seeks && j < i))
                {
                    continue;
                }
                var (first, second) = _minX[i] < _minX[j] || (_minX[i] == _minX[j] && i < j) ? (i, j) : (j, i);
                if (_minX[second] <= _shapes[first].Center.X + _radius[first])
                {
                    TryPair(first, second);
                }
            }
        }
    }

    private void TryPair(int i, int j)
    {
        if ((!_live[i].IsTrigger && !_live[j].IsTrigger) || (!_live[i].Seeks && !_live[j].Seeks))
        {
            return;
        }
        ref readonly var si = ref _shapes[i];
        ref readonly var sj = ref _shapes[j];
        var reach = _radius[i] + _radius[j];
        if (MathF.Abs(si.Center.Y - sj.Center.Y) > reach || !Shape.Overlap(si, sj))
        {
            return;
        }
        var key = Key(_live[i].Id, _live[j].Id);
        _next.Add(key);
        if (!_overlapping.Contains(key))
        {
            var a = _colliders[_live[i].Index];
            var b = _colliders[_live[j].Index];
            _entered.Add(a._id < b._id ? (a, b) : (b, a));
        }
    }

    private int Gather()
    {
        if (_live.Length < _colliders.Count)
        {
            var size = _colliders.Count * 2;
            Array.Resize(ref _live, size);
            Array.Resize(ref _shapes, size);
            Array.Resize(ref _minX, size);
            Array.Resize(ref _radius, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _seekers, size);
        }
        var n = 0;
        _seekerCount = 0;
        _anyEdgeNaN = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Enabled || !c._ownerLive)
            {
                continue;
            }
            _live[n] = new Live { Index = i, Id = c._id, IsTrigger = c.IsTrigger, Seeks = c.SeeksContacts };
            var radius = c.WorldShape(out _shapes[n]);
            _radius[n] = radius;
            _minX[n] = _shapes[n].Center.X - radius;
            _anyEdgeNaN |= float.IsNaN(_minX[n]);
            _order[n] = n;
            if (c.SeeksContacts)
            {
                _seekers[_seekerCount++] = n;
            }
            n++;
        }
        return n;
    }

    private void Dispatch()
    {
        SortEntered();
        for (var i = 0; i < _entered.Count; i++)
        {
            var (a, b) = _entered[i];
            Report(a, b);
            Report(b, a);
        }
        _entered.Clear();
    }

    // The sweep's order. Colliders are gathered in the order they were made, which the scrolling level keeps close to
    // their order along x, so an insertion sort does little. Two with the same left edge may come in either order:
    // the sweep finds the same pairs either way. Edges that are not numbers come first, as Array.Sort puts them.
    private void SortByMinX(int n)
    {
        for (var i = 1; i < n; i++)
        {
            var key = _minX[i];
            var index = _order[i];
            var j = i - 1;
            for (; j >= 0 && Below(key, _minX[j]); j--)
            {
                _minX[j + 1] = _minX[j];
                _order[j + 1] = _order[j];
            }
            _minX[j + 1] = key;
            _order[j + 1] = index;
        }
    }

    private static bool Below(float a, float b) => float.IsNaN(a) ? !float.IsNaN(b) : a < b;

    // Entered pairs in a stable order: by the first collider's age, then the second's. No two pairs are the same, so
    // any sort gives this order; an insertion sort suits the few a step begins, and needs no comparer made.
    private void SortEntered()
    {
        var pairs = CollectionsMarshal.AsSpan(_entered);
        for (var i = 1; i < pairs.Length; i++)
        {
            var pair = pairs[i];
            var j = i - 1;
            for (; j >= 0 && Before(pair, pairs[j]); j--)
            {
                pairs[j + 1] = pairs[j];
            }
            pairs[j + 1] = pair;
        }
    }

    private static bool Before((Collider A, Collider B) x, (Collider A, Collider B) y) =>
        x.A._id != y.A._id ? x.A._id < y.A._id : x.B._id < y.B._id;

    private static void Report(Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed)
        {
            return;
        }
        var contact = new Contact(other);
        Deliver(self.GameObject, contact);
        var body = self.AttachedBody;
        if (body is not null && body.GameObject != self.GameObject)
        {
            Deliver(body.GameObject, contact);
        }
    }

    private static void Deliver(GameObject target, in Contact contact)
    {
        var components = target._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsLive: true } b)
            {
                b.OnContact(contact);
            }
        }
    }

    // What the sweep asks of every pair it meets, kept beside the shapes so only the pairs that touch go to the
    // colliders themselves; the collider by its place in the list (which holds still from the gathering to the end of
    // the sweep: no game code runs between them), so filling the array stores no reference and needs no write barrier.
    private struct Live
    {
        public int Index;
        public int Id;
        public bool IsTrigger;
        public bool Seeks;
    }

    private static long Key(int a, int b)
    {
        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        return ((long)lo << 32) | (uint)hi;
    }

    internal void RemoveDestroyed()
    {
        _colliders.RemoveAll(static c => c.IsDestroyed);
        _bodies.RemoveAll(static b => b.IsDestroyed);
    }
}
