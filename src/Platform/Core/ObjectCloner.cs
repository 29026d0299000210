using System.Collections;
using System.Reflection;

namespace DisasterDash.Platform.Core;

/// <summary>
/// Copies an object tree with its components. Each component's fields are copied; a field that points
/// at an object, transform or component inside the copied tree is pointed at its counterpart in the
/// copy; arrays and lists are copied (with the same remapping); everything else (sprites, clips,
/// templates, data) is shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject original, Engine engine)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject copy = CloneTree(original, engine, map, pairs, parent: null);
        foreach (var (source, clone) in pairs)
            Remap(clone, map);
        foreach (var (_, clone) in pairs)
            clone.RunOnCloned();
        foreach (var (_, clone) in pairs)
        {
            clone.GameObject.ComponentList.Add(clone);
        }
        foreach (var (_, clone) in pairs)
            engine.Lifecycle.ComponentAdded(clone);
        return copy;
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
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            clone.ResetEngineState(copy);
            map[c] = clone;
            pairs.Add((c, clone));
        }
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
            else if (value is Array array && !field.FieldType.GetElementType()!.IsValueType)
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    object? item = copy.GetValue(i);
                    if (item is not null && map.TryGetValue(item, out object? mapped))
                        copy.SetValue(mapped, i);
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
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list)
                    copy.Add(item is not null && map.TryGetValue(item, out object? mapped) ? mapped : item);
                field.SetValue(clone, copy);
            }
        }
    }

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
                    if (!f.IsInitOnly || f.FieldType.IsArray || typeof(IList).IsAssignableFrom(f.FieldType) || !f.FieldType.IsValueType)
                        fields.Add(f);
                }
            }
            cached = [.. fields];
            FieldCache[type] = cached;
            return cached;
        }
    }
}
