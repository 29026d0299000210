using System.Collections;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Timing;

namespace DisasterDash.Platform.Core;

/// <summary>
/// Base of every behaviour attached to a game object. The engine calls, in this order:
/// <see cref="Awake"/> when the object is first active, <see cref="OnEnable"/> each time it becomes
/// enabled and active, <see cref="Start"/> once before its first frame, then every physics step
/// <see cref="FixedUpdate"/> (and contact/trigger callbacks), every frame <see cref="Update"/> and,
/// after all updates, <see cref="LateUpdate"/>; <see cref="OnDisable"/> when it stops being enabled and
/// <see cref="OnDestroy"/> when it is destroyed. Per-frame callbacks are only scheduled for types that
/// override them.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    // Engine bookkeeping: slot in each callback list, or -1.
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal bool Awoken;
    internal bool Started;
    internal bool IsEnabledAndActive;
    internal bool StartQueued;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Shorthand for the engine's clock.</summary>
    protected GameTime Time => Engine.Time;

    /// <summary>An enabled component on an active object receives callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_gameObject is not null)
                Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && GameObject.ActiveInHierarchy && !IsDestroyed;

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    internal void ResetEngineState(GameObject owner)
    {
        _gameObject = owner;
        UpdateSlot = FixedSlot = LateSlot = -1;
        Awoken = Started = IsEnabledAndActive = StartQueued = false;
        IsDestroyed = false;
    }

    /// <summary>A component of a scene kept across a reload, put back as built: as if just added, not yet woken.</summary>
    internal void ResetForRemake(bool enabled)
    {
        UpdateSlot = FixedSlot = LateSlot = -1;
        Awoken = Started = IsEnabledAndActive = StartQueued = false;
        _enabled = enabled;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    protected virtual void OnCollisionEnter(Collision2D collision) { }
    protected virtual void OnCollisionStay(Collision2D collision) { }
    protected virtual void OnCollisionExit(Collision2D collision) { }
    protected virtual void OnTriggerEnter(Collider2D other) { }
    protected virtual void OnTriggerStay(Collider2D other) { }
    protected virtual void OnTriggerExit(Collider2D other) { }

    /// <summary>Called on the copy right after <see cref="Engine.Instantiate(GameObject, Transform?)"/>
    /// copied this component's fields, before the copy wakes; engine resources must not be shared.</summary>
    protected virtual void OnCloned() { }

    /// <summary>
    /// Called on each component of a parked copy as <see cref="ObjectPools"/> hands it out again, while
    /// it is still switched off, with its counterpart in the template: put back what a fresh copy
    /// starts with that <see cref="OnEnable"/> does not set again (timers, flags, a renderer's sprite).
    /// The pools have already put back every object's local pose and switch, and each component's.
    /// </summary>
    protected virtual void OnReuse(Component template) { }

    // The engine calls the callbacks through these, so subclasses in any assembly override them as plain protected.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();

    /// <summary>
    /// Its scene is about to be made anew in place (the component was switched off, its timed calls and
    /// routines stopped): it ends as a destroyed one would, by default. The physics components keep what
    /// they built in the world instead, out of the simulation, and take it up again when enabled.
    /// </summary>
    internal virtual void EndForRemake() => OnDestroy();
    internal void RaiseCollisionEnter(Collision2D collision) => OnCollisionEnter(collision);
    internal void RaiseCollisionStay(Collision2D collision) => OnCollisionStay(collision);
    internal void RaiseCollisionExit(Collision2D collision) => OnCollisionExit(collision);
    internal void RaiseTriggerEnter(Collider2D other) => OnTriggerEnter(other);
    internal void RaiseTriggerStay(Collider2D other) => OnTriggerStay(other);
    internal void RaiseTriggerExit(Collider2D other) => OnTriggerExit(other);
    internal void RunOnCloned() => OnCloned();
    internal void RunOnReuse(Component template) => OnReuse(template);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- timed calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Timers.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rate);
        Engine.Timers.Schedule(this, methodName, delay, rate);
    }

    /// <summary>Cancels every pending call of that name on this component.</summary>
    public void CancelInvoke(string methodName) => Engine.Timers.Cancel(this, methodName);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelInvoke() => Engine.Timers.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine.Timers.IsPending(this, methodName);

    // ---- routines ----

    /// <summary>Runs a routine: it executes up to its first yield now, then resumes each frame after updates.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
            Engine.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    // ---- creation and destruction ----

    public static void Destroy(GameObject obj, float delay = 0f) => obj.Engine.Destroy(obj, delay);

    public static void Destroy(Component component, float delay = 0f) => component.Engine.Destroy(component, delay);

    public static void DestroyImmediate(GameObject obj) => obj.Engine.DestroyImmediate(obj);

    public static void DestroyImmediate(Component component) => component.Engine.DestroyImmediate(component);

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name}";
}
