/*
 * Sends a long run of random requests, one after another, to a test server on each database
 * backend, then compares the scores it acknowledged with the scores table. Next builds each
 * request and, for a well-formed save, also returns the player, level and score it carries; the
 * test records that score only when the answer is 200. One Random, seeded by the test row, makes
 * every choice, so adding or moving a draw changes the requests that come after it.
 */
using System.Net;
using System.Text;
using Akuru.Shared;
using Akuru.Shared.Leaderboard;

namespace Akuru.Server.Tests;

/// <summary>
/// A few thousand requests from a seeded random source: good saves among forged, malformed and made-up ones, to
/// every address the server has. Nothing may end in a server error, and afterwards every stored score must be
/// exactly the best score the server acknowledged for that player and level.
/// </summary>
public sealed class FuzzTests
{
    /// <summary>
    /// Three of Next's eight kinds are well-formed saves, so about 1125 of the 3000 requests are.
    /// They fall on at most 6 × 21 = 126 pairs of player and level, of which the test wants more
    /// than 50 acknowledged.
    /// </summary>
    private const int Requests = 3000;
    /// <summary>
    /// Used for ids, tokens, names, paths and headers alike. The numbers include both ends of int
    /// and one too large for long; 20 and 21 lie on either side of the highest numbered level that
    /// Next draws for a save.
    /// </summary>
    private static readonly string[] Bits =
        ["", " ", "0", "-1", "1", "20", "21", "5000", "2147483647", "-2147483648", "99999999999999999999", "1.5", "abc", "ද", "ශ්‍රී", "%", "%zz", "&", "=", "+",
         "\0", "\r\n", "<script>alert(1)</script>", "'; DROP TABLE scores; --", "\"", "\\", "../..", "\uFFFD", "🎈", new string('x', 3000)];

    /// <summary>
    /// The id stays text, as it goes into payloads and addresses, and is parsed to a long only for
    /// the Save that Next returns.
    /// </summary>
    private sealed record Player(string Id, string Token);

