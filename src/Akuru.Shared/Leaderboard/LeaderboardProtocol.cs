namespace Akuru.Shared.Leaderboard;

/// <summary>
/// The names the game and the leaderboard server agree on: addresses, form fields, headers and level numbers.
/// The game's stored data and older clients rely on every one of these texts, so they never change.
/// </summary>
public static class LeaderboardProtocol
{
    public const string RegistrationPath = "/leaderboard/api/user/registration";
    public const string ScoreSavePath = "/leaderboard/api2.0/score/save";
    /// <summary>The bests the server holds for a player (GET, user_id in the query, the token as a bearer header).</summary>
    public const string PlayerBestsPath = "/leaderboard/api2.0/score/bests";
    public const string UserIdQuery = "user_id";
    public const string BoardPath = "/leaderboard/api/board";
    public const string AllLevelsBoardPath = "/leaderboard/api/board/levels";
    public const string SharePath = "/apps/orvexa/fb/";

    public const string ApiKeyHeader = "api-key";
    public const string AuthKeyHeader = "auth-key";
    public const string InstallIdHeader = "iid";

    public const string NameField = "name";
    public const string EmailField = "email";
    public const string SocialIdField = "fb_id";
    public const string PayloadField = "q";
    public const string TokenField = "fb_token";
    public const string ShareQuery = "a";

    /// <summary>The game id every board address carries.</summary>
    public const string GameId = "1";

    /// <summary>Free mode's level number on the server; levels are 1 to 20.</summary>
    public const int FreeModeLevel = 5000;
    public const int LastLevel = 20;

    public static bool IsKnownLevel(int level) => level is >= 1 and <= LastLevel or FreeModeLevel;
}
