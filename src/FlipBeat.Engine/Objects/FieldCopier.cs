using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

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

    /// <summary>Makes the refresh now, while a scene is built, rather than at the first copy made again mid-run.</summary>
    public void PrepareRefresh()
    {
        if (_writable.Length > 0)
        {
            _refresh ??= CompileRefresh(_type, _writable);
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
        CompileCopy<Func<object?, object?, object?>>(type, fields, typeof(Func<object?, object?, object?>).GetMethod("Invoke")!, withCurrent: true);

    private static Action<object, object, Func<object?, object?>> Compile(Type type, FieldInfo[] fields) =>
        CompileCopy<Func<object?, object?>>(type, fields, typeof(Func<object?, object?>).GetMethod("Invoke")!, withCurrent: false);

    // One field-by-field copy for both: values go straight across, each reference through the map the caller
    // names (given what the copy's field holds now, for a refresh). Written as IL: expression trees would bring
    // their compiler's assembly into the game only for this, two megabytes resident.
    private static Action<object, object, TMap> CompileCopy<TMap>(Type type, FieldInfo[] fields, MethodInfo invoke, bool withCurrent)
        where TMap : Delegate
    {
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(object), typeof(object), typeof(TMap)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type.IsValueType ? typeof(object) : type);
        var target = il.DeclareLocal(type.IsValueType ? typeof(object) : type);
        Keep(il, OpCodes.Ldarg_0, source, type);
        Keep(il, OpCodes.Ldarg_1, target, type);
        foreach (var f in fields)
        {
            Load(il, target, type);
            if (f.FieldType.IsValueType || f.FieldType == typeof(string))
            {
                Load(il, source, type);
                il.Emit(OpCodes.Ldfld, f);
            }
            else
            {
                il.Emit(OpCodes.Ldarg_2);
                Load(il, source, type);
                il.Emit(OpCodes.Ldfld, f);
                if (withCurrent)
                {
                    Load(il, target, type);
                    il.Emit(OpCodes.Ldfld, f);
                }
                il.Emit(OpCodes.Callvirt, invoke);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, object, TMap>)method.CreateDelegate(typeof(Action<object, object, TMap>));
    }

    // A class is cast once into its local; a boxed value is kept boxed and its fields reached inside the box.
    private static void Keep(ILGenerator il, OpCode argument, LocalBuilder local, Type type)
    {
        il.Emit(argument);
        if (!type.IsValueType)
        {
            il.Emit(OpCodes.Castclass, type);
        }
        il.Emit(OpCodes.Stloc, local);
    }

    private static void Load(ILGenerator il, LocalBuilder local, Type type)
    {
        il.Emit(OpCodes.Ldloc, local);
        if (type.IsValueType)
        {
            il.Emit(OpCodes.Unbox, type);
        }
    }
}
