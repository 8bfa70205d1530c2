using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Akuru.Server.Hosting;

/// <summary>Reads a small url-encoded form; anything too big or malformed comes back as null (a 400), never a 500.</summary>
public sealed class Forms(ServerSettings settings)
{
    public async Task<IFormCollection?> ReadAsync(HttpRequest request, CancellationToken cancel)
    {
        if (request.ContentLength > settings.MaxBodyBytes) return null;
        if (!request.HasFormContentType) return null;
        var limit = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = settings.MaxBodyBytes;
        try
        {
            var form = await request.ReadFormAsync(new FormOptions
            {
                ValueCountLimit = 16,
                KeyLengthLimit = 64,
                ValueLengthLimit = settings.MaxFieldBytes,
                MultipartBodyLengthLimit = settings.MaxBodyBytes,
                BufferBody = false,
            }, cancel);
            return form;
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The single value of a field, or null when it is missing, repeated or longer than <paramref name="most"/> characters.</summary>
    public static string? One(IFormCollection form, string name, int most)
    {
        var values = form[name];
        return values.Count == 1 && values[0] is { } v && v.Length <= most ? v : null;
    }
}
