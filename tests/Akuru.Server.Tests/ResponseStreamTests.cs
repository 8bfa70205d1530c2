/*
 * Checks that response bodies arrive complete and correctly framed through the server's own
 * transport and header middleware. PieceServer hosts Kestrel on loopback with endpoints that write
 * a known byte pattern in different ways, and ResponseStreamTests shares that one instance as its
 * class fixture. Some tests read through HttpClient; the others send pipelined requests with
 * RawAsync and hand the bytes to Http11.Parse, which splits them back into answers. The received
 * bodies are compared with PieceServer.Body, or for /early with the text of its pieces.
 */
using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Akuru.Server.Hosting;
using CsCheck;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Tests;

/// <summary>
/// Kestrel on the loopback as the server has it (its guarded socket transport, the connection middleware that puts the
/// security headers into Kestrel's own answers, the headers middleware), with endpoints that write a body of a given
/// size in pieces of a given size: the application's answers must arrive whole, however they are written.
/// </summary>
public sealed class PieceServer : IAsyncLifetime
{
    private WebApplication? app;
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>The body the endpoint sends: a pattern that shows a lost, doubled or moved byte.</summary>
    public static byte[] Body(int size)
    {
        var body = new byte[size];
        // 7 and 26 share no factor, so the letters run a, h, o, v, c and so on and repeat after 26
        // bytes. Neighbouring 4096-byte pieces start 14 steps apart in that cycle (4096 % 26), so
        // swapping them shows.
        for (var i = 0; i < size; i++) body[i] = (byte)('a' + i * 7 % 26);
        return body;
    }

    /// <summary>
    /// The first piece is a bare status line, the second a complete answer of its own. As each is
    /// flushed separately, each write begins just like an error answer from Kestrel.
    /// </summary>
    public static readonly string[] EarlyBody = ["HTTP/1.1 400 Bad Request\r\n", "HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\n\r\n"];

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>(TestServer.Keys)
        {
            ["Database:SqliteFile"] = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "unused.db"),
        }).Build();
        builder.Services.AddSingleton(new ConnectionLimits(ServerSettings.From(configuration)));
        builder.Services.AddSingleton<RefusalLog>();
        // Kestrel takes its transport from the container, so this registration is what puts
        // GuardedSocketTransport under the listener.
        builder.Services.AddSingleton<Microsoft.AspNetCore.Connections.IConnectionListenerFactory, GuardedSocketTransport>();
        // Port 0 lets the system choose, so the address is known only after StartAsync.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0,
            l => Microsoft.AspNetCore.Connections.ConnectionBuilderExtensions.Use(l, KestrelAnswerHeaders.OnConnectionAsync)));
        app = builder.Build();
        // Must come before the /early branch, which ends the pipeline for its path: placed after
        // it, this step would not see that request.
        app.Use(KestrelAnswerHeaders.MarkRequestsAsync);
        // Answered before the headers middleware, as the log or a proxy's middleware might: a body that looks like an
        // answer of Kestrel's own is still the application's.
        app.Use(async (http, next) =>
        {
            if (http.Request.Path != "/early") { await next(http); return; }
            // 26 + 47 = 73 bytes; characters equal bytes because the text is ASCII.
            http.Response.ContentLength = EarlyBody.Sum(p => p.Length);
            foreach (var piece in EarlyBody)
            {
                await http.Response.Body.WriteAsync(Encoding.ASCII.GetBytes(piece));
                await http.Response.Body.FlushAsync();
            }
        });
        app.UseMiddleware<SecurityHeaders>();
        // /pieces?size=&piece=&through=writer|flushed|stream&length=yes|no: the writer flushes once at the end
        app.MapGet("/pieces", async (HttpContext http, int size, int piece, string through, string length) =>
        {
            var body = Body(size);
            if (length == "yes") http.Response.ContentLength = size;
            // Size 10 in pieces of 4 gives 4, 4 and 2; size 0 writes nothing. The piece must be at
            // least 1, or the loop would not advance.
            for (var at = 0; at < size; at += piece)
            {
                var part = body.AsMemory(at, Math.Min(piece, size - at));
                if (through == "writer")
                {
                    http.Response.BodyWriter.Write(part.Span);
                }
                else if (through == "flushed")
                {
                    // GetSpan may give more room than asked for, so Advance takes part.Length and
                    // not the span's. The part is kept as Memory because a span cannot live across
                    // the await.
                    part.Span.CopyTo(http.Response.BodyWriter.GetSpan(part.Length));
                    http.Response.BodyWriter.Advance(part.Length);
                    await http.Response.BodyWriter.FlushAsync();
                }
                else
                {
                    await http.Response.Body.WriteAsync(part);
                }
            }
            if (through == "writer") await http.Response.BodyWriter.FlushAsync();
        });
        // The board page's own writer: the pieces written to BodyWriter one after another, then one flush.
        app.MapGet("/page", (string sizes) =>
        {
            var page = new Akuru.Server.Pages.Utf8Page();
            var at = 0;
            // The slices follow one another from 0, so the page equals Body of their sum:
            // 2003,1496 sends bytes 0 to 3498. The sum must stay within 1 << 20.
            var body = Body(1 << 20);
            foreach (var n in sizes.Split(',').Select(int.Parse)) { page.Add(body.AsMemory(at, n)); at += n; }
            return page;
        });
        await app.StartAsync();
        BaseAddress = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
    }

    public async Task DisposeAsync()
    {
        if (app != null) await app.DisposeAsync();
    }
}

