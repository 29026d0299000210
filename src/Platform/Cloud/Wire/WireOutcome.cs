namespace DisasterDash.Platform.Cloud.Wire;

/// <summary>How one step of a request on the wire ended.</summary>
internal enum WireOutcome
{
    Done,
    Closed,
    TimedOut,
    Cancelled,
    Malformed,
}
