using System.Collections.Concurrent;
using Akuru.Engine;
using Akuru.Platform.Browser;
using Akuru.Platform.Online;
using Akuru.Platform.Social;

namespace Akuru.Game.Online;

/// <summary>
/// The social network, the leaderboard server and the browser the game's online classes use, set once at boot.
/// Without them (tests that do not ask, a start without a server) every online step quietly does nothing.
/// </summary>
public static class OnlineServices
{
    public static ISocialNetwork? Social { get; private set; }
    public static LeaderboardClient? Leaderboard { get; private set; }
    public static IBrowser? Browser { get; private set; }
    /// <summary>The game whose preferences and log the online steps use.</summary>
    public static GameEngine? Game { get; private set; }

    /// <summary>The in-game sign-in panel, which a desktop social network asks for the player's e-mail and password.</summary>
    public static SignInPrompt Prompt { get; } = new();

    private static readonly ConcurrentQueue<Action> mainThread = new();

    /// <summary>The sign-in (token and player id) whose kept bests have all reached the server this run.</summary>
    internal static string? BestsSentFor { get; set; }

    /// <summary>Puts the online classes into every scene of <paramref name="game"/>, still without a network.</summary>
    public static void Attach(GameEngine game, GameAssets? assets = null)
    {
        Game = game;
        SocialOverlay.Attach(game, assets);
        Shell.ShellServices.Configure(hooks: new OnlineHooks());
    }

    /// <summary>Call on the game's thread, after <see cref="Attach"/>.</summary>
    public static void Configure(GameEngine game, ISocialNetwork? social, LeaderboardClient? leaderboard, IBrowser? browser, GameAssets? assets = null)
    {
        Attach(game, assets);
        Social = social;
        Leaderboard = leaderboard;
        Browser = browser;
        // A new start compares the bests again.
        BestsSentFor = null;
        Prompt.Clear();
    }

    /// <summary>Runs <paramref name="step"/> on the game's thread at the next frame (from any thread).</summary>
    public static void OnGameThread(Action step) => mainThread.Enqueue(step);

    internal static void RunQueued()
    {
        while (mainThread.TryDequeue(out var step)) Guard("online start", step);
    }

    public static void Reset()
    {
        Game = null;
        Social = null;
        Leaderboard = null;
        Browser = null;
        BestsSentFor = null;
        Prompt.Clear();
    }

    /// <summary>The live access token's text, or null when nobody is signed in.</summary>
    public static string? TokenText => Social?.CurrentAccessToken?.TokenString;

    internal static string Pref(string key) => Game?.Prefs.GetString(key) ?? "";

    /// <summary>Runs one online step; a fault in it is logged, never thrown into the frame.</summary>
    internal static void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { Game?.Log.Warn(what + " failed", e); }
    }
}

/// <summary>Holds the one sign-in the social network has asked for, until the panel answers it.</summary>
public sealed class SignInPrompt : ISignInPrompt
{
    public SignInRequest? Pending { get; private set; }

    public void Show(SignInRequest request)
    {
        // A newer ask replaces one still open: its login gets a cancel, so its callback is not left hanging.
        if (Pending != null && !ReferenceEquals(Pending, request)) Pending.Cancel();
        Pending = request;
    }

    internal void Done(SignInRequest request)
    {
        if (ReferenceEquals(Pending, request)) Pending = null;
    }

    internal void Clear()
    {
        Pending?.Cancel();
        Pending = null;
    }
}
