using System.Net;

namespace Akuru.Platform.Tests.Online;

/// <summary>An HTTP handler that keeps each request's address, headers and body, and answers what the test says.</summary>
internal sealed class RecordingHandler(Func<HttpRequestMessage, HttpResponseMessage>? answer = null) : HttpMessageHandler
{
    public List<(HttpRequestMessage Request, string Body)> Requests { get; } = new();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancel);
        Requests.Add((request, body));
        return answer?.Invoke(request) ?? new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{}") };
    }
}
