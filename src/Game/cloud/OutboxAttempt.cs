namespace DisasterDash.Game.Cloud;

/// <summary>
/// A write of waiting runs that was sent and whose outcome the device does not know yet: the stored values
/// it was computed on top of, and the values it writes. A fresh read of the profile tells which of the two
/// the cloud holds, so a write that went through is never applied a second time.
/// </summary>
/// <param name="Ids">The entries the write carries.</param>
public sealed record OutboxAttempt(string Uid, IReadOnlyList<string> Ids, int BaseCoins, int TargetCoins, IReadOnlyList<OutboxBest> Bests);
