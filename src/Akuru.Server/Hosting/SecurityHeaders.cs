using Akuru.Server.Pages;
using Microsoft.AspNetCore.Http;

namespace Akuru.Server.Hosting;

/// <summary>
/// Headers every answer carries: no content sniffing, no Referer (board addresses carry access tokens, which must
/// not leave with a click), and a content security policy that allows the pages' own style and nothing else.
/// </summary>
public sealed class SecurityHeaders(RequestDelegate next)
{
    public static readonly string ContentSecurityPolicy =
        $"default-src 'none'; style-src {Html.StyleSource}; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public Task InvokeAsync(HttpContext http)
    {
        var headers = http.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        return next(http);
    }
}
