/*
 * Checks how TokenFile keeps a sign-in token on disk: the Unix modes of file and folder, a full
 * round trip, and what Load does with damaged content. Tests work on real files in a temporary
 * folder of their own, since the modes are part of what is checked. Damage falls into two kinds:
 * without a usable token the file is removed and Load gives null, while a readable token survives
 * the loss of other fields. In both kinds the token's text must stay out of the log.
 */
using Akuru.Engine;
using Akuru.Platform.Social;

namespace Akuru.Platform.Tests.Social;

public sealed class TokenFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("akuru-token-").FullName;
    /// <summary>
    /// The text is easy to recognise, so the leak checks can search log lines and ToString for it.
    /// </summary>
    private static readonly AccessToken Token = new("secret-token-text", "42", DateTimeOffset.UtcNow.AddDays(1), ["public_profile", "email"]);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_kept_token_is_readable_by_its_owner_only_and_comes_back_whole()
    {
        // Neither "new" nor "akuru" exists yet, so Save has to create the folders too, and the
        // innermost must be open to its owner only.
        var file = new TokenFile(Path.Combine(folder, "new", "akuru", TokenFile.FileName));
        file.Save(Token);
        File.GetUnixFileMode(file.Path).ShouldBe(UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.GetUnixFileMode(Path.GetDirectoryName(file.Path)!).ShouldBe(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var back = file.Load()!;
        (back.TokenString, back.UserId, back.ExpirationTime).ShouldBe((Token.TokenString, Token.UserId, Token.ExpirationTime));
        back.Permissions.ShouldBe(Token.Permissions);
    }

    [Fact]
    public void Saving_over_a_file_that_others_could_read_makes_it_private_and_loading_narrows_a_widened_one()
    {
        var path = Path.Combine(folder, TokenFile.FileName);
        File.WriteAllText(path, "{}");
        // Mode 644. Writing into an existing file keeps its mode on Unix, so Save has to narrow it
        // explicitly.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var file = new TokenFile(path);
        file.Save(Token);
        File.GetUnixFileMode(path).ShouldBe(TokenFile.Private);
        // Widened to 604 behind the class's back: Load must still return the token and set the
        // mode back to 600.
        File.SetUnixFileMode(path, TokenFile.Private | UnixFileMode.OtherRead);
        file.Load().ShouldNotBeNull();
        File.GetUnixFileMode(path).ShouldBe(TokenFile.Private);
    }

    /// <summary>
    /// Three ways to hold no token: text that is not JSON, an object whose token is empty, and JSON
    /// that is not an object.
    /// </summary>
    [Theory]
    [InlineData("not json at all secret-token-text")]
    [InlineData("{\"Token\":\"\",\"UserId\":\"1\"}")]
    [InlineData("[1,2,3]")]
    public void A_damaged_file_is_reported_without_its_content_and_removed(string content)
    {
        var path = Path.Combine(folder, TokenFile.FileName);
        File.WriteAllText(path, content);
        var log = new Log();
        new TokenFile(path, log).Load().ShouldBeNull();
        File.Exists(path).ShouldBeFalse();
        log.Recent.ShouldNotBeEmpty();
        log.Recent.ShouldAllBe(line => !line.Contains("secret-token-text"));
    }

    // What can be read of a token is kept: a byte-order mark, a damaged end, a bad permission.
    [Theory]
    [InlineData("\uFEFF{\"Token\":\"secret-token-text\",\"UserId\":\"42\",\"Expires\":\"2030-01-01T00:00:00+00:00\",\"Permissions\":[\"email\"]}", "email")]
    [InlineData("{\"Token\":\"secret-token-text\",\"UserId\":\"42\",\"Expires\":\"2030-01-01T00:00:00+00:00\",\"Permissions\":[\"\\ud800\",\"email\"]}", "email")]
    [InlineData("{\"Token\":\"secret-token-text\",\"UserId\":\"42\",\"Expires\":\"2030-01-01T00:00:00+00:00\",\"Permis", "")]
    public void A_partly_damaged_file_keeps_its_token(string content, string permissions)
    {
        var path = Path.Combine(folder, TokenFile.FileName);
        File.WriteAllText(path, content);
        var log = new Log();
        var token = new TokenFile(path, log).Load()!;
        (token.TokenString, token.UserId, token.ExpirationTime).ShouldBe(("secret-token-text", "42", new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero)));
        // The unreadable permission is skipped and "email" after it stays. The row cut off inside
        // the name "Permissions" yields an empty list, so the joined text is "".
        string.Join(" ", token.Permissions).ShouldBe(permissions);
        log.Recent.ShouldAllBe(line => !line.Contains("secret-token-text"));
    }

    /// <summary>
    /// Interpolation and most logging go through ToString, so the text must not be part of it.
    /// </summary>
    [Fact]
    public void A_token_printed_by_accident_does_not_show_its_text() =>
        Token.ToString().ShouldNotContain("secret-token-text");
}
