namespace DisasterDash.Cloud.Ads;

/// <summary>A served advert: which creative to draw (kind and seed), how long a video lasts and what it rewards.</summary>
public sealed record AdCreativeResponse(string AdId, string UnitId, string Format, string Creative, int Seed, int Seconds, AdRewardResponse? Reward);

/// <summary>The reward of a watched video, as the game is told it.</summary>
public sealed record AdRewardResponse(string Type, double Amount);
