using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace FlipBeat.Engine;

// Making a gone copy again from its template: the same objects and components, every copied field written again
// from the template as a new copy would have it, and the lists, arrays and records the copy had made refilled.
internal sealed partial class Cloner
{
    private static readonly ConcurrentDictionary<Type, bool> s_reusable = new();
    // Read once per type: asking a type for its type arguments makes an array each time.
    private static readonly ConcurrentDictionary<Type, bool> s_listsOfReferences = new();

    private readonly Func<object?, object?, object?> _refreshValue;
    // What this cloner made for its copy (lists, arrays, plain records) and the copy's fields still hold: only
    // those are refilled in place; the ones made this time are kept apart until the copy is done.
    private HashSet<object> _owned = new(ReferenceEqualityComparer.Instance);
    private HashSet<object> _made = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether the copy's tree and components still are what this cloner made (nothing added, moved or gone).</summary>
    public bool Intact(GameObject root)
    {
        var o = 0;
        var c = 0;
        return Intact(root, ref o, ref c) && o == _objects.Count && c == _components.Count;
    }

    private bool Intact(GameObject copy, ref int o, ref int c)
    {
        if (o >= _objects.Count || _objects[o] != copy)
        {
            return false;
        }
        o++;
        var components = copy._components;
        for (var i = 1; i < components.Count; i++)
        {
            if (c >= _components.Count || _components[c].To != components[i] || !Reusable(components[i].GetType()))
            {
                return false;
            }
            c++;
        }
        var children = copy.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Intact(children[i].GameObject, ref o, ref c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the template's tree has the shape of the copy's: the same components, the same children.</summary>
    public static bool SameShape(GameObject template, GameObject copy)
    {
        var from = template._components;
        var to = copy._components;
        if (from.Count != to.Count)
        {
            return false;
        }
        for (var i = 1; i < from.Count; i++)
        {
            if (from[i].GetType() != to[i].GetType())
            {
                return false;
            }
        }
        var sources = template.Transform.Children;
        var copies = copy.Transform.Children;
        var j = 0;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].GameObject.IsDestroyed)
            {
                continue;
            }
            if (j >= copies.Count || !SameShape(sources[i].GameObject, copies[j].GameObject))
            {
                return false;
            }
            j++;
        }
        return j == copies.Count;
    }

    /// <summary>Makes the gone copy again from the template, as <see cref="CopyTree"/> makes a new one.</summary>
    public GameObject RefreshTree(GameObject source, GameObject copy, Transform? parent)
    {
        _map.Clear();
        _components.Clear();
        _objects.Clear();
        Refresh(source, copy, parent, root: true);
        return copy;
    }

    private void Refresh(GameObject source, GameObject copy, Transform? parent, bool root)
    {
        copy.Name = root ? source.CloneName() : source.Name;
        copy.Tag = source.Tag;
        copy._activeSelf = source._activeSelf;
        copy.InHierarchy = false;
        copy.Destroyed = false;
        copy._keepAlive = false;
        var t = copy.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        if (root)
        {
            parent?.AddChildRaw(t);
        }
        _map[source] = copy;
        _map[source.Transform] = t;
        _objects.Add(copy);
        var from = source._components;
        for (var i = 1; i < from.Count; i++)
        {
            var made = copy._components[i];
            made.Reused();
            _map[from[i]] = made;
            _components.Add((from[i], made));
        }
        var sources = source.Transform.Children;
        var copies = t.Children;
        var j = 0;
        for (var i = 0; i < sources.Count; i++)
        {
            if (!sources[i].GameObject.IsDestroyed)
            {
                Refresh(sources[i].GameObject, copies[j++].GameObject, t, root: false);
            }
        }
    }

    /// <summary>The copiers a refresh of this copy's components needs, made now.</summary>
    public void PrepareRefresh()
    {
        foreach (var (from, _) in _components)
        {
            FieldCopier.For(from.GetType(), FieldsOf).PrepareRefresh();
        }
    }

    public void RefreshFields()
    {
        foreach (var (from, to) in _components)
        {
            FieldCopier.For(from.GetType(), FieldsOf).Refresh(from, to, _refreshValue);
            to.OnCopied();
        }
        KeepMade();
    }

    // What the copy's fields hold now of what this cloner made is what the next refresh may refill.
    private void KeepMade()
    {
        (_owned, _made) = (_made, _owned);
        _made.Clear();
        // The next refresh fills the other set as much: it gets its room now, as the copy is made, not mid-run.
        _made.EnsureCapacity(_owned.Count);
    }

    /// <summary>A field's value for the copy, given what the copy's field holds: a list, array or record made for it before is refilled.</summary>
    private object? Refresh(object? value, object? current)
    {
        if (value is null || current is null || ReferenceEquals(value, current) || !_owned.Contains(current) || _map.ContainsKey(value))
        {
            return Map(value);
        }
        var type = value.GetType();
        if (current.GetType() != type)
        {
            return Map(value);
        }
        if (value is Array array && ((Array)current).Length == array.Length)
        {
            return RefillArray(array, (Array)current);
        }
        if (value is IList list && s_listsOfReferences.GetOrAdd(type, IsListOfReferences))
        {
            return RefillList(list, (IList)current);
        }
        if (IsPlainData(type))
        {
            _map[value] = current;
            _made.Add(current);
            FieldCopier.For(type, FieldsOf).Refresh(value, current, _refreshValue);
            return current;
        }
        return Map(value);
    }

    // A list of references refills in place without boxing its items.
    private static bool IsListOfReferences(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && !type.GetGenericArguments()[0].IsValueType;

    private Array RefillArray(Array from, Array to)
    {
        _map[from] = to;
        _made.Add(to);
        if (from is object?[] items)
        {
            var copies = (object?[])to;
            for (var i = 0; i < items.Length; i++)
            {
                copies[i] = Map(items[i]);
            }
        }
        else
        {
            Array.Copy(from, to, from.Length);
        }
        return to;
    }

    private IList RefillList(IList from, IList to)
    {
        _map[from] = to;
        _made.Add(to);
        to.Clear();
        for (var i = 0; i < from.Count; i++)
        {
            to.Add(Map(from[i]));
        }
        return to;
    }

    /// <summary>
    /// Whether a gone component of this type can be made again: each field copying does not write is the engine's
    /// own, which <see cref="Component.Reused"/> and the copy handlers set back.
    /// </summary>
    public static bool Reusable(Type type) => s_reusable.GetOrAdd(type, ReadReusable);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = FieldsKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = FieldsKept)]
    private static bool ReadReusable(Type t)
    {
        var engine = typeof(Component).Assembly;
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute)) && k.Assembly != engine)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
