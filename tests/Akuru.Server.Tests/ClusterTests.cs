using System.Globalization;
using System.Net;
using Akuru.Platform;
using Akuru.Platform.Online;
using Akuru.Platform.Social;
using Akuru.Server.Hosting;
using Akuru.Shared.Leaderboard;

namespace Akuru.Server.Tests;

/// <summary>
/// Two servers on one PostgreSQL database behind nginx (the deploy folder's site): what one server learns, the
/// other knows, and the proxy's player addresses are the ones the servers count.
/// </summary>
public sealed class ClusterTests
{
    private sealed class Cluster : IAsyncDisposable
    {
        public required ServerProcess[] Servers { get; init; }
        public required NginxProxy Proxy { get; init; }
        public required string Database { get; init; }

        public async ValueTask DisposeAsync()
        {
            await Proxy.DisposeAsync();
            foreach (var server in Servers) await server.DisposeAsync();
        }
    }

    private static async Task<Cluster> StartAsync()
    {
        var database = PostgresCluster.NewDatabase();
        var settings = new Dictionary<string, string?> { ["Database:PostgresConnection"] = database, ["Server:KnownProxies"] = "127.0.0.1" };
        // One after the other: the first builds the schema (the others would wait for it).
        var servers = new[] { await ServerProcess.StartAsync(settings), await ServerProcess.StartAsync(settings) };
        var proxy = await NginxProxy.StartAsync(servers.Select(s => s.BaseAddress).ToList());
        return new Cluster { Servers = servers, Proxy = proxy, Database = database };
    }

