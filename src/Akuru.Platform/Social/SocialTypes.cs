namespace Akuru.Platform.Social;

/// <summary>The signed-in player's access token. Its text is a secret: it goes into requests and the private token file, never a log.</summary>
public sealed record AccessToken(string TokenString, string UserId, DateTimeOffset ExpirationTime, IReadOnlyList<string> Permissions)
{
    public bool IsLiveAt(DateTimeOffset now) => ExpirationTime > now;

    // Records print their members; a token printed by accident must not show its text.
    public override string ToString() => $"AccessToken {{ UserId = {UserId}, ExpirationTime = {ExpirationTime:O} }}";
}

/// <summary>How a login ended: an error, a cancel (no error, no token) or a token.</summary>
public sealed record LoginResult(string? Error, bool Cancelled, AccessToken? AccessToken);

/// <summary>
/// A graph reply: the raw text, and either its JSON as plain dictionaries, lists, strings, longs, doubles and
/// bools, or a picture's bytes (PNG).
/// </summary>
public sealed record GraphResult(string? Error, string RawResult, IReadOnlyDictionary<string, object?>? ResultDictionary, byte[]? Picture = null);

public sealed record ShareResult(string? Error, bool Cancelled, string? PostId);

public sealed record AppRequestResult(string? Error, bool Cancelled, string? RequestId, IReadOnlyList<string> To);

/// <summary>What the player typed into the sign-in panel.</summary>
public sealed record SignInAnswer(string Email, string Password, bool NewAccount = false, string FirstName = "", string LastName = "")
{
    public override string ToString() => $"SignInAnswer {{ NewAccount = {NewAccount} }}";
}

/// <summary>
/// One login under way, handed to the game's sign-in panel. The panel calls <see cref="SubmitAsync"/> for each
/// try and shows the error it gets back, or calls <see cref="Cancel"/>; the login's callback runs once, on the
/// first success or on the cancel.
/// </summary>
public sealed class SignInRequest
{
    private readonly Func<SignInAnswer, Task<string?>> submit;
    private readonly Action cancel;

    internal SignInRequest(IReadOnlyList<string> permissions, Func<SignInAnswer, Task<string?>> submit, Action cancel)
    {
        Permissions = permissions;
        this.submit = submit;
        this.cancel = cancel;
    }

    public IReadOnlyList<string> Permissions { get; }

    /// <summary>Signs in or up; null when it worked (the panel closes), otherwise the text to show the player.</summary>
    public Task<string?> SubmitAsync(SignInAnswer answer) => submit(answer);

    public void Cancel() => cancel();
}

/// <summary>The game's sign-in panel, shown when a login needs the player's e-mail and password.</summary>
public interface ISignInPrompt
{
    void Show(SignInRequest request);
}
