using System.Text.Json.Serialization;

namespace DisasterDash.Cloud.Api;

/// <summary>The signed-in account: id, display name, creation and last sign-in times in milliseconds since 1970.</summary>
public sealed record LookupResponse(
    [property: JsonPropertyName("localId")] string LocalId,
    [property: JsonPropertyName("displayName")] string DisplayName,
    [property: JsonPropertyName("createdAt")] long CreatedAt,
    [property: JsonPropertyName("lastLoginAt")] long LastLoginAt,
    [property: JsonPropertyName("providerId")] string ProviderId);
