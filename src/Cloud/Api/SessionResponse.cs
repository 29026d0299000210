using System.Text.Json.Serialization;

namespace DisasterDash.Cloud.Api;

/// <summary>The answer of every sign-in and refresh: tokens, user id, lifetime in seconds (as text) and, for provider sign-ins, isNewUser.</summary>
public sealed record SessionResponse(
    [property: JsonPropertyName("idToken")] string IdToken,
    [property: JsonPropertyName("refreshToken")] string RefreshToken,
    [property: JsonPropertyName("localId")] string LocalId,
    [property: JsonPropertyName("expiresIn")] string ExpiresIn,
    [property: JsonPropertyName("isNewUser"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] bool? IsNewUser,
    [property: JsonPropertyName("displayName")] string DisplayName);
