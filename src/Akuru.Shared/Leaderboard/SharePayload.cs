namespace Akuru.Shared.Leaderboard;

/// <summary>
/// The plain text of a share link: "level=" L "&amp;score=" S "&amp;userid=" ID "&amp;user=" NAME, nothing escaped.
/// The name is user input and comes last, so reading takes the first three fields by their fixed markers and
/// gives the name everything after "&amp;user=": an "&amp;" or "=" in a name stays part of the name and can add
/// no field.
/// </summary>
public sealed record SharePayload(string Level, string Score, string UserId, string User)
{
    private const string LevelMark = "level=", ScoreMark = "&score=", UserIdMark = "&userid=", UserMark = "&user=";

    public string Format() => LevelMark + Level + ScoreMark + Score + UserIdMark + UserId + UserMark + User;

    /// <summary>Null unless the text has the four fields in order.</summary>
    public static SharePayload? Parse(string? text)
    {
        if (text == null || !text.StartsWith(LevelMark, StringComparison.Ordinal)) return null;
        var scoreAt = text.IndexOf(ScoreMark, LevelMark.Length, StringComparison.Ordinal);
        if (scoreAt < 0) return null;
        var idAt = text.IndexOf(UserIdMark, scoreAt + ScoreMark.Length, StringComparison.Ordinal);
        if (idAt < 0) return null;
        var userAt = text.IndexOf(UserMark, idAt + UserIdMark.Length, StringComparison.Ordinal);
        if (userAt < 0) return null;
        var level = text[LevelMark.Length..scoreAt];
        var score = text[(scoreAt + ScoreMark.Length)..idAt];
        var userId = text[(idAt + UserIdMark.Length)..userAt];
        // The three leading fields are numbers or ids; one holding "&" means the text was made up.
        if (level.Contains('&') || score.Contains('&') || userId.Contains('&')) return null;
        return new SharePayload(level, score, userId, text[(userAt + UserMark.Length)..]);
    }
}
