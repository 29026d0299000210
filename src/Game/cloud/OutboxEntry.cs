namespace DisasterDash.Game.Cloud;

/// <summary>
/// One run's result waiting on the device to reach the cloud: the coins it earned, to be added to the
/// balance, and the distance it ran on its map, a best only when higher than the stored one.
/// </summary>
/// <param name="Id">Tells this run apart from every other, across restarts.</param>
/// <param name="Uid">The account the run was played on.</param>
/// <param name="Map">The map's key in the profile (its catalogue name).</param>
public sealed record OutboxEntry(string Id, string Uid, string Map, int Score, int Coins);
