/*
 * Checks accounts, profiles, the score list, pictures and log privacy through the server's social
 * interface. Each test first calls SkipWithoutDatabase, then acts through Server, whose helpers
 * create players with random e-mail addresses, so a case does not depend on which other players
 * exist. Expected values come from what the test itself sent, and refusals are checked beside the
 * successes.
 */
using System.Buffers.Binary;
using System.Net;
using Akuru.Platform.Social;

namespace Akuru.Server.Tests;

public abstract partial class LeaderboardContract
{
    [SkippableFact]
    public async Task Signing_up_and_in_gives_tokens_that_read_the_profile_until_signed_out()
    {
        SkipWithoutDatabase();
        // The GUID makes the address new on every run; a fixed one would be refused as already
        // taken on a database that had seen it.
        var email = $"amara{Guid.NewGuid():N}@example.lk";
        var (signedUp, error) = await Server.Social.SignUpAsync("Amara", "Jayasinghe", email, "long enough", ["public_profile", "email"]);
        // The server's error text is passed as the assertion message, so a refused sign-up
        // explains itself in the test output.
        signedUp.ShouldNotBeNull(error);
        (await Server.Social.SignUpAsync("Again", "Same", email.ToUpperInvariant(), "long enough", [])).Error.ShouldNotBeNull("the same e-mail in other case is the same account");

        (await Server.Social.SignInAsync(email, "wrong password", [])).Token.ShouldBeNull();
        (await Server.Social.SignInAsync("nobody" + email, "long enough", [])).Token.ShouldBeNull();
        // This second sign-in gives one account two live tokens. They must differ, or the last two
        // checks could not show that signing out ends one and leaves the other working.
        var (signedIn, _) = await Server.Social.SignInAsync(email, "long enough", ["public_profile"]);
        signedIn.ShouldNotBeNull();
        signedIn.UserId.ShouldBe(signedUp.UserId);
        signedIn.TokenString.ShouldNotBe(signedUp.TokenString);

        var me = await Server.Social.GraphAsync("me?fields=first_name,id,email,last_name", signedIn);
        me.Error.ShouldBeNull();
        me.ResultDictionary!["first_name"].ShouldBe("Amara");
        me.ResultDictionary["last_name"].ShouldBe("Jayasinghe");
        me.ResultDictionary["id"].ShouldBe(signedUp.UserId);
        me.ResultDictionary["email"].ShouldBe(email);

        (await Server.Social.SignOutAsync(signedIn)).ShouldBeNull();
        (await Server.Social.GraphAsync("me?fields=id", signedIn)).Error.ShouldNotBeNull();
        (await Server.Social.GraphAsync("me?fields=id", signedUp)).Error.ShouldBeNull("signing out ends only that token");
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other values acceptable, so a refusal can be traced
    /// to that rule: an empty first name, an address without an @, and a password of five
    /// characters.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "Last", "a@b.lk", "long enough")]
    [InlineData("First", "Last", "not an address", "long enough")]
    [InlineData("First", "Last", "a@b.lk", "short")]
    public async Task A_sign_up_without_a_name_a_valid_address_or_a_long_enough_password_is_refused(string first, string last, string email, string password)
    {
        SkipWithoutDatabase();
        var (token, error) = await Server.Social.SignUpAsync(first, last, email, password, []);
        token.ShouldBeNull();
        error.ShouldNotBeNullOrEmpty();
    }

    [SkippableFact]
    public async Task The_score_list_ranks_players_by_their_total_and_names_them()
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync("Top", "Scorer");
        (await Server.UploadAsync(id, 10, 30000, token.TokenString)).Status.ShouldBe(200);
        (await Server.UploadAsync(id, 11, 25000, token.TokenString)).Status.ShouldBe(200);
        // The total adds up a player's scores over levels: 30000 on level 10 and 25000 on level 11
        // must appear as 55000.
        var scores = await Server.Social.GraphAsync("/app/scores?fields=score,user.limit(30)", token);
        scores.Error.ShouldBeNull();
        var data = (List<object?>)scores.ResultDictionary!["data"]!;
        // The upper bound matches limit(30) in the request; the lower bound holds because this
        // player has just uploaded scores.
        data.Count.ShouldBeInRange(1, 30);
        var entries = data.Cast<IReadOnlyDictionary<string, object?>>().ToList();
        // Unboxing needs the exact type, so this cast also requires the parsed scores to be long,
        // not int or double. The 55000L below relies on the same.
        var totals = entries.Select(e => (long)e["score"]!).ToList();
        totals.ShouldBeInOrder(SortDirection.Descending);
        // The list identifies users by social id (token.UserId), not by the player id that uploads
        // use. Single fails when the player is missing from the list or appears twice.
        var mine = entries.Single(e => ((IReadOnlyDictionary<string, object?>)e["user"]!)["id"] as string == token.UserId);
        mine["score"].ShouldBe(55000L);
        ((IReadOnlyDictionary<string, object?>)mine["user"]!)["name"].ShouldBe("Top Scorer");
        (await Server.Social.GraphAsync("/app/scores?fields=score,user.limit(30)", null)).Error.ShouldNotBeNull();
    }

    [SkippableFact]
    public async Task A_profile_picture_is_a_png_of_the_asked_size()
    {
        SkipWithoutDatabase();
        var token = await Server.SignUpAsync();
        var picture = await Server.Social.GraphAsync(token.UserId + "/picture?width=300&height=300", token);
        picture.Error.ShouldBeNull();
        var png = picture.Picture!;
        // These eight bytes are the PNG signature. The header chunk follows with a 4-byte length
        // and a 4-byte type, so the width starts at 8 + 4 + 4 = 16 and the height at 20, both
        // big-endian.
        png[..8].ShouldBe(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)).ShouldBe(300);
        BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)).ShouldBe(300);
        // Sent through the plain HTTP client without a token, so an unknown id has to give 404
        // even to an anonymous caller.
        using var missing = await Server.Http.GetAsync("/social/graph/not-an-id/picture");
        missing.StatusCode.ShouldBe(HttpStatusCode.NotFound);
    }

    [SkippableFact]
    public async Task No_log_line_holds_a_token_a_password_or_a_header_key()
    {
        SkipWithoutDatabase();
        var (id, token) = await Server.PlayerAsync();
        // The failed sign-in and the forged upload are deliberate: refusals are logged by other
        // paths than successes, and those lines must keep secrets out as well.
        await Server.Social.SignInAsync("nobody@example.lk", "a secret password", []);
        await Server.UploadAsync(id, 5, 2000, token.TokenString);
        await Server.UploadAsync(id, 5, 2000, "forged-token-text");
        await Server.PageAsync(Server.Client.BoardAddress("5", id, token.TokenString).PathAndQuery);
        var lines = Server.LogLines.ToArray();
        // ShouldAllBe passes on an empty list, so without this check a server that logged nothing
        // would pass the test.
        lines.ShouldNotBeEmpty();
        // "correct horse" is the password that TestServer.SignUpAsync gives every account,
        // including the one made above.
        foreach (var secret in new[] { token.TokenString, "correct horse", "a secret password", "forged-token-text", TestServer.ApiKey, TestServer.AuthKey, TestServer.Cipher.Password })
            lines.ShouldAllBe(line => !line.Contains(secret));
    }
}
