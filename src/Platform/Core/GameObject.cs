using System.Numerics;

namespace DisasterDash.Platform.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a collision layer, a transform, child objects and components.
/// A template object (<see cref="CreateTemplate"/>) belongs to no scene and never wakes; copies made
/// from it with <see cref="Engine.Instantiate(GameObject, Transform?)"/> do.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private string _tag = "Untagged";
    private bool _activeSelf = true;

    /// <summary>Creates an object in the engine's active scene, at the root.</summary>
    public GameObject(Engine engine, string name = "GameObject")
        : this(engine, name, isTemplate: false)
    {
    }

    private GameObject(Engine engine, string name, bool isTemplate)
    {
        Engine = engine;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        if (!isTemplate)
            engine.Objects.Register(this);
    }

    /// <summary>Creates a template: an object outside every scene, copied by Instantiate.</summary>
    public static GameObject CreateTemplate(Engine engine, string name) => new(engine, name, isTemplate: true);

    public Engine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public bool IsTemplate { get; private set; }

    /// <summary>The scene that owns this object; -1 for templates and objects that survive scene loads.</summary>
    public int SceneIndex { get; internal set; } = -1;

    /// <summary>True once destruction has been carried out.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Collision layer, 0–31.</summary>
    public int Layer { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
                return;
            string old = _tag;
            _tag = value;
            if (!IsTemplate && !IsDestroyed)
                Engine.Objects.Retag(this, old);
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and through every ancestor, and not a template.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate || IsDestroyed || !_activeSelf)
                return false;
            return Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy;
        }
    }

    internal List<Component> ComponentList => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        Engine.Lifecycle.ActivationChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> runs before it wakes, for scene values.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        init?.Invoke(component);
        _components.Add(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Searches this object, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            T? own = GetComponent<T>();
            if (own is not null)
                return own;
        }
        foreach (Transform child in Transform.ChildList)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf)
                continue;
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return;
        GetComponents(results);
        foreach (Transform child in Transform.ChildList)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Searches this object, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Convenience: a new child object at a local position.</summary>
    public GameObject CreateChild(string name, Vector2 localPosition = default)
    {
        GameObject child = IsTemplate ? CreateTemplate(Engine, name) : new GameObject(Engine, name);
        child.Transform.SetParent(Transform, keepWorld: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (IsTemplate)
            return;
        Engine.Physics.Attachments.OnHierarchyChanged(this);
        Engine.Lifecycle.ActivationChanged(this, wasActive);
    }

    internal void MarkTemplateCopy() => IsTemplate = false;

    public override string ToString() => Name;
}
