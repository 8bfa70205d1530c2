using System.Collections.Concurrent;
using Akuru.Engine;
using Akuru.Platform.Browser;

namespace Akuru.Platform.Social;

/// <summary>
/// The social network on a desktop: accounts on our own server, signed in through the game's panel, the token
/// kept in a private file. Requests run in the background; their callbacks wait in a queue for
/// <see cref="Update"/>, so the game sees them on its main thread as a phone's SDK delivers them.
/// </summary>
public sealed class DesktopSocialNetwork(SocialClient client, TokenFile tokenFile, ISignInPrompt prompt, IBrowser browser, Log log, TimeProvider? clock = null)
    : ISocialNetwork
{
    private readonly ConcurrentQueue<Action> due = new();

    // Answers arrive on other threads; a game loop asleep on a still screen is woken to take them.
    private void Due(Action callback)
    {
        due.Enqueue(callback);
        LoopWake.Request();
    }
    private readonly TimeProvider clock = clock ?? TimeProvider.System;
    private volatile AccessToken? token;

    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete = null)
    {
        if (!IsInitialized)
        {
            token = tokenFile.Load();
            if (token != null && !token.IsLiveAt(clock.GetUtcNow()))
            {
                log.Info("the kept sign-in has expired");
                tokenFile.Delete();
                token = null;
            }
            IsInitialized = true;
        }
        if (onInitComplete != null) Due(onInitComplete);
    }

    public void ActivateApp() => log.Debug("social: app activated");

    public AccessToken? CurrentAccessToken => token != null && token.IsLiveAt(clock.GetUtcNow()) ? token : null;

    public bool IsLoggedIn => CurrentAccessToken != null;

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult>? callback = null)
    {
        var asked = permissions.ToList();
        if (!IsInitialized)
        {
            Deliver(callback, new LoginResult("the social network is not initialised", false, null));
            return;
        }
        var finished = 0;
        void Finish(LoginResult result)
        {
            if (Interlocked.Exchange(ref finished, 1) == 0) Deliver(callback, result);
        }
        prompt.Show(new SignInRequest(asked, async answer =>
        {
            if (Volatile.Read(ref finished) == 1) return "this sign-in is over";
            var (signedIn, error) = answer.NewAccount
                ? await client.SignUpAsync(answer.FirstName, answer.LastName, answer.Email, answer.Password, asked)
                : await client.SignInAsync(answer.Email, answer.Password, asked);
            if (signedIn == null) return error ?? "signing in failed";
            Keep(signedIn);
            Finish(new LoginResult(null, false, signedIn));
            return null;
        }, () => Finish(new LoginResult(null, true, null))));
    }

    public void LogOut()
    {
        var leaving = token;
        token = null;
        tokenFile.Delete();
        if (leaving == null) return;
        _ = Task.Run(async () =>
        {
            if (await client.SignOutAsync(leaving) is { } error) Due(() => log.Warn("social: signing out on the server failed: " + error));
        });
    }

    public void GraphRequest(string query, Action<GraphResult> callback)
    {
        var current = CurrentAccessToken;
        _ = Task.Run(async () =>
        {
            var result = await client.GraphAsync(query, current);
            Due(() => callback(result));
        });
    }

    public void ShareLink(Uri contentUrl, string contentTitle = "", string contentDescription = "", Uri? photoUrl = null, Action<ShareResult>? callback = null)
    {
        var opened = browser.Open(contentUrl);
        Deliver(callback, opened ? new ShareResult(null, false, null) : new ShareResult("the share page could not be opened", false, null));
    }

    public void AppRequest(string message, IEnumerable<string>? to = null, string title = "", Action<AppRequestResult>? callback = null)
    {
        var current = CurrentAccessToken;
        var recipients = to?.ToList() ?? [];
        if (current == null)
        {
            Deliver(callback, new AppRequestResult("no player is signed in", false, null, []));
            return;
        }
        _ = Task.Run(async () =>
        {
            var result = await client.AppRequestAsync(current, message, recipients);
            if (callback != null) Due(() => callback(result));
        });
    }

    public void Update()
    {
        // Only what was due when the frame began: a callback that asks again waits for the next frame.
        for (var n = due.Count; n > 0 && due.TryDequeue(out var next); n--) next();
    }

    private void Keep(AccessToken signedIn)
    {
        token = signedIn;
        try { tokenFile.Save(signedIn); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still signed in for this run; the next start asks again.
            Due(() => log.Warn("social: the sign-in could not be kept for the next start", e));
        }
    }

    private void Deliver<T>(Action<T>? callback, T result)
    {
        if (callback != null) Due(() => callback(result));
    }
}
