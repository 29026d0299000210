using System.Numerics;

namespace DisasterDash.Platform.Core;

/// <summary>
/// Copies of templates kept for reuse, for things made and thrown away many times a run (the "+1" of a
/// coin): <see cref="Take"/> hands back a parked copy, active again under the given parent, or makes
/// a new one; <see cref="Park"/> switches a copy off and keeps it for the next take. A parked copy
/// keeps the state it was parked in, so what takes it sets it up again (as its own OnEnable can).
/// Copies that go with their scene are forgotten.
/// </summary>
public sealed class ObjectPools
{
    private readonly Engine _engine;
    private readonly Dictionary<GameObject, Stack<GameObject>> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> _templateOf = new(ReferenceEqualityComparer.Instance);

    internal ObjectPools(Engine engine) => _engine = engine;

    /// <summary>Copies made by the pools that are in use or parked (and not destroyed since).</summary>
    public int Count => _templateOf.Count;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>: a parked one when there is one.</summary>
    public GameObject Take(GameObject template, Transform? parent = null)
    {
        if (TakeParked(template, parent) is { } copy)
        {
            copy.SetActive(true);
            return copy;
        }
        GameObject made = _engine.Instantiate(template, parent);
        _templateOf[made] = template;
        return made;
    }

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/> at the world
    /// <paramref name="position"/>, put there before it wakes (a parked one when there is one). A
    /// template kept inactive gives an inactive copy, to be switched on once it is dressed.
    /// </summary>
    public GameObject Take(GameObject template, Vector2 position, Transform? parent)
    {
        if (TakeParked(template, parent) is { } copy)
        {
            copy.Transform.Position = position;
            copy.Transform.LocalRotation = template.Transform.LocalRotation;
            copy.Transform.LocalScale = template.Transform.LocalScale;
            if (template.ActiveSelf)
                copy.SetActive(true);
            return copy;
        }
        GameObject made = _engine.Instantiate(template, position, parent);
        _templateOf[made] = template;
        return made;
    }

    private GameObject? TakeParked(GameObject template, Transform? parent)
    {
        if (!_parked.TryGetValue(template, out Stack<GameObject>? parked))
            return null;
        while (parked.Count > 0)
        {
            GameObject copy = parked.Pop();
            if (copy.IsDestroyed)
            {
                _templateOf.Remove(copy);
                continue;
            }
            copy.Transform.SetParent(parent, keepWorld: false);
            copy.Transform.SetAsLastSibling();
            return copy;
        }
        return null;
    }

    /// <summary>True when <paramref name="copy"/> was made by the pools (and can be parked).</summary>
    public bool Made(GameObject copy) => _templateOf.ContainsKey(copy);

    /// <summary>Switches <paramref name="copy"/> off and keeps it for its template; a copy the pools did not make is destroyed.</summary>
    public void Park(GameObject copy)
    {
        if (copy.IsDestroyed)
            return;
        if (!_templateOf.TryGetValue(copy, out GameObject? template))
        {
            _engine.Destroy(copy);
            return;
        }
        if (!copy.ActiveSelf)
            return;
        copy.SetActive(false);
        if (!_parked.TryGetValue(template, out Stack<GameObject>? parked))
            _parked[template] = parked = new Stack<GameObject>();
        parked.Push(copy);
    }

    /// <summary>Forgets destroyed copies, and the templates none of whose copies is left (called after a scene change).</summary>
    internal void ForgetDestroyed()
    {
        if (_templateOf.Count == 0)
            return;
        foreach (GameObject copy in _templateOf.Keys.Where(static c => c.IsDestroyed).ToList())
            _templateOf.Remove(copy);
        foreach (GameObject template in _parked.Keys.ToList())
        {
            GameObject[] kept = [.. _parked[template].Where(static c => !c.IsDestroyed).Reverse()];
            if (kept.Length == 0)
            {
                _parked.Remove(template);
                continue;
            }
            _parked[template] = new Stack<GameObject>(kept);
        }
    }
}
