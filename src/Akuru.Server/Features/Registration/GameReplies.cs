/*
 * Builds the JSON replies for the endpoints the game calls; Ok and Refused both go through Reply,
 * so success and failure share one shape.
 */
using Akuru.Shared.Leaderboard;
using Microsoft.AspNetCore.Http;

namespace Akuru.Server.Features.Registration;

/// <summary>The reply envelope the game reads: {"Status":{"success","code","description","response"}}.</summary>
public static class GameReplies
{
    public static IResult Ok(string description, string? userId) => Reply(true, 200, description, userId);

    public static IResult Refused(int code, string description) => Reply(false, code, description, null);

    /// <summary>
    /// The code goes out twice, in the body and as the HTTP status, which SaveCounting reads to
    /// name a refusal's reason. A null userId leaves Response null.
    /// </summary>
    private static IResult Reply(bool success, int code, string description, string? userId) =>
        Results.Json(new RegistrationReply
        {
            Status = new RegistrationStatus
            {
                Success = success,
                Code = code,
                Description = description,
                Response = userId == null ? null : new RegisteredUser { UserId = userId },
            },
        }, Hosting.ServerJson.Default.RegistrationReply, statusCode: code);
}
