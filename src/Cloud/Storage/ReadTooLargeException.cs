namespace DisasterDash.Cloud.Storage;

/// <summary>A read that would return more nodes than one response may carry.</summary>
public sealed class ReadTooLargeException(int limit)
    : Exception($"The data asked for holds more than {limit} values; read a smaller part of the tree or use limitToLast.");
