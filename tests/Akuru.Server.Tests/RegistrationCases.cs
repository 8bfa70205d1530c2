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
        using var response = await Server.PostAsync(LeaderboardProtocol.RegistrationPath,
            new FormUrlEncodedContent([new("name", "Kamala Silva"), new("email", "k@example.lk"), new("fb_id", "reg-" + Guid.NewGuid())]));
        response.StatusCode.ShouldBe(System.Net.HttpStatusCode.OK);
        response.Content.Headers.ContentType!.MediaType.ShouldBe("application/json");
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var status = doc.RootElement.GetProperty("Status");
        status.GetProperty("success").GetBoolean().ShouldBeTrue();
        status.GetProperty("code").GetInt32().ShouldBe(200);
        status.GetProperty("description").GetString().ShouldNotBeNullOrEmpty();
        status.GetProperty("response").GetProperty("user_id").GetString()!.ShouldMatch("^[0-9]+$");
    }

    [SkippableFact]
    public async Task A_known_social_id_registers_again_as_the_same_player()
    {
        SkipWithoutDatabase();
        var socialId = "again-" + Guid.NewGuid();
        var first = RegistrationReplies.UserIdToStore((await Server.Client.RegisterAsync("Sunil Fernando", "s@example.lk", socialId)).Body);
        var second = RegistrationReplies.UserIdToStore((await Server.Client.RegisterAsync("Sunil P. Fernando", "s2@example.lk", socialId)).Body);
        var other = RegistrationReplies.UserIdToStore((await Server.Client.RegisterAsync("Sunil Fernando", "s@example.lk", socialId + "-other")).Body);
        first.ShouldNotBeNull();
        second.ShouldBe(first);
        other.ShouldNotBeNull();
        other.ShouldNotBe(first);
    }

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
        doc.RootElement.GetProperty("Status").GetProperty("success").GetBoolean().ShouldBeFalse();
        RegistrationReplies.UserIdToStore(text).ShouldBeNull();
    }
}
