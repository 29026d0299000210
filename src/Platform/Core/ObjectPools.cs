using System.Numerics;

namespace DisasterDash.Platform.Core;

/// <summary>
/// Copies of templates kept for reuse, for things made and thrown away many times a run (ground,
/// items, effects): <see cref="Take"/> hands back a parked copy, active again under the given parent,
/// or makes a new one; <see cref="Park"/> switches a copy off and keeps it for the next take. A copy
/// handed out again starts as a fresh one: every object of its tree gets back the template's local
/// pose and switch, every component its switch, then each component's
/// <see cref="Component.OnReuse"/> puts back its own state before the copy wakes. Where a part of the
/// tree has left it (a coin taken from its group), that part is left to its owner. Copies that go
/// with their scene are forgotten.
/// </summary>
public sealed class ObjectPools
{
    private readonly Engine _engine;
    private readonly Dictionary<GameObject, Stack<GameObject>> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> _templateOf = new(ReferenceEqualityComparer.Instance);
    // Copies a part of which is away (a jetpack on the runner's back): whether they were parked
    // meanwhile, and the part with the object it left, when told.
    private readonly Dictionary<GameObject, Away> _held = new(ReferenceEqualityComparer.Instance);

    // Working lists of ForgetDestroyed, big enough for a run's copies.
    private readonly List<GameObject> _gone = new(512);
    private readonly List<GameObject> _emptied = new(32);
    // Parked copies kept across a reload of the same scene, under an object of no scene.
    private GameObject? _keeper;

    internal ObjectPools(Engine engine) => _engine = engine;

    private readonly record struct Away(bool ParkedMeanwhile, GameObject? Part, Transform? Home);

    /// <summary>Copies made by the pools that are in use or parked (and not destroyed since).</summary>
    public int Count => _templateOf.Count;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>: a parked one when there is one.</summary>
    public GameObject Take(GameObject template, Transform? parent = null)
    {
        if (TakeParked(template, parent) is { } copy)
        {
            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            copy.Transform.LocalRotation = template.Transform.LocalRotation;
            copy.Transform.LocalScale = template.Transform.LocalScale;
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

    /// <summary>
    /// Makes copies of <paramref name="template"/> under <paramref name="parent"/> until
    /// <paramref name="count"/> are parked, each woken once and parked at once, so that what a copy
    /// builds when it first wakes (bodies, shapes, animation bindings, voices) is built while the scene
    /// loads, not in the run. Their wake-up draws do not change the run's random sequence, and their
    /// sounds do not play. Copies already parked (kept from the last load of the scene) are moved under
    /// <paramref name="parent"/> now, so that their first take in the run changes no parent's children.
    /// </summary>
    public void Prewarm(GameObject template, int count, Transform? parent)
    {
        int parkedNow = _parked.TryGetValue(template, out Stack<GameObject>? parked) ? parked.Count : 0;
        if (parked is not null)
        {
            foreach (GameObject copy in parked)
            {
                if (!copy.IsDestroyed && copy.Transform.Parent != parent)
                    copy.Transform.SetParent(parent, keepWorld: false);
            }
        }
        if (parkedNow >= count)
            return;
        var made = new List<GameObject>(count - parkedNow);
        Random run = _engine.Random.Swap(new Random(count));
        _engine.Audio.HoldingPlayOnAwake = true;
        try
        {
            for (int i = parkedNow; i < count; i++)
            {
                GameObject copy = _engine.Instantiate(template, parent);
                _templateOf[copy] = template;
                copy.SetActive(true);
                made.Add(copy);
            }
        }
        finally
        {
            _engine.Random.Swap(run);
            _engine.Audio.HoldingPlayOnAwake = false;
        }
        foreach (GameObject copy in made)
            Park(copy);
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
            Restore(template, copy);
            return copy;
        }
        return null;
    }

    // The template's start put back on a parked copy, object by object down the tree while the two
    // match. A fresh copy has no timed call pending and no tween running, so neither has this one.
    private void Restore(GameObject template, GameObject copy)
    {
        _engine.Tweens.KillAll(copy.Transform);
        _engine.Tweens.KillAll(copy);
        List<Component> sources = template.ComponentList;
        List<Component> copies = copy.ComponentList;
        bool matching = sources.Count == copies.Count;
        for (int i = 0; i < copies.Count; i++)
        {
            Component c = copies[i];
            _engine.Timers.CancelAllOf(c);
            _engine.Tweens.KillAll(c);
            if (!matching || c.IsDestroyed || c.GetType() != sources[i].GetType())
                continue;
            c.Enabled = sources[i].Enabled;
            c.RunOnReuse(sources[i]);
        }
        List<Transform> sourceChildren = template.Transform.ChildList;
        List<Transform> copyChildren = copy.Transform.ChildList;
        if (sourceChildren.Count != copyChildren.Count)
            return;
        for (int i = 0; i < copyChildren.Count; i++)
        {
            GameObject from = sourceChildren[i].GameObject;
            GameObject to = copyChildren[i].GameObject;
            if (!string.Equals(from.Name, to.Name, StringComparison.Ordinal))
                continue;
            to.Transform.LocalPosition = from.Transform.LocalPosition;
            to.Transform.LocalRotation = from.Transform.LocalRotation;
            to.Transform.LocalScale = from.Transform.LocalScale;
            to.SetActive(from.ActiveSelf);
            Restore(from, to);
        }
    }

    /// <summary>Copies of <paramref name="template"/> parked now, ready to be handed out.</summary>
    public int ParkedCount(GameObject template) =>
        _parked.TryGetValue(template, out Stack<GameObject>? parked) ? parked.Count : 0;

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
        if (_held.TryGetValue(copy, out Away away))
        {
            _held[copy] = away with { ParkedMeanwhile = true };
            return;
        }
        Keep(template, copy);
    }