public sealed class ResponseStreamTests(PieceServer server) : IClassFixture<PieceServer>
{
    private static string Path(int size, int piece, string through, bool length) =>
        $"/pieces?size={size}&piece={piece}&through={through}&length={(length ? "yes" : "no")}";

    [Theory]
    [InlineData("writer", true)]
    [InlineData("writer", false)]
    [InlineData("flushed", true)]
    [InlineData("flushed", false)]
    [InlineData("stream", true)]
    [InlineData("stream", false)]
    public async Task A_megabyte_written_in_4_KB_pieces_arrives_whole_on_one_kept_connection(string through, bool length)
    {
        // One connection serves all three rounds, so a body ended too early or too late would
        // leave the next answer misread.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = server.BaseAddress };
        for (var i = 0; i < 3; i++)
        {
            using var response = await http.GetAsync(Path(1 << 20, 4096, through, length));
            response.StatusCode.ShouldBe(HttpStatusCode.OK);
            response.Headers.GetValues("X-Content-Type-Options").ShouldBe(["nosniff"]);
            (await response.Content.ReadAsByteArrayAsync()).ShouldBe(PieceServer.Body(1 << 20));
        }
    }

    [Theory]
    [InlineData("2003,1496")]
    [InlineData("3000,3000,3000")]
    [InlineData("100,200,5000,7,9000")]
    public async Task A_page_sent_as_its_pieces_arrives_whole(string sizes)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var response = await http.GetAsync("/page?sizes=" + sizes);
        response.StatusCode.ShouldBe(HttpStatusCode.OK);
        (await response.Content.ReadAsByteArrayAsync()).ShouldBe(PieceServer.Body(sizes.Split(',').Sum(int.Parse)));
    }

    [Fact]
    public async Task A_body_that_looks_like_kestrels_own_answer_is_sent_as_written()
    {
        // Both requests go out at once. The second asks for close, which ends RawAsync's read; the
        // first must leave the connection open and correctly framed for the second.
        var answers = Http11.Parse(await RawAsync("GET /early HTTP/1.1\r\nHost: x\r\n\r\nGET /early HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));

        answers.Count.ShouldBe(2);
        foreach (var answer in answers)
        {
            answer.Status.ShouldBe(200);
            Encoding.ASCII.GetString(answer.Body).ShouldBe("HTTP/1.1 400 Bad Request\r\nHTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\n\r\n");
        }
    }

    [Fact]
    public async Task Pipelined_requests_get_their_answers_whole_and_in_order()
    {
        var sizes = new[] { 300_000, 0, 70_000, 5 };
        var request = new StringBuilder();
        // Each round changes the piece, the way of writing or the framing: 300000 by 1000 through
        // writer and 0 by 4000 through stream, both with a length; then 70000 by 7000 flushed and
        // 5 by 10000 through writer, both without.
        for (var i = 0; i < sizes.Length; i++)
            request.Append($"GET {Path(sizes[i], 1000 + i * 3000, new[] { "writer", "stream", "flushed" }[i % 3], i < 2)} HTTP/1.1\r\nHost: x\r\n")
                .Append(i == sizes.Length - 1 ? "Connection: close\r\n\r\n" : "\r\n");

        var answers = Http11.Parse(await RawAsync(request.ToString()));

        answers.Select(a => a.Status).ShouldBe([200, 200, 200, 200]);
        for (var i = 0; i < sizes.Length; i++)
        {
            answers[i].Body.ShouldBe(PieceServer.Body(sizes[i]), $"answer {i}");
            answers[i].Head.ShouldContain("X-Content-Type-Options: nosniff");
        }
    }

    [Fact]
    public void Any_size_in_any_pieces_arrives_whole()
    {
        // CsCheck draws 60 combinations from ranges that include size 0 and pieces larger than the
        // body, and runs them on 4 threads. The sampled function is synchronous, hence the
        // blocking GetResult. The same request is sent twice so that the second answer shows
        // whether the first ended where it should.
        Gen.Select(Gen.Int[0, 200_000], Gen.Int[1, 40_000], Gen.Int[0, 2].Select(i => new[] { "writer", "flushed", "stream" }[i]), Gen.Bool).Sample((size, piece, through, length) =>
        {
            var path = Path(size, piece, through, length);
            var answers = Http11.Parse(RawAsync($"GET {path} HTTP/1.1\r\nHost: x\r\n\r\nGET {path} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n").GetAwaiter().GetResult());
            return answers.Count == 2 && answers.All(a => a.Status == 200 && a.Body.AsSpan().SequenceEqual(PieceServer.Body(size)));
        }, iter: 60, threads: 4);
    }

    /// <summary>
    /// Reads until the server closes, so the last request in the text must carry Connection: close;
    /// otherwise the copy can run into the 20 second timeout and throw.
    /// </summary>
    private async Task<byte[]> RawAsync(string request)
    {
        using var socket = new TcpClient();
        await socket.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        var stream = socket.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var answer = new MemoryStream();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await stream.CopyToAsync(answer, timeout.Token);
        return answer.ToArray();
    }
}

/// <summary>Reads the answers on one HTTP/1.1 connection: heads, and bodies by length or in chunks.</summary>
internal static class Http11
{
    public sealed record Answer(int Status, string Head, byte[] Body);

    /// <summary>
    /// At the top of each round, at stands on the first byte of a head. After the body it must
    /// stand on the next head or at the end, so a framing error in one answer surfaces as an
    /// exception or as a wrong answer after it.
    /// </summary>
    public static List<Answer> Parse(byte[] bytes)
    {
        var answers = new List<Answer>();
        var at = 0;
        while (at < bytes.Length)
        {
            var end = IndexOf(bytes, "\r\n\r\n"u8, at);
            if (end < 0) throw new InvalidDataException($"a head without its end at {at}");
            var head = Encoding.ASCII.GetString(bytes, at, end - at);
            at = end + 4;
            var status = int.Parse(head.Split(' ')[1]);
            var lines = head.Split("\r\n");
            var contentLength = lines.FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            using var body = new MemoryStream();
            // With neither a length nor chunks the body stays empty, and the bytes that follow are
            // read as the next head.
            if (contentLength != null)
            {
                var n = int.Parse(contentLength["Content-Length:".Length..].Trim());
                if (at + n > bytes.Length) throw new InvalidDataException("a body shorter than its length");
                body.Write(bytes, at, n);
                at += n;
            }
            else if (lines.Any(l => l.Equals("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase)))
            {
                while (true)
                {
                    var lineEnd = IndexOf(bytes, "\r\n"u8, at);
                    // The size line is hexadecimal: 1000 means 4096 bytes.
                    var n = Convert.ToInt32(Encoding.ASCII.GetString(bytes, at, lineEnd - at), 16);
                    at = lineEnd + 2;
                    // The closing chunk is followed by one empty line, skipped here; trailers are
                    // not expected.
                    if (n == 0) { at += 2; break; }
                    body.Write(bytes, at, n);
                    at += n;
                    if (bytes[at] != '\r' || bytes[at + 1] != '\n') throw new InvalidDataException("a chunk without its end");
                    at += 2;
                }
            }
            answers.Add(new Answer(status, head, body.ToArray()));
        }
        return answers;
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> what, int from)
    {
        // The search runs on a slice, so its hit is relative: found at 3 with from 100 means 103.
        var i = bytes.AsSpan(from).IndexOf(what);
        return i < 0 ? -1 : from + i;
    }
}
