/*
 * Runs a server with settings chosen by the test and checks how it refuses requests and how much
 * it logs about them. ConfiguredServer passes the extra settings to TestServer's startup, and
 * TightServerAsync shrinks the rate limit until a handful of requests exhausts it. The tests send
 * board requests over loopback, some with X-Forwarded-For, then compare the statuses they
 * collected with the server's LogLines. Summaries are read after DisposeAsync, because stopping
 * the server is what writes the outstanding counts.
 */
using System.Net;
using Akuru.Server.Hosting;

namespace Akuru.Server.Tests;

/// <summary>A server of its own with the given settings on top of the tests' own, started and stopped by the test.</summary>
public sealed class ConfiguredServer(IReadOnlyDictionary<string, string?> more, Backend backend = Backend.Sqlite) : TestServer
{
    protected override IReadOnlyDictionary<string, string?> MoreSettings => more;
    protected override Backend Backend => backend;

    public static Task<ConfiguredServer> StartAsync(params (string Key, string? Value)[] settings) => StartAsync(Backend.Sqlite, settings);

    /// <summary>
    /// Naming a setting twice throws in ToDictionary; a null value is allowed and still enters the
    /// dictionary. InitializeAsync is awaited here because no xUnit fixture does it, and the caller
    /// owns the returned server and must dispose it.
    /// </summary>
    public static async Task<ConfiguredServer> StartAsync(Backend backend, params (string Key, string? Value)[] settings)
    {
        var server = new ConfiguredServer(settings.ToDictionary(s => s.Key, s => s.Value), backend);
        await server.InitializeAsync();
        return server;
    }
}

public sealed class RefusalTests
{
    private const string Board = "/leaderboard/api/board?level=1&game_id=1";
    private const string Summary = "refused by the rate limit";

    /// <summary>
    /// A client's bucket holds 5 requests and regains 1 a second, so of 8 sent in quick succession
    /// 5 pass, the sixth may catch a returned token, and the rest get 429.
    /// </summary>
    private static Task<ConfiguredServer> TightServerAsync(string? knownProxies = null) =>
        ConfiguredServer.StartAsync(("RateLimit:PerSecond", "1"), ("RateLimit:Burst", "5"), ("Server:KnownProxies", knownProxies));

    [Fact]
    public async Task A_burst_of_refused_requests_writes_one_summary_line_instead_of_a_line_each()
    {
        var server = await TightServerAsync();
        var statuses = new System.Collections.Concurrent.ConcurrentBag<HttpStatusCode>();
        await Parallel.ForEachAsync(Enumerable.Range(0, 3000), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (_, cancel) =>
        {
            using var response = await server.Http.GetAsync(Board, cancel);
            statuses.Add(response.StatusCode);
        });
        var refused = statuses.Count(s => s == HttpStatusCode.TooManyRequests);
        var answered = statuses.Count - refused;
        // With 5 requests at the start and 1 more a second, fewer than 100 are answered as long as
        // the run takes no more than about a minute and a half.
        refused.ShouldBeGreaterThan(2900);

        // The request log has the answered requests only; stopping writes what was counted.
        server.LogLines.Count(l => l.Contains("/leaderboard/api/board", StringComparison.Ordinal)).ShouldBe(answered);
        await server.DisposeAsync();
        var summary = server.LogLines.Where(l => l.Contains(Summary, StringComparison.Ordinal)).ShouldHaveSingleItem();
        summary.ShouldContain($"{refused} requests from 127.0.0.1");
        // The sum counts characters. At one line per refusal, even 6 characters a line would come
        // to about 18000 and exceed the 16384 allowed.
        server.LogLines.Sum(l => l.Length).ShouldBeLessThan(16 * 1024, "3000 requests leave a few lines, not one per refusal");
    }

