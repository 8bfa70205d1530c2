/*
 * Writes the server's JSON replies with System.Text.Json metadata generated at compile time for
 * the types registered on the context. ErrorDetail, ScoreEntry and ScoreUser are not registered
 * themselves: the generator reaches them through the replies that hold them. A new top-level reply
 * needs its own registration before this context can serialise it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Akuru.Shared.Leaderboard;

namespace Akuru.Server.Hosting;

/// <summary>Every JSON reply the server writes, with its names as clients read them.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(RegistrationReply))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(HealthReply))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(TokenReply))]
[JsonSerializable(typeof(ScoresReply))]
[JsonSerializable(typeof(AppRequestReply))]
internal sealed partial class ServerJson : JsonSerializerContext;

internal sealed record HealthReply([property: JsonPropertyName("status")] string Status);

/// <summary>
/// The detail sits one level down: message "x" with code 7 gives
/// {"error":{"message":"x","code":7}}.
/// </summary>
internal sealed record ErrorReply([property: JsonPropertyName("error")] ErrorDetail Error);

internal sealed record ErrorDetail([property: JsonPropertyName("message")] string Message, [property: JsonPropertyName("code")] int Code);

/// <summary>
/// The explicit names matter here: the web defaults alone would write AccessToken as accessToken,
/// not access_token.
/// </summary>
internal sealed record TokenReply(
    [property: JsonPropertyName("access_token")] string AccessToken,
    [property: JsonPropertyName("token_type")] string TokenType,
    [property: JsonPropertyName("expires_in")] long ExpiresIn,
    [property: JsonPropertyName("id")] string Id);

internal sealed record ScoresReply([property: JsonPropertyName("data")] IReadOnlyList<ScoreEntry> Data);

internal sealed record ScoreEntry([property: JsonPropertyName("score")] long Score, [property: JsonPropertyName("user")] ScoreUser User);

internal sealed record ScoreUser([property: JsonPropertyName("id")] string Id, [property: JsonPropertyName("name")] string Name);

/// <summary>
/// To stays an array even for one recipient, as in "to":["5"].
/// </summary>
internal sealed record AppRequestReply([property: JsonPropertyName("request")] string Request, [property: JsonPropertyName("to")] string[] To);
