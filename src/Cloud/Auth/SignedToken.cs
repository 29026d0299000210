using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DisasterDash.Cloud.Auth;

/// <summary>Compact HMAC-SHA256 tokens in the JWT shape: header.payload.signature, each base64url.</summary>
/// <remarks>
/// Every request that carries an id token is checked here and every sign-up or sign-in makes one, so both work in
/// one buffer on the stack (a pooled one for an unusually long token) and allocate only the token or its claims.
/// </remarks>
public static class SignedToken
{
    // Each thread keeps the HMAC of the last key it used, keyed once: keying a new one for every token cost
    // several times the hashing of the token itself.
    [ThreadStatic]
    private static KeyedHmac? _hmac;

    private const int StackLimit = 1024;
    private static readonly byte[] Header = Encoding.ASCII.GetBytes(Base64Url.EncodeToString("""{"alg":"HS256","typ":"JWT"}"""u8));
    private static readonly int SignatureChars = Base64Url.GetEncodedLength(HMACSHA256.HashSizeInBytes);

    public static string Create(byte[] key, JsonObject claims) => Create(key, Encoding.UTF8.GetBytes(claims.ToJsonString()));

    /// <summary>Signs claims already written as UTF-8 JSON.</summary>
    public static string Create(byte[] key, ReadOnlySpan<byte> claimsJson)
    {
        int signedLength = Header.Length + 1 + Base64Url.GetEncodedLength(claimsJson.Length);
        int length = signedLength + 1 + SignatureChars;
        byte[]? rented = length > StackLimit ? ArrayPool<byte>.Shared.Rent(length) : null;
        Span<byte> token = rented ?? stackalloc byte[length];
        Header.CopyTo(token);
        token[Header.Length] = (byte)'.';
        Base64Url.EncodeToUtf8(claimsJson, token[(Header.Length + 1)..]);
        Span<byte> signature = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Sign(key, token[..signedLength], signature);
        token[signedLength] = (byte)'.';
        Base64Url.EncodeToUtf8(signature, token[(signedLength + 1)..]);
        string text = Encoding.ASCII.GetString(token[..length]);
        if (rented != null)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }

        return text;
    }

    /// <summary>Checks the signature (in constant time) and returns the claims, or null with the reason.</summary>
    public static JsonElement? Verify(byte[] key, string token, out string? error)
    {
        byte[]? claims = VerifiedClaims(key, token, out error);
        if (claims == null)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(claims);
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            error = "is malformed";
            return null;
        }
    }

    /// <summary>
    /// Checks the signature (in constant time) and returns the claims as the UTF-8 JSON that was signed, not yet
    /// parsed, or null with the reason.
    /// </summary>
    public static byte[]? VerifiedClaims(byte[] key, string token, out string? error)
    {
        error = null;
        int first = token.IndexOf('.');
        int second = first < 0 ? -1 : token.IndexOf('.', first + 1);
        if (second < 0 || token.IndexOf('.', second + 1) >= 0 || !Equals(token.AsSpan(0, first), Header))
        {
            error = "is malformed";
            return null;
        }

        // A letter outside ASCII becomes '?' here, and so a signature that does not match.
        byte[]? rented = second > StackLimit ? ArrayPool<byte>.Shared.Rent(second) : null;
        Span<byte> signed = (rented ?? stackalloc byte[second])[..second];
        Encoding.ASCII.GetBytes(token.AsSpan(0, second), signed);
        Span<byte> expected = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Sign(key, signed, expected);
        if (rented != null)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }

        // Room for a signature longer than ours, so that one is told apart from one that is not base64url at all.
        Span<byte> actual = stackalloc byte[Base64Url.GetMaxDecodedLength(SignatureChars) + 3];
        var decoded = Base64Url.DecodeFromChars(token.AsSpan(second + 1), actual, out _, out int actualLength);
        if (decoded == OperationStatus.InvalidData)
        {
            error = "is malformed";
            return null;
        }

        if (decoded != OperationStatus.Done || !CryptographicOperations.FixedTimeEquals(expected, actual[..actualLength]))
        {
            error = "has a signature that does not match";
            return null;
        }

        try
        {
            return Base64Url.DecodeFromChars(token.AsSpan(first + 1, second - first - 1));
        }
        catch (FormatException)
        {
            error = "is malformed";
            return null;
        }
    }

    private static void Sign(byte[] key, ReadOnlySpan<byte> data, Span<byte> signature)
    {
        var hmac = _hmac;
        if (hmac == null || !key.AsSpan().SequenceEqual(hmac.Key))
        {
            hmac?.Hash.Dispose();
            _hmac = hmac = new KeyedHmac(key.ToArray(), IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, key));
        }

        hmac.Hash.AppendData(data);
        hmac.Hash.GetHashAndReset(signature);
    }

    // The key is a copy, so a key array changed by its owner afterwards is not mistaken for the one this HMAC holds.
    private sealed record KeyedHmac(byte[] Key, IncrementalHash Hash);

    private static bool Equals(ReadOnlySpan<char> text, byte[] ascii)
    {
        if (text.Length != ascii.Length)
        {
            return false;
        }

        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != ascii[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A string claim, or null when absent or not a string.</summary>
    public static string? StringClaim(JsonElement claims, string name) =>
        claims.ValueKind == JsonValueKind.Object && claims.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    /// <summary>A whole-number claim, or null when absent or not a number.</summary>
    public static long? NumberClaim(JsonElement claims, string name) =>
        claims.ValueKind == JsonValueKind.Object && claims.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number
        && value.TryGetInt64(out long number) ? number : null;
}
