namespace Akuru.Game.Progress;

/// <summary>Every key the game keeps in the preference store. Stored files depend on these names.</summary>
public static class PreferenceKeys
{
    /// <summary>"level_01" … "level_20": encrypted best score of each level.</summary>
    public static string Level(int level) => $"level_{level:00}";

    /// <summary>Encrypted best free-mode score.</summary>
    public const string FreeMode = "freemode";
    /// <summary>Player id given by the leaderboard server.</summary>
    public const string PlayerId = "id";
    /// <summary>Social-network user id; empty until the first sign-in.</summary>
    public const string SocialId = "fbId";
    /// <summary>The player's first name.</summary>
    public const string FirstName = "name";
    /// <summary>First name, one space, last name.</summary>
    public const string FullName = "fbname";
    /// <summary>Music switch: 1 off, 2 on, 0 (absent) on.</summary>
    public const string Music = "music";
    /// <summary>Sound-effects switch: 1 off, 2 on, 0 (absent) on.</summary>
    public const string Sound = "sound";
    /// <summary>Next-key hint switch: 1 off, 2 on, 0 (absent) on.</summary>
    public const string KeyHint = "keyHint";
    /// <summary>1 once the start-screen voice-over has been heard.</summary>
    public const string Voice = "voice";
    /// <summary>1 once the intro clip has been given out.</summary>
    public const string Intro = "intro";
    /// <summary>1 once the level-1 character intro has been seen.</summary>
    public const string HowPlay = "howplay";
    /// <summary>1 once the free-mode character intro has been seen.</summary>
    public const string FreePlay = "freeplay";
    /// <summary>The interface language the player chose: "si" or "en"; absent follows LANGUAGE / LANG.</summary>
    public const string Language = "uiLanguage";
}
