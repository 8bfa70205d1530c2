using Akuru.Engine;
using Akuru.Game.Input;
using Akuru.Game.Levels;
using Akuru.Game.Scenes;

namespace Akuru.Game.Tests.Input;

/// <summary>
/// The level's field and the built-in layout over a scene with stand-in letters in play, so typing can be
/// watched without balloons popping.
/// </summary>
internal sealed class TypingField
{
    public HeadlessHost Host { get; }
    public InputField Field { get; private set; } = null!;
    public TypingChain Judge { get; private set; } = null!;
    public List<LiveLetter> InPlay { get; } = new();
    /// <summary>The letters popped, in order.</summary>
    public List<string> Popped { get; } = new();

    /// <summary>What the keys made: the letter that popped last, else what the field holds.</summary>
    public string Typed => Popped.Count > 0 ? Popped[^1] : Field.text;

    public TypingField(params string[] inPlay)
    {
        var engine = new GameEngine(new EngineServices { Seed = 1, AudioDevice = new SilentAudioDevice() });
        engine.Scenes.Register("typing", scene =>
        {
            var canvas = LevelKit.Canvas(scene);
            Field = LevelKit.Field(scene, canvas, null);
            Judge = TypingChain.Of(Field)!;
            Judge.live = () => InPlay;
            Judge.Add(new Recorder(Popped));
            scene.Add(new GameObject("keyboard")).AddComponent(new LetterKeyboard { field = Field });
            for (var k = 0; k < inPlay.Length; k++)
                InPlay.Add(new LiveLetter(scene.Add(new GameObject("stand-in " + inPlay[k]) { LocalPosition = new System.Numerics.Vector3(0, k, 0) }), inPlay[k], true));
        });
        Host = new HeadlessHost(engine);
        engine.Scenes.LoadNow("typing");
        Host.Frame();
    }

    /// <summary>Presses the keys a legend names ("l f d", "⇧T a", "AltGr w"), one frame each.</summary>
    public TypingField Keys(string legend)
    {
        LegendKeys.Press(Host, legend);
        return this;
    }

    private sealed class Recorder(List<string> popped) : ILetterFamily
    {
        public void Pop(string glyph) => popped.Add(glyph);

        public bool Has(string glyph) => false;
    }

    /// <summary>Text from the system's input method, one piece a frame.</summary>
    public TypingField SystemText(params string[] pieces)
    {
        foreach (var piece in pieces)
        {
            Host.Engine.Input.OsText(piece);
            Host.Frame();
        }
        return this;
    }
}

/// <summary>Presses the keys a legend names, as a player reading it would.</summary>
internal static class LegendKeys
{
    /// <summary>The presses of a legend ("l f d", "⇧T a", "AltGr w"): each key with its modifiers.</summary>
    public static List<(Key Key, KeyModifiers Modifiers)> Of(string legend)
    {
        var presses = new List<(Key, KeyModifiers)>();
        var tokens = legend.Split(' ');
        for (var t = 0; t < tokens.Length; t++)
        {
            var token = tokens[t];
            var modifiers = KeyModifiers.None;
            if (token == "AltGr")
            {
                modifiers = KeyModifiers.AltGr;
                token = tokens[++t];
            }
            else if (token.StartsWith('\u21E7'))
            {
                modifiers = KeyModifiers.Shift;
                token = token[1..].ToLowerInvariant();
            }
            var key = KeyboardLayout.KeyOf(token);
            key.ShouldNotBe(Key.None, $"no key {token}");
            presses.Add((key, modifiers));
        }
        return presses;
    }

    /// <summary>Presses the legend's keys, one frame each.</summary>
    public static void Press(HeadlessHost host, string legend)
    {
        foreach (var (key, modifiers) in Of(legend)) host.Press(key, modifiers);
    }
}
