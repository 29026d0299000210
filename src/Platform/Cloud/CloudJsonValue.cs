/*
 * Turns a tree of plain .NET values into JSON text through a Utf8JsonWriter over a pooled buffer.
 * Both entry points hand a static callback to PooledJson, and Write and WriteMap then call each
 * other for nested values. An unsupported value throws ArgumentException partway through, which
 * callers in CloudReference turn into a failed result before a request is sent.
 */
using System.Collections;
using System.Text.Json;

namespace DisasterDash.Platform.Cloud;

/// <summary>Writes the values the client stores as JSON: null, strings, booleans, numbers, maps and lists.</summary>
internal static class CloudJsonValue
{
    /// <summary>One value's JSON, in a pooled buffer.</summary>
    public static PooledJson SerializeToPool(object? value) => PooledJson.Write(value, static (writer, v) => Write(writer, v));

    /// <summary>An update map's JSON, in a pooled buffer: each path, as given, to its value, in the caller's order.</summary>
    public static PooledJson SerializeMapToPool(IEnumerable<KeyValuePair<string, object?>> entries) =>
        PooledJson.Write(entries, static (writer, map) => WriteMap(writer, map));

    /// <summary>
    /// A key is written whole as one property name, so the path "a/b" gives {"a/b":1} and not
    /// nested objects.
    /// </summary>
    private static void WriteMap(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object?>> entries)
    {
        writer.WriteStartObject();
        // The game's updates are dictionaries: walked without boxing their enumerator.
        if (entries is Dictionary<string, object?> dictionary)
        {
            foreach (var entry in dictionary)
            {
                writer.WritePropertyName(entry.Key);
                Write(writer, entry.Value);
            }
        }
        else
        {
            foreach (var entry in entries)
            {
                writer.WritePropertyName(entry.Key);
                Write(writer, entry.Value);
            }
        }

        writer.WriteEndObject();
    }

    internal static void Write(Utf8JsonWriter writer, object? value)
    {
        // The order of cases matters: strings and maps are enumerable too, so they must be matched
        // before the list case or they would be written as arrays.
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            // Kept apart from the other integers because Convert.ToInt64 throws OverflowException
            // above 9223372036854775807.
            case ulong whole:
                writer.WriteNumberValue(whole);
                break;
            case float or double or decimal:
                // All three types go through double, so a decimal keeps only about 15 to 17
                // significant digits and 0.1f is written as 0.10000000149011612.
                double number = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
                if (!double.IsFinite(number))
                {
                    throw new ArgumentException("NaN and infinite numbers cannot be stored.");
                }

                writer.WriteNumberValue(number);
                break;
            case JsonElement element:
                element.WriteTo(writer);
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                WriteMap(writer, map);
                break;
            // Catches maps of other types, such as Dictionary<string, int> or one with int keys,
            // whose key 7 becomes the name "7".
            case IDictionary dictionary:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in dictionary)
                {
                    writer.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture)!);
                    Write(writer, entry.Value);
                }

                writer.WriteEndObject();
                break;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (object? item in list)
                {
                    Write(writer, item);
                }

                writer.WriteEndArray();
                break;
            default:
                // Enums, chars and dates end here too, as a boxed enum does not match its
                // underlying integer type.
                throw new ArgumentException($"Values of type {value.GetType().Name} cannot be stored; store its JSON with SetRawJsonAsync.");
        }
    }
}
