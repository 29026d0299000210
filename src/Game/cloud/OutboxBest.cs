namespace DisasterDash.Game.Cloud;

/// <summary>A map's best before a write and the higher one the write stores.</summary>
public sealed record OutboxBest(string Map, int Base, int Target);
