/*
 * Stores and tests the values that steer the state machine. Two arrays run parallel to the
 * controller's parameter list: floats live in _floats, while ints, bools and triggers share _ints,
 * the last two as 0 or 1. Game code writes them during the frame; Advance then calls
 * FindTransition with the normalized time before and after its step, clears the triggers of the
 * transition taken, and enters the new state. ResetParameters must have sized the arrays for the
 * current controller first.
 */
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Animation;

/// <summary>Parameter access and transition tests of the animator.</summary>
public sealed partial class Animator
{
    /// <summary>
    /// The name travels along only so that a warning can show it instead of the hash.
    /// </summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetInteger(StringToHash(name)) != 0;
    public bool GetBool(int id) => GetInteger(id) != 0;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>
    /// An unknown parameter reads as 0, so a state whose speed parameter is missing stands still.
    /// </summary>
    public float GetFloat(int id)
    {
        int i = Index(id, null);
        return i < 0 ? 0f : _floats[i];
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id)
    {
        int i = Index(id, null);
        return i < 0 ? 0 : _ints[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetInteger(StringToHash(name), 1, name);
    /// <summary>
    /// Setting a trigger twice before a transition uses it still counts once.
    /// </summary>
    public void SetTrigger(int id) => SetInteger(id, 1, null);
    public void ResetTrigger(string name) => SetInteger(StringToHash(name), 0, name);
    public void ResetTrigger(int id) => SetInteger(id, 0, null);

    private void SetBool(int id, bool value, string? name) => SetInteger(id, value ? 1 : 0, name);

    private void SetFloat(int id, float value, string? name)
    {
        int i = Index(id, name);
        if (i >= 0)
            _floats[i] = value;
    }

    /// <summary>
    /// Conditions read Float parameters from _floats and the other types from _ints, so the setter
    /// must match the declared type.
    /// </summary>
    private void SetInteger(int id, int value, string? name)
    {
        int i = Index(id, name);
        if (i >= 0)
            _ints[i] = value;
    }

    /// <summary>The parameter's slot; an unknown one is logged once per animator and ignored.</summary>
    private int Index(int id, string? name)
    {
        int i = _controller?.IndexOfParameter(id) ?? -1;
        // Add returns false for an id already warned about, which keeps a call made every frame
        // from flooding the log.
        if (i < 0 && (_warned ??= []).Add(id))
            Log.Warning($"animator on '{Name}' has no parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}'");
        return i;
    }

    /// <summary>
    /// The first match wins: any-state transitions in order, then the current state's own.
    /// </summary>
    private AnimatorTransition? FindTransition(float before, float now)
    {
        // Indexed loops: these lists are read every frame and must not allocate enumerators.
        IReadOnlyList<AnimatorTransition> any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorTransition t = any[i];
            // Without the destination test, a bool that stays true would restart the state every
            // frame.
            if ((t.CanTransitionToSelf || t.Destination != _state) && Holds(t, before, now))
                return t;
        }
        IReadOnlyList<AnimatorTransition> own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Holds(own[i], before, now))
                return own[i];
        }
        return null;
    }

    private bool Holds(AnimatorTransition t, float before, float now)
    {
        if (!t.HasExitTime && t.Conditions.Count == 0)
            return false; // nothing would ever hold it back
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, before, now))
            return false;
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int c = 0; c < conditions.Count; c++)
        {
            AnimatorCondition cond = conditions[c];
            int i = _controller!.IndexOfParameter(cond.ParameterHash);
            if (i < 0 || !Test(_controller.Parameters[i].Type, i, cond))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Not looping, or with an exit of 1 or more, this stays true once reached, so conditions may
    /// come later. A looping state with an earlier exit passes only in the step that crosses it:
    /// exit 0.75, from 1.7 to 1.8, gives floors 0 and 1. The before == 0 case lets an exit of 0
    /// count in the first step.
    /// </summary>
    private bool ExitTimeReached(float exit, float before, float now)
    {
        bool loop = _state!.Clip?.Loop ?? false;
        if (!loop || exit >= 1f)
            return now >= exit;
        // A looping state passes the exit point once in every pass.
        return MathF.Floor(now - exit) > MathF.Floor(before - exit) || before == 0f && now >= exit;
    }

    /// <summary>
    /// A mode that does not suit the type is false, so the default If never holds on a Float or
    /// Int.
    /// </summary>
    private bool Test(AnimatorParameterType type, int i, AnimatorCondition cond) => type switch
    {
        AnimatorParameterType.Float => cond.Mode switch
        {
            AnimatorConditionMode.Greater => _floats[i] > cond.Threshold,
            AnimatorConditionMode.Less => _floats[i] < cond.Threshold,
            AnimatorConditionMode.Equals => _floats[i] == cond.Threshold,
            AnimatorConditionMode.NotEqual => _floats[i] != cond.Threshold,
            _ => false,
        },
        AnimatorParameterType.Int => cond.Mode switch
        {
            AnimatorConditionMode.Greater => _ints[i] > cond.Threshold,
            AnimatorConditionMode.Less => _ints[i] < cond.Threshold,
            AnimatorConditionMode.Equals => _ints[i] == (int)cond.Threshold,
            AnimatorConditionMode.NotEqual => _ints[i] != (int)cond.Threshold,
            _ => false,
        },
        _ => cond.Mode switch
        {
            AnimatorConditionMode.If => _ints[i] != 0,
            AnimatorConditionMode.IfNot => _ints[i] == 0,
            _ => false,
        },
    };

    /// <summary>
    /// Only triggers named in the taken transition are cleared; others stay set for later frames.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        for (int c = 0; c < t.Conditions.Count; c++)
        {
            AnimatorCondition cond = t.Conditions[c];
            int i = _controller!.IndexOfParameter(cond.ParameterHash);
            if (i >= 0 && _controller.Parameters[i].Type == AnimatorParameterType.Trigger)
                _ints[i] = 0;
        }
    }
}
