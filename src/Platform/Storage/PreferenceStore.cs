using System.Buffers;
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
    private readonly Dictionary<string, Preference> _values;
    private readonly AtomicFile.Target _file;
    // Kept between saves so a save during a run (a power unit spent) makes no garbage.
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _writer;

    /// <summary>Opens (or starts) the store in <paramref name="folder"/>; the folder is created on the first save.</summary>
    public PreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FilePath = Path.Combine(folder, FileName);
        _values = Load(FilePath);
        _file = new AtomicFile.Target(FilePath);
        _writer = new Utf8JsonWriter(_buffer, WriterOptions);
    }

    public string FilePath { get; }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out Preference value) && value.Text is null ? value.Number : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Preference(value, null));

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out Preference value) && value.Text is not null ? value.Text : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Preference(0, value));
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

    private void Set(string key, Preference value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out Preference old) && old == value)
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
            Serialize();
            _file.Write(_buffer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save preferences to {FilePath}: {ex.Message}");
        }
    }

    private void Serialize()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        foreach ((string key, Preference value) in _values)
        {
            if (value.Text is null)
                _writer.WriteNumber(key, value.Number);
            else
                _writer.WriteString(key, value.Text);
        }
        _writer.WriteEndObject();
        _writer.Flush();
    }

    private static Dictionary<string, Preference> Load(string path)
    {
        byte[] content;
        try
        {
            if (!File.Exists(path))
                return new Dictionary<string, Preference>(StringComparer.Ordinal);
            content = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not read preferences from {path}: {ex.Message}; using defaults");
            return new Dictionary<string, Preference>(StringComparer.Ordinal);
        }

        if (TryParse(content, out Dictionary<string, Preference> values, out string problem))
            return values;
        SetAside(path, problem);
        return new Dictionary<string, Preference>(StringComparer.Ordinal);
    }

    internal static bool TryParse(byte[] content, out Dictionary<string, Preference> values, out string problem)
    {
        values = new Dictionary<string, Preference>(StringComparer.Ordinal);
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
                    values[property.Name] = new Preference(0, property.Value.GetString()!);
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int i))
                    values[property.Name] = new Preference(i, null);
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

    /// <summary>A stored value: a string when <see cref="Text"/> is set, else the integer.</summary>
    internal readonly record struct Preference(int Number, string? Text);
}
