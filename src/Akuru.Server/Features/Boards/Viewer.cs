using System.Globalization;
using System.Text;
using Akuru.Server.Security;
using Akuru.Server.Storage;

namespace Akuru.Server.Features.Boards;

/// <summary>The player looking at a page: known only when the address's token is a live token of its player id.</summary>
public static class Viewer
{
    public const int MostQueryLength = 128;

    public static async Task<long?> PlayerAsync(LeaderboardStore store, string? userId, string? token)
    {
        if (string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(token) || userId.Length > MostQueryLength || token.Length > AccessTokens.MaxLength) return null;
        if (!long.TryParse(userId, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
        return await store.TokenOwnsPlayerAsync(AccessTokens.HashOf(token), id) ? id : null;
    }

    public static string LevelName(long level) =>
        level == Shared.Leaderboard.LeaderboardProtocol.FreeModeLevel ? "Free mode" : "Level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The first letter of the first two words, punctuation skipped ("(Kamal) Silva" is "KS"); a Sinhala letter
    /// keeps its vowel sign, which is part of how it reads.
    /// </summary>
    public static string Initials(string name)
    {
        var letters = name.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Initial).Where(i => i.Length > 0).Take(2);
        var text = string.Concat(letters).ToUpperInvariant();
        return text.Length == 0 ? "?" : text;
    }

    private static string Initial(string word)
    {
        var runes = word.EnumerateRunes().SkipWhile(r => !Rune.IsLetterOrDigit(r)).ToList();
        if (runes.Count == 0) return "";
        var marks = runes.Skip(1).TakeWhile(r => Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark);
        return string.Concat(new[] { runes[0] }.Concat(marks).Select(r => r.ToString()));
    }
}
