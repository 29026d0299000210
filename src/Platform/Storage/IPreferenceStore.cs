namespace DisasterDash.Platform.Storage;

/// <summary>A small persistent store of integers and strings by key, kept on the device.</summary>
public interface IPreferenceStore
{
    /// <summary>The integer under <paramref name="key"/>; 0 when absent or holding a string.</summary>
    int GetInt(string key);

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or holding a string.</summary>
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    /// <summary>The string under <paramref name="key"/>; "" when absent or holding an integer.</summary>
    string GetString(string key);

    /// <summary>The string under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or holding an integer.</summary>
    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Removes every key (log-out).</summary>
    void DeleteAll();
}
