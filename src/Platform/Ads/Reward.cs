namespace DisasterDash.Platform.Ads;

/// <summary>The reward of a video watched to its end: a type ("Gems", "coins" ...) and an amount, as the ad unit is set up.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
