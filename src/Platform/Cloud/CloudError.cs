namespace DisasterDash.Platform.Cloud;

/// <summary>Why a cloud call failed: the HTTP status when the service answered, and a message fit for the log.</summary>
public sealed class CloudError(int? statusCode, string message)
{
    /// <summary>The service's HTTP status (401, 403, 400 ...), or null when it was not reached.</summary>
    public int? StatusCode { get; } = statusCode;

    public string Message { get; } = message;

    public override string ToString() => StatusCode is int code ? $"{code}: {Message}" : Message;
}
