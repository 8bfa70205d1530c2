/*
 * Checks what the leaderboard client sends, the addresses and share links it builds, and which
 * servers it agrees to talk to. A RecordingHandler takes the place of the network, and the tests
 * compare the captured request with exact text. Encrypted values are checked by decrypting them
 * with the same cipher settings the client was given. Later tests cover reading the settings and
 * registration replies, and the last class checks that DesktopOnline passes an embedded server's
 * address on to the client.
 */
using System.Net;
using Akuru.Platform.Online;
using Akuru.Shared;
using Akuru.Shared.Leaderboard;

namespace Akuru.Platform.Tests.Online;

public class LeaderboardClientTests
{
    /// <summary>
    /// Shared by the client and the tests' own Decrypt calls; the round trips work only while both
    /// use the same password, salt and vector.
    /// </summary>
    private static readonly CipherSettings Cipher = new("TestStorePassword0123456789A", "s4LtS4lt", "InitVector012345");

    /// <summary>
    /// Each call builds a new object with equal values, so a test can call it again to get the
    /// expected header values. The address parameter lets a test pass one that the client must
    /// refuse.
    /// </summary>
    private static LeaderboardSettings Settings(string address = "https://board.example.lk/") => new()
    {
        BaseAddress = new Uri(address), ShareBaseAddress = new Uri("https://share.example.lk"),
        ApiKey = "A".PadRight(32, 'a'), AuthKey = new string('f', 40), InstallId = "I".PadRight(32, 'i'), Cipher = Cipher,
    };

    [Fact]
    public async Task Registration_posts_name_email_fb_id_and_the_token_in_order_with_the_three_key_headers()
    {
        var handler = new RecordingHandler();
        var client = new LeaderboardClient(new HttpClient(handler), Settings());
        (await client.RegisterAsync("Nimal Perera", "n@p.lk", "57", "tok/en+=")).Completed.ShouldBeTrue();
        var (request, body) = handler.Requests.ShouldHaveSingleItem();
        request.Method.ShouldBe(HttpMethod.Post);
        request.RequestUri!.ToString().ShouldBe("https://board.example.lk/leaderboard/api/user/registration");
        request.Content!.Headers.ContentType!.MediaType.ShouldBe("application/x-www-form-urlencoded");
        // The exact text fixes both field order and form encoding: a space becomes a plus sign,
        // while a real plus in the token becomes %2B, so the two cannot be confused.
        body.ShouldBe("name=Nimal+Perera&email=n%40p.lk&fb_id=57&fb_token=tok%2Fen%2B%3D");
        request.Headers.GetValues("api-key").ShouldBe([Settings().ApiKey]);
        request.Headers.GetValues("auth-key").ShouldBe([Settings().AuthKey]);
        request.Headers.GetValues("iid").ShouldBe([Settings().InstallId]);
    }

    /// <summary>
    /// The plain text is 1, id, level and score joined by underscores and ended by a full stop. An
    /// empty id keeps its place, which gives two underscores in a row, and a negative score keeps
    /// its sign.
    /// </summary>
    [Theory]
    [InlineData("57", "12", "8800", "1_57_12_8800.")]
    [InlineData("57", "5000", "15000", "1_57_5000_15000.")]
    [InlineData("", "3", "-75", "1__3_-75.")]
    public async Task An_upload_posts_the_encrypted_payload_and_the_token_in_order(string id, string level, string score, string plain)
    {
        var handler = new RecordingHandler();
        var client = new LeaderboardClient(new HttpClient(handler), Settings());
        var q = client.ScorePayloadFor(id, level, score);
        ScoreCipher.Decrypt(q, Cipher.Password, Cipher.SaltBytes, Cipher.InitVectorBytes).ShouldBe(plain);
        await client.UploadScoreAsync(q, "tok/en+=");
        var (request, body) = handler.Requests.ShouldHaveSingleItem();
        request.RequestUri!.AbsolutePath.ShouldBe("/leaderboard/api2.0/score/save");
        // The payload is escaped because base64 can contain a plus sign, which a form decoder
        // would turn into a space and so spoil the cipher text.
        body.ShouldBe("q=" + Uri.EscapeDataString(q) + "&fb_token=tok%2Fen%2B%3D");
        request.Headers.Contains("api-key").ShouldBeTrue();
    }

