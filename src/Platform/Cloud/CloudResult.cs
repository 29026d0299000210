namespace DisasterDash.Platform.Cloud;

/// <summary>The outcome of one cloud call: succeeded, failed (with an error) or cancelled.</summary>
public class CloudResult
{
    protected CloudResult(CloudStatus status, CloudError? error)
    {
        Status = status;
        Error = error;
    }

    public CloudStatus Status { get; }

    /// <summary>Set when the call failed.</summary>
    public CloudError? Error { get; }

    public bool IsSucceeded => Status == CloudStatus.Succeeded;

    public bool IsFailed => Status == CloudStatus.Failed;

    public bool IsCancelled => Status == CloudStatus.Cancelled;

    private static readonly CloudResult Succeeded = new(CloudStatus.Succeeded, null);
    private static readonly CloudResult Cancelled = new(CloudStatus.Cancelled, null);

    // Results are immutable: success and cancellation are one object each.
    public static CloudResult Success() => Succeeded;

    public static CloudResult Failure(CloudError error) => new(CloudStatus.Failed, error);

    public static CloudResult Cancellation() => Cancelled;

    public override string ToString() => Status == CloudStatus.Failed ? $"Failed ({Error})" : Status.ToString();
}
