using Akuru.Engine;
using Akuru.Game.Progress;

namespace Akuru.Game.Shell;

/// <summary>
/// The stored music and sound switches: 1 off, 2 on, never set (0) on. Anything else is kept as it is in the
/// store, logged once and read as on, so a damaged value never silences the game or loses the file.
/// </summary>
public static class SoundSwitches
{
    public const int Off = 1, On = 2;
    public const float MusicVolume = 0.25f;

    public static bool IsOn(PreferenceStore prefs, string key) => prefs.GetInt(key) != Off;

    /// <summary>Starts the in-memory switches of a run from the store.</summary>
    public static void Load(PreferenceStore prefs, Log log)
    {
        foreach (var key in new[] { PreferenceKeys.Music, PreferenceKeys.Sound })
        {
            var value = prefs.GetInt(key);
            if (value is not (0 or Off or On)) log.Warn($"the stored switch \"{key}\" holds {value}, which means nothing; it counts as on");
        }
        SavingData.ismusicplay = IsOn(prefs, PreferenceKeys.Music);
        SavingData.issoundssplay = IsOn(prefs, PreferenceKeys.Sound);
    }
}
