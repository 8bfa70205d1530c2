using System.Collections.Concurrent;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Input;
using Akuru.Game.Scenes;

namespace Akuru.Game.Shell;

/// <summary>
/// Lives in every scene: F1 puts the keyboard picture up over whatever is showing and takes it down again. While a
/// level or practice waits for a letter, the picture lights that letter's next key and names its finger.
/// </summary>
public sealed class KeyboardOverlay : Behaviour
{
    public const string ObjectName = "KeyboardOverlay", PanelName = "keyboardPanel", ButtonName = "keyboardButton";
    /// <summary>Over the scene's own panels, under the sign-in panel, which wants the keys it types.</summary>
    public const int SortingOrder = 1050;
    private static readonly ConcurrentDictionary<GameEngine, GameAssets?> attached = new();

    private GameObject? panel;
    private KeyboardPicture? picture;

    public static void Attach(GameEngine engine, GameAssets? assets)
    {
        if (!attached.TryAdd(engine, assets))
        {
            attached[engine] = assets ?? attached[engine];
            return;
        }
        engine.Scenes.SceneLoaded += AddTo;
        if (engine.CurrentScene is { } scene) AddTo(scene);
    }

    private static void AddTo(Scene scene)
    {
        var root = scene.Add(new GameObject(ObjectName));
        root.AddComponent(new Canvas { sortingOrder = SortingOrder });
        root.AddComponent(new KeyboardOverlay());
    }

    /// <summary>The overlay of a scene, once the scene has it.</summary>
    public static KeyboardOverlay? Of(Scene scene) => scene.Find(ObjectName)?.GetComponent<KeyboardOverlay>();

    /// <summary>Puts the picture up, or takes it down (F1, or a scene's keyboard button).</summary>
    public void Toggle()
    {
        if (panel == null) PutUp();
        else TakeDown();
    }

    /// <summary>The picture is up.</summary>
    public bool Showing => panel != null;

    public KeyboardPicture? Picture => picture;

    public override void Update()
    {
        foreach (var press in Game.Input.KeysPressed)
        {
            if (press.Key == Key.F1) Toggle();
        }
        if (picture == null) return;
        // F2 may turn the built-in layout over while the picture is up: draw it again for the other one.
        if (picture.builtIn != BuiltInOn())
        {
            TakeDown();
            PutUp();
        }
        picture!.Light(Waiting(), Game.Ui.Focused?.text ?? "");
    }

    private void PutUp()
    {
        attached.TryGetValue(Game, out var assets);
        panel = UiKit.Node(Scene, gameObject, PanelName, 0, 0);
        var y = 336f;
        var card = assets?.Level is { } look
            ? UiKit.Card(Scene, panel, "card", 300, y, look, 596, (int)KeyboardPicture.Height + 40).gameObject
            : UiKit.Node(Scene, panel, "card", 300, y);
        if (assets?.Level == null) card.AddComponent(new Image { size = new Vector2(596, KeyboardPicture.Height + 40), color = Color.White.WithAlpha(0.96f) });
        card.GetComponent<Graphic>()!.raycastTarget = false;
        UiKit.Label(Scene, card, "hint", 0, KeyboardPicture.Height / 2 + 2, "F1 closes the keyboard", 15, UiKit.Navy, width: 400, height: 20);
        // Escape, or a click, closes it as well: it is the topmost panel while it is up.
        if (assets?.Shell?.Close is { } close)
            UiKit.IconButton(Scene, card, "close", 268, -KeyboardPicture.Height / 2 - 6, close, 48, TakeDown).cancel = true;
        picture = KeyboardPicture.Build(Scene, card, new Vector2(0, -10), assets?.KeySprite, BuiltInOn());
        Game.Log.Info("keyboard picture shown");
    }

    private void TakeDown()
    {
        if (panel != null) Destroy(panel);
        panel = null;
        picture = null;
    }

    /// <summary>The built-in layout is on unless this scene's switch says otherwise.</summary>
    private bool BuiltInOn() => Scene.Find("keyboard")?.GetComponent<LetterKeyboard>()?.on ?? true;

    /// <summary>The letter the scene's key hint points at, if it has one.</summary>
    private string? Waiting() => Scene.Find("keyHint")?.GetComponent<KeyHint>()?.Lit;
}
