using Akuru.Server.Hosting;
using Microsoft.AspNetCore.Http;

namespace Akuru.Server.Features.Scores;

/// <summary>
/// Counts every score save by how it was answered. Each refusal has a status of its own, so the answer says
/// the reason and the save's own code needs no counting of its own.
/// </summary>
internal sealed class SaveCounting(ServerMetrics metrics) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var result = await next(context);
        var status = (result as IStatusCodeHttpResult)?.StatusCode ?? context.HttpContext.Response.StatusCode;
        if (status == StatusCodes.Status200OK) metrics.SaveAccepted();
        else metrics.SaveRefused(Reason(status));
        return result;
    }

    internal static string Reason(int status) => status switch
    {
        400 => "unreadable",
        401 => "game_keys",
        403 => "not_the_players_token",
        422 => "out_of_reach",
        503 => "stopping",
        _ => "status_" + status.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
