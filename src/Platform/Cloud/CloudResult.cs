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

    public static CloudResult Success() => new(CloudStatus.Succeeded, null);

    public static CloudResult Failure(CloudError error) => new(CloudStatus.Failed, error);

    public static CloudResult Cancellation() => new(CloudStatus.Cancelled, null);

    public override string ToString() => Status == CloudStatus.Failed ? $"Failed ({Error})" : Status.ToString();
}
