using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DisasterDash.Cloud.Auth;

/// <summary>Compact HMAC-SHA256 tokens in the JWT shape: header.payload.signature, each base64url.</summary>
public static class SignedToken
{
    private static readonly string Header = Base64Url.EncodeToString("""{"alg":"HS256","typ":"JWT"}"""u8);

    public static string Create(byte[] key, JsonObject claims) => Create(key, Encoding.UTF8.GetBytes(claims.ToJsonString()));

    /// <summary>Signs claims already written as UTF-8 JSON.</summary>
    public static string Create(byte[] key, ReadOnlySpan<byte> claimsJson)
    {
        string signed = Header + "." + Base64Url.EncodeToString(claimsJson);
        Span<byte> signature = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(signed), signature);
        return signed + "." + Base64Url.EncodeToString(signature);
    }

    /// <summary>Checks the signature (in constant time) and returns the claims, or null with the reason.</summary>
    public static JsonElement? Verify(byte[] key, string token, out string? error)
    {
        error = null;
        string[] parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != Header)
        {
            error = "is malformed";
            return null;
        }

        byte[] expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        byte[] actual;
        try
        {
            actual = Base64Url.DecodeFromChars(parts[2]);
        }
        catch (FormatException)
        {
            error = "is malformed";
            return null;
        }

        if (!CryptographicOperations.FixedTimeEquals(expected, actual))
        {
            error = "has a signature that does not match";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(Base64Url.DecodeFromChars(parts[1]));
            return document.RootElement.Clone();
        }
        catch (Exception ex) when (ex is FormatException or JsonException)
        {
            error = "is malformed";
            return null;
        }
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
