namespace DisasterDash.Platform.Cloud;

/// <summary>Whether the cloud service can be reached right now: its health check answers in time.</summary>
public interface ICloudHealth
{
    /// <summary>True when the service's health check answers successfully within <paramref name="within"/> (real time).</summary>
    Task<bool> IsReachableAsync(TimeSpan within, CancellationToken ct = default);
}
