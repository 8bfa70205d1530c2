/*
 * Talks to the accounts server over HTTP for sign-up, sign-in, sign-out, graph queries and app
 * requests, and turns each reply into a token, a result record or an error text. Calls build their
 * message in Request, send it on the shared HttpClient, and read text bodies through JsonObjects.
 * Refusals by the server are worded by ErrorText and transport failures by Failure, so callers
 * look at a returned error for both. The client does not remember a sign-in: a token it hands out
 * must be passed back in by the caller.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Akuru.Platform.Online;

namespace Akuru.Platform.Social;

/// <summary>
/// The HTTP side of the social accounts on our server: sign up, sign in, sign out and graph requests, with the
/// token as "Authorization: Bearer". Errors come back as texts that never hold the token or the password.
/// </summary>
public sealed class SocialClient
{
    public const string Root = "/social";
    private readonly HttpClient http;
    private readonly Uri baseAddress;
    private readonly TimeProvider clock;

    public SocialClient(HttpClient http, Uri baseAddress, TimeProvider? clock = null)
    {
        this.http = http;
        // Throws InsecureAddressException for an address that is not allowed, so no instance
        // exists that could send a password or token there, and the methods need no check of their
        // own.
        this.baseAddress = ServerAddress.Require(baseAddress);
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>
    /// The permissions are not among the form fields; TokenAsync only records them in the token it
    /// returns.
    /// </summary>
    public Task<(AccessToken? Token, string? Error)> SignUpAsync(string firstName, string lastName, string email, string password, IReadOnlyList<string> permissions, CancellationToken cancel = default) =>
        TokenAsync("/accounts", [new("first_name", firstName), new("last_name", lastName), new("email", email), new("password", password)], permissions, cancel);

    public Task<(AccessToken? Token, string? Error)> SignInAsync(string email, string password, IReadOnlyList<string> permissions, CancellationToken cancel = default) =>
        TokenAsync("/sessions", [new("email", email), new("password", password)], permissions, cancel);

    /// <summary>
    /// Null means the server accepted the sign-out; otherwise the text carries only the status
    /// number, as the reply's body is not read.
    /// </summary>
    public async Task<string?> SignOutAsync(AccessToken token, CancellationToken cancel = default)
    {
        using var request = Request(HttpMethod.Delete, "/sessions/current", token);
        try
        {
            using var response = await http.SendAsync(request, cancel);
            return response.IsSuccessStatusCode ? null : "sign-out answered " + (int)response.StatusCode;
        }
        catch (Exception e) when (IsTransport(e))
        {
            return Failure(e);
        }
    }

    /// <summary>A graph GET: "me?fields=…", "/app/scores?fields=…", "ID/picture?width=…".</summary>
    public async Task<GraphResult> GraphAsync(string query, AccessToken? token, CancellationToken cancel = default)
    {
        using var request = Request(HttpMethod.Get, "/graph/" + GraphPath(query), token);
        try
        {
            using var response = await http.SendAsync(request, cancel);
            // Bytes are returned only for an image with a success status. An image sent with an
            // error status goes on to the text path and is reported as an error.
            if (response.Content.Headers.ContentType?.MediaType is { } type && type.StartsWith("image/", StringComparison.Ordinal) && response.IsSuccessStatusCode)
                return new GraphResult(null, "", null, await response.Content.ReadAsByteArrayAsync(cancel));
            var body = await response.Content.ReadAsStringAsync(cancel);
            var dictionary = JsonObjects.TryRead(body);
            // The status is tested before the JSON, so an error page that is not JSON still gives
            // "the server answered 502", with its raw body kept in the result.
            if (!response.IsSuccessStatusCode) return new GraphResult(ErrorText(dictionary, response), body, dictionary);
            return dictionary == null ? new GraphResult("the reply is not a JSON object", body, null) : new GraphResult(null, body, dictionary);
        }
        catch (Exception e) when (IsTransport(e))
        {
            return new GraphResult(Failure(e), "", null);
        }
    }

    public async Task<AppRequestResult> AppRequestAsync(AccessToken token, string message, IReadOnlyList<string> to, CancellationToken cancel = default)
    {
        using var request = Request(HttpMethod.Post, "/graph/me/apprequests", token);
        // Recipients travel as one comma-joined field: "12" and "57" are sent as to=12%2C57, and
        // an empty list as an empty field.
        request.Content = new FormUrlEncodedContent([new("message", message), new("to", string.Join(',', to))]);
        try
        {
            using var response = await http.SendAsync(request, cancel);
            var dictionary = JsonObjects.TryRead(await response.Content.ReadAsStringAsync(cancel));
            if (!response.IsSuccessStatusCode || dictionary == null) return new AppRequestResult(ErrorText(dictionary, response), false, null, []);
            // A "request" that is missing or not a JSON string gives a null id without an error.
            // The recipients are the caller's own list, not read from the reply.
            return new AppRequestResult(null, false, dictionary.GetValueOrDefault("request") as string, to);
        }
        catch (Exception e) when (IsTransport(e))
        {
            return new AppRequestResult(Failure(e), false, null, []);
        }
    }

    /// <summary>Turns "me?fields=a,b" into "me?fields=a%2Cb", each path segment and query value percent-encoded.</summary>
    internal static string GraphPath(string query)
    {
        var at = query.IndexOf('?');
        var path = (at < 0 ? query : query[..at]).Trim('/');
        // "." and ".." would climb out of the graph on the way to the server.
        var segments = string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(s => s is not ("." or "..")).Select(ServerAddress.Escape));
        if (at < 0) return segments;
        // Splitting comes before escaping so that the separators survive:
        // "/app/scores?fields=score,user.limit(30)" becomes
        // "app/scores?fields=score%2Cuser.limit%2830%29". Callers must pass unescaped text, since
        // "%2C" would turn into "%252C".
        var pairs = query[(at + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries).Select(pair =>
        {
            var eq = pair.IndexOf('=');
            // Only the first "=" separates name from value; "a=b=c" becomes "a=b%3Dc".
            return eq < 0 ? ServerAddress.Escape(pair) : ServerAddress.Escape(pair[..eq]) + "=" + ServerAddress.Escape(pair[(eq + 1)..]);
        });
        return segments + "?" + string.Join('&', pairs);
    }

    private async Task<(AccessToken?, string?)> TokenAsync(string path, KeyValuePair<string, string>[] fields, IReadOnlyList<string> permissions, CancellationToken cancel)
    {
        using var request = Request(HttpMethod.Post, path, null);
        request.Content = new FormUrlEncodedContent(fields);
        try
        {
            using var response = await http.SendAsync(request, cancel);
            var dictionary = JsonObjects.TryRead(await response.Content.ReadAsStringAsync(cancel));
            if (!response.IsSuccessStatusCode) return (null, ErrorText(dictionary, response));
            // Both values must be JSON strings: a numeric id arrives from Convert as a long and is
            // refused here.
            if (dictionary?.GetValueOrDefault("access_token") is not string text || dictionary.GetValueOrDefault("id") is not string id || text.Length == 0)
                return (null, "the server's sign-in reply has no token");
            // A lifetime of 3600 ends the token one hour from now. Without a whole number it is 0,
            // and IsLiveAt, which wants an end later than now, reports such a token as not live.
            var seconds = dictionary.GetValueOrDefault("expires_in") is long s ? s : 0;
            return (new AccessToken(text, id, clock.GetUtcNow().AddSeconds(seconds), permissions), null);
        }
        catch (Exception e) when (IsTransport(e))
        {
            return (null, Failure(e));
        }
    }

    /// <summary>
    /// The path must begin with a slash, because Join puts none in. The token is set on this one
    /// message, not on the shared HttpClient, and the caller disposes the message.
    /// </summary>
    private HttpRequestMessage Request(HttpMethod method, string path, AccessToken? token)
    {
        var request = new HttpRequestMessage(method, ServerAddress.Join(baseAddress, Root + path));
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.TokenString);
        return request;
    }

    /// <summary>
    /// Prefers the server's own words, as in {"error":{"message":"wrong password"}}, and falls back
    /// to the status number when the reply has another shape.
    /// </summary>
    private static string ErrorText(IReadOnlyDictionary<string, object?>? reply, HttpResponseMessage response) =>
        reply?.GetValueOrDefault("error") is IReadOnlyDictionary<string, object?> error && error.GetValueOrDefault("message") is string message
            ? message
            : "the server answered " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// HttpClient reports a timeout as TaskCanceledException, so a timeout becomes an error text,
    /// and so does a cancel that surfaces as that type. Other exceptions pass through to the
    /// caller.
    /// </summary>
    private static bool IsTransport(Exception e) => e is HttpRequestException or TaskCanceledException or IOException;

    private static string Failure(Exception e) => "the server cannot be reached (" + e.GetType().Name + ")";
}

/// <summary>JSON as plain objects, the way the game's online code reads replies.</summary>
public static class JsonObjects
{
    /// <summary>
    /// Gives null for blank text, malformed JSON and a root that is not an object, such as a list.
    /// </summary>
    public static IReadOnlyDictionary<string, object?>? TryRead(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? (IReadOnlyDictionary<string, object?>)Convert(doc.RootElement)! : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies everything out, so the result outlives the disposed document. A repeated name keeps
    /// its last value. Whole numbers that fit become long and others double (30 and 0.5), which
    /// callers rely on when they test for a type.
    /// </summary>
    private static object? Convert(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().Aggregate(new Dictionary<string, object?>(), (d, p) => { d[p.Name] = Convert(p.Value); return d; }),
        JsonValueKind.Array => e.EnumerateArray().Select(Convert).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
