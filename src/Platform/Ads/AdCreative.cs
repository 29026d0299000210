namespace DisasterDash.Platform.Ads;

/// <summary>
/// One served advert: its id, the unit or placement it came from, the kind of creative to draw ("map",
/// "character", "leaderboard") with a seed for its variations, a video's length, and its reward.
/// </summary>
public sealed record AdCreative(string AdId, string UnitId, string Kind, int Seed, int Seconds, Reward? Reward);
