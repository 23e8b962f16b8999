/*
 * Copying runs in two passes. CopyTree first builds every object and component of the new tree and
 * records each original with its counterpart in _map; CopyFields then fills the components,
 * sending field values through Map to swap references for their counterparts. The order matters
 * because a field may point at an object that comes later in the tree. The lists, arrays and
 * records made on the way are noted in _made, so that a later refresh of the same copy can refill
 * them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace FlipBeat.Engine;

/// <summary>
/// Deep copies of a subtree. References into the original subtree point into the copy; references
/// outside it stay; lists, arrays and plain data records are copied, not shared.
/// </summary>
internal sealed partial class Cloner
{
    /// <summary>What a copy needs of a component's type: a way to make one, and every field.</summary>
    public const DynamicallyAccessedMemberTypes ComponentMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.NonPublicConstructors | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private const string FieldsKept = "Component keeps the constructors and fields of every type derived from it; a plain data record's "
        + "fields are all written by the code that makes it, so they are kept; List<T>(int) is a constructor of every list type.";
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    // Whether a type is a plain data record, read once per type: asking for the attribute each time was dear.
    private static readonly ConcurrentDictionary<Type, bool> s_plainData = new();
    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Original to counterpart, compared by reference: two records with equal contents must still
    /// get a copy each.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component From, Component To)> _components = new();
    private readonly List<GameObject> _objects = new();
    private readonly Func<object?, object?> _mapValue;

    public Cloner()
    {
        _mapValue = Map;
        _refreshValue = Refresh;
    }

    /// <summary>The copy's objects, root first, each before its children.</summary>
    public List<GameObject> Objects => _objects;

    public List<(Component From, Component To)> Components => _components;

    /// <summary>
    /// Builds the tree depth first without touching component fields; CopyFields must follow once
    /// the outermost call has returned. Only the root takes its name from CloneName, children keep
    /// theirs.
    /// </summary>
    public GameObject CopyTree(World world, GameObject source, Transform? parent, bool root)
    {
        var copy = new GameObject(world, root ? source.CloneName() : source.Name, template: false)
        {
            Tag = source.Tag,
        };
        copy._activeSelf = source._activeSelf;
        var t = copy.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        parent?.AddChildRaw(t);
        _map[source] = copy;
        _map[source.Transform] = t;
        _objects.Add(copy);
        foreach (var c in source._components)
        {
            // The new object already has its own Transform, whose placement was set above; it is
            // mapped there too.
            if (c is Transform)
            {
                continue;
            }
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            made.AttachTo(copy);
            copy._components.Add(made);
            _map[c] = made;
            _components.Add((c, made));
        }
        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A destroyed child gets no counterpart, so a field that refers to it goes on pointing
            // at the original.
            if (!children[i].GameObject.IsDestroyed)
            {
                CopyTree(world, children[i].GameObject, t, root: false);
            }
        }
        return copy;
    }

    public void CopyFields()
    {
        foreach (var (from, to) in _components)
        {
            FieldCopier.For(from.GetType(), FieldsOf).Copy(from, to, _mapValue);
            // This component's fields are written by now, but those of components later in the
            // list are not.
            to.OnCopied();
        }
        KeepMade();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = FieldsKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = FieldsKept)]
    private object? Map(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            // A boxed struct comes back as it is, including any references inside it.
            case string or ValueType:
                return value;
            case GameObject or Component:
                // No entry means the object lies outside the copied tree, and the reference stays.
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return MapDelegate(d);
        }
        // Two fields that share one list share one copy of it as well, and a cycle ends here.
        if (_map.TryGetValue(value, out var seen))
        {
            return seen;
        }
        var type = value.GetType();
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Entered before the elements are mapped, so that an array reachable from its own
            // elements finds this copy instead of recursing forever.
            _map[value] = copy;
            _made.Add(copy);
            // Clone has already copied value elements in full; only references need mapping.
            if (!type.GetElementType()!.IsValueType)
            {
                for (var i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(Map(array.GetValue(i)), i);
                }
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            _map[value] = copy;
            _made.Add(copy);
            foreach (var item in source)
            {
                copy.Add(Map(item));
            }
            return copy;
        }
        if (IsPlainData(type))
        {
            // The shallow clone takes over every field, then the copier rewrites those FieldsOf
            // lists. Fields marked NotCopied are not among them and keep the shallow value.
            var copy = s_memberwiseClone.Invoke(value, null)!;
            _map[value] = copy;
            _made.Add(copy);
            FieldCopier.For(type, FieldsOf).Copy(value, copy, _mapValue);
            return copy;
        }
        // Any other class, a Dictionary for example, is shared between original and copy.
        return value;
    }

    private static bool IsPlainData(Type type) => s_plainData.GetOrAdd(type, static t => t.IsDefined(typeof(PlainDataAttribute), inherit: false));

    private object MapDelegate(Delegate d)
    {
        // A handler bound to a copied component is bound again to its counterpart. Static
        // handlers, targets without an entry and delegates combining several handlers are kept
        // unchanged.
        if (d.Target is not null && _map.TryGetValue(d.Target, out var target) && d.GetInvocationList().Length == 1)
        {
            return Delegate.CreateDelegate(d.GetType(), target, d.Method);
        }
        return d;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, ReadFields);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = FieldsKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = FieldsKept)]
    private static FieldInfo[] ReadFields(Type t)
    {
        var fields = new List<FieldInfo>();
        // Walks up the base types because reflection on a derived type leaves out the private
        // fields of its bases. Stopping at Component keeps that class's own fields, such as the
        // owner, from being overwritten.
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NotCopiedAttribute)))
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    }
}
