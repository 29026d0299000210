namespace DisasterDash.Platform.Animation;

/// <summary>What an animator is playing: the state, its clip's length and how far it has played.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Name == name;
}
