namespace DisasterDash.Platform.Cloud;

/// <summary>The outcome of a cloud call that yields a value (a snapshot, a user, a token) when it succeeds.</summary>
public sealed class CloudResult<T> : CloudResult
{
    private static readonly CloudResult<T> Cancelled = new(CloudStatus.Cancelled, default, null);

    private CloudResult(CloudStatus status, T? value, CloudError? error)
        : base(status, error)
    {
        Value = value;
    }

    /// <summary>The call's value; set only when it succeeded.</summary>
    public T? Value { get; }

    public static CloudResult<T> Success(T value) => new(CloudStatus.Succeeded, value, null);

    public static new CloudResult<T> Failure(CloudError error) => new(CloudStatus.Failed, default, error);

    public static new CloudResult<T> Cancellation() => Cancelled;
}
