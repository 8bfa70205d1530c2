using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Akuru.Server.Pages;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Hosting;

/// <summary>
/// Headers every answer carries: no content sniffing, no Referer (board addresses carry access tokens, which must
/// not leave with a click), and a content security policy that allows the pages' own style and nothing else.
/// The application's answers get them here; the answers Kestrel writes itself get them from
/// <see cref="KestrelAnswerHeaders"/>; an exception the application lets out becomes a 500 that has them too.
/// </summary>
public sealed class SecurityHeaders(RequestDelegate next, ILogger<SecurityHeaders> log)
{
    public static readonly string ContentSecurityPolicy =
        $"default-src 'none'; style-src {Html.StyleSource}; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public static IReadOnlyList<(string Name, string Value)> All { get; } =
        [("X-Content-Type-Options", "nosniff"), ("Referrer-Policy", "no-referrer"), ("Content-Security-Policy", ContentSecurityPolicy)];

    public async Task InvokeAsync(HttpContext http)
    {
        if (http.Features.Get<KestrelAnswerHeaders>() is { } kestrel)
        {
            kestrel.RequestStarted();
            http.Response.OnCompleted(static state => { ((KestrelAnswerHeaders)state).RequestEnded(); return Task.CompletedTask; }, kestrel);
        }
        Add(http.Response.Headers);
        try
        {
            await next(http);
        }
        // A request Kestrel finds bad while the application reads it is Kestrel's to answer (400, 413, 408), after the
        // request, where the headers are put in as for its other answers.
        catch (Exception e) when (e is not BadHttpRequestException && !http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            log.LogError(e, "{Method} {Path} failed", http.Request.Method, http.Request.Path.Value);
            http.Response.Clear();
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            Add(http.Response.Headers);
        }
    }

    private static void Add(IHeaderDictionary headers)
    {
        foreach (var (name, value) in All) headers[name] = value;
    }
}

/// <summary>
/// Kestrel answers a request it cannot read (a bad request line, a header without a colon, a head or address too
/// long, an HTTP version it does not speak, a head that came too slowly) by itself, without the application and so
/// without <see cref="SecurityHeaders"/>. Those answers are written on the connection between two of the
/// application's requests; this connection middleware holds back what is written then and puts the headers in
/// after its status line. HTTP/2 frames its answers differently and is passed through as it is.
/// </summary>
public sealed class KestrelAnswerHeaders : PipeWriter
{
    private static readonly byte[] Lines = Encoding.ASCII.GetBytes(string.Concat(SecurityHeaders.All.Select(h => h.Name + ": " + h.Value + "\r\n")));
    private static readonly byte[] StatusLineStart = "HTTP/1."u8.ToArray();

    private readonly PipeWriter inner;
    private readonly ArrayBufferWriter<byte> held = new(256);
    // Kestrel's own answers come only while no request of the application is under way.
    private volatile bool between = true;

    private KestrelAnswerHeaders(PipeWriter inner) => this.inner = inner;

    public static async Task OnConnectionAsync(ConnectionContext connection, Func<Task> next)
    {
        var alpn = connection.Features.Get<Microsoft.AspNetCore.Server.Kestrel.Core.Features.ITlsApplicationProtocolFeature>()?.ApplicationProtocol;
        if (alpn is { IsEmpty: false } protocol && protocol.Span.SequenceEqual("h2"u8))
        {
            await next();
            return;
        }
        var original = connection.Transport;
        var writer = new KestrelAnswerHeaders(original.Output);
        connection.Transport = new Pipe(original.Input, writer);
        connection.Features.Set(writer);
        try
        {
            await next();
        }
        finally
        {
            connection.Transport = original;
        }
    }

    internal void RequestStarted()
    {
        Release();
        between = false;
    }

    internal void RequestEnded() => between = true;

    public override Memory<byte> GetMemory(int sizeHint = 0) => between ? held.GetMemory(sizeHint) : inner.GetMemory(sizeHint);

    public override Span<byte> GetSpan(int sizeHint = 0) => between ? held.GetSpan(sizeHint) : inner.GetSpan(sizeHint);

    public override void Advance(int bytes)
    {
        if (between) held.Advance(bytes);
        else inner.Advance(bytes);
    }

    public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
    {
        Release();
        return inner.FlushAsync(cancellationToken);
    }

    public override void CancelPendingFlush() => inner.CancelPendingFlush();

    public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;

    public override long UnflushedBytes => inner.UnflushedBytes + held.WrittenCount;

    public override void Complete(Exception? exception = null)
    {
        Release();
        inner.Complete(exception);
    }

    public override ValueTask CompleteAsync(Exception? exception = null)
    {
        Release();
        return inner.CompleteAsync(exception);
    }

    /// <summary>Writes what was held back, with the headers after the status line of an answer that starts in it.</summary>
    private void Release()
    {
        if (held.WrittenCount == 0) return;
        var written = held.WrittenSpan;
        var end = written.IndexOf("\r\n"u8);
        if (written.StartsWith(StatusLineStart) && end > 0)
        {
            inner.Write(written[..(end + 2)]);
            inner.Write(Lines);
            inner.Write(written[(end + 2)..]);
        }
        else
        {
            inner.Write(written);
        }
        held.Clear();
    }

    private sealed class Pipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;
        public PipeWriter Output { get; } = output;
    }
}
