using Akuru.Shared;

namespace Akuru.Platform.Online;

/// <summary>
/// Where the leaderboard server and the share page are and the three header values the server expects
/// ("Leaderboard:…" settings, AKURU_LEADERBOARD__… in the environment). With no address set, the game embeds
/// its own server and passes that server's loopback address here.
/// </summary>
public sealed record LeaderboardSettings
{
    public required Uri BaseAddress { get; init; }
    /// <summary>Where share links point; the leaderboard server's address when not set apart.</summary>
    public required Uri ShareBaseAddress { get; init; }
    public required string ApiKey { get; init; }
    public required string AuthKey { get; init; }
    public required string InstallId { get; init; }
    public required CipherSettings Cipher { get; init; }

    /// <summary>The configured server address, or null when none is set (then the game embeds a server).</summary>
    public static Uri? ConfiguredAddress(GameSettings settings) =>
        settings.Get("Leaderboard:BaseAddress") is { } text ? Address(text, "Leaderboard:BaseAddress") : null;

    /// <summary>
    /// Reads the settings; <paramref name="embeddedAddress"/> stands in for a missing base address. Plain HTTP off
    /// the loopback is refused here already, so a wrong setting shows at start, not at the first upload.
    /// </summary>
    public static LeaderboardSettings From(GameSettings settings, Uri? embeddedAddress = null)
    {
        var baseAddress = ConfiguredAddress(settings) ?? embeddedAddress
            ?? throw new SettingsException("the setting \"Leaderboard:BaseAddress\" is missing and no embedded server runs");
        var share = settings.Get("Leaderboard:ShareBaseAddress") is { } s ? Address(s, "Leaderboard:ShareBaseAddress") : baseAddress;
        return new LeaderboardSettings
        {
            BaseAddress = baseAddress,
            ShareBaseAddress = share,
            ApiKey = settings.Require("Leaderboard:ApiKey"),
            AuthKey = settings.Require("Leaderboard:AuthKey"),
            InstallId = settings.Require("Leaderboard:InstallId"),
            Cipher = settings.Cipher,
        };
    }

    /// <summary>
    /// The settings an embedded server needs from the game's, under the server's own names: the cipher, the three
    /// header values, and the rewarded video's points for its score bounds. Hand them to the host's options.
    /// </summary>
    public static IReadOnlyDictionary<string, string?> ForEmbeddedServer(GameSettings settings)
    {
        var cipher = settings.Cipher;
        return new Dictionary<string, string?>
        {
            ["Cipher:Password"] = cipher.Password,
            ["Cipher:Salt"] = cipher.Salt,
            ["Cipher:InitVector"] = cipher.InitVector,
            ["Leaderboard:ApiKey"] = settings.Require("Leaderboard:ApiKey"),
            ["Leaderboard:AuthKey"] = settings.Require("Leaderboard:AuthKey"),
            ["Leaderboard:InstallId"] = settings.Require("Leaderboard:InstallId"),
            ["Scores:VideoReward"] = Ads.AdsSettings.From(settings).LevelCompleteReward.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    private static Uri Address(string text, string name)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) throw new SettingsException($"the setting \"{name}\" is not an absolute address");
        if (!ServerAddress.IsAllowed(uri)) throw new SettingsException($"the setting \"{name}\" must be an https:// address (plain http only on this machine)");
        return uri;
    }
}
