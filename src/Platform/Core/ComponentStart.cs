using System.Reflection;
using System.Reflection.Emit;

namespace DisasterDash.Platform.Core;

/// <summary>
/// A component as its scene built it, before it woke: a copy of its fields, and of the contents of the
/// lists, queues, stacks, sets, dictionaries and arrays it owns: those its type makes itself in the
/// initializer of a field no builder can set (read-only or not public). A collection a builder hands it
/// through a public field is data it may share, left as it is.
/// <see cref="PutBack"/> gives the component those fields and contents again, in place. Fields marked
/// <see cref="KeptInPlaceAttribute"/> are left as they are. Putting back allocates nothing: each type's
/// fields are copied by a method made once for it.
/// </summary>
internal sealed class ComponentStart
{
    private static readonly Dictionary<Type, Action<object, object>> Copiers = [];
    private static readonly Dictionary<Type, HashSet<FieldInfo>> Owned = [];
    private static readonly Dictionary<Type, (Func<object, object> Copy, Action<object, object> PutBack)?> ContentCopiers = [];
    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    private readonly object _fields;
    private readonly Action<object, object> _copy;
    // Each collection the component held as built, a copy of its contents and how to put them back.
    private readonly (object Live, object Contents, Action<object, object> PutBack)[] _contents;

    private ComponentStart(object fields, Action<object, object> copy, (object, object, Action<object, object>)[] contents)
    {
        _fields = fields;
        _copy = copy;
        _contents = contents;
    }

    /// <summary>Takes down <paramref name="component"/> as it is now.</summary>
    public static ComponentStart Record(Component component)
    {
        Type type = component.GetType();
        var contents = new List<(object, object, Action<object, object>)>();
        HashSet<FieldInfo> owned = OwnedCollections(type);
        foreach (FieldInfo field in Fields(type))
        {
            if (!owned.Contains(field) || field.GetValue(component) is not { } value)
                continue;
            if (ContentCopier(value.GetType()) is { } copier)
                contents.Add((value, copier.Copy(value), copier.PutBack));
        }
        return new ComponentStart(ShallowCopy(component), Copier(type), [.. contents]);
    }

    /// <summary>Gives <paramref name="component"/> (the one recorded) its recorded fields and contents again.</summary>
    public void PutBack(Component component)
    {
        _copy(_fields, component);
        foreach ((object live, object contents, Action<object, object> putBack) in _contents)
            putBack(contents, live);
    }

    // The fields of the type and its bases down to Component, but those kept in place.
    private static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(KeptInPlaceAttribute)))
                    yield return f;
            }
        }
    }

    // The fields, read-only or not public, in which a new component of the type holds a collection it made itself.
    private static HashSet<FieldInfo> OwnedCollections(Type type)
    {
        lock (Owned)
        {
            if (Owned.TryGetValue(type, out HashSet<FieldInfo>? cached))
                return cached;
            cached = [];
            if (type.GetConstructor(Type.EmptyTypes) is { } constructor)
            {
                object fresh = constructor.Invoke(null);
                foreach (FieldInfo field in Fields(type))
                {
                    if ((field.IsInitOnly || !field.IsPublic) && !field.FieldType.IsValueType
                        && field.GetValue(fresh) is { } value && ContentCopier(value.GetType()) is not null)
                        cached.Add(field);
                }
            }
            Owned[type] = cached;
            return cached;
        }
    }

    private static Action<object, object> Copier(Type type)
    {
        lock (Copiers)
        {
            if (Copiers.TryGetValue(type, out Action<object, object>? cached))
                return cached;
            var method = new DynamicMethod($"PutBack{type.Name}", null, [typeof(object), typeof(object)], typeof(ComponentStart).Module, skipVisibility: true);
            ILGenerator il = method.GetILGenerator();
            foreach (FieldInfo field in Fields(type))
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Stfld, field);
            }
            il.Emit(OpCodes.Ret);
            cached = method.CreateDelegate<Action<object, object>>();
            Copiers[type] = cached;
            return cached;
        }
    }

    /// <summary>How to copy and put back the contents of a collection of this type; null for anything else.</summary>
    private static (Func<object, object> Copy, Action<object, object> PutBack)? ContentCopier(Type type)
    {
        lock (ContentCopiers)
        {
            if (ContentCopiers.TryGetValue(type, out var cached))
                return cached;
            string? kind = null;
            Type[] arguments = type.IsGenericType ? type.GetGenericArguments() : [];
            if (type.IsArray && type.GetArrayRank() == 1)
                (kind, arguments) = ("Array", [type.GetElementType()!]);
            else if (type.IsGenericType)
            {
                Type definition = type.GetGenericTypeDefinition();
                kind = definition == typeof(List<>) ? "List"
                    : definition == typeof(Queue<>) ? "Queue"
                    : definition == typeof(Stack<>) ? "Stack"
                    : definition == typeof(HashSet<>) ? "Set"
                    : definition == typeof(Dictionary<,>) ? "Dictionary"
                    : null;
            }
            cached = kind is null ? null : (Make<Func<object, object>>("Copy" + kind, arguments), Make<Action<object, object>>("PutBack" + kind, arguments));
            ContentCopiers[type] = cached;
            return cached;
        }
    }

    private static T Make<T>(string name, Type[] arguments) where T : Delegate =>
        typeof(ComponentStart).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(arguments).CreateDelegate<T>();

    private static object CopyArray<T>(object live) => ((T[])live).Clone();

    private static void PutBackArray<T>(object contents, object live)
    {
        var from = (T[])contents;
        var to = (T[])live;
        Array.Copy(from, to, Math.Min(from.Length, to.Length));
    }

    private static object CopyList<T>(object live) => new List<T>((List<T>)live);

    private static void PutBackList<T>(object contents, object live)
    {
        var to = (List<T>)live;
        to.Clear();
        to.AddRange((List<T>)contents);
    }

    private static object CopyQueue<T>(object live) => ((Queue<T>)live).ToArray();

    private static void PutBackQueue<T>(object contents, object live)
    {
        var to = (Queue<T>)live;
        to.Clear();
        foreach (T item in (T[])contents)
            to.Enqueue(item);
    }

    // A stack's array lists it from the top: pushed back bottom first.
    private static object CopyStack<T>(object live) => ((Stack<T>)live).ToArray();

    private static void PutBackStack<T>(object contents, object live)
    {
        var to = (Stack<T>)live;
        to.Clear();
        var items = (T[])contents;
        for (int i = items.Length - 1; i >= 0; i--)
            to.Push(items[i]);
    }

    private static object CopySet<T>(object live) => new List<T>((HashSet<T>)live);

    private static void PutBackSet<T>(object contents, object live)
    {
        var to = (HashSet<T>)live;
        to.Clear();
        foreach (T item in (List<T>)contents)
            to.Add(item);
    }

    private static object CopyDictionary<TKey, TValue>(object live) where TKey : notnull =>
        new List<KeyValuePair<TKey, TValue>>((Dictionary<TKey, TValue>)live);

    private static void PutBackDictionary<TKey, TValue>(object contents, object live) where TKey : notnull
    {
        var to = (Dictionary<TKey, TValue>)live;
        to.Clear();
        foreach (KeyValuePair<TKey, TValue> entry in (List<KeyValuePair<TKey, TValue>>)contents)
            to.Add(entry.Key, entry.Value);
    }
}
