using Akuru.Engine;
using Akuru.Game.Lang;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Rendering;
using Akuru.Game.Tests.Shell;

namespace Akuru.Game.Tests.Lang;

/// <summary>Hands every text the screens draw to the real catalogue, noting each one on the way.</summary>
internal sealed class NotingCatalogue(GameCatalogue inner) : ITextCatalogue
{
    public HashSet<string> Asked { get; } = new(StringComparer.Ordinal);
    public int Version => inner.Version;

    public string Translate(string text)
    {
        lock (Asked) Asked.Add(text);
        return inner.Translate(text);
    }
}

[Collection(PlayStateCollection.Name)]
public class DrawnTextTests
{
    /// <summary>
    /// Every screen is opened and played a while, drawing each frame; then every panel it holds, shown or hidden,
    /// is drawn once as well, so the pause, results, sign-in, information and sound panels are read too.
    /// </summary>
    internal static HashSet<string> TextsOfEveryScreen()
    {
        var asked = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in SceneNames.All)
        {
            using var game = new StartUp(returningPlayer: "Nimal", text: new FlatText());
            var noting = new NotingCatalogue(new GameCatalogue(UiLanguage.Sinhala));
            game.Engine.Catalogue = noting;
            game.Open(name);
            var list = new DrawList();
            for (var frame = 0; frame < 60 * 8; frame++)
            {
                // Midway a stray letter (its mistake note) and F1 (the keyboard picture, with its captions).
                if (frame == 60 * 5) game.Host.Type("ෆ");
                if (frame == 60 * 6) game.Host.Press(Key.F1);
                game.Host.Frame();
                if (frame % 10 == 0) game.Engine.BuildDrawList(list);
            }
            foreach (var root in game.Scene.Roots) ShowAll(root);
            game.Engine.BuildDrawList(list);
            asked.UnionWith(noting.Asked);
        }
        return asked;
    }

    private static void ShowAll(GameObject o)
    {
        o.Show();
        foreach (var child in o.Children) ShowAll(child);
    }

    [Fact]
    public void Every_text_drawn_on_every_screen_is_in_both_catalogues()
    {
        var catalogue = new GameCatalogue(UiLanguage.Sinhala);
        var drawn = TextsOfEveryScreen();
        // The walk reaches the panels, the keyboard picture and a mistake's note, not just what a screen opens with.
        drawn.ShouldContain("Paused");
        drawn.ShouldContain("Choose a game");
        drawn.ShouldContain("F1 closes the keyboard");
        drawn.ShouldContain(t => t.StartsWith("type ", StringComparison.Ordinal));
        var missing = drawn.Where(t => !catalogue.Knows(t)).Order(StringComparer.Ordinal).ToList();
        missing.ShouldBeEmpty("texts drawn with no catalogue entry:\n" + string.Join("\n", missing.Select(m => m.Replace("\n", "\\n"))));
    }
}
