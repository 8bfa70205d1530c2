using Akuru.Platform.Social;

namespace Akuru.Server.Tests;

public abstract partial class LeaderboardContract
{
    private async Task<long> TokenRowsAsync(string accountId)
    {
        await using var c = await ((Storage.Database)Server.Services.GetService(typeof(Storage.Database))!).OpenAsync();
        return await Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM access_tokens WHERE account_id = @id", new { id = long.Parse(accountId) });
    }

    [SkippableFact]
    public async Task An_account_keeps_its_ten_newest_tokens_and_a_sign_in_beyond_ends_the_oldest()
    {
        SkipWithoutDatabase();
        var email = $"many{Guid.NewGuid():N}@example.lk";
        var (first, _) = await Server.Social.SignUpAsync("Many", "Devices", email, "long enough", []);
        var tokens = new List<AccessToken> { first! };
        for (var k = 0; k < 11; k++)
        {
            Server.Clock.Advance(TimeSpan.FromMinutes(1));
            tokens.Add((await Server.Social.SignInAsync(email, "long enough", [])).Token.ShouldNotBeNull());
        }
        (await TokenRowsAsync(first!.UserId)).ShouldBe(10);
        foreach (var ended in tokens.Take(2)) (await Server.Social.GraphAsync("me?fields=id", ended)).Error.ShouldNotBeNull();
        foreach (var live in tokens.Skip(2)) (await Server.Social.GraphAsync("me?fields=id", live)).Error.ShouldBeNull();
    }

    [SkippableFact]
    public async Task A_sign_in_sweeps_every_accounts_expired_tokens()
    {
        SkipWithoutDatabase();
        var gone = await Server.SignUpAsync("Long", "Gone");
        Server.Clock.Advance(TimeSpan.FromDays(61));
        var other = await Server.SignUpAsync("Someone", "Else");
        (await TokenRowsAsync(gone.UserId)).ShouldBe(0);
        (await TokenRowsAsync(other.UserId)).ShouldBe(1);
    }
}
