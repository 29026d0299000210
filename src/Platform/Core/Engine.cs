using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.Threading;
using DisasterDash.Platform.Timing;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Platform.Core;

/// <summary>
/// One game world and its loop. The host calls <see cref="Step"/> once per frame with the frame's
/// duration; a frame runs pending starts, the physics steps (fixed updates, then the physics world),
/// UI input, updates, timed calls, routines, tweens, late updates, scene activation, end-of-frame
/// destruction and the main-thread dispatcher, in that order. Tests step it the same way, headless.
/// </summary>
public sealed class Engine
{
    private readonly List<(double Due, GameObject? Obj, Component? Comp)> _delayedDestroys = [];
    private readonly List<GameObject> _destroyAtEnd = [];
    private readonly List<Component> _destroyComponentsAtEnd = [];
    private float _fixedAccumulator;

    public Engine(int seed = 0, IHostServices? host = null, IClock? clock = null)
    {
        Host = host ?? new HeadlessHost();
        Clock = clock ?? new SystemClock();
        Random = new GameRandom(seed);
        Lifecycle = new Lifecycle(this);
        Objects = new ObjectRegistry(this);
        Scenes = new SceneManager(this);
        Timers = new TimedCalls(this);
        Pools = new ObjectPools(this);
        Coroutines = new Coroutines(this);
        Dispatcher = new MainThreadDispatcher(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderWorld(this);
        Ui = new UiSystem(this);
    }

    public IHostServices Host { get; }
    public IClock Clock { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public ObjectRegistry Objects { get; }
    public SceneManager Scenes { get; }
    public TimedCalls Timers { get; }
    public ObjectPools Pools { get; }
    public Coroutines Coroutines { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public AudioSystem Audio { get; }
    public RenderWorld Rendering { get; }
    public UiSystem Ui { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Fills <see cref="Input"/> at the start of every frame; null leaves it as the caller set it.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>When true, an exception in a callback is rethrown (tests); otherwise it is logged and the loop goes on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Exceptions caught in callbacks so far.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Width ÷ height of the screen.</summary>
    public float ScreenAspect => Host.ScreenHeight <= 0 ? 1f : Host.ScreenWidth / (float)Host.ScreenHeight;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Step(float deltaSeconds)
    {
        InputSource?.Poll(Input, this);
        Time.BeginFrame(deltaSeconds);
        Lifecycle.RunPendingStarts();

        _fixedAccumulator += Time.DeltaTime;
        float step = GameTime.FixedStep * Time.TimeScale;
        if (step > 0f)
        {
            Time.InFixedStep = true;
            while (_fixedAccumulator + 1e-6f >= step)
            {
                _fixedAccumulator -= step;
                Lifecycle.Fixed.Walk(static c => c.Engine.Guard(c, static x => x.RunFixedUpdate(), "FixedUpdate"));
                Physics.Step(step);
                Lifecycle.RunPendingStarts();
            }
            Time.InFixedStep = false;
        }
        else
        {
            _fixedAccumulator = 0f;
        }

        Ui.ProcessInput();
        Lifecycle.Updates.Walk(static c => c.Engine.Guard(c, static x => x.RunUpdate(), "Update"));
        Timers.Run();
        Coroutines.Run();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Lifecycle.Late.Walk(static c => c.Engine.Guard(c, static x => x.RunLateUpdate(), "LateUpdate"));
        Scenes.Process();
        RunDestruction();
        Dispatcher.Drain();
        Audio.Update();
        Rendering.Update();
        Input.EndFrame();
    }

    /// <summary>Creates a copy of <paramref name="original"/> (a template or a live object) in the active scene.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        Lifecycle.BeginBatch();
        try
        {
            GameObject copy = ObjectCloner.Clone(original, this);
            if (parent is not null)
                copy.Transform.SetParent(parent, keepWorld: false);
            return copy;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>A copy placed at a world position.</summary>
    public GameObject Instantiate(GameObject original, System.Numerics.Vector2 position, Transform? parent = null)
    {
        Lifecycle.BeginBatch();
        try
        {
            GameObject copy = ObjectCloner.Clone(original, this);
            if (parent is not null)
                copy.Transform.SetParent(parent, keepWorld: false);
            copy.Transform.Position = position;
            return copy;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>Runs <paramref name="build"/> with wake-ups held until it returns, as a scene build does.</summary>
    public T Build<T>(Func<T> build)
    {
        Lifecycle.BeginBatch();
        try
        {
            return build();
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (obj.IsTemplate)
            throw new InvalidOperationException("templates are not destroyed");
        if (delay > 0f)
            _delayedDestroys.Add((Time.Time + delay, obj, null));
        else if (!_destroyAtEnd.Contains(obj))
            _destroyAtEnd.Add(obj);
    }

    public void Destroy(Component component, float delay = 0f)
    {
        if (delay > 0f)
            _delayedDestroys.Add((Time.Time + delay, null, component));
        else if (!_destroyComponentsAtEnd.Contains(component))
            _destroyComponentsAtEnd.Add(component);
    }

    /// <summary>Destroys an object and its children now: OnDisable, then OnDestroy of every woken component.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed || obj.IsTemplate)
            return;
        Lifecycle.DisableSubtree(obj);
        DestroySubtree(obj);
        obj.Transform.SetParent(null, keepWorld: false);
    }

    private void DestroySubtree(GameObject obj)
    {
        // Pooled copies (callbacks may change the lists): removing objects as they leave the view allocates nothing.
        Transform[] children = Lifecycle.Snapshot(obj.Transform.ChildList, out int childCount);
        for (int i = 0; i < childCount; i++)
            DestroySubtree(children[i].GameObject);
        Lifecycle.Release(children, childCount);
        Component[] components = Lifecycle.Snapshot(obj.ComponentList, out int componentCount);
        for (int i = 0; i < componentCount; i++)
            FinishComponent(components[i]);
        Lifecycle.Release(components, componentCount);
        obj.ComponentList.Clear();
        obj.IsDestroyed = true;
        Objects.Unregister(obj);
    }

    public void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed)
            return;
        Lifecycle.Disable(component);
        FinishComponent(component);
        component.GameObject.ComponentList.Remove(component);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        Timers.CancelAllOf(c);
        Coroutines.StopAll(c);
        if (c.Awoken)
            Guard(c, static x => x.RunOnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
    }

    private void RunDestruction()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            for (int i = 0; i < _delayedDestroys.Count; i++)
            {
                var (due, obj, comp) = _delayedDestroys[i];
                if (due > now + 1e-5)
                    continue;
                _delayedDestroys.RemoveAt(i--);
                if (obj is not null)
                    DestroyImmediate(obj);
                else if (comp is not null)
                    DestroyImmediate(comp);
            }
        }
        for (int i = 0; i < _destroyComponentsAtEnd.Count; i++)
            DestroyImmediate(_destroyComponentsAtEnd[i]);
        _destroyComponentsAtEnd.Clear();
        for (int i = 0; i < _destroyAtEnd.Count; i++)
            DestroyImmediate(_destroyAtEnd[i]);
        _destroyAtEnd.Clear();
    }

    /// <summary>Told of every callback and timed call, when set (the bench's allocation report); null in the game.</summary>
    public Diagnostics.ICallbackProbe? CallbackProbe { get; set; }

    internal void Guard(Component c, Action<Component> call, string what = "callback")
    {
        Diagnostics.ICallbackProbe? probe = CallbackProbe;
        probe?.Enter();
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportException(ex, c, what);
        }
        finally
        {
            probe?.Exit(c, what);
        }
    }

    internal void Guard(Action action, Component? owner, string what)
    {
        Diagnostics.ICallbackProbe? probe = CallbackProbe;
        probe?.Enter();
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ReportException(ex, owner, what);
        }
        finally
        {
            probe?.Exit(owner, what);
        }
    }

    internal void ReportException(Exception ex, Component? owner, string what)
    {
        ExceptionCount++;
        Log.Error($"{what} of {owner?.ToString() ?? "engine"} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        if (RethrowExceptions)
            throw new InvalidOperationException($"{what} of {owner} threw", ex);
    }
}