    /// <summary>
    /// Keeps <paramref name="copy"/> from being handed out again, even once parked, until
    /// <see cref="Release"/>: a part of it is away (a jetpack worn by the runner) and comes back to it later.
    /// </summary>
    public void Hold(GameObject copy) => Hold(copy, null);

    /// <summary>
    /// <see cref="Hold(GameObject)"/>, told which <paramref name="part"/> of the copy goes away (still in
    /// its place now): when the scene is loaded again while it is away, it comes home first, switched off,
    /// as it would come back itself, and the copy is kept for the new scene.
    /// </summary>
    public void Hold(GameObject copy, GameObject? part)
    {
        if (_templateOf.ContainsKey(copy))
            _held.TryAdd(copy, new Away(false, part, part?.Transform.Parent));
    }

    /// <summary>Ends a <see cref="Hold"/>: a copy parked meanwhile is kept for the next take from now on.</summary>
    public void Release(GameObject copy)
    {
        if (!_held.Remove(copy, out Away away) || !away.ParkedMeanwhile || copy.IsDestroyed)
            return;
        if (_templateOf.TryGetValue(copy, out GameObject? template))
            Keep(template, copy);
    }

    private void Keep(GameObject template, GameObject copy)
    {
        if (!_parked.TryGetValue(template, out Stack<GameObject>? parked))
            _parked[template] = parked = new Stack<GameObject>(32);
        parked.Push(copy);
    }

    /// <summary>
    /// Before the active scene is loaded again: a part away from a held copy that was told comes home,
    /// every copy in use is parked (but those still held: a part of them is away and goes with the old
    /// scene), and every parked copy is moved under an object of
    /// no scene, so it outlives the old scene and is handed out again in the new one, with its body and
    /// shapes, for the same template.
    /// </summary>
    internal void KeepForReload()
    {
        _gone.Clear();
        foreach ((GameObject copy, Away away) in _held)
        {
            if (!copy.IsDestroyed && away is { Part.IsDestroyed: false, Home.GameObject.IsDestroyed: false })
                _gone.Add(copy);
        }
        foreach (GameObject copy in _gone)
            BringHome(copy);
        _gone.Clear();
        foreach (GameObject copy in _templateOf.Keys)
        {
            if (!copy.IsDestroyed && copy.ActiveSelf && !_held.ContainsKey(copy))
                _gone.Add(copy);
        }
        foreach (GameObject copy in _gone)
            Park(copy);
        _gone.Clear();
        foreach (Stack<GameObject> parked in _parked.Values)
        {
            foreach (GameObject copy in parked)
            {
                if (copy.IsDestroyed)
                    continue;
                _keeper ??= Keeper();
                copy.Transform.SetParent(_keeper.Transform, keepWorld: false);
            }
        }
    }

    // The part away from a held copy comes back into it, switched off, and the hold ends: the copy is
    // parked with the others, and a take puts the part back as the template has it (its pending calls
    // and tweens ended, as for every copy handed out).
    private void BringHome(GameObject copy)
    {
        Away away = _held[copy];
        GameObject part = away.Part!;
        part.SetActive(false);
        part.Transform.SetParent(away.Home, keepWorld: false);
        Release(copy);
    }

    /// <summary>Another scene is loaded: the copies kept across reloads go too.</summary>
    internal void DropKept()
    {
        if (_keeper is null)
            return;
        _engine.DestroyImmediate(_keeper);
        _keeper = null;
    }

    private GameObject Keeper()
    {
        var keeper = new GameObject(_engine, "kept copies");
        keeper.SetActive(false);
        keeper.SceneIndex = -1;
        return keeper;
    }

    /// <summary>Forgets destroyed copies, and the templates none of whose copies is left (called after a scene change).</summary>
    internal void ForgetDestroyed()
    {
        if (_templateOf.Count == 0)
            return;
        // Working lists kept between scene changes, so a reload that keeps its copies allocates nothing here.
        _gone.Clear();
        foreach (GameObject copy in _templateOf.Keys)
        {
            if (copy.IsDestroyed)
                _gone.Add(copy);
        }
        foreach (GameObject copy in _gone)
        {
            _templateOf.Remove(copy);
            _held.Remove(copy);
        }
        _gone.Clear();
        foreach (KeyValuePair<GameObject, Stack<GameObject>> entry in _parked)
        {
            Stack<GameObject> parked = entry.Value;
            while (parked.Count > 0)
                _gone.Add(parked.Pop());
            // Back in the order they were parked, the destroyed ones left out.
            for (int i = _gone.Count - 1; i >= 0; i--)
            {
                if (!_gone[i].IsDestroyed)
                    parked.Push(_gone[i]);
            }
            _gone.Clear();
            if (parked.Count == 0)
                _emptied.Add(entry.Key);
        }
        foreach (GameObject template in _emptied)
            _parked.Remove(template);
        _emptied.Clear();
    }
}