    /// <summary>The game's own client code, talking to one address.</summary>
    private static (LeaderboardClient Board, SocialClient Social, HttpClient Http) Clients(Cluster cluster, Uri address)
    {
        var http = address.Scheme == "https" ? cluster.Proxy.Client(address) : new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(20) };
        var settings = LeaderboardSettings.From(GameSettings.FromValues(TestServer.ClientSettings(address)));
        return (new LeaderboardClient(http, settings), new SocialClient(http, address), http);
    }

    private static async Task<HttpResponseMessage> SignInAsync(HttpClient http, string email, string password, string from)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/social/sessions") { Content = new FormUrlEncodedContent([new("email", email), new("password", password)]) };
        request.Headers.Add("X-Forwarded-For", from);
        return await http.SendAsync(request);
    }

    [SkippableFact]
    public async Task Two_servers_behind_nginx_share_accounts_tokens_bests_boards_the_sign_in_guard_and_count_what_they_did()
    {
        var why = PostgresCluster.Unavailable ?? NginxProxy.Unavailable;
        Skip.If(why != null, why);
        await using var cluster = await StartAsync();
        var (boardA, socialA, httpA) = Clients(cluster, cluster.Proxy.Direct[0]);
        var (boardB, socialB, httpB) = Clients(cluster, cluster.Proxy.Direct[1]);
        var (_, _, site) = Clients(cluster, cluster.Proxy.Site);

        // Signed up through the first server, signed in, registered and saved through the second.
        (await socialA.SignUpAsync("Nadee", "Fernando", "nadee@example.lk", "a long pass phrase", [])).Token.ShouldNotBeNull();
        var (token, error) = await socialB.SignInAsync("nadee@example.lk", "a long pass phrase", []);
        token.ShouldNotBeNull(error);
        var playerId = RegistrationReplies.UserIdToStore((await boardB.RegisterAsync("Nadee Fernando", "nadee@example.lk", token.UserId, token.TokenString)).Body);
        playerId.ShouldNotBeNull();
        var board = boardA.BoardAddress("3", playerId, token.TokenString).PathAndQuery;
        // The first server keeps the empty board; the second server's save must reach it all the same.
        (await httpA.GetStringAsync(board)).ShouldContain("No scores yet");
        (await boardB.UploadScoreAsync(boardB.ScorePayloadFor(playerId, "3", "2400"), token.TokenString)).Status.ShouldBe(200);
        string fromA = "";
        for (var tries = 0; tries < 100 && !fromA.Contains("2400", StringComparison.Ordinal); tries++)
        {
            if (tries > 0) await Task.Delay(50);
            fromA = await httpA.GetStringAsync(board);
        }
        fromA.ShouldContain("<tr class=\"me\"><td class=\"n\">1</td><td><span class=\"badge\">NF</span><bdi>Nadee Fernando</bdi></td><td class=\"n\">2400</td></tr>");
        (await httpB.GetStringAsync(board)).ShouldBe(fromA);
        (await site.GetStringAsync(board)).ShouldBe(fromA);
        // The token of the first server's sign-up works on the second, and the second's on the first.
        (await boardA.UploadScoreAsync(boardA.ScorePayloadFor(playerId, "3", "2500"), token.TokenString)).Status.ShouldBe(200);
        (await boardA.UploadScoreAsync(boardA.ScorePayloadFor(playerId, "3", "99999999"), token.TokenString)).Status.ShouldBe(422);

        // Wrong passwords from one address, spread over both servers: the sixth failure holds that address back on
        // either server, while the owner's right password from another address passes on either.
        const string guesser = "203.0.113.7", owner = "198.51.100.9";
        var statuses = new List<int>();
        for (var k = 1; k <= 6; k++) statuses.Add((int)(await SignInAsync(k % 2 == 0 ? httpB : httpA, "nadee@example.lk", "guess " + k, guesser)).StatusCode);
        statuses.ShouldBe([401, 401, 401, 401, 401, 401]);
        var held = await SignInAsync(httpB, "nadee@example.lk", "a long pass phrase", guesser);
        ((int)held.StatusCode).ShouldBe(429);
        held.Headers.RetryAfter.ShouldNotBeNull();
        ((int)(await SignInAsync(httpA, "nadee@example.lk", "guess 7", guesser)).StatusCode).ShouldBe(429);
        ((int)(await SignInAsync(httpA, "nadee@example.lk", "a long pass phrase", owner)).StatusCode).ShouldBe(200);
        ((int)(await SignInAsync(httpB, "nadee@example.lk", "a long pass phrase", owner)).StatusCode).ShouldBe(200);
        // Through the balanced site too: the guesser waits, the owner does not.
        ((int)(await SignInAsync(site, "nadee@example.lk", "a long pass phrase", guesser)).StatusCode).ShouldBe(429);
        ((int)(await SignInAsync(site, "nadee@example.lk", "a long pass phrase", owner)).StatusCode).ShouldBe(200);

        // Each server's metrics count what reached it: the direct requests server by server, the balanced ones
        // in the sum of both.
        using var scrape = new HttpClient();
        var texts = await Task.WhenAll(cluster.Servers.Select(m => scrape.GetStringAsync(m.Metrics)));
        long Both(string name, string label) => texts.Sum(t => Count(t, name, label));
        Count(texts[0], "akuru_score_saves_total", "outcome=\"accepted\"").ShouldBe(1);
        Count(texts[0], "akuru_score_saves_total", "reason=\"out_of_reach\"").ShouldBe(1);
        Count(texts[1], "akuru_score_saves_total", "outcome=\"accepted\"").ShouldBe(1);
        Count(texts[0], "akuru_sign_ins_total", "outcome=\"failed\"").ShouldBe(3);
        Count(texts[1], "akuru_sign_ins_total", "outcome=\"failed\"").ShouldBe(3);
        Both("akuru_sign_ins_total", "outcome=\"held_back\"").ShouldBe(3);
        Both("akuru_sign_ins_total", "outcome=\"succeeded\"").ShouldBe(4);
        texts[0].ShouldContain("http_server_request_duration_seconds_count");
        texts[0].ShouldContain("akuru_database_duration_seconds_count{otel_scope_name=\"Akuru.Server\",operation=\"sign_in_guard\"}");
        // Only there: the players' address has no metrics, the management address nothing else.
        (await httpA.GetAsync("/metrics")).StatusCode.ShouldBe(HttpStatusCode.NotFound);
        (await scrape.GetAsync(new Uri(cluster.Servers[0].Metrics, "/hello"))).StatusCode.ShouldBe(HttpStatusCode.NotFound);

        // A third server of an older build finds the schema newer than its own and refuses to start.
        await using (var db = Storage.Database.Postgres(cluster.Database))
        await using (var c = await db.OpenAsync())
            await Dapper.SqlMapper.ExecuteAsync(c, "INSERT INTO schema_version (version, applied_at) VALUES (99, 0)");
        var third = new ConfiguredServer(new Dictionary<string, string?> { ["Database:PostgresConnection"] = cluster.Database });
        (await Should.ThrowAsync<SettingsProblem>(third.InitializeAsync)).Message.ShouldStartWith("the database's schema is version 99, newer than this server's");
        await third.DisposeAsync();
    }

    private static long Count(string metrics, string name, string label) =>
        metrics.Split('\n').Where(l => l.StartsWith(name + "{", StringComparison.Ordinal) && l.Contains(label, StringComparison.Ordinal))
            .Sum(l => long.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture));
}
