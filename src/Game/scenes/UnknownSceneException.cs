namespace DisasterDash.Game.Scenes;

/// <summary>A start asked for a build index that has no scene.</summary>
public sealed class UnknownSceneException(int index, IEnumerable<int> known)
    : ArgumentException($"there is no scene {index}; the scenes are {string.Join(", ", known)}")
{
    public int Index { get; } = index;
}
