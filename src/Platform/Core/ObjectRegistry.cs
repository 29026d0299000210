namespace DisasterDash.Platform.Core;

/// <summary>Every live (non-template) object, with an index by tag for find-by-tag.</summary>
public sealed class ObjectRegistry
{
    private readonly List<GameObject> _all = [];
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Engine _engine;

    internal ObjectRegistry(Engine engine) => _engine = engine;

    public int Count => _all.Count;

    internal IReadOnlyList<GameObject> All => _all;

    internal void Register(GameObject obj)
    {
        obj.SceneIndex = _engine.Scenes.BuildingSceneIndex;
        _all.Add(obj);
        Index(obj, obj.Tag);
    }

    internal void Unregister(GameObject obj)
    {
        _all.Remove(obj);
        if (_byTag.TryGetValue(obj.Tag, out List<GameObject>? list))
            list.Remove(obj);
    }

    internal void Retag(GameObject obj, string oldTag)
    {
        if (_byTag.TryGetValue(oldTag, out List<GameObject>? list))
            list.Remove(obj);
        Index(obj, obj.Tag);
    }

    private void Index(GameObject obj, string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<GameObject>? list))
            _byTag[tag] = list = [];
        list.Add(obj);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<GameObject>? list))
            return null;
        foreach (GameObject obj in list)
        {
            if (obj.ActiveInHierarchy)
                return obj;
        }
        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<GameObject>? list))
            return [];
        return list.Where(o => o.ActiveInHierarchy).ToArray();
    }

    /// <summary>Adds every active object with the tag to <paramref name="into"/>, in creation order, without making an array.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        if (!_byTag.TryGetValue(tag, out List<GameObject>? list))
            return;
        foreach (GameObject obj in list)
        {
            if (obj.ActiveInHierarchy)
                into.Add(obj);
        }
    }

    /// <summary>The first active root-or-child object with this name, or null (slow; for set-up only).</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject obj in _all)
        {
            if (obj.Name == name && obj.ActiveInHierarchy)
                return obj;
        }
        return null;
    }

    /// <summary>The first live component of a type on an active object (slow; for set-up only).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (GameObject obj in _all)
        {
            if (!obj.ActiveInHierarchy)
                continue;
            T? c = obj.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    internal void CopyRoots(List<GameObject> into)
    {
        foreach (GameObject obj in _all)
        {
            if (obj.Transform.Parent is null)
                into.Add(obj);
        }
    }
}
