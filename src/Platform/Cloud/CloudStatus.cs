namespace DisasterDash.Platform.Cloud;

/// <summary>How a cloud call ended.</summary>
public enum CloudStatus
{
    Succeeded,
    Failed,
    Cancelled,
}