    [Fact]
    public async Task A_transport_failure_is_reported_as_not_completed_without_the_fields()
    {
        // The handler throws as a refused connection would. The client must turn that into a reply
        // with Completed false instead of letting the exception reach its caller.
        var client = new LeaderboardClient(new HttpClient(new RecordingHandler(_ => throw new HttpRequestException("connection refused"))), Settings());
        var reply = await client.UploadScoreAsync("payload", "secret-token");
        reply.Completed.ShouldBeFalse();
        // The error text must not repeat what was posted, so that showing or logging it does not
        // give the token away.
        reply.Error!.ShouldNotContain("secret-token");
    }

    [Fact]
    public void Board_addresses_carry_level_game_id_user_id_and_token_in_order_percent_encoded()
    {
        var client = new LeaderboardClient(new HttpClient(), Settings());
        // AbsoluteUri keeps the percent escapes, whereas ToString would undo some of them and hide
        // an encoding mistake.
        client.BoardAddress("7", "57", "ab+c/d=").AbsoluteUri
            .ShouldBe("https://board.example.lk/leaderboard/api/board?level=7&game_id=1&user_id=57&fb_token=ab%2Bc%2Fd%3D");
        client.BoardAddress("5000", "57", "Tok3n").Query.ShouldBe("?level=5000&game_id=1&user_id=57&fb_token=Tok3n");
        // Unescaped, this id would end at the ampersand and add a parameter x of its own. In these
        // queries a space becomes %20, not the plus sign used in form bodies.
        client.AllLevelsAddress("5 7&x=1", "t").Query.ShouldBe("?game_id=1&user_id=5%207%26x%3D1&fb_token=t");
        client.PlainBoardAddress.AbsoluteUri.ShouldBe("https://board.example.lk/leaderboard/api/board?level=1&game_id=1");
    }

    [Fact]
    public void A_share_link_carries_the_payload_so_a_standard_decoder_gives_back_the_base64()
    {
        var client = new LeaderboardClient(new HttpClient(), Settings());
        var payload = new SharePayload("3", "2450", "42", "Ann & Bob=1");
        var cipherText = client.EncryptShare(payload);
        var link = client.ShareLink(cipherText);
        link.GetLeftPart(UriPartial.Path).ShouldBe("https://share.example.lk/apps/orvexa/fb/");
        link.Query.ShouldStartWith("?a=");
        // The range skips the three characters "?a=". UrlDecode reads a bare plus as a space, so
        // equality shows that each plus in the base64 was escaped.
        WebUtility.UrlDecode(link.Query[3..]).ShouldBe(cipherText);
        SharePayload.Parse(ScoreCipher.Decrypt(cipherText, Cipher.Password, Cipher.SaltBytes, Cipher.InitVectorBytes)).ShouldBe(payload);
    }

    /// <summary>
    /// The second row is an address on a private network: being nearby is not enough, as plain http
    /// is accepted only for this machine. The third is refused for its scheme.
    /// </summary>
    [Theory]
    [InlineData("http://board.example.lk/")]
    [InlineData("http://192.168.1.5:5080/")]
    [InlineData("ftp://board.example.lk/")]
    public void A_server_off_this_machine_is_refused_unless_it_is_https(string address)
    {
        Should.Throw<InsecureAddressException>(() => new LeaderboardClient(new HttpClient(), Settings(address)));
        Should.Throw<SettingsException>(() => LeaderboardSettings.From(GameSettings.FromValues(new Dictionary<string, string> { ["Leaderboard:BaseAddress"] = address })));
    }

    /// <summary>
    /// The first three rows name this machine as an IPv4 loopback address, as a host name and as an
    /// IPv6 loopback address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/")]
    [InlineData("http://localhost:5080/")]
    [InlineData("http://[::1]:5080/")]
    [InlineData("https://board.example.lk/")]
    public void Https_anywhere_and_plain_http_on_this_machine_are_allowed(string address) =>
        ServerAddress.IsAllowed(new Uri(address)).ShouldBeTrue();

