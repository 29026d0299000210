/*
 * Holds integers and strings in one dictionary, so a key has a single value whose type the getters
 * test on reading.
 */
namespace DisasterDash.Platform.Storage;

/// <summary>A preference store that lives only as long as the process: for headless runs and tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>
    /// Nothing is converted: after SetString("a", "5"), GetInt("a", 7) returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    /// <summary>
    /// Overwrites an integer under the same key too, after which GetInt gives its default.
    /// </summary>
    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll() => _values.Clear();
}
