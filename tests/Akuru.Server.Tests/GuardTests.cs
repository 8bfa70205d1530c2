using System.Net;
using Akuru.Server.Hosting;

namespace Akuru.Server.Tests;

public sealed class HealthTests
{
    [Fact]
    public async Task Health_asks_the_database_once_a_second_however_often_it_is_called()
    {
        var server = await ConfiguredServer.StartAsync();
        try
        {
            var health = (HealthCheck)server.Services.GetService(typeof(HealthCheck))!;
            // Only the rise from here is compared, so checks made while the server was starting do
            // not matter.
            var before = health.DatabaseChecks;
            // The 300 requests are under way together, so the single check also shows that callers
            // arriving at the same time share one database query.
            var answers = await Task.WhenAll(Enumerable.Range(0, 300).Select(_ => server.Http.GetAsync(LeaderboardHost.HealthPath)));
            answers.ShouldAllBe(a => a.StatusCode == HttpStatusCode.OK);
            (health.DatabaseChecks - before).ShouldBe(1);

            // At 900 ms the earlier answer is still used; the further 200 ms make 1100 ms, past
            // the second, and bring exactly one new check.
            server.Clock.Advance(TimeSpan.FromMilliseconds(900));
            (await server.Http.GetAsync(LeaderboardHost.HealthPath)).StatusCode.ShouldBe(HttpStatusCode.OK);
            (health.DatabaseChecks - before).ShouldBe(1);
            server.Clock.Advance(TimeSpan.FromMilliseconds(200));
            (await server.Http.GetAsync(LeaderboardHost.HealthPath)).StatusCode.ShouldBe(HttpStatusCode.OK);
            (health.DatabaseChecks - before).ShouldBe(2);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}

/// <summary>Sign-in guessing, each test on a server of its own: the guard remembers every failure of its process.</summary>
public sealed class SignInGuardTests
{
    /// <summary>
    /// Posts the form directly, so that a test sees the bare status and the Retry-After header.
    /// </summary>
    private static async Task<HttpResponseMessage> SignInAsync(TestServer server, string email, string password, string? from = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/social/sessions")
        {
            Content = new FormUrlEncodedContent([new("email", email), new("password", password)]),
        };
        // Without a sender no header is sent, and the request counts under the address of its
        // connection.
        if (from != null) request.Headers.Add("X-Forwarded-For", from);
        return await server.Http.SendAsync(request);
    }

    [Fact]
    public async Task After_five_wrong_passwords_an_account_waits_one_then_two_seconds_and_the_right_password_clears_it()
    {
        var server = await ConfiguredServer.StartAsync();
        try
        {
            const string email = "guarded@example.lk";
            (await server.Social.SignUpAsync("Guarded", "Player", email, "long enough", [])).Token.ShouldNotBeNull();
            // All six get 401: five are free, and the sixth is still checked but begins the wait,
            // which shows only at the next attempt.
            for (var k = 1; k <= 6; k++) ((int)(await SignInAsync(server, email, "guess " + k)).StatusCode).ShouldBe(401, $"guess {k}");

            // The sixth failure holds the account back a second: even the right password waits, unhashed.
            var held = await SignInAsync(server, email, "long enough");
            ((int)held.StatusCode).ShouldBe(429);
            held.Headers.RetryAfter!.Delta.ShouldBe(TimeSpan.FromSeconds(1));
            // Exactly the announced second is enough. Guess 7 is therefore checked again, and its
            // failure sets a wait of two seconds.
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            ((int)(await SignInAsync(server, email, "guess 7")).StatusCode).ShouldBe(401);
            // Each further failure doubles the wait.
            ((int)(await SignInAsync(server, email, "long enough")).StatusCode).ShouldBe(429);
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            ((int)(await SignInAsync(server, email, "long enough")).StatusCode).ShouldBe(429);
            // Both seconds have now passed. The two refusals in between did not lengthen the wait,
            // or this right password would be refused as well.
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            ((int)(await SignInAsync(server, email, "long enough")).StatusCode).ShouldBe(200);

            // A right password starts the account's count again: five free guesses once more.
            for (var k = 1; k <= 5; k++) ((int)(await SignInAsync(server, email, "again " + k)).StatusCode).ShouldBe(401);
            ((int)(await SignInAsync(server, email, "long enough")).StatusCode).ShouldBe(200);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_guesser_who_tries_again_whenever_the_wait_ends_never_holds_the_owner_back_from_another_address()
    {
        var server = await ConfiguredServer.StartAsync(("Server:KnownProxies", "127.0.0.1"));
        try
        {
            const string email = "victim@example.lk", guesser = "203.0.113.50", owner = "198.51.100.60";
            (await server.Social.SignUpAsync("Victim", "Player", email, "long enough", [])).Token.ShouldNotBeNull();
            var refusedOwner = 0;
            // Guesses 1 to 6 are checked, guess 7 is refused and its wait passes, guess 8 is
            // checked, and so on by turns.
            for (var round = 1; round <= 30; round++)
            {
                var guess = await SignInAsync(server, email, "guess " + round, guesser);
                // A refusal says how long to wait, and the clock moves by just that much, so the
                // next round's guess comes at the first moment it can be checked.
                if (guess.Headers.RetryAfter?.Delta is { } wait) server.Clock.Advance(wait);
                else ((int)guess.StatusCode).ShouldBe(401, $"guess {round}");
                // The owner signs in straight after each guess, so also while the guesser's wait
                // has only begun. Refusals are counted, so a failure tells how many of the 30
                // rounds were hit.
                if ((int)(await SignInAsync(server, email, "long enough", owner)).StatusCode != 200) refusedOwner++;
            }
            refusedOwner.ShouldBe(0);
            // The guesser's own address waits, even with the right password; the owner's sign-ins cleared nothing of it.
            server.Clock.Advance(TimeSpan.FromMinutes(15));
            ((int)(await SignInAsync(server, email, "guess 31", guesser)).StatusCode).ShouldBe(401);
            ((int)(await SignInAsync(server, email, "long enough", guesser)).StatusCode).ShouldBe(429);
            // An address that never tried this account is not held back by the account's count, even a new one.
            ((int)(await SignInAsync(server, email, "long enough", "192.0.2.77")).StatusCode).ShouldBe(200);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_address_guessing_across_many_accounts_is_held_back_after_twenty_failures_and_others_are_not()
    {
        // Behind a proxy the forwarded address is the one held back, not the proxy's.
        var server = await ConfiguredServer.StartAsync(("Server:KnownProxies", "127.0.0.1"));
        try
        {
            const string guesser = "198.51.100.20", player = "198.51.100.21";
            (await server.Social.SignUpAsync("Honest", "Player", "honest@example.lk", "long enough", [])).Token.ShouldNotBeNull();
            // Each guess names a different account, so no account gathers more than one failure
            // and only the address's count grows. Twenty are free; the 21st is still answered 401
            // and begins the wait that the next two requests meet. The same right password then
            // works from the other address.
            for (var k = 1; k <= 21; k++) ((int)(await SignInAsync(server, $"victim{k}@example.lk", "guess", guesser)).StatusCode).ShouldBe(401, $"guess {k}");
            ((int)(await SignInAsync(server, "victim99@example.lk", "guess", guesser)).StatusCode).ShouldBe(429);
            ((int)(await SignInAsync(server, "honest@example.lk", "long enough", guesser)).StatusCode).ShouldBe(429);
            ((int)(await SignInAsync(server, "honest@example.lk", "long enough", player)).StatusCode).ShouldBe(200);

            // An hour without failures and the address starts from nothing: a wrong guess is free again, not a longer wait.
            server.Clock.Advance(TimeSpan.FromMinutes(61));
            ((int)(await SignInAsync(server, "victim100@example.lk", "guess", guesser)).StatusCode).ShouldBe(401);
            ((int)(await SignInAsync(server, "honest@example.lk", "long enough", guesser)).StatusCode).ShouldBe(200);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }
}
