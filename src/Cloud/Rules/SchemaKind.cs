namespace DisasterDash.Cloud.Rules;

/// <summary>The value kinds the data layout checks.</summary>
public enum SchemaKind
{
    /// <summary>An object (or nothing at all).</summary>
    Object,

    /// <summary>A whole number that fits in 32 signed bits.</summary>
    Int32,

    /// <summary>A string no longer than the configured bound.</summary>
    String,
}
