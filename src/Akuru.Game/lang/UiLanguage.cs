using Akuru.Engine;
using Akuru.Game.Progress;

namespace Akuru.Game.Lang;

public enum UiLanguage { English, Sinhala }

/// <summary>
/// Which language the interface speaks: the player's own choice once made, else the desktop's locale
/// (LANGUAGE first, as gettext reads it, then LANG); Sinhala for any "si…" locale, English otherwise.
/// </summary>
public static class UiLanguages
{
    public static UiLanguage FromLocale(Func<string, string?> environment)
    {
        foreach (var variable in new[] { "LANGUAGE", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // LANGUAGE may list several in order of preference; the first decides.
            var first = value.Split(':', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (first.Length == 0) continue;
            return first.StartsWith("si", StringComparison.OrdinalIgnoreCase) ? UiLanguage.Sinhala : UiLanguage.English;
        }
        return UiLanguage.English;
    }

    /// <summary>The stored choice, or the locale's language when none (or nonsense, which is logged) is stored.</summary>
    public static UiLanguage Chosen(PreferenceStore prefs, Log log, Func<string, string?> environment)
    {
        var stored = prefs.GetString(PreferenceKeys.Language);
        switch (stored)
        {
            case "si": return UiLanguage.Sinhala;
            case "en": return UiLanguage.English;
            case "": return FromLocale(environment);
            default:
                log.Warn($"the stored language \"{stored}\" is none the game speaks; the desktop's language is used");
                return FromLocale(environment);
        }
    }

    public static void Remember(PreferenceStore prefs, UiLanguage language)
    {
        prefs.SetString(PreferenceKeys.Language, language == UiLanguage.Sinhala ? "si" : "en");
        prefs.Save();
    }

    /// <summary>The language the running game speaks (English when it has no catalogue).</summary>
    public static UiLanguage Current(GameEngine engine) =>
        engine.Catalogue is GameCatalogue catalogue ? catalogue.Language : UiLanguage.English;

    /// <summary>Turns to the other language, remembers it, and every label on screen is drawn again in it.</summary>
    public static void Switch(GameEngine engine)
    {
        if (engine.Catalogue is not GameCatalogue catalogue) return;
        catalogue.Language = catalogue.Language == UiLanguage.Sinhala ? UiLanguage.English : UiLanguage.Sinhala;
        Remember(engine.Prefs, catalogue.Language);
    }
}