    [Fact]
    public void Without_a_configured_address_the_embedded_servers_is_used_and_the_share_page_follows_it()
    {
        // Everything but the address is filled in, so the exception at the end can only be about
        // the address. With the embedded server's address as second argument the same settings are
        // enough, and the share address, also unset, takes the same value.
        var settings = GameSettings.FromValues(new Dictionary<string, string>
        {
            ["Leaderboard:ApiKey"] = "k", ["Leaderboard:AuthKey"] = "a", ["Leaderboard:InstallId"] = "i",
            ["Cipher:Password"] = Cipher.Password, ["Cipher:Salt"] = Cipher.Salt, ["Cipher:InitVector"] = Cipher.InitVector,
        });
        LeaderboardSettings.ConfiguredAddress(settings).ShouldBeNull();
        var read = LeaderboardSettings.From(settings, new Uri("http://127.0.0.1:40123/"));
        read.BaseAddress.ShouldBe(new Uri("http://127.0.0.1:40123/"));
        read.ShareBaseAddress.ShouldBe(read.BaseAddress);
        Should.Throw<SettingsException>(() => LeaderboardSettings.From(settings)).Message.ShouldContain("Leaderboard:BaseAddress");
    }

    /// <summary>
    /// Only the user_id decides: a reply with success false and code 409 still yields its id. The
    /// id must be a non-empty JSON string, so the number 57 gives null, and a body that is empty or
    /// not JSON gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"Status\":{\"success\":true,\"code\":200,\"response\":{\"user_id\":\"57\"}}}", "57")]
    [InlineData("{\"Status\":{\"success\":false,\"code\":409,\"response\":{\"user_id\":\"57\"}}}", "57")]
    [InlineData("{\"Status\":{\"success\":true,\"response\":{\"user_id\":\"\"}}}", null)]
    [InlineData("{\"Status\":{\"success\":true,\"response\":{}}}", null)]
    [InlineData("{\"Status\":{\"success\":true}}", null)]
    [InlineData("{}", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    [InlineData("{\"Status\":{\"response\":{\"user_id\":57}}}", null)]
    public void A_registration_reply_gives_an_id_to_store_only_when_it_holds_a_non_empty_one(string body, string? stored) =>
        RegistrationReplies.UserIdToStore(body).ShouldBe(stored);

    [Theory]
    [InlineData("AZaz09-._~")]
    [InlineData("ab+/cd==")]
    [InlineData("Ann & Bob=1?#%")]
    [InlineData("සිංහල")]
    public void Escaped_values_keep_letters_and_digits_and_decode_back_to_the_same_text(string value)
    {
        var escaped = ServerAddress.Escape(value);
        escaped.ShouldAllBe(c => char.IsAsciiLetterOrDigit(c) || "-._~%".Contains(c));
        // The two decoders differ on a plus sign: this one reads it as a space and
        // UnescapeDataString leaves it alone. Both give the text back only if spaces are written
        // as %20 and a real plus as %2B.
        WebUtility.UrlDecode(escaped).ShouldBe(value);
        Uri.UnescapeDataString(escaped).ShouldBe(value);
        if (value.All(char.IsAsciiLetterOrDigit)) escaped.ShouldBe(value);
    }
}

public class OnlineServicesTests
{
    /// <summary>
    /// Stands in for the sign-in panel and cancels each request at once, so nothing waits for a
    /// user.
    /// </summary>
    private sealed class NoPanel : Akuru.Platform.Social.ISignInPrompt
    {
        public void Show(Akuru.Platform.Social.SignInRequest request) => request.Cancel();
    }

    [Fact]
    public void The_desktop_services_use_the_embedded_server_when_no_address_is_set()
    {
        // Leaderboard:BaseAddress is left out on purpose: the address passed to Create must then
        // turn up in ScoreSaveAddress.
        var settings = GameSettings.FromValues(new Dictionary<string, string>
        {
            ["Leaderboard:ApiKey"] = "k", ["Leaderboard:AuthKey"] = "a", ["Leaderboard:InstallId"] = "i",
            ["Cipher:Password"] = "TestStorePassword0123456789A", ["Cipher:Salt"] = "s4LtS4lt", ["Cipher:InitVector"] = "InitVector012345",
        });
        var online = DesktopOnline.Create(settings, new Uri("http://127.0.0.1:40999/"), new NoPanel(), new Akuru.Engine.Log());
        online.Leaderboard.ScoreSaveAddress.ShouldBe(new Uri("http://127.0.0.1:40999/leaderboard/api2.0/score/save"));
        // Creating the services must not initialize the social part by itself.
        online.Social.IsInitialized.ShouldBeFalse();
    }
}
