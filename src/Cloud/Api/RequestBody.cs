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
                return TextRules.IsWellFormed(element.GetString()!);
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
                    if (!TextRules.IsWellFormed(property.Name) || !IsWellFormed(property.Value))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return true;
        }
    }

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
            read = request.ContentLength is long length
                ? await ReadKnownLengthAsync(request.Body, (int)length, ct).ConfigureAwait(false)
                : await ReadChunkedAsync(request.Body, maxBytes, ct).ConfigureAwait(false);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(maxBytes));
        }

        return read.Bytes != null && !Utf8.IsValid(read.Bytes)
            ? (null, Problems.BadRequest("The body is not valid UTF-8."))
            : read;
    }

    // The usual case: the length is announced, so the body is read straight into an array of that size.
    private static async Task<(byte[]? Bytes, IResult? Error)> ReadKnownLengthAsync(Stream body, int length, CancellationToken ct)
    {
        byte[] bytes = new byte[length];
        int filled = 0;
        while (filled < length)
        {
            int read = await body.ReadAsync(bytes.AsMemory(filled), ct).ConfigureAwait(false);
            if (read == 0)
            {
                return (null, Problems.BadRequest("The body ended before its announced length."));
            }

            filled += read;
        }

        return (bytes, null);
    }

    private static async Task<(byte[]? Bytes, IResult? Error)> ReadChunkedAsync(Stream body, int maxBytes, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        byte[] chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int read;
            while ((read = await body.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    return (null, TooLarge(maxBytes));
                }

                buffer.Write(chunk, 0, read);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
        }

        return (buffer.ToArray(), null);
    }

    private static IResult TooLarge(int maxBytes) => Problems.TooLarge($"The body is larger than {maxBytes} bytes.");
}
