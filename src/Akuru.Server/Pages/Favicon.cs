/*
 * Serves the icon from a constant in memory and sends /favicon.ico to the same address, with both
 * endpoints exempt from ASP.NET Core's rate limiting.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Akuru.Server.Pages;

/// <summary>The pages' icon: a red balloon on the game's sky, as a small SVG.</summary>
public static class Favicon
{
    /// <summary>
    /// Also the target of the permanent redirect, which browsers may cache: after a change here
    /// some would still ask for the old address.
    /// </summary>
    public const string Path = "/favicon.svg";

    /// <summary>
    /// The closing quotes' indentation is stripped from each line, so the text starts at the svg
    /// tag. The balloon's fill finds its gradient by the id "b".
    /// </summary>
    private const string Svg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 64">
        <defs><radialGradient id="b" cx="38%" cy="32%" r="70%"><stop offset="0" stop-color="#ffb0a4"/><stop offset=".45" stop-color="#ee3b3f"/><stop offset="1" stop-color="#9c1230"/></radialGradient></defs>
        <rect width="64" height="64" rx="14" fill="#4c9de6"/>
        <path d="M32 52c-1.5 0-2 1.6-1 2.4l1 .6 1-.6c1-.8.5-2.4-1-2.4z" fill="#9c1230"/>
        <ellipse cx="32" cy="30" rx="17" ry="21" fill="url(#b)"/>
        <ellipse cx="25" cy="20" rx="3.5" ry="6" fill="#fff" fill-opacity=".75" transform="rotate(30 25 20)"/>
        </svg>
        """;

    public static IEndpointRouteBuilder MapFavicon(this IEndpointRouteBuilder app)
    {
        app.MapGet(Path, () => Results.Text(Svg, "image/svg+xml")).DisableRateLimiting();
        // Browsers ask for /favicon.ico on their own.
        app.MapGet("/favicon.ico", () => Results.Redirect(Path, permanent: true)).DisableRateLimiting();
        return app;
    }
}