    [Theory]
    // the proxies the server trusts, whether each forwarded player then has a bucket of their own
    [InlineData(null, false)]
    [InlineData("127.0.0.1", true)]
    [InlineData("10.0.0.0/8; 127.0.0.1", true)]
    [InlineData("::1, 127.0.0.0/8", true)]
    [InlineData("10.9.9.9", false)]
    public async Task X_forwarded_for_names_the_client_only_when_it_comes_from_a_known_proxy(string? knownProxies, bool trusted)
    {
        var server = await TightServerAsync(knownProxies);
        try
        {
            async Task<HttpStatusCode> Get(string player)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, Board);
                request.Headers.Add("X-Forwarded-For", player);
                using var response = await server.Http.SendAsync(request);
                return response.StatusCode;
            }
            var first = new List<HttpStatusCode>();
            for (var k = 0; k < 8; k++) first.Add(await Get("203.0.113.7"));
            first.Take(5).ShouldAllBe(s => s == HttpStatusCode.OK);
            // The sixth answer, at index 5, is left unchecked: a token may come back while the
            // requests run, so it can be either status.
            first.Skip(6).ShouldAllBe(s => s == HttpStatusCode.TooManyRequests);
            (await Get("203.0.113.8")).ShouldBe(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests);
        }
        finally
        {
            await server.DisposeAsync();
        }
        var summaries = server.LogLines.Where(l => l.Contains(Summary, StringComparison.Ordinal)).ToList();
        // With a trusted proxy, .7 ran its own bucket dry while .8 was answered, so one summary
        // names .7. Without trust both addresses drew on the loopback connection's bucket, and the
        // summary names that.
        if (trusted) summaries.ShouldHaveSingleItem().ShouldContain("from 203.0.113.7");
        else summaries.ShouldHaveSingleItem().ShouldContain("from 127.0.0.1");
    }

    private static async Task<HttpStatusCode> GetFromAsync(TestServer server, string client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Board);
        request.Headers.Add("X-Forwarded-For", client);
        using var response = await server.Http.SendAsync(request);
        return response.StatusCode;
    }

    [Fact]
    public async Task Behind_a_named_proxy_one_ipv6_64_is_one_client_however_many_of_its_addresses_it_names()
    {
        var server = await TightServerAsync("127.0.0.1; ::1");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var statuses = new System.Collections.Concurrent.ConcurrentBag<HttpStatusCode>();
        try
        {
            // k varies three of the last four groups and leaves the first four alone: k = 10 gives
            // 2001:db8:7:7:a:3556:a:1, since 79190 % 65536 is 13654, hex 3556. The 2000 addresses
            // differ but share one /64.
            await Parallel.ForEachAsync(Enumerable.Range(0, 2000), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (k, _) =>
                statuses.Add(await GetFromAsync(server, $"2001:db8:7:7:{k:x}:{k * 7919 % 65536:x}:{k % 13:x}:1")));
            // Read after the loop, so it covers the whole time in which tokens could return. At
            // 2.3 seconds the bound is 5 + 3 + 1 = 9.
            var seconds = clock.Elapsed.TotalSeconds;
            // A burst of 5, then 1 a second.
            statuses.Count(s => s == HttpStatusCode.OK).ShouldBeLessThanOrEqualTo(5 + (int)Math.Ceiling(seconds) + 1);
            (await GetFromAsync(server, "2001:db8:7:8::1")).ShouldBe(HttpStatusCode.OK, "the next /64 is another client");
            (await GetFromAsync(server, "203.0.113.9")).ShouldBe(HttpStatusCode.OK);
        }
        finally
        {
            await server.DisposeAsync();
        }
        server.LogLines.Where(l => l.Contains(Summary, StringComparison.Ordinal)).ShouldHaveSingleItem().ShouldContain("from 2001:db8:7:7::/64");
    }

    [Fact]
    public async Task A_flood_of_answered_requests_from_many_clients_leaves_a_bounded_log_and_the_count_of_the_rest()
    {
        var server = await ConfiguredServer.StartAsync(("Server:KnownProxies", "127.0.0.1"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var statuses = new System.Collections.Concurrent.ConcurrentBag<HttpStatusCode>();
        double seconds;
        try
        {
            await Parallel.ForEachAsync(Enumerable.Range(0, 3000), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (k, _) =>
                statuses.Add(await GetFromAsync(server, $"198.18.{k / 256}.{k % 256}")));
            seconds = clock.Elapsed.TotalSeconds;
            statuses.ShouldAllBe(s => s == HttpStatusCode.OK);
        }
        finally
        {
            await server.DisposeAsync();
        }
        var logged = server.LogLines.Count(l => l.Contains("GET /leaderboard/api/board 200", StringComparison.Ordinal));
        // A run of 1.5 seconds can touch three clock seconds, hence the extra one: 50 * (2 + 1) =
        // 150 lines.
        logged.ShouldBeLessThanOrEqualTo(50 * ((int)Math.Ceiling(seconds) + 1), "at most 50 request lines a second");
        server.LogLines.Where(l => l.Contains("were not logged", StringComparison.Ordinal)).ShouldHaveSingleItem()
            .ShouldContain($"{3000 - logged} requests answered since the last count");
    }

    [Theory]
    [InlineData("proxy.example.lk")]
    [InlineData("10.0.0.1;300.1.1.1")]
    public async Task A_known_proxy_that_is_no_address_stops_the_start_with_the_settings_name(string knownProxies)
    {
        // The second row starts with a valid address, so one bad entry in the list is enough: 300
        // does not fit an IPv4 octet.
        var error = await Should.ThrowAsync<InvalidOperationException>(() => TightServerAsync(knownProxies));
        error.Message.ShouldContain("Server:KnownProxies");
    }
}
