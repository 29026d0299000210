namespace DisasterDash.Cloud.Storage;

/// <summary>A written value that breaks the key, depth or data-layout rules; the message is for the player's log.</summary>
public sealed class TreeValidationException(string message) : Exception(message);
