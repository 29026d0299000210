using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Scenes;

/// <summary>
/// The scenes by build index. A load prepares in the background, waits at 0.9 until activation is
/// allowed, then at the end of a frame replaces every loaded object except the survivors with the new
/// scene's objects.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, ISceneBuilder> _builders = [];
    private readonly List<SceneLoadOperation> _loads = [];
    private readonly List<GameObject> _roots = [];
    // The active scene's objects as built, when its builder may make them anew on its next load.
    private KeptScene? _kept;

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>Build index of the active scene; -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName => _builders.TryGetValue(ActiveSceneIndex, out ISceneBuilder? b) ? b.Name : "";

    /// <summary>The scene that new objects belong to (the one being built, else the active one).</summary>
    internal int BuildingSceneIndex { get; private set; } = -1;

    /// <summary>Raised on the main thread after a scene became active.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Raised on the main thread after a scene became active: the build index of the previous active scene (-1 at the first load), then the new one's.</summary>
    public event Action<int, int>? ActiveSceneChanged;

    /// <summary>Raised on the calling thread when a load starts, before its preparation runs: the build index being loaded.</summary>
    public event Action<int>? LoadStarting;

    public bool IsLoading => _loads.Count > 0;

    public void Register(ISceneBuilder builder) => _builders[builder.BuildIndex] = builder;

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>The build indices that have a scene, lowest first.</summary>
    public IReadOnlyList<int> RegisteredIndices
    {
        get
        {
            var indices = new List<int>(_builders.Keys);
            indices.Sort();
            return indices;
        }
    }

    /// <summary>Starts loading a scene in the background.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!_builders.TryGetValue(buildIndex, out ISceneBuilder? builder))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene has build index {buildIndex}");
        var op = new SceneLoadOperation(buildIndex);
        LoadStarting?.Invoke(buildIndex);
        // A scene to be made anew from its kept objects has nothing to prepare: its art and sound are what they hold.
        bool remake = buildIndex == ActiveSceneIndex && _kept is not null && builder.CanRemake;
        op.Preparation = remake ? Task.CompletedTask : Task.Run(() => builder.PrepareAsync(CancellationToken.None));
        _loads.Add(op);
        return op;
    }

    /// <summary>Loads a scene right away (used at start-up and by tests).</summary>
    public void LoadScene(int buildIndex)
    {
        SceneLoadOperation op = LoadSceneAsync(buildIndex);
        _loads.Remove(op);
        op.Preparation!.GetAwaiter().GetResult();
        Activate(op);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        Transform root = obj.Transform;
        while (root.Parent is not null)
            root = root.Parent;
        root.GameObject.SceneIndex = -1;
    }

    /// <summary>Advances loads; called by the engine at the end of each frame.</summary>
    internal void Process()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            SceneLoadOperation op = _loads[i];
            Task prep = op.Preparation!;
            if (!prep.IsCompleted)
            {
                op.Progress = Math.Max(op.Progress, 0.1f);
                continue;
            }
            if (prep.IsFaulted)
                Log.Error($"preparing scene {op.BuildIndex} failed: {prep.Exception?.GetBaseException().Message}");
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation)
                continue;
            _loads.RemoveAt(i);
            Activate(op);
            return; // one activation per frame
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        // The same scene again (a new run after a game over): the pools' copies stay for it, and so
        // do the scene's own objects when its builder may make them anew.
        bool again = op.BuildIndex == ActiveSceneIndex;
        if (again)
            _engine.Pools.KeepForReload();
        else
            _engine.Pools.DropKept();
        ISceneBuilder builder = _builders[op.BuildIndex];
        KeptScene? kept = again && _kept is { IsWhole: true } k && builder.CanRemake ? k : null;
        _kept = null;
        _roots.Clear();
        _engine.Objects.CopyRoots(_roots);
        foreach (GameObject root in _roots)
        {
            if (root.SceneIndex != -1 && !root.IsDestroyed && (kept is null || !kept.Holds(root)))
                _engine.DestroyImmediate(root);
        }
        _engine.Pools.ForgetDestroyed();
        int previous = ActiveSceneIndex;
        BuildingSceneIndex = op.BuildIndex;
        ActiveSceneIndex = op.BuildIndex;
        _engine.Lifecycle.BeginBatch();
        try
        {
            if (kept is not null)
            {
                kept.Remake(_engine);
                _engine.Pools.ForgetDestroyed();
                builder.Remade(_engine);
                _kept = kept;
            }
            else
            {
                builder.Build(_engine);
                if (builder.CanRemake)
                {
                    _roots.Clear();
                    _engine.Objects.CopyRoots(_roots);
                    _kept = KeptScene.Record(_engine, op.BuildIndex, _roots);
                }
            }
        }
        catch (Exception ex)
        {
            _engine.ReportException(ex, null, $"building scene {op.BuildIndex}");
        }
        finally
        {
            _engine.Lifecycle.EndBatch();
        }
        op.Progress = 1f;
        op.IsDone = true;
        Log.Info($"scene {op.BuildIndex} ({builder.Name}) loaded");
        op.RaiseCompleted();
        SceneLoaded?.Invoke(op.BuildIndex);
        ActiveSceneChanged?.Invoke(previous, op.BuildIndex);
    }
}
