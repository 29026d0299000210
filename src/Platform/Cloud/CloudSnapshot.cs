using System.Globalization;
using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>
/// The JSON subtree found at a read or query path. Child() always yields a snapshot (empty when absent);
/// children come in the order the service sent them (ascending for queries).
/// </summary>
public sealed class CloudSnapshot
{
    private readonly JsonElement? _element;

    private CloudSnapshot(string? key, JsonElement? element)
    {
        Key = key;
        _element = element is { ValueKind: JsonValueKind.Null or JsonValueKind.Undefined } ? null : element;
    }

    /// <summary>The last key of the snapshot's path (null at the root).</summary>
    public string? Key { get; }

    /// <summary>True when the path holds data.</summary>
    public bool Exists => _element != null;

    /// <summary>The subtree's JSON text, or null when the path holds no data.</summary>
    public string? RawJson => _element?.GetRawText();

    /// <summary>Null, string, long, double, bool, an ordered map (string to value) or a list.</summary>
    public object? Value => _element is { } element ? Convert(element) : null;

    /// <summary>How many children the subtree has (0 for a scalar or no data).</summary>
    public int ChildrenCount => _element?.ValueKind switch
    {
        JsonValueKind.Object => _element.Value.EnumerateObject().Count(),
        JsonValueKind.Array => _element.Value.GetArrayLength(),
        _ => 0,
    };

    /// <summary>The children in order, each as a snapshot with its key.</summary>
    public IEnumerable<CloudSnapshot> Children
    {
        get
        {
            if (_element is not { } element)
            {
                yield break;
            }

            if (element.ValueKind == JsonValueKind.Object)
            {
                foreach (var property in element.EnumerateObject())
                {
                    yield return new CloudSnapshot(property.Name, property.Value);
                }
            }
            else if (element.ValueKind == JsonValueKind.Array)
            {
                int index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    yield return new CloudSnapshot(index++.ToString(CultureInfo.InvariantCulture), item);
                }
            }
        }
    }

    /// <summary>Parses the service's answer; "null" and empty text are a snapshot with no data.</summary>
    public static CloudSnapshot FromJson(string? key, string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return new CloudSnapshot(key, null);
        }

        using var document = JsonDocument.Parse(json);
        return new CloudSnapshot(key, document.RootElement.Clone());
    }

    /// <summary>The snapshot at a slash-separated path below this one; empty (no data) when absent.</summary>
    public CloudSnapshot Child(string path)
    {
        string[] keys = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        JsonElement? current = _element;
        foreach (string key in keys)
        {
            current = current is { } element ? Step(element, key) : null;
        }

        return new CloudSnapshot(keys.Length == 0 ? Key : keys[^1], current);
    }

    public bool HasChild(string path) => Child(path).Exists;

    private static JsonElement? Step(JsonElement element, string key)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            return element.TryGetProperty(key, out var child) ? child : null;
        }

        if (element.ValueKind == JsonValueKind.Array
            && int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            && index < element.GetArrayLength())
        {
            return element[index];
        }

        return null;
    }

    private static object? Convert(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out long whole) ? (object)whole : element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => Convert(p.Value), StringComparer.Ordinal),
        JsonValueKind.Array => element.EnumerateArray().Select(Convert).ToList(),
        _ => null,
    };
}
