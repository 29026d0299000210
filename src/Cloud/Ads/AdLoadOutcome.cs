namespace DisasterDash.Cloud.Ads;

/// <summary>How the network answers one load: a creative, no fill, or a server error.</summary>
public enum AdLoadOutcome
{
    Filled,
    NoFill,
    Error,
}
