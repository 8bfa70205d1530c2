namespace Akuru.Platform.Social;

/// <summary>
/// A social network for tests: no server, replies set by the test, every call recorded. Like the real one it
/// delivers callbacks only in <see cref="Update"/>.
/// </summary>
public sealed class ScriptedSocialNetwork : ISocialNetwork
{
    private readonly Queue<Action> due = new();

    /// <summary>Whether Init makes the network initialised (false: it stays uninitialised, as an SDK that failed).</summary>
    public bool InitSucceeds { get; set; } = true;
    /// <summary>What the next login answers; null: the player cancels.</summary>
    public Func<IReadOnlyList<string>, LoginResult> LoginAnswer { get; set; } =
        permissions => new LoginResult(null, false, new AccessToken("scripted-token", "1", DateTimeOffset.MaxValue, permissions));
    /// <summary>Graph replies by query; a query not listed answers an error.</summary>
    public Dictionary<string, GraphResult> GraphReplies { get; } = new();
    public ShareResult ShareAnswer { get; set; } = new(null, false, null);
    public AppRequestResult AppRequestAnswer { get; set; } = new(null, false, "1", []);

    public bool IsInitialized { get; set; }
    public AccessToken? CurrentAccessToken { get; set; }
    public bool IsLoggedIn => CurrentAccessToken != null;

    public int Activations { get; private set; }
    public List<IReadOnlyList<string>> Logins { get; } = new();
    public int LogOuts { get; private set; }
    public List<string> GraphQueries { get; } = new();
    public List<Uri> Shared { get; } = new();
    public List<string> AppRequests { get; } = new();

    public void Init(Action? onInitComplete = null)
    {
        if (InitSucceeds) IsInitialized = true;
        if (onInitComplete != null) due.Enqueue(onInitComplete);
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult>? callback = null)
    {
        var asked = permissions.ToList();
        Logins.Add(asked);
        var result = LoginAnswer(asked);
        due.Enqueue(() =>
        {
            if (result.AccessToken != null) CurrentAccessToken = result.AccessToken;
            callback?.Invoke(result);
        });
    }

    public void LogOut()
    {
        LogOuts++;
        CurrentAccessToken = null;
    }

    public void GraphRequest(string query, Action<GraphResult> callback)
    {
        GraphQueries.Add(query);
        var result = GraphReplies.TryGetValue(query, out var r) ? r : new GraphResult("no scripted reply for " + query, "", null);
        due.Enqueue(() => callback(result));
    }

    public void ShareLink(Uri contentUrl, string contentTitle = "", string contentDescription = "", Uri? photoUrl = null, Action<ShareResult>? callback = null)
    {
        Shared.Add(contentUrl);
        if (callback != null) due.Enqueue(() => callback(ShareAnswer));
    }

    public void AppRequest(string message, IEnumerable<string>? to = null, string title = "", Action<AppRequestResult>? callback = null)
    {
        AppRequests.Add(message);
        if (callback != null) due.Enqueue(() => callback(AppRequestAnswer));
    }

    public void Update()
    {
        for (var n = due.Count; n > 0 && due.TryDequeue(out var next); n--) next();
    }
}
