namespace Akuru.Engine;

/// <summary>
/// Turns a text as the game writes it (English) into the player's language, at the one place text is drawn.
/// Labels keep their English text, so game code and tests read the same words whatever the language.
/// </summary>
public interface ITextCatalogue
{
    /// <summary>Changes whenever the language does, so labels drawn in the old one are drawn again.</summary>
    int Version { get; }

    /// <summary>The text in the current language; a text the catalogue does not know comes back as it is.</summary>
    string Translate(string text);
}
