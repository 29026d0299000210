namespace DisasterDash.Platform.Cloud;

/// <summary>The database client over HTTP; see <see cref="ICloudDatabase"/>.</summary>
internal sealed class CloudDatabaseClient(CloudConnection connection) : ICloudDatabase
{
    public CloudReference Root { get; } = new(connection, "");

    public CloudReference Child(string path) => Root.Child(path);
}
