using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: keeps the parameter values, plays the
/// current state's clip and takes transitions. It advances once at the end of every frame, after the
/// game code has set its parameters; each time it is enabled it starts over in the default state.
/// </summary>
public sealed partial class Animator : Component, IAnimated
{
    private AnimatorController? _controller;
    private float[] _floats = [];
    private int[] _ints = [];
    private AnimatorState? _state;
    private ClipCursor _cursor;
    // Made at the first play and kept when the scene is made anew: it binds its targets again on enable.
    [KeptInPlace]
    private ClipBindings? _bindings;
    private HashSet<int>? _warned;

    [field: KeptInPlace]
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>The state machine; setting one resets the parameters and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            ResetParameters();
            _bindings?.Clear();
            EnterState(value?.DefaultState, 0f);
        }
    }

    /// <summary>Playback speed multiplier (1 normal, 0 frozen).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>The id of a parameter or state name, the same for the same name in every run.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units.
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return unchecked((int)hash);
    }

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (_state is null)
            return new AnimatorStateInfo("", 0, 0f, 0f, false, Speed);
        return new AnimatorStateInfo(_state.Name, _state.NameHash, _cursor.NormalizedTime, _cursor.Length,
            _state.Clip?.Loop ?? false, Speed * _state.Speed);
    }

    public bool HasState(int stateHash) => _controller?.FindState(stateHash) is not null;

    /// <summary>
    /// Switches to a state by name. Without <paramref name="normalizedTime"/> a state already playing
    /// keeps its time and any other starts from the beginning; with it, playback starts there.
    /// </summary>
    public void Play(string stateName, float normalizedTime = float.NaN) => Play(StringToHash(stateName), normalizedTime, stateName);

    public void Play(int stateHash, float normalizedTime = float.NaN) => Play(stateHash, normalizedTime, null);

    private void Play(int stateHash, float normalizedTime, string? nameForLog)
    {
        AnimatorState? target = _controller?.FindState(stateHash);
        if (target is null)
        {
            Log.Warning($"animator on '{Name}': no state '{nameForLog ?? stateHash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'");
            return;
        }
        if (target == _state && float.IsNaN(normalizedTime))
            return;
        float start = float.IsNaN(normalizedTime) ? 0f : normalizedTime * (target.Clip?.Length ?? 0f);
        EnterState(target, start);
    }

    void IAnimated.Advance(float scaledDelta, float unscaledDelta)
    {
        if (_state is null)
            return;
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * Speed * _state.Speed;
        if (_state.SpeedParameterHash != 0)
            dt *= Math.Max(0f, GetFloat(_state.SpeedParameterHash));
        float before = _cursor.NormalizedTime;
        AnimatorState current = _state;
        _cursor.Advance(dt, GameObject);
        if (_state != current || IsDestroyed)
            return; // an animation event switched state
        AnimatorTransition? taken = FindTransition(before, _cursor.NormalizedTime);
        if (taken is null)
            return;
        ConsumeTriggers(taken);
        EnterState(taken.Destination, 0f);
    }

    protected override void OnEnable()
    {
        Engine.Rendering.Register(this);
        _bindings?.Clear(); // targets are found again: the scene may have added them since
        if (_controller is not null)
            EnterState(_controller.DefaultState, 0f);
    }

    protected override void OnDisable() => Engine.Rendering.Unregister(this);

    protected override void OnCloned()
    {
        ((ISlotted)this).Slot = -1;
        _bindings = null;
        _warned = null;
        _cursor = default;
        _state = null;
    }

    private void EnterState(AnimatorState? state, float time)
    {
        _state = state;
        if (state?.Clip is null)
        {
            _cursor.Clear();
            return;
        }
        _cursor.Start(state.Clip, Bind(state.Clip), time);
    }

    private ClipBinding Bind(AnimationClip clip) => (_bindings ??= new ClipBindings()).Get(clip, GameObject);

    private void ResetParameters()
    {
        int n = _controller?.Parameters.Count ?? 0;
        // The same controller again (a run made anew sets it at each start) reuses the arrays.
        if (_floats.Length != n)
            (_floats, _ints) = (new float[n], new int[n]);
        for (int i = 0; i < n; i++)
        {
            AnimatorParameter p = _controller!.Parameters[i];
            _floats[i] = p.DefaultValue;
            _ints[i] = p.Type == AnimatorParameterType.Trigger ? 0 : (int)p.DefaultValue;
        }
    }
}
