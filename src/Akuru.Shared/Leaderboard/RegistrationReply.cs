/*
 * Maps the JSON answer to a registration onto three nested classes by the names in the attributes;
 * each reference is nullable, so code that wants the id checks Status, then Response, then UserId.
 */
using System.Text.Json.Serialization;

namespace Akuru.Shared.Leaderboard;

/// <summary>The registration reply: {"Status":{"success":…,"code":…,"description":…,"response":{"user_id":…}}}.</summary>
public sealed class RegistrationReply
{
    [JsonPropertyName("Status")] public RegistrationStatus? Status { get; set; }
}

public sealed class RegistrationStatus
{
    [JsonPropertyName("success")] public bool Success { get; set; }
    [JsonPropertyName("code")] public int Code { get; set; }
    [JsonPropertyName("description")] public string? Description { get; set; }
    [JsonPropertyName("response")] public RegisteredUser? Response { get; set; }
}

public sealed class RegisteredUser
{
    [JsonPropertyName("user_id")] public string? UserId { get; set; }
}
