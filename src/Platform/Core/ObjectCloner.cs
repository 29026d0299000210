using System.Collections;
using System.Reflection;

namespace DisasterDash.Platform.Core;

/// <summary>
/// Copies an object tree with its components. Each component's fields are copied; a field that points
/// at an object, transform or component inside the copied tree is pointed at its counterpart in the
/// copy; arrays and lists are copied (with the same remapping); everything else (sprites, clips,
/// templates, data) is shared. Only reference fields are visited, so value fields are never boxed,
/// and the working tables are reused, so a copy allocates little beyond the copy itself.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    private static readonly Dictionary<Type, (Func<IList, IList> Copier, bool HoldsReferences)> ListCopiers = [];
    private static readonly MethodInfo ListCopierMethod =
        typeof(ObjectCloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    // One set of working tables a thread; a copy made from inside OnCloned gets its own.
    [ThreadStatic] private static CloneTables? _spare;

    private sealed class CloneTables
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Pairs = [];
    }

    public static GameObject Clone(GameObject original, Engine engine)
    {
        CloneTables tables = _spare ?? new CloneTables();
        _spare = null;
        try
        {
            Dictionary<object, object> map = tables.Map;
            List<(Component Source, Component Copy)> pairs = tables.Pairs;
            GameObject copy = CloneTree(original, engine, map, pairs, parent: null);
            foreach (var (_, clone) in pairs)
                Remap(clone, map);
            foreach (var (_, clone) in pairs)
                clone.RunOnCloned();
            foreach (var (_, clone) in pairs)
                clone.GameObject.ComponentList.Add(clone);
            foreach (var (_, clone) in pairs)
                engine.Lifecycle.ComponentAdded(clone);
            return copy;
        }
        finally
        {
            tables.Map.Clear();
            tables.Pairs.Clear();
            _spare = tables;
        }
    }

    private static GameObject CloneTree(GameObject source, Engine engine, Dictionary<object, object> map,
        List<(Component, Component)> pairs, Transform? parent)
    {
        var copy = new GameObject(engine, source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf)
            copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (parent is not null)
            copy.Transform.SetParent(parent, keepWorld: false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (Component c in source.ComponentList)
        {
            if (c.IsDestroyed)
                continue;
            var clone = (Component)ShallowCopy(c);
            clone.ResetEngineState(copy);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        copy.Transform.ReserveChildren(source.Transform.ChildCount);
        foreach (Transform child in source.Transform.ChildList)
            CloneTree(child.GameObject, engine, map, pairs, copy.Transform);
        return copy;
    }

    private static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in Fields(clone.GetType()))
        {
            object? value = field.GetValue(clone);
            if (value is null)
                continue;
            if (map.TryGetValue(value, out object? counterpart))
            {
                field.SetValue(clone, counterpart);
            }
            else if (value is object?[] array)
            {
                object?[] copy = (object?[])array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    if (copy[i] is { } item && map.TryGetValue(item, out object? mapped))
                        copy[i] = mapped;
                }
                field.SetValue(clone, copy);
            }
            else if (value is Array valueArray)
            {
                field.SetValue(clone, valueArray.Clone());
            }
            else if (value is IList list && value.GetType().IsGenericType
                && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                (Func<IList, IList> copier, bool holdsReferences) = ListCopier(value.GetType());
                IList copy = copier(list);
                if (holdsReferences)
                {
                    for (int i = 0; i < copy.Count; i++)
                    {
                        if (copy[i] is { } item && map.TryGetValue(item, out object? mapped))
                            copy[i] = mapped;
                    }
                }
                field.SetValue(clone, copy);
            }
        }
    }

    private static List<T> CopyList<T>(IList source) => new((List<T>)source);

    /// <summary>A copier for one list type, and whether its items can be tree objects to remap.</summary>
    private static (Func<IList, IList> Copier, bool HoldsReferences) ListCopier(Type listType)
    {
        lock (ListCopiers)
        {
            if (!ListCopiers.TryGetValue(listType, out var entry))
            {
                Type item = listType.GetGenericArguments()[0];
                MethodInfo method = ListCopierMethod.MakeGenericMethod(item);
                ListCopiers[listType] = entry = (method.CreateDelegate<Func<IList, IList>>(), !item.IsValueType);
            }
            return entry;
        }
    }

    /// <summary>The reference fields of a component type (value fields are copied as they are and hold no tree objects).</summary>
    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out FieldInfo[]? cached))
                return cached;
            var fields = new List<FieldInfo>();
            for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.FieldType.IsValueType)
                        fields.Add(f);
                }
            }
            cached = [.. fields];
            FieldCache[type] = cached;
            return cached;
        }
    }
}
