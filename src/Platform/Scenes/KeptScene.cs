using System.Numerics;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Scenes;

/// <summary>
/// A scene's objects as its builder made them, kept for the next load of the same scene: instead of
/// being destroyed and built again, every object and component is made anew in place. Each component
/// goes as if destroyed (OnDisable, OnDestroy; its timed calls, routines and tweens stopped), gets back
/// its fields as built, and wakes, is enabled and starts again as a new one would, in the order it first
/// did; each object gets back its parent, place among its siblings, pose, tag, layer and switch. What the
/// run added to the scene's objects goes. A scene one of whose objects or components was destroyed is
/// built again instead (<see cref="IsWhole"/>).
/// </summary>
internal sealed class KeptScene
{
    private readonly record struct ObjectStart(GameObject Object, Transform? Parent, Vector2 Position, float Rotation,
        Vector2 Scale, bool Active, string Name, string Tag, int Layer);

    private readonly record struct ComponentRecord(Component Component, ComponentStart Start, bool Enabled);

    // Parents before their children, each object's children in order.
    private readonly List<ObjectStart> _objects = [];
    // In the order they first woke: those of the build's batch, then the rest down the tree.
    private readonly List<ComponentRecord> _components = [];
    private readonly HashSet<object> _recorded = new(ReferenceEqualityComparer.Instance);
    private readonly List<(GameObject Root, bool Active)> _roots = [];
    private readonly List<Component> _waking = [];

    private KeptScene()
    {
    }

    /// <summary>Takes down the objects of scene <paramref name="sceneIndex"/> just built, before any of them wakes.</summary>
    public static KeptScene Record(Engine engine, int sceneIndex, List<GameObject> roots)
    {
        var kept = new KeptScene();
        foreach (GameObject root in roots)
        {
            if (root.SceneIndex == sceneIndex && !root.IsTemplate && !root.IsDestroyed)
            {
                kept._roots.Add((root, root.ActiveSelf));
                kept.RecordTree(root);
            }
        }
        var batch = new List<Component>();
        engine.Lifecycle.CopyBatch(batch);
        var inTree = new List<Component>(kept._recorded.Count);
        foreach (ObjectStart o in kept._objects)
            inTree.AddRange(o.Object.ComponentList);
        var ordered = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (Component c in batch)
        {
            if (kept._recorded.Contains(c) && ordered.Add(c))
                kept._components.Add(new ComponentRecord(c, ComponentStart.Record(c), c.Enabled));
        }
        foreach (Component c in inTree)
        {
            if (!c.IsDestroyed && ordered.Add(c))
                kept._components.Add(new ComponentRecord(c, ComponentStart.Record(c), c.Enabled));
        }
        kept._waking.Capacity = kept._components.Count;
        return kept;
    }

    private void RecordTree(GameObject obj)
    {
        Transform t = obj.Transform;
        _objects.Add(new ObjectStart(obj, t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale, obj.ActiveSelf, obj.Name, obj.Tag, obj.Layer));
        _recorded.Add(obj);
        foreach (Component c in obj.ComponentList)
        {
            if (!c.IsDestroyed)
                _recorded.Add(c);
        }
        foreach (Transform child in t.ChildList)
        {
            if (!child.GameObject.IsTemplate)
                RecordTree(child.GameObject);
        }
    }

    /// <summary>True while every recorded object and component is still there.</summary>
    public bool IsWhole
    {
        get
        {
            foreach (ObjectStart o in _objects)
            {
                if (o.Object.IsDestroyed)
                    return false;
            }
            foreach (ComponentRecord c in _components)
            {
                if (c.Component.IsDestroyed)
                    return false;
            }
            return true;
        }
    }

    /// <summary>True for the scene's own roots: those the scene manager leaves for <see cref="Remake"/>.</summary>
    public bool Holds(GameObject root) => _recorded.Contains(root);

    /// <summary>Makes every object anew in place; called inside a lifecycle batch, whose end wakes them.</summary>
    public void Remake(Engine engine)
    {
        // Everything off, as when a scene goes: OnDisable on what was on.
        foreach ((GameObject root, _) in _roots)
            root.SetActive(false);
        RemoveAdded(engine);
        foreach (ComponentRecord record in _components)
            End(engine, record.Component);
        foreach (ObjectStart o in _objects)
            PutBack(engine, o);
        foreach (ComponentRecord record in _components)
        {
            record.Component.ResetForRemake(record.Enabled);
            record.Start.PutBack(record.Component);
        }
        // Switched on again inside the batch, then woken in the order of the first build.
        foreach ((GameObject root, bool active) in _roots)
            root.SetActive(active);
        _waking.Clear();
        foreach (ComponentRecord record in _components)
        {
            if (record.Component.GameObject.ActiveInHierarchy)
                _waking.Add(record.Component);
        }
        engine.Lifecycle.ReplaceBatch(_waking);
        _waking.Clear();
    }

    // Objects and components the run put on the scene's objects (the pools have taken their own copies away before).
    private void RemoveAdded(Engine engine)
    {
        foreach (ObjectStart o in _objects)
        {
            List<Transform> children = o.Object.Transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (i < children.Count && !_recorded.Contains(children[i].GameObject))
                    engine.DestroyImmediate(children[i].GameObject);
            }
            List<Component> components = o.Object.ComponentList;
            for (int i = components.Count - 1; i >= 0; i--)
            {
                if (i < components.Count && !_recorded.Contains(components[i]))
                    engine.DestroyImmediate(components[i]);
            }
        }
    }

    // A component ends as a destroyed one would: nothing of it pending, and its OnDestroy run once woken
    // (the physics components keep their bodies and fixtures, switched off, instead).
    private static void End(Engine engine, Component c)
    {
        engine.Timers.CancelAllOf(c);
        engine.Coroutines.StopAll(c);
        engine.Tweens.KillAll(c);
        if (c.Awoken)
            engine.Guard(c, static x => x.EndForRemake(), "OnDestroy");
    }

    private static void PutBack(Engine engine, ObjectStart o)
    {
        GameObject obj = o.Object;
        Transform t = obj.Transform;
        engine.Tweens.KillAll(t);
        engine.Tweens.KillAll(obj);
        engine.Coroutines.StopAll(obj);
        if (t.Parent != o.Parent)
            t.SetParent(o.Parent, keepWorld: false);
        // In tree order, each child goes last in turn: the siblings end in the order they were built.
        if (o.Parent is not null)
            t.SetAsLastSibling();
        t.LocalPosition = o.Position;
        t.LocalRotation = o.Rotation;
        t.LocalScale = o.Scale;
        obj.Name = o.Name;
        obj.Tag = o.Tag;
        obj.Layer = o.Layer;
        // The roots are switched on last, inside the batch.
        if (o.Parent is not null)
            obj.SetActive(o.Active);
    }
}
