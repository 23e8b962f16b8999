using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace FlipBeat.Engine;

/// <summary>
/// Copies one component type's fields onto a fresh copy, compiled once per type: reading and writing fields by
/// reflection boxes every value and was most of the time a copy took. Values (and strings) go straight across;
/// references go through the cloner's map, as before. Read-only fields, which compiled code cannot write, keep
/// to reflection.
/// </summary>
internal sealed class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldCopier> s_copiers = new();

    private readonly Action<object, object, Func<object?, object?>>? _compiled;
    private readonly Type _type;
    private readonly FieldInfo[] _writable;
    private readonly FieldInfo[] _reflected;
    // Made at the first refresh: most types are only ever copied anew. Two threads may both make it; either serves.
    private Action<object, object, Func<object?, object?, object?>>? _refresh;

    private FieldCopier(Type type, FieldInfo[] fields)
    {
        var writable = fields.Where(f => !f.IsInitOnly).ToArray();
        _reflected = [.. fields.Where(f => f.IsInitOnly)];
        _compiled = writable.Length == 0 ? null : Compile(type, writable);
        _type = type;
        _writable = writable;
    }

    public static FieldCopier For(Type type, Func<Type, FieldInfo[]> fieldsOf) =>
        s_copiers.GetOrAdd(type, static (t, read) => new FieldCopier(t, read(t)), fieldsOf);

    public void Copy(object from, object to, Func<object?, object?> map)
    {
        _compiled?.Invoke(from, to, map);
        foreach (var f in _reflected)
        {
            f.SetValue(to, map(f.GetValue(from)));
        }
    }

    /// <summary>Copies onto a copy made before: each reference goes through the map with what the copy's field holds now.</summary>
    public void Refresh(object from, object to, Func<object?, object?, object?> map)
    {
        if (_writable.Length > 0)
        {
            (_refresh ??= CompileRefresh(_type, _writable))(from, to, map);
        }
        foreach (var f in _reflected)
        {
            f.SetValue(to, map(f.GetValue(from), f.GetValue(to)));
        }
    }

    private static Action<object, object, Func<object?, object?, object?>> CompileRefresh(Type type, FieldInfo[] fields) =>
        CompileCopy<Func<object?, object?, object?>>(type, fields,
            (map, value, now) => Expression.Invoke(map, value, Expression.Convert(now, typeof(object))));

    private static Action<object, object, Func<object?, object?>> Compile(Type type, FieldInfo[] fields) =>
        CompileCopy<Func<object?, object?>>(type, fields, (map, value, _) => Expression.Invoke(map, value));

    // One field-by-field copy for both: values go straight across, each reference through the map the caller names.
    private static Action<object, object, TMap> CompileCopy<TMap>(Type type, FieldInfo[] fields,
        Func<ParameterExpression, Expression, Expression, Expression> mapped)
    {
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var map = Expression.Parameter(typeof(TMap), "map");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        foreach (var f in fields)
        {
            Expression value = Expression.Field(source, f);
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
            {
                var now = Expression.Field(target, f);
                value = Expression.Convert(mapped(map, Expression.Convert(value, typeof(object)), now), f.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(target, f), value));
        }
        return Expression.Lambda<Action<object, object, TMap>>(Expression.Block([source, target], body), from, to, map).Compile();
    }
}
