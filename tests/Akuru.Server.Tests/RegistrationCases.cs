/*
 * Tests the leaderboard's registration endpoint as cases of the abstract LeaderboardContract, so
 * they run through a concrete class derived from it. A case signs up a social account for an id
 * and token, posts a form to the endpoint, and checks the reply and the stored player. The refusal
 * cases come from two tables, Takeovers for the account token and RefusedRegistrations for the key
 * headers and form fields. Both expect a reply from which RegistrationReplies.UserIdToStore takes
 * no id.
 */
using System.Text.Json;
using Akuru.Platform.Online;
using Akuru.Shared.Leaderboard;

namespace Akuru.Server.Tests;

public abstract partial class LeaderboardContract
{
    [SkippableFact]
    public async Task Registration_answers_the_status_envelope_with_a_player_id()
    {
        SkipWithoutDatabase();
        var token = await Server.SignUpAsync("Kamala", "Silva");
        using var response = await Server.PostAsync(LeaderboardProtocol.RegistrationPath,
            new FormUrlEncodedContent([new("name", "Kamala Silva"), new("email", "k@example.lk"), new("fb_id", token.UserId), new("fb_token", token.TokenString)]));
        response.StatusCode.ShouldBe(System.Net.HttpStatusCode.OK);
        response.Content.Headers.ContentType!.MediaType.ShouldBe("application/json");
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var status = doc.RootElement.GetProperty("Status");
        status.GetProperty("success").GetBoolean().ShouldBeTrue();
        status.GetProperty("code").GetInt32().ShouldBe(200);
        status.GetProperty("description").GetString().ShouldNotBeNullOrEmpty();
        // GetString throws on a JSON number, so the id has to be sent as a string of digits.
        status.GetProperty("response").GetProperty("user_id").GetString()!.ShouldMatch("^[0-9]+$");
    }

    [SkippableFact]
    public async Task A_known_social_id_registers_again_as_the_same_player()
    {
        SkipWithoutDatabase();
        var token = await Server.SignUpAsync("Sunil", "Fernando");
        // A second account under the same name. It registers with the first one's name and e-mail
        // but its own social id and must get a different player, so the social id decides who is
        // registering.
        var otherToken = await Server.SignUpAsync("Sunil", "Fernando");
        var first = RegistrationReplies.UserIdToStore((await Server.Client.RegisterAsync("Sunil Fernando", "s@example.lk", token.UserId, token.TokenString)).Body);
        var second = RegistrationReplies.UserIdToStore((await Server.Client.RegisterAsync("Sunil P. Fernando", "s2@example.lk", token.UserId, token.TokenString)).Body);
        var other = RegistrationReplies.UserIdToStore((await Server.Client.RegisterAsync("Sunil Fernando", "s@example.lk", otherToken.UserId, otherToken.TokenString)).Body);
        first.ShouldNotBeNull();
        second.ShouldBe(first);
        (await Server.StoredPlayerAsync(token.UserId)).ShouldBe(("Sunil P. Fernando", "s2@example.lk"));
        other.ShouldNotBeNull();
        other.ShouldNotBe(first);
    }

    public enum Takeover { NoToken, EmptyToken, MadeUpToken, TwoTokens, AnotherAccountsToken, AnotherAccountsTokenForANewId, OwnExpiredToken, OwnSignedOutToken }

    /// <summary>
    /// 401 stands for no usable token: absent, empty, unknown, sent twice, expired or signed out.
    /// 403 stands for a live token that belongs to a different account than the fb_id sent.
    /// </summary>
    public static TheoryData<Takeover, int> Takeovers() => new()
    {
        { Takeover.NoToken, 401 }, { Takeover.EmptyToken, 401 }, { Takeover.MadeUpToken, 401 }, { Takeover.TwoTokens, 401 },
        { Takeover.AnotherAccountsToken, 403 }, { Takeover.AnotherAccountsTokenForANewId, 403 }, { Takeover.OwnExpiredToken, 401 }, { Takeover.OwnSignedOutToken, 401 },
    };