    [SkippableTheory]
    [InlineData(Backend.Sqlite, 20261224)]
    [InlineData(Backend.Postgres, 20261225)]
    public async Task Seeded_random_requests_give_no_server_error_and_every_stored_score_is_the_best_acknowledged(Backend backend, int seed)
    {
        var server = await ConfiguredServer.StartAsync(backend);
        try
        {
            // Skip.If throws, so it stands inside the try: the finally then disposes of the server
            // for a skipped run too. Only a Skippable test reports that exception as a skip and
            // not as a failure.
            Skip.If(server.Skipped != null, "PostgreSQL cannot start here: " + server.Skipped);
            var random = new Random(seed);
            var players = new List<Player>();
            for (var p = 0; p < 6; p++)
            {
                var (id, token) = await server.PlayerAsync("Fuzz", "Player" + p);
                players.Add(new Player(id, token.TokenString));
            }
            var acknowledged = new Dictionary<(long Player, int Level), long>();
            // Collected and checked after the loop, so that a failing run lists each server error
            // with its method and address instead of stopping at the first.
            var errors = new List<string>();
            for (var n = 0; n < Requests; n++)
            {
                // The upper bound of Next is exclusive, so a jump is 1 to 899 seconds. With about
                // 60 jumps in a run, the requests are spread over hours of the server's clock.
                if (random.Next(50) == 0) server.Clock.Advance(TimeSpan.FromSeconds(random.Next(1, 900)));
                var (request, save) = Next(random, server, players);
                using var response = await server.Http.SendAsync(request);
                if ((int)response.StatusCode >= 500) errors.Add($"{(int)response.StatusCode} for {request.Method} {request.RequestUri}");
                // The answer decides, not the way the request was made: a save sent with another
                // player's token has a Save as well. The default of long.MinValue lets a negative
                // first score count; with the usual default of 0, a first score of -40 would be
                // recorded as 0.
                if (save is { } s && response.StatusCode == HttpStatusCode.OK)
                    acknowledged[(s.Player, s.Level)] = Math.Max(acknowledged.GetValueOrDefault((s.Player, s.Level), long.MinValue), s.Score);
            }
            errors.ShouldBeEmpty();
            // A server that refused every save would leave both sides of the last comparison empty
            // and equal, so the run must show that many saves were taken.
            acknowledged.Count.ShouldBeGreaterThan(50, "the run must also take real saves");

            await using var c = await ((Storage.Database)server.Services.GetService(typeof(Storage.Database))!).OpenAsync();
            // Read straight from the table, not through the server's own answers. ToDictionary
            // throws on a repeated key, so two rows for one player and level fail the test as
            // well.
            var stored = (await Dapper.SqlMapper.QueryAsync<(long, long, long)>(c, "SELECT player_id, level, score FROM scores")).ToDictionary(r => (r.Item1, (int)r.Item2), r => r.Item3);
            // Works in both directions: an acknowledged score that was not kept fails, and so does
            // a row that no acknowledged save accounts for.
            stored.ShouldBe(acknowledged, ignoreOrder: true);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// A null Save means the test will not count the request, whatever the answer; a new best
    /// stored from it would then show up as a difference at the end.
    /// </summary>
    private static (HttpRequestMessage Request, (long Player, int Level, long Score)? Save) Next(Random random, TestServer server, List<Player> players)
    {
        var player = players[random.Next(players.Count)];
        var other = players[random.Next(players.Count)];
        switch (random.Next(8))
        {
            case 0 or 1 or 2:
            {
                // A save the game could send, or one a little beyond a bound, sometimes with another's token.
                var level = random.Next(4) == 0 ? LeaderboardProtocol.FreeModeLevel : random.Next(1, 21);
                var highest = ScoreBounds.Highest(level, 500);
                var lowest = ScoreBounds.Lowest(level);
                // Numbered levels go up to 100 beyond either bound, as the upper limit of
                // NextInt64 is exclusive; free mode runs from -100 to 19999.
                long score = level == LeaderboardProtocol.FreeModeLevel ? random.Next(-100, 20_000) : random.NextInt64(lowest - 100, highest + 101);
                // The other player may be the same one, so a token is really foreign in 1/6 × 5/6,
                // about one save in seven.
                var token = random.Next(6) == 0 ? other.Token : player.Token;
                var q = server.Client.ScorePayloadFor(player.Id, level.ToString(), score.ToString());
                return (Post(LeaderboardProtocol.ScoreSavePath, [("q", q), ("fb_token", token)]), (long.Parse(player.Id), level, score));
            }
            case 3:
            {
                // A save with a broken payload or token: never a save.
                var plain = random.Next(3) switch
                {
                    0 => $"1_{player.Id}_{Pick(random)}_{Pick(random)}.",
                    1 => Pick(random) + Pick(random),
                    _ => $"1_{Pick(random)}_3_100.",
                };
                // Half the payloads are encrypted with the server's own cipher settings, so that
                // the broken text inside is reached after decryption; the rest are not encrypted
                // at all.
                var q = random.Next(2) == 0 ? ScoreCipher.Encrypt(plain, TestServer.Cipher.Password, TestServer.Cipher.SaltBytes, TestServer.Cipher.InitVectorBytes) : Pick(random);
                // Keeps 0 to Length - 1 characters, so a cut always loses at least one.
                if (random.Next(3) == 0 && q.Length > 4) q = q[..random.Next(q.Length)];
                var fields = new List<(string, string)> { ("q", q), ("fb_token", random.Next(2) == 0 ? player.Token : Pick(random)) };
                if (random.Next(4) == 0) fields.Add((Pick(random), Pick(random)));
                return (Post(LeaderboardProtocol.ScoreSavePath, fields, keys: random.Next(8) != 0), null);
            }
            case 4:
            {
                var token = random.Next(3) switch { 0 => player.Token, 1 => other.Token, _ => Pick(random) };
                var fields = new List<(string, string)> { ("name", Pick(random) + " " + Pick(random)), ("email", Pick(random)), ("fb_id", random.Next(2) == 0 ? Pick(random) : "1"), ("fb_token", token) };
                // Any of the four fields can be the one left out, the token included.
                if (random.Next(4) == 0) fields.RemoveAt(random.Next(fields.Count));
                return (Post(LeaderboardProtocol.RegistrationPath, fields, keys: random.Next(8) != 0), null);
            }
            case 5:
            {
                // Draws anew on each call, so only the arm chosen below uses up random numbers.
                // Escaping keeps a picked & or = inside its own value.
                var q = (string name) => name + "=" + Uri.EscapeDataString(random.Next(3) == 0 ? player.Id : Pick(random));
                var path = random.Next(6) switch
                {
                    0 => LeaderboardProtocol.BoardPath + "?" + q("level") + "&game_id=1&" + q("user_id") + "&fb_token=" + Uri.EscapeDataString(player.Token),
                    1 => LeaderboardProtocol.AllLevelsBoardPath + "?game_id=1&" + q("user_id") + "&" + q("fb_token"),
                    2 => LeaderboardProtocol.SharePath + "?" + q("a"),
                    3 => "/social/graph/" + Uri.EscapeDataString(Pick(random)) + "/picture?" + q("width") + "&" + q("height") + (random.Next(2) == 0 ? "&type=svg" : ""),
                    4 => "/social/graph/me?" + q("fields"),
                    _ => "/" + Uri.EscapeDataString(Pick(random)) + "?" + q("x"),
                };
                var get = new HttpRequestMessage(HttpMethod.Get, path);
                // TryAddWithoutValidation is used because Add parses an Authorization value and
                // could throw here, in the test, before the server saw the request.
                if (random.Next(2) == 0) get.Headers.TryAddWithoutValidation("Authorization", "Bearer " + (random.Next(2) == 0 ? player.Token : HeaderPick(random)));
                return (get, null);
            }
            case 6:
            {
                var path = random.Next(3) switch { 0 => "/social/accounts", 1 => "/social/sessions", _ => "/social/graph/me/apprequests" };
                // Zero to five fields, about half of them named email, so empty forms and repeated
                // names both occur.
                var fields = Enumerable.Range(0, random.Next(0, 6)).Select(_ => (random.Next(2) == 0 ? "email" : Pick(random), Pick(random))).ToList();
                var post = Post(path, fields, keys: false);
                post.Headers.TryAddWithoutValidation("Authorization", "Bearer " + player.Token);
                return (post, null);
            }
            default:
            {
                // Bytes that are no form at all, under a form's content type or another.
                var bytes = new byte[random.Next(0, 4096)];
                random.NextBytes(bytes);
                var content = new ByteArrayContent(bytes);
                // An escaped pick is seldom a valid media type, and a checked add would throw in
                // the test instead of sending it.
                content.Headers.TryAddWithoutValidation("Content-Type", random.Next(2) == 0 ? "application/x-www-form-urlencoded" : HeaderPick(random));
                var paths = new[] { LeaderboardProtocol.ScoreSavePath, LeaderboardProtocol.RegistrationPath, "/social/sessions", "/social/accounts" };
                var raw = new HttpRequestMessage(random.Next(5) == 0 ? HttpMethod.Put : HttpMethod.Post, paths[random.Next(paths.Length)]) { Content = content };
                // Always with the keys, so that a refusal is not merely for their absence and the
                // body gets its chance to be read.
                AddKeys(raw);
                return (raw, null);
            }
        }
    }

    private static string Pick(Random random) => Bits[random.Next(Bits.Length)];

    /// <summary>A pick a header can carry: the client sends ASCII only.</summary>
    private static string HeaderPick(Random random) => Uri.EscapeDataString(Pick(random));

    /// <summary>
    /// Joins the pairs in the order given and keeps repeated names. Both halves are escaped, so a
    /// picked &amp; travels as %26 and does not split a field in two.
    /// </summary>
    private static HttpRequestMessage Post(string path, IEnumerable<(string Name, string Value)> fields, bool keys = true)
    {
        var body = string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value)));
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded") };
        if (keys) AddKeys(request);
        return request;
    }

    /// <summary>
    /// Call it once for each request: Headers.Add appends, so a second call would send two values
    /// under each name.
    /// </summary>
    private static void AddKeys(HttpRequestMessage request)
    {
        request.Headers.Add(LeaderboardProtocol.ApiKeyHeader, TestServer.ApiKey);
        request.Headers.Add(LeaderboardProtocol.AuthKeyHeader, TestServer.AuthKey);
        request.Headers.Add(LeaderboardProtocol.InstallIdHeader, TestServer.InstallId);
    }
}
