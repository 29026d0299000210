using System.Text.Json;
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

        try
        {
            return (JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 }), null);
        }
        catch (JsonException ex)
        {
            return (null, Problems.BadRequest($"The body is not valid JSON: {ex.Message}"));
        }
    }

    public static async Task<(byte[]? Bytes, IResult? Error)> ReadAsync(HttpRequest request, int maxBytes, CancellationToken ct)
    {
        if (request.ContentLength > maxBytes)
        {
            return (null, TooLarge(maxBytes));
        }

        try
        {
            return request.ContentLength is long length
                ? await ReadKnownLengthAsync(request.Body, (int)length, ct).ConfigureAwait(false)
                : await ReadChunkedAsync(request.Body, maxBytes, ct).ConfigureAwait(false);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(maxBytes));
        }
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
