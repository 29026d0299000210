namespace DisasterDash.Platform.Core;

/// <summary>
/// Drives wake-up, enabling, start and the per-frame callback lists. While a scene or a copy is being
/// built (a batch), wake-ups wait until the batch ends, so builders can set scene values first.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _starting = [];
    private readonly List<Component> _batched = [];
    private readonly Stack<List<Component>> _collectPool = new();
    private int _batchDepth;

    private static readonly Dictionary<Type, (bool Update, bool Fixed, bool Late)> OverrideCache = [];

    public Lifecycle(Engine engine)
    {
        _engine = engine;
        Updates = new CallbackList(c => c.UpdateSlot, (c, s) => c.UpdateSlot = s);
        Fixed = new CallbackList(c => c.FixedSlot, (c, s) => c.FixedSlot = s);
        Late = new CallbackList(c => c.LateSlot, (c, s) => c.LateSlot = s);
    }

    public CallbackList Updates { get; }
    public CallbackList Fixed { get; }
    public CallbackList Late { get; }

    public void BeginBatch() => _batchDepth++;

    /// <summary>The components waiting for the batch to end, in the order they will wake.</summary>
    public void CopyBatch(List<Component> into) => into.AddRange(_batched);

    /// <summary>Sets the order the batch's components wake in (a kept scene wakes in the order it was first built).</summary>
    public void ReplaceBatch(List<Component> components)
    {
        _batched.Clear();
        _batched.AddRange(components);
    }

    public void EndBatch()
    {
        if (--_batchDepth > 0)
            return;
        // Wake everything built in the batch in creation order, then enable it (from a pooled copy: wake-ups may build more).
        List<Component> pending = _collectPool.Count > 0 ? _collectPool.Pop() : [];
        pending.AddRange(_batched);
        _batched.Clear();
        try
        {
            WakeThenEnable(pending);
        }
        finally
        {
            pending.Clear();
            _collectPool.Push(pending);
        }
    }

    private void WakeThenEnable(List<Component> components)
    {
        foreach (Component c in components)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
                Wake(c);
        }
        foreach (Component c in components)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
                Enable(c);
        }
    }

    public void ComponentAdded(Component c)
    {
        if (c.GameObject.IsTemplate || !c.GameObject.ActiveInHierarchy)
            return;
        if (_batchDepth > 0)
        {
            _batched.Add(c);
            return;
        }
        Wake(c);
        Enable(c);
    }

    public void ActivationChanged(GameObject obj, bool wasActive)
    {
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive)
            return;
        if (now && _batchDepth > 0)
        {
            CollectSubtree(obj, _batched);
            return;
        }
        if (now)
        {
            // A pooled list of this call's own: callbacks may switch other objects on meanwhile.
            List<Component> all = _collectPool.Count > 0 ? _collectPool.Pop() : [];
            CollectSubtree(obj, all);
            try
            {
                WakeThenEnable(all);
            }
            finally
            {
                all.Clear();
                _collectPool.Push(all);
            }
        }
        else
        {
            DisableSubtree(obj);
        }
    }

    public void EnabledChanged(Component c)
    {
        if (c.GameObject.IsTemplate || !c.GameObject.ActiveInHierarchy || !c.Awoken)
            return;
        if (c.Enabled)
            Enable(c);
        else
            Disable(c);
    }

    private static void CollectSubtree(GameObject obj, List<Component> into)
    {
        if (!obj.ActiveSelf)
            return;
        into.AddRange(obj.ComponentList);
        foreach (Transform child in obj.Transform.ChildList)
            CollectSubtree(child.GameObject, into);
    }

    public void DisableSubtree(GameObject obj)
    {
        Component[] components = Snapshot(obj.ComponentList, out int componentCount);
        for (int i = 0; i < componentCount; i++)
            Disable(components[i]);
        Release(components, componentCount);
        Transform[] children = Snapshot(obj.Transform.ChildList, out int childCount);
        for (int i = 0; i < childCount; i++)
            DisableSubtree(children[i].GameObject);
        Release(children, childCount);
        _engine.Coroutines.StopAll(obj);
    }

    /// <summary>A copy of a list in a pooled array, for walking it while callbacks change it; give it back with <see cref="Release{T}"/>.</summary>
    internal static T[] Snapshot<T>(List<T> list, out int count) where T : class
    {
        count = list.Count;
        if (count == 0)
            return [];
        T[] copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    internal static void Release<T>(T[] copy, int count) where T : class
    {
        if (count == 0)
            return;
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    public void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed)
            return;
        c.Awoken = true;
        _engine.Guard(c, static x => x.RunAwake(), "Awake");
    }

    public void Enable(Component c)
    {
        if (c.IsEnabledAndActive || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy)
            return;
        Wake(c);
        c.IsEnabledAndActive = true;
        // A static callback: switching a component on and off at run time allocates nothing.
        _engine.Guard(c, static x => x.RunOnEnable(), "OnEnable");
        if (!c.IsEnabledAndActive)
            return; // disabled itself in OnEnable
        var (update, fixedStep, late) = Overrides(c.GetType());
        if (update)
            Updates.Add(c);
        if (fixedStep)
            Fixed.Add(c);
        if (late)
            Late.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    public void Disable(Component c)
    {
        if (!c.IsEnabledAndActive)
            return;
        c.IsEnabledAndActive = false;
        Updates.Remove(c);
        Fixed.Remove(c);
        Late.Remove(c);
        _engine.Guard(c, static x => x.RunOnDisable(), "OnDisable");
    }

    /// <summary>Runs Start for every component enabled since the last call (including ones started meanwhile).</summary>
    public void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            _starting.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (Component c in _starting)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed || !c.IsEnabledAndActive)
                    continue;
                c.Started = true;
                _engine.Guard(c, static x => x.RunStart(), "Start");
            }
            _starting.Clear();
        }
    }

    private static (bool, bool, bool) Overrides(Type type)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(type, out var cached))
                return cached;
            cached = (Declares(type, "Update"), Declares(type, "FixedUpdate"), Declares(type, "LateUpdate"));
            OverrideCache[type] = cached;
            return cached;
        }
    }

    private static bool Declares(Type type, string method)
    {
        var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
