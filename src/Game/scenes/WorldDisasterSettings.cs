using DisasterDash.Game.State;

namespace DisasterDash.Game.Scenes;

/// <summary>The disaster values of one map: how often, how hard the earthquake shakes and blasts, how long the flood lasts.</summary>
public sealed record WorldDisasterSettings
{
    public required int AvgTimeToHit { get; init; }
    public float ShakeDuration { get; init; } = 2f;
    public int ShakeVibe { get; init; } = 14;
    public int ShakeStrength { get; init; } = 1;
    public float BlastStrength { get; init; } = 50f;
    public float BlastRadius { get; init; } = 5f;
    public float BlastUplift { get; init; } = 2f;
    public float FloodMoveTime { get; init; } = 1.5f;
    public float FloodActiveTime { get; init; } = 6f;

    /// <summary>The values of a map; later maps strike more often and keep the water up longer.</summary>
    public static WorldDisasterSettings For(background map) => map switch
    {
        background.Happy_lands => new() { AvgTimeToHit = 24, FloodActiveTime = 5f },
        background.Factory => new() { AvgTimeToHit = 22 },
        background.Farm => new() { AvgTimeToHit = 20 },
        background.Pharaohs => new() { AvgTimeToHit = 18, ShakeDuration = 2.4f },
        background.Rooftops => new() { AvgTimeToHit = 18, FloodActiveTime = 7f },
        _ => new() { AvgTimeToHit = 16, FloodActiveTime = 7f },
    };
}
