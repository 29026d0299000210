namespace DisasterDash.Cloud.Storage;

/// <summary>What one stored node holds; the numbers are also the order of kinds in ordered queries.</summary>
public enum NodeKind
{
    /// <summary>The boolean false (stored value 0).</summary>
    False = 1,

    /// <summary>The boolean true (stored value 1).</summary>
    True = 2,

    /// <summary>A number: a 64-bit integer or a double.</summary>
    Number = 3,

    /// <summary>A string.</summary>
    String = 4,

    /// <summary>An object whose children are stored as their own nodes.</summary>
    Object = 5,
}
