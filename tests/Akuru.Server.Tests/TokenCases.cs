/*
 * Checks how many access tokens and app requests the server keeps per account, and when old ones
 * go. The tests act through the social client, move the server's clock by hand to age rows, then
 * count what remains with SQL against the server's own database. Each test therefore calls the
 * database skip check first, and the row helpers filter by account so that one account's rows can
 * be told from another's.
 */
using Akuru.Platform.Social;

namespace Akuru.Server.Tests;

public abstract partial class LeaderboardContract
{
    /// <summary>
    /// The client carries account ids as strings while the query compares a number, so a
    /// non-numeric id throws in long.Parse instead of counting zero.
    /// </summary>
    private async Task<long> TokenRowsAsync(string accountId)
    {
        await using var c = await ((Storage.Database)Server.Services.GetService(typeof(Storage.Database))!).OpenAsync();
        return await Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM access_tokens WHERE account_id = @id", new { id = long.Parse(accountId) });
    }

    [SkippableTheory]
    [InlineData(60)]
    // Eleven sign-ins within one second share their clock second: the order they were given still decides.
    [InlineData(0)]
    public async Task An_account_keeps_its_ten_newest_tokens_and_a_sign_in_beyond_ends_the_oldest(int secondsApart)
    {
        SkipWithoutDatabase();
        // A fresh address per run keeps the theory's two cases from colliding on one account.
        var email = $"many{Guid.NewGuid():N}@example.lk";
        var (first, _) = await Server.Social.SignUpAsync("Many", "Devices", email, "long enough", []);
        var tokens = new List<AccessToken> { first! };
        // The sign-up token plus eleven sign-ins make twelve, so a limit of ten ends the first two
        // in the list.
        for (var k = 0; k < 11; k++)
        {
            Server.Clock.Advance(TimeSpan.FromSeconds(secondsApart));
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
        // Nobody signs in to the first account again, so its count of zero shows that another
        // account's sign-up removed the row.
        Server.Clock.Advance(TimeSpan.FromDays(61));
        var other = await Server.SignUpAsync("Someone", "Else");
        (await TokenRowsAsync(gone.UserId)).ShouldBe(0);
        (await TokenRowsAsync(other.UserId)).ShouldBe(1);
    }

    private async Task<long> AppRequestRowsAsync(string accountId)
    {
        await using var c = await ((Storage.Database)Server.Services.GetService(typeof(Storage.Database))!).OpenAsync();
        return await Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM app_requests WHERE account_id = @id", new { id = long.Parse(accountId) });
    }

    [SkippableFact]
    public async Task An_account_keeps_its_hundred_newest_app_requests_for_thirty_days()
    {
        SkipWithoutDatabase();
        var sender = await Server.SignUpAsync("Many", "Invites");
        // This single request must outlive the sender's overflow, then disappear when the sender
        // posts after thirty days.
        var other = await Server.SignUpAsync("One", "Invite");
        (await Server.Social.AppRequestAsync(other, "join me", ["1"])).Error.ShouldBeNull();
        var long500 = new string('m', 500);
        var ids = new List<string>();
        // The clock stands still here, so age cannot explain the removals: 120 sent less 100 kept
        // leaves twenty ended.
        for (var k = 0; k < 120; k++)
        {
            var sent = await Server.Social.AppRequestAsync(sender, long500, [new string('9', 999)]);
            sent.Error.ShouldBeNull();
            ids.Add(sent.RequestId!);
        }
        (await AppRequestRowsAsync(sender.UserId)).ShouldBe(100);
        (await AppRequestRowsAsync(other.UserId)).ShouldBe(1, "another account's requests are its own");
        await using (var c = await ((Storage.Database)Server.Services.GetService(typeof(Storage.Database))!).OpenAsync())
        {
            // The comparison is order-sensitive, so it also requires ids to rise in the order the
            // requests were sent.
            var kept = (await Dapper.SqlMapper.QueryAsync<long>(c, "SELECT id FROM app_requests WHERE account_id = @id ORDER BY id", new { id = long.Parse(sender.UserId) })).ToList();
            kept.ShouldBe(ids.Skip(20).Select(long.Parse).ToList(), "the oldest twenty are the ones ended");
        }

        // Thirty days on, a new request sweeps every older one, whoever sent it.
        Server.Clock.Advance(TimeSpan.FromDays(30));
        (await Server.Social.AppRequestAsync(sender, "again", ["2"])).Error.ShouldBeNull();
        (await AppRequestRowsAsync(sender.UserId)).ShouldBe(1);
        (await AppRequestRowsAsync(other.UserId)).ShouldBe(0);
    }
}