    /// <summary>The header keys ship with the game and social ids are small numbers: neither may be enough to rename a player.</summary>
    [SkippableTheory]
    [MemberData(nameof(Takeovers))]
    public async Task A_registration_without_the_accounts_own_live_token_is_refused_and_changes_nothing(Takeover takeover, int status)
    {
        SkipWithoutDatabase();
        var (victimId, victim) = await Server.PlayerAsync("Victim", "Player");
        // Taken before the request so that the stored player can be compared afterwards. The later
        // name check keeps that comparison from passing on two nulls.
        var before = await Server.StoredPlayerAsync(victim.UserId);
        var attacker = await Server.SignUpAsync("Attacker", "Player");
        // The fresh id belongs to no player, so a refusal there cannot come from a clash with an
        // existing one; the test also checks that no player was stored under it.
        var socialId = takeover == Takeover.AnotherAccountsTokenForANewId ? "new-" + Guid.NewGuid() : victim.UserId;
        var fields = new List<KeyValuePair<string, string>> { new("name", "Taken Over"), new("email", "attacker@example.lk"), new("fb_id", socialId) };
        // NoToken has no case, so its form goes out without fb_token. TwoTokens repeats the
        // victim's own valid token and must still fail, which shows that the repetition itself is
        // refused.
        switch (takeover)
        {
            case Takeover.EmptyToken: fields.Add(new("fb_token", "")); break;
            case Takeover.MadeUpToken: fields.Add(new("fb_token", "made-up-token")); break;
            case Takeover.TwoTokens: fields.Add(new("fb_token", victim.TokenString)); fields.Add(new("fb_token", victim.TokenString)); break;
            case Takeover.AnotherAccountsToken or Takeover.AnotherAccountsTokenForANewId: fields.Add(new("fb_token", attacker.TokenString)); break;
            case Takeover.OwnExpiredToken:
                // The server's clock is moved and the token left as it is: 61 days is past its
                // life.
                Server.Clock.Advance(TimeSpan.FromDays(61));
                fields.Add(new("fb_token", victim.TokenString));
                break;
            case Takeover.OwnSignedOutToken:
                (await Server.Social.SignOutAsync(victim)).ShouldBeNull();
                fields.Add(new("fb_token", victim.TokenString));
                break;
        }
        using var response = await Server.PostAsync(LeaderboardProtocol.RegistrationPath, new FormUrlEncodedContent(fields));
        ((int)response.StatusCode).ShouldBe(status);
        RegistrationReplies.UserIdToStore(await response.Content.ReadAsStringAsync()).ShouldBeNull();
        (await Server.StoredPlayerAsync(victim.UserId)).ShouldBe(before);
        before.ShouldNotBeNull().Name.ShouldBe("Victim Player");
        if (takeover == Takeover.AnotherAccountsTokenForANewId) (await Server.StoredPlayerAsync(socialId)).ShouldBeNull();
        victimId.ShouldNotBeNullOrEmpty();
    }

    /// <summary>
    /// The rows show the order of the checks. A missing or wrong api-key gives 401 although the
    /// fields are filled in. With the right key, a missing, empty, repeated or overlong field gives
    /// 400, and that before the token counts: these bodies have no fb_token either, which alone
    /// would give 401.
    /// </summary>
    public static TheoryData<string, string?, int> RefusedRegistrations() => new()
    {
        // body, api-key sent (null: no key headers at all), expected status
        { "name=A+B&email=a%40b.lk&fb_id=1", null, 401 },
        { "name=A+B&email=a%40b.lk&fb_id=1", "TestApiKey0123456789abcdefghijKX", 401 },
        { "name=A+B&email=a%40b.lk&fb_id=1", "TestApiKey0123456789abcdefghijK", 401 },
        { "name=A+B&email=a%40b.lk", TestServer.ApiKey, 400 },
        { "name=A+B&email=a%40b.lk&fb_id=", TestServer.ApiKey, 400 },
        { "name=A+B&email=a%40b.lk&fb_id=1&fb_id=2", TestServer.ApiKey, 400 },
        { "name=" + new string('n', 500) + "&email=a%40b.lk&fb_id=1", TestServer.ApiKey, 400 },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedRegistrations))]
    public async Task A_refused_registration_says_so_and_gives_no_player_id(string body, string? apiKey, int status)
    {
        SkipWithoutDatabase();
        using var response = await Server.PostAsync(LeaderboardProtocol.RegistrationPath,
            new StringContent(body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"), keys: apiKey != null, apiKey: apiKey ?? "");
        ((int)response.StatusCode).ShouldBe(status);
        var text = await response.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(text);
        // A refusal keeps the same Status envelope as a success, with success false, so a client
        // can parse both alike.
        doc.RootElement.GetProperty("Status").GetProperty("success").GetBoolean().ShouldBeFalse();
        RegistrationReplies.UserIdToStore(text).ShouldBeNull();
    }
}
