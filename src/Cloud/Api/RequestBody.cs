using System.Buffers;
using System.IO.Pipelines;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;
using DisasterDash.Cloud.Rules;
using Microsoft.AspNetCore.Http;

namespace DisasterDash.Cloud.Api;

/// <summary>Reads a request's JSON body within a size limit, refusing what is too large or not JSON.</summary>
internal static class RequestBody
{
    public static async Task<(JsonDocument? Document, IResult? Error)> ReadJsonAsync(HttpRequest request, int maxBytes, bool allowEmpty,
        CancellationToken ct)
    {
        var (bytes, error) = await ReadAsync(request, maxBytes, ct).ConfigureAwait(false);
        if (error != null)
        {
            return (null, error);
        }

        if (bytes!.Length == 0 && allowEmpty)
        {
            return (JsonDocument.Parse("{}"), null);
        }

        var document = Parse(bytes, 64, out error);
        return (document, error);
    }

    /// <summary>Parses JSON text whose every string and key is whole text; otherwise null and the refusal.</summary>
    public static JsonDocument? Parse(byte[] bytes, int maxDepth, out IResult? error)
    {
        error = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = maxDepth });
        }
        catch (JsonException ex)
        {
            error = Problems.BadRequest($"The body is not valid JSON: {Bounded(ex.Message)}");
            return null;
        }

        if (!HoldsOnlyWholeText(document.RootElement))
        {
            document.Dispose();
            error = Problems.BadRequest("The body holds a string or key that is not whole text (a lone surrogate escape).");
            return null;
        }

        return document;
    }

    /// <summary>A string field of a JSON object, or null when absent or not a string.</summary>
    public static string? StringField(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    private static bool HoldsOnlyWholeText(JsonElement element)
    {
        try
        {
            return IsWellFormed(element);
        }
        catch (InvalidOperationException)
        {
            // The reader refuses to turn an escaped lone surrogate into text.
            return false;
        }
    }

    private static bool IsWellFormed(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return !IsEscaped(JsonMarshal.GetRawUtf8Value(element)) || TextRules.IsWellFormed(element.GetString()!);
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (!IsWellFormed(item))
                    {
                        return false;
                    }
                }

                return true;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if ((IsEscaped(JsonMarshal.GetRawUtf8PropertyName(property)) && !TextRules.IsWellFormed(property.Name))
                        || !IsWellFormed(property.Value))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return true;
        }
    }

    // The body is valid UTF-8, so only an escape (\uD800) can make half of a surrogate pair: text without one is read
    // as it stands, and only escaped text is turned into a string to be checked.
    private static bool IsEscaped(ReadOnlySpan<byte> raw) => raw.Contains((byte)'\\');

    private static string Bounded(string message) => message.Length <= 200 ? message : message[..200] + "...";

    public static async Task<(byte[]? Bytes, IResult? Error)> ReadAsync(HttpRequest request, int maxBytes, CancellationToken ct)
    {
        if (request.ContentLength > maxBytes)
        {
            return (null, TooLarge(maxBytes));
        }

        (byte[]? Bytes, IResult? Error) read;
        try
        {
            read = await ReadAllAsync(request.BodyReader, maxBytes, ct).ConfigureAwait(false);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(maxBytes));
        }
        catch (IOException ex) when (ex is not BadHttpRequestException && !request.HttpContext.RequestAborted.IsCancellationRequested)
        {
            // The server reads the body from the client, so this is the client's framing (a chunk size that overflows).
            return (null, Problems.BadRequest("The body's framing is broken: " + ex.Message));
        }

        return read.Bytes != null && !Utf8.IsValid(read.Bytes)
            ? (null, Problems.BadRequest("The body is not valid UTF-8."))
            : read;
    }

    // The body stays in the server's own pooled buffers until it is complete, so a body that trickles in holds no
    // array of its announced size; only the finished body is copied out.
    private static async Task<(byte[]? Bytes, IResult? Error)> ReadAllAsync(PipeReader body, int maxBytes, CancellationToken ct)
    {
        while (true)
        {
            var result = await body.ReadAsync(ct).ConfigureAwait(false);
            var buffer = result.Buffer;
            if (buffer.Length > maxBytes)
            {
                body.AdvanceTo(buffer.End);
                return (null, TooLarge(maxBytes));
            }

            if (result.IsCompleted)
            {
                byte[] bytes = buffer.ToArray();
                body.AdvanceTo(buffer.End);
                return (bytes, null);
            }

            body.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    private static IResult TooLarge(int maxBytes) => Problems.TooLarge($"The body is larger than {maxBytes} bytes.");
}
