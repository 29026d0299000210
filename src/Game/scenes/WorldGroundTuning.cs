using DisasterDash.Game.State;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The shape of one map's ground stream: how fast it scrolls, how long units run, how wide the pits
/// are, where the three height bands lie and how items are spaced. Heights are the world y of a unit's
/// origin (the centre of its pieces); the walk line stands 1.1 above it.
/// </summary>
public sealed record WorldGroundTuning
{
    /// <summary>World units a second at world speed 1.</summary>
    public float Speed { get; init; } = 7f;

    /// <summary>Centre of the mid-piece count range: a unit has avgPortions − 3 to avgPortions + 4 mid pieces.</summary>
    public int AvgPortions { get; init; } = 9;

    /// <summary>Smallest distance from an end piece's centre to the next begin piece's centre; the pit is this less 1.28.</summary>
    public float MinGapSize { get; init; } = 3f;

    public float NormalGroundHeight { get; init; } = -5.6f;

    /// <summary>Low units lie anywhere from here to 1.5 higher: by default from 1.5 below normal up to normal.</summary>
    public float LowerGroundHeight { get; init; } = -5.6f - 1.5f;

    /// <summary>
    /// Elevated units lie anywhere from here to 1.5 higher: by default from the top of the normal band
    /// to 1.9 above its bottom. No step up between two units is then higher than 1.9, which a held
    /// jump (about 2.4 high) clears with room to spare.
    /// </summary>
    public float ElevatedGroundHeight { get; init; } = -5.6f + 0.4f;

    public float MinDistCoin { get; init; } = 5f;
    public float MaxDistCoin { get; init; } = 7f;
    public float MinDistObstacles { get; init; } = 5.5f;
    public float MaxDistObstacles { get; init; } = 9f;

    /// <summary>The tuning of a map.</summary>
    public static WorldGroundTuning For(background map) => map switch
    {
        // The meadow is the gentlest: long stretches and narrow pits.
        background.Happy_lands => new WorldGroundTuning { AvgPortions = 10, MinGapSize = 2.8f },
        background.Factory => new WorldGroundTuning { AvgPortions = 9, MinGapSize = 3f },
        background.Farm => new WorldGroundTuning { AvgPortions = 10, MinGapSize = 2.9f, MaxDistCoin = 6.5f },
        // Earthquakes open holes in the desert, so its units run long.
        background.Pharaohs => new WorldGroundTuning { AvgPortions = 11, MinGapSize = 3f },
        // Rooftops: short roofs and wide jumps between them.
        background.Rooftops => new WorldGroundTuning { AvgPortions = 7, MinGapSize = 3.3f, MinDistObstacles = 6f },
        background.Sunset_hills => new WorldGroundTuning { AvgPortions = 9, MinGapSize = 3.1f },
        _ => new WorldGroundTuning(),
    };
}
