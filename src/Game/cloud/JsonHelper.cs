using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using DisasterDash.Game.State;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Cloud;

/// <summary>
/// The stored form of the records written whole: compact JSON in declaration order, and parsing into a
/// freshly made record in which a key present sets its field, a key absent keeps the initial value and a
/// key that names no field is ignored.
/// </summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions RecordOptions = new() { IncludeFields = true };

    // Names are kept as typed (Arabic included); only what JSON requires is escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The wrapper a bare JSON array is read through.</summary>
    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[] array = [];
    }

    /// <summary>Reads the JSON text of a bare array of records.</summary>
    public static T[] getJsonArray<T>(string json)
    {
        string newJson = "{ \"array\": " + json + "}";
        Wrapper<T>? wrapper = JsonSerializer.Deserialize<Wrapper<T>>(newJson, RecordOptions);
        return wrapper?.array ?? [];
    }

    /// <summary>The record's 17 fields in declaration order, each an integer.</summary>
    public static string ToJson(storeInfo record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return Write(writer =>
        {
            foreach (KeyValuePair<string, int> field in record.ListFields())
                writer.WriteNumber(field.Key, field.Value);
        });
    }

    public static string ToJson(LeaderboardEntity row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return Write(writer =>
        {
            writer.WriteString("name", row.name);
            writer.WriteNumber("score", row.score);
        });
    }

    /// <summary>A store record from its stored text; no text gives the record of a new account.</summary>
    public static storeInfo ReadStoreInfo(string? json)
    {
        var record = new storeInfo();
        foreach (JsonProperty key in Keys(json, "storeInfo"))
        {
            if (storeInfo.HasField(key.Name) && WholeNumber(key.Value, "storeInfo/" + key.Name) is int value)
                record.SetField(key.Name, value);
        }
        return record;
    }

    /// <summary>A leaderboard row from its stored text; a missing name reads as empty, a missing score as 0.</summary>
    public static LeaderboardEntity ReadLeaderboardEntity(string? json)
    {
        var row = new LeaderboardEntity();
        foreach (JsonProperty key in Keys(json, "leaderboard"))
        {
            if (key.NameEquals("name") && key.Value.ValueKind == JsonValueKind.String)
                row.name = key.Value.GetString() ?? "";
            else if (key.NameEquals("score") && WholeNumber(key.Value, "leaderboard/score") is int score)
                row.score = score;
        }
        return row;
    }

    /// <summary>A whole number as its low 32 bits; anything else is null, with a warning.</summary>
    internal static int? WholeNumber(JsonElement value, string what)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long whole))
            return unchecked((int)whole);
        Log.Warning(what + " holds " + value.ValueKind + ", not a whole number; it is not taken");
        return null;
    }

    // The object's keys; text that is missing, unreadable or not an object has none.
    private static List<JsonProperty> Keys(string? json, string what)
    {
        if (string.IsNullOrWhiteSpace(json))
            return [];
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning(what + " is not a record; its initial values are used");
                return [];
            }
            var keys = new List<JsonProperty>();
            foreach (JsonProperty key in document.RootElement.Clone().EnumerateObject())
                keys.Add(key);
            return keys;
        }
        catch (JsonException ex)
        {
            Log.Warning(what + " could not be read (" + ex.Message + "); its initial values are used");
            return [];
        }
    }

    private static string Write(Action<Utf8JsonWriter> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            fields(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
