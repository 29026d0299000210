using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Storage;

/// <summary>
/// The preference store kept in one JSON file in the user's data folder. Every change is saved at once
/// and atomically, so a crash never leaves a half-written file; a file that cannot be read as
/// preferences is set aside (renamed with a ".broken" suffix and a timestamp) and the defaults apply.
/// Safe to use from several threads.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // keeps Arabic names readable in the file
    };

    private readonly Lock _gate = new();
    private readonly Dictionary<string, object> _values;

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>; the folder is created on the first save.</summary>
    public PreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FilePath = Path.Combine(folder, FileName);
        _values = Load(FilePath);
    }

    public string FilePath { get; }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out object? value) && value is int i ? i : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out object? value) && value is string s ? s : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            Save();
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out object? old) && old.Equals(value))
                return;
            _values[key] = value;
            Save();
        }
    }

    // Called under the lock, so saves never interleave. A failed save keeps the value in memory for
    // this session and says so in the log; the game goes on.
    private void Save()
    {
        try
        {
            AtomicFile.Write(FilePath, Serialize(_values));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save preferences to {FilePath}: {ex.Message}");
        }
    }

    private static byte[] Serialize(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach ((string key, object value) in values)
            {
                if (value is int i)
                    writer.WriteNumber(key, i);
                else
                    writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static Dictionary<string, object> Load(string path)
    {
        byte[] content;
        try
        {
            if (!File.Exists(path))
                return new Dictionary<string, object>(StringComparer.Ordinal);
            content = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not read preferences from {path}: {ex.Message}; using defaults");
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }

        if (TryParse(content, out Dictionary<string, object> values, out string problem))
            return values;
        SetAside(path, problem);
        return new Dictionary<string, object>(StringComparer.Ordinal);
    }

    internal static bool TryParse(byte[] content, out Dictionary<string, object> values, out string problem)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        problem = "";
        try
        {
            // A byte order mark, as some editors write, is not damage.
            ReadOnlyMemory<byte> json = content.AsSpan().StartsWith("\uFEFF"u8) ? content.AsMemory(3) : content;
            if (!Utf8.IsValid(json.Span))
            {
                problem = "not UTF-8 text";
                return false;
            }
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                    values[property.Name] = property.Value.GetString()!;
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int i))
                    values[property.Name] = i;
                else
                {
                    problem = $"the value of \"{property.Name}\" is neither a 32-bit integer nor a string";
                    return false;
                }
            }
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static void SetAside(string path, string problem)
    {
        try
        {
            string target = AtomicFile.SetAside(path);
            Log.Warning($"preferences file {path} is damaged ({problem}); set aside as {Path.GetFileName(target)}, using defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences file {path} is damaged ({problem}) and could not be set aside: {ex.Message}; using defaults");
        }
    }
}
