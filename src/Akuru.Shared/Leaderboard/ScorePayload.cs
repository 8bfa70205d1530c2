using System.Globalization;

namespace Akuru.Shared.Leaderboard;

/// <summary>
/// The plain text of a score upload, "1_" player id "_" level "_" score ".", e.g. "1_57_3_2450.". The game
/// encrypts it under the store password alone; the server decrypts and reads it back here.
/// </summary>
public readonly record struct ScorePayload(string PlayerId, int Level, int Score)
{
    public string Format() =>
        "1_" + PlayerId + "_" + Level.ToString(CultureInfo.InvariantCulture) + "_" + Score.ToString(CultureInfo.InvariantCulture) + ".";

    /// <summary>The text the game sends: the level and score as the game holds them, as text.</summary>
    public static string Format(string playerId, string level, string score) => "1_" + playerId + "_" + level + "_" + score + ".";

    /// <summary>
    /// Reads a payload; false for anything but "1_", a player id of digits, a known level, a signed decimal score
    /// and the closing ".".
    /// </summary>
    public static bool TryParse(string? text, out ScorePayload payload)
    {
        payload = default;
        if (text == null || !text.StartsWith("1_", StringComparison.Ordinal) || !text.EndsWith('.')) return false;
        var parts = text[2..^1].Split('_');
        if (parts.Length != 3) return false;
        var (id, level, score) = (parts[0], parts[1], parts[2]);
        if (id.Length is 0 or > 18 || !id.All(char.IsAsciiDigit)) return false;
        if (!int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var l) || !LeaderboardProtocol.IsKnownLevel(l)) return false;
        if (!int.TryParse(score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) return false;
        payload = new ScorePayload(id, l, s);
        return true;
    }
}
