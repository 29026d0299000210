namespace DisasterDash.Platform.Animation;

/// <summary>
/// A switch to <see cref="Destination"/> when every condition holds and, if <see cref="HasExitTime"/>,
/// the current state has reached <see cref="ExitTime"/> (normalized; for a looping state, in any pass).
/// The switch is immediate: sprite animation has nothing to blend.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }

    /// <summary>For transitions from any state: may it restart the state it leads to? Off by default.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds a condition; a parameter alone means "bool true or trigger set".</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Requires the source state to have played to <paramref name="normalizedTime"/> (1 = one full pass).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
