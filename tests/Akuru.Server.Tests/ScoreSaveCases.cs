/*
 * Tests the score-saving endpoint as cases of the abstract LeaderboardContract. A case creates a
 * player with a live token, moves Server.Clock where time matters, uploads a score, and checks the
 * HTTP status and the best score stored. Numbered levels have fixed bounds, while free-mode scores
 * are held to what the elapsed time allows, so there the order of clock steps, sign-ins and saves
 * decides the result. Refused saves must leave the stored best untouched. RawPostStatusAsync
 * bypasses the HTTP client for bodies the server may reject before reading them whole.
 */
using Akuru.Platform.Online;
using Akuru.Shared;
using Akuru.Shared.Leaderboard;

namespace Akuru.Server.Tests;

public abstract partial class LeaderboardContract
{
    [SkippableFact]
    public async Task The_players_live_token_saves_and_only_a_better_score_replaces_the_best()
    {
        SkipWithoutDatabase();
        // 900 after 1200 is still answered 200: a lower score is accepted and simply does not
        // replace the best, so the status alone does not tell whether anything was stored.
        var (id, token) = await Server.PlayerAsync();
        (await Server.UploadAsync(id, 3, 1200, token.TokenString)).Status.ShouldBe(200);
        (await Server.StoredBestAsync(id, 3)).ShouldBe(1200);
        (await Server.UploadAsync(id, 3, 900, token.TokenString)).Status.ShouldBe(200);
        (await Server.StoredBestAsync(id, 3)).ShouldBe(1200);
        (await Server.UploadAsync(id, 3, 2450, token.TokenString)).Status.ShouldBe(200);
        (await Server.StoredBestAsync(id, 3)).ShouldBe(2450);
        Server.Clock.Advance(TimeSpan.FromMinutes(5)); // a free-mode game long enough for 15000
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 15000, token.TokenString)).Status.ShouldBe(200);
        (await Server.StoredBestAsync(id, LeaderboardProtocol.FreeModeLevel)).ShouldBe(15000);
    }

    // Free mode's pace: a balloon at 0.5 s, then one every 2 s, 0.2 s sooner after 15, 30, 45, 60, 75, 90 and 100 s
    // of play (every 0.6 s from there), a cloud at 30 s and then every 50 s at most, 100 points a pop, 2 s of room
    // for frame edges, and a game of at most an hour. 300 s seen: 412 balloons and 6 clouds, 41800. An hour or
    // more: 5912 balloons and 72 clouds, 598400. No time at all: the one balloon at 0.5 s, 100.
    [SkippableTheory]
    [InlineData(300, 41_700, 200)]
    [InlineData(300, 41_799, 200)]
    [InlineData(300, 41_800, 200)]
    [InlineData(300, 41_801, 422)]
    [InlineData(300, 41_900, 422)]
    [InlineData(0, 100, 200)]
    [InlineData(0, 200, 422)]
    [InlineData(3600, 598_400, 200)]
    [InlineData(7 * 24 * 3600, 598_400, 200)]
    [InlineData(7 * 24 * 3600, 598_401, 422)]
    [InlineData(7 * 24 * 3600, int.MaxValue, 422)]
    [InlineData(300, -1, 422)]
    public async Task A_free_mode_score_must_be_reachable_in_the_time_since_the_sign_in(int secondsSeen, int score, int status)
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync();
        // The player has just signed in, so this step is the whole time the server has seen. The
        // limit is not rounded to whole pops: at 300 s 41799 passes though no sum of hundreds
        // gives it, and 41801 fails. -1 fails as well, unlike -75 on a numbered level. The
        // week-long rows check that the hour caps the allowance, while the token is still live.
        Server.Clock.Advance(TimeSpan.FromSeconds(secondsSeen));
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, score, token.TokenString)).Status.ShouldBe(status);
        (await Server.StoredBestAsync(id, LeaderboardProtocol.FreeModeLevel)).ShouldBe(status == 200 ? score : null);
    }

    [SkippableFact]
    public async Task Each_accepted_free_mode_save_starts_the_clock_again_and_a_repeated_best_changes_nothing()
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync();
        // 20000 fits the 41800 that 300 s allow. Sent again later it is above the 8100 then
        // allowed, yet it passes because it equals the stored best; 30000 would beat the best and
        // so has to fit the time.
        Server.Clock.Advance(TimeSpan.FromSeconds(300));
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 20_000, token.TokenString)).Status.ShouldBe(200);

        // 100 s after that save allow 8100, though 400 s have passed since the sign-in.
        Server.Clock.Advance(TimeSpan.FromSeconds(100));
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 30_000, token.TokenString)).Status.ShouldBe(422);
        // The game sends its kept best after a short game: nothing to change, nothing to refuse.
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 20_000, token.TokenString)).Status.ShouldBe(200);
        (await Server.StoredBestAsync(id, LeaderboardProtocol.FreeModeLevel)).ShouldBe(20_000);

        // Neither of those started the clock again: 300 s after the accepted save allow 41800 (200 s would allow 25000).
        Server.Clock.Advance(TimeSpan.FromSeconds(200));
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 30_000, token.TokenString)).Status.ShouldBe(200);
        (await Server.StoredBestAsync(id, LeaderboardProtocol.FreeModeLevel)).ShouldBe(30_000);
    }

    /// <summary>An account signed up and registered, with its e-mail for signing in again (another device, or the same one).</summary>
    private async Task<(string PlayerId, string Email, Platform.Social.AccessToken Token)> PlayerWithEmailAsync()
    {
        // A new address on each call, so repeated sign-ups do not collide. The password must stay
        // the same as in the SignInAsync calls of the tests below.
        var email = $"two{Guid.NewGuid():N}@example.lk";
        var (token, error) = await Server.Social.SignUpAsync("Two", "Devices", email, "long enough", []);
        token.ShouldNotBeNull(error);
        var id = RegistrationReplies.UserIdToStore((await Server.Client.RegisterAsync("Two Devices", email, token.UserId, token.TokenString)).Body);
        return (id.ShouldNotBeNull(), email, token);
    }

    [SkippableFact]
    public async Task A_save_from_another_device_leaves_this_devices_free_mode_clock_alone()
    {
        SkipWithoutDatabase();
        var (id, email, first) = await PlayerWithEmailAsync();
        // Timeline in seconds: the first device signs in at 0, the second at 600; the second saves
        // at 700, the first at 900. The 5000 at 700 fits even the 8100 of 100 s. The final 60000
        // is above the stored 50000, so it cannot pass as a repeated best and is judged by the
        // second device's own clock.
        Server.Clock.Advance(TimeSpan.FromSeconds(600));
        var second = (await Server.Social.SignInAsync(email, "long enough", [])).Token.ShouldNotBeNull();
        Server.Clock.Advance(TimeSpan.FromSeconds(100));
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 5_000, second.TokenString)).Status.ShouldBe(200);

        // 200 s after the other device's save allow 25000; this device's game has run 900 s since its sign-in.
        Server.Clock.Advance(TimeSpan.FromSeconds(200));
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 50_000, first.TokenString)).Status.ShouldBe(200);
        (await Server.StoredBestAsync(id, LeaderboardProtocol.FreeModeLevel)).ShouldBe(50_000);
        // The other device's clock started again at its own save.
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 60_000, second.TokenString)).Status.ShouldBe(422);
    }

    [SkippableFact]
    public async Task Signing_in_again_in_the_middle_of_a_free_mode_game_keeps_the_games_clock()
    {
        SkipWithoutDatabase();
        var (id, email, _) = await PlayerWithEmailAsync();
        Server.Clock.Advance(TimeSpan.FromSeconds(400));
        // No save lies between the two sign-ins. The new token must therefore take over the clock
        // of the first, or a player who signs in again during a long game would have its score
        // refused.
        var again = (await Server.Social.SignInAsync(email, "long enough", [])).Token.ShouldNotBeNull();
        Server.Clock.Advance(TimeSpan.FromSeconds(200));

        // 200 s since this sign-in would allow 25000; the game has run 600 s since the first.
        (await Server.UploadAsync(id, LeaderboardProtocol.FreeModeLevel, 50_000, again.TokenString)).Status.ShouldBe(200);
        (await Server.StoredBestAsync(id, LeaderboardProtocol.FreeModeLevel)).ShouldBe(50_000);
    }

    public enum Forgery { WrongPassword, ExpiredToken, OtherPlayersToken, SignedOutToken, MadeUpToken, NotBase64, WrongPadding, NotAPayload, UnknownLevel, MissingQ, MissingToken, WrongHeaders }

    /// <summary>
    /// 400 means the request cannot be read as a save: q or token missing, q not decodable, or a
    /// level that is not known. 403 means a readable save whose token is not a live token of that
    /// player. 401 is left for the key headers. An expired token gives 403 here but 401 at
    /// registration.
    /// </summary>
    public static TheoryData<Forgery, int> Forgeries() => new()
    {
        { Forgery.WrongPassword, 400 }, { Forgery.ExpiredToken, 403 }, { Forgery.OtherPlayersToken, 403 }, { Forgery.SignedOutToken, 403 },
        { Forgery.MadeUpToken, 403 }, { Forgery.NotBase64, 400 }, { Forgery.WrongPadding, 400 }, { Forgery.NotAPayload, 400 },
        { Forgery.UnknownLevel, 400 }, { Forgery.MissingQ, 400 }, { Forgery.MissingToken, 400 }, { Forgery.WrongHeaders, 401 },
    };

    [SkippableTheory]
    [MemberData(nameof(Forgeries))]
    public async Task A_save_that_is_not_the_players_own_is_refused_and_writes_nothing(Forgery forgery, int status)
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync();
        var (_, otherToken) = await Server.PlayerAsync("Other", "Player");
        // Starts as a valid save of 2000 on level 4, and each case below spoils one part, so the
        // status can be traced to that part.
        var q = Server.Client.ScorePayloadFor(id, "4", "2000");
        var fbToken = token.TokenString;
        var keys = true;
        switch (forgery)
        {
            case Forgery.WrongPassword:
                q = ScoreCipher.Encrypt($"1_{id}_4_2000.", "SomeOtherPassword0123456789A", TestServer.Cipher.SaltBytes, TestServer.Cipher.InitVectorBytes);
                break;
            case Forgery.ExpiredToken:
                Server.Clock.Advance(TimeSpan.FromDays(61));
                break;
            case Forgery.OtherPlayersToken:
                fbToken = otherToken.TokenString;
                break;
            case Forgery.SignedOutToken:
                (await Server.Social.SignOutAsync(token)).ShouldBeNull();
                break;
            case Forgery.MadeUpToken:
                fbToken = "made-up-token";
                break;
            case Forgery.NotBase64:
                q = "this is not base64!";
                break;
            case Forgery.WrongPadding:
                // Whole AES blocks under the right key whose last block does not end in valid padding.
                q = Convert.ToBase64String(new byte[32]);
                break;
            case Forgery.NotAPayload:
                q = Server.Client.EncryptShare(new SharePayload("4", "2000", id, "x"));
                break;
            case Forgery.UnknownLevel:
                q = Server.Client.ScorePayloadFor(id, "21", "2000");
                break;
            case Forgery.MissingQ:
                // The empty value is not sent: the field is left out of the form below, as is
                // fb_token for MissingToken.
                q = "";
                break;
            case Forgery.MissingToken:
                fbToken = "";
                break;
            case Forgery.WrongHeaders:
                keys = false;
                break;
        }
        var fields = new List<KeyValuePair<string, string>>();
        if (forgery != Forgery.MissingQ) fields.Add(new("q", q));
        if (forgery != Forgery.MissingToken) fields.Add(new("fb_token", fbToken));
        using var response = await Server.PostAsync(LeaderboardProtocol.ScoreSavePath, new FormUrlEncodedContent(fields), keys);
        ((int)response.StatusCode).ShouldBe(status);
        (await Server.StoredBestAsync(id, 4)).ShouldBeNull();
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_megabyte_body_is_a_bad_request_not_a_server_error(bool chunked)
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync();
        // The token is valid, so the 400 is due to the rest of the body. With a Content-Length the
        // server can judge the size by the header; chunked, it learns the size only while reading.
        var body = "q=" + new string('A', 1024 * 1024) + "&fb_token=" + token.TokenString;
        (await RawPostStatusAsync(LeaderboardProtocol.ScoreSavePath, body, chunked)).ShouldBe(400);
        (await Server.StoredBestAsync(id, 4)).ShouldBeNull();
    }

    /// <summary>
    /// Posts over a plain socket and reads the status line while the body is still going out: the server may
    /// answer and close before taking it all, which an ordinary client reports as a broken pipe.
    /// </summary>
    private async Task<int> RawPostStatusAsync(string path, string body, bool chunked)
    {
        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync(Server.BaseAddress.Host, Server.BaseAddress.Port);
        var stream = socket.GetStream();
        var head = $"POST {path} HTTP/1.1\r\nHost: {Server.BaseAddress.Authority}\r\nContent-Type: application/x-www-form-urlencoded\r\n"
            + $"api-key: {TestServer.ApiKey}\r\nauth-key: {TestServer.AuthKey}\r\niid: {TestServer.InstallId}\r\n"
            + (chunked ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {body.Length}\r\n") + "\r\n";
        // Sending runs beside the reading below. Awaiting it first could leave the test stuck on a
        // server that has stopped reading, or lose the status to a broken write.
        var sending = Task.Run(async () =>
        {
            try
            {
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
                var bytes = System.Text.Encoding.ASCII.GetBytes(body);
                // A body of a little over 1 MB makes 64 full parts and a rest. In chunked form a
                // full part is announced as 4000, hexadecimal for 16384.
                for (var at = 0; at < bytes.Length; at += 16 * 1024)
                {
                    var part = bytes.AsMemory(at, Math.Min(16 * 1024, bytes.Length - at));
                    if (chunked) await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"{part.Length:X}\r\n"));
                    await stream.WriteAsync(part);
                    if (chunked) await stream.WriteAsync("\r\n"u8.ToArray());
                }
                if (chunked) await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
            }
            catch (IOException)
            {
                // The server stopped reading: expected once it has answered.
            }
        });
        // leaveOpen keeps the reader's disposal from closing the stream that the sending task may
        // still be using.
        using var reader = new StreamReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        var status = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        status.ShouldNotBeNull();
        // Gives the sender up to 2 seconds to finish before the socket is disposed. WhenAny does
        // not throw when the sender fails, so the status already read decides the result.
        await Task.WhenAny(sending, Task.Delay(2000));
        return int.Parse(status.Split(' ')[1]);
    }

    /// <summary>
    /// On a numbered level 0 and -75 are valid results and are stored as the best, since none
    /// exists yet. The limits hold on both sides: int.MinValue is refused like the scores that are
    /// too high, and a refused first score leaves no best at all.
    /// </summary>
    [SkippableTheory]
    [InlineData(3, 0, 200)]
    [InlineData(3, -75, 200)]
    [InlineData(1, 1_000_000, 422)]
    [InlineData(12, 9_999_999, 422)]
    [InlineData(3, int.MinValue, 422)]
    public async Task A_score_beyond_what_the_level_can_give_is_refused(int level, int score, int status)
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync();
        (await Server.UploadAsync(id, level, score, token.TokenString)).Status.ShouldBe(status);
        (await Server.StoredBestAsync(id, level)).ShouldBe(status == 200 ? score : null);
    }

    [SkippableFact]
    public async Task The_highest_score_a_level_allows_is_accepted_and_one_more_is_not()
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync();
        // The limit comes from ScoreBounds rather than a copied number. The score above it is
        // tried first: had it been stored in spite of the 422, the lower one could not replace it
        // and the last check would fail.
        var highest = (int)ScoreBounds.Highest(9, 500);
        (await Server.UploadAsync(id, 9, highest + 1, token.TokenString)).Status.ShouldBe(422);
        (await Server.UploadAsync(id, 9, highest, token.TokenString)).Status.ShouldBe(200);
        (await Server.StoredBestAsync(id, 9)).ShouldBe(highest);
    }
}
