namespace DisasterDash.Cloud.Storage;

/// <summary>
/// A file of the data folder (a database, the secrets) that the service cannot open. The message is one line
/// for the operator: which file, what is wrong, what to do; the file itself is left where it is.
/// </summary>
public sealed class DataFileException(string message) : Exception(message)
{
    /// <summary>The operator's line for a file that cannot be used, and what to do about it.</summary>
    public static DataFileException For(string what, string file, string problem, string remedy) =>
        new($"The {what} {file} cannot be opened ({problem.TrimEnd('.')}). It was left in place: {remedy}");
}
