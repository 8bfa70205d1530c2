using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Input;

namespace Akuru.Game.Scenes;

/// <summary>The parts every letter scene has: camera, sky, score, the one text field and the keyboards.</summary>
internal static class LevelKit
{
    public const float SpawnY = -6.2f;
    /// <summary>The field sits left of the middle, so the glowing letter's keys fit large beside it.</summary>
    public const float FieldX = 150, FieldWidth = 260;

    public static Camera Camera(Scene scene)
    {
        var o = scene.Add(new GameObject("Main Camera") { tag = "MainCamera" });
        return o.AddComponent(new Camera { orthographicSize = 5, backgroundColor = Color.FromRgb(0x8FD3F4) });
    }

    public static void Sky(Scene scene, Sprite? sky, IReadOnlyList<Sprite> clouds)
    {
        if (sky != null) scene.Add(new GameObject("sky")).AddComponent(new SpriteRenderer { sprite = sky, sortingOrder = -100 });
        var spots = new[] { new Vector3(-1.6f, 3.4f, 0), new Vector3(1.7f, 1.2f, 0), new Vector3(-1.2f, -1.6f, 0) };
        for (var k = 0; k < clouds.Count && k < spots.Length; k++)
        {
            var c = scene.Add(new GameObject("cloud") { LocalPosition = spots[k] });
            c.AddComponent(new SpriteRenderer { sprite = clouds[k], sortingOrder = -90, color = Color.White.WithAlpha(0.85f) });
        }
    }

    /// <summary>A new attempt's letter counts, and the keeper that writes every letter's progress as it goes.</summary>
    public static void LetterProgress(Scene scene)
    {
        Progress.LetterProgress.BeginAttempt();
        scene.Add(new GameObject("letterProgress")).AddComponent(new Progress.LetterProgressKeeper());
    }

    /// <summary>
    /// The start every titled sky scene (practice, trying the keys, listening, "My letters") shares: the camera and
    /// sky, the letters' keeper when the scene counts letters, the canvas, the click sound and the way out.
    /// </summary>
    public static (GameObject Canvas, AudioSource Click, Progress.destroyer Exits) SkyScene(Scene scene, GameAssets assets, bool countsLetters = true)
    {
        Camera(scene);
        Sky(scene, assets.Sky, assets.Clouds);
        if (countsLetters) LetterProgress(scene);
        var canvas = Canvas(scene);
        var click = scene.Add(new GameObject("clickSound")).AddComponent(new AudioSource { clip = assets.Level.ClickSound, volume = 0.6f });
        var exits = scene.Add(new GameObject("destroyer")).AddComponent(new Progress.destroyer());
        return (canvas, click, exits);
    }

    /// <summary>The title on its ribbon, and the button (and Escape) back to the start screen.</summary>
    public static void TitleAndBack(Scene scene, GameObject canvas, LevelLook look, Progress.destroyer exits, AudioSource click, string title,
        float y = 66, float size = 36, bool backIsCancel = true)
    {
        if (look.Ribbon != null) UiKit.Card(scene, canvas, "ribbon", 300, y + 8, look.Ribbon, new Vector2(414, 99)).raycastTarget = false;
        UiKit.Label(scene, canvas, "title", 300, y, title, size, Color.White, bold: true, width: 260).outline = UiKit.RibbonInk;
        UiKit.IconButton(scene, canvas, "back", 48, y + 2, look.MenuButton, 72, exits.MainMenuLoad, click).cancel = backIsCancel;
        scene.Add(new GameObject("back key")).AddComponent(new BackToStart());
    }

    public static GameObject Canvas(Scene scene)
    {
        var canvas = scene.Add(new GameObject("Canvas"));
        canvas.AddComponent(new Canvas());
        return canvas;
    }

    public static Text ScoreLabel(Scene scene, GameObject canvas, Sprite? badge)
    {
        var holder = scene.Add(new GameObject("scoreBadge") { LocalPosition = new Vector3(300, 56, 0) }, canvas);
        if (badge != null) holder.AddComponent(new Image { sprite = badge, size = new Vector2(240, 76), raycastTarget = false });
        var label = scene.Add(new GameObject("score"), holder);
        return label.AddComponent(new Text { text = "0", fontSize = 46, bold = true, size = new Vector2(220, 70) });
    }

    /// <summary>
    /// The level's one text field, focused from the start, with its typing chain: typed text composes, a letter that
    /// begins a longer one in play waits a moment, and a letter that pops nothing is shown as a mistake and cleared.
    /// What waits depends on the balloons in play, not on the scene's whole letter set. Spawners join the chain as
    /// they are wired.
    /// </summary>
    public static InputField Field(Scene scene, GameObject canvas, Sprite? background, Sprite? keySprite = null)
    {
        var o = scene.Add(new GameObject("InputField") { LocalPosition = new Vector3(FieldX, 808, 0) }, canvas);
        var field = o.AddComponent(new InputField
        {
            background = background,
            size = new Vector2(FieldWidth, 72),
            fontSize = 42,
            textColor = Color.FromRgb(0x2B2D42),
            placeholder = "type a letter",
        });
        MistakeNote.Build(scene, field, TypingChain.For(scene, field), background);
        // The note stays in the middle of the screen, over the field and its hint.
        if (o.FindChild("mistakeNote") is { } note) note.LocalPosition = note.LocalPosition with { X = 300 - FieldX };
        scene.Add(new GameObject(BigKeyHint.ObjectName), canvas).AddComponent(new BigKeyHint { field = field, keySprite = keySprite, panelSprite = background });
        scene.Add(new GameObject("focus")).AddComponent(new FocusOnStart { field = field });
        scene.Add(new GameObject(Core.BalloonLayers.ObjectName)).AddComponent(new Core.BalloonLayers());
        return field;
    }

    /// <summary>
    /// The on-screen keys, rows growing up from the bottom as the letters need, with the field just above them.
    /// Returns the field's height on the canvas.
    /// </summary>
    public static float Keyboards(Scene scene, GameObject canvas, InputField field, IEnumerable<string> glyphs, Sprite? keySprite,
        Func<IEnumerable<Levels.LiveLetter>>? live = null)
    {
        var (keys, fieldY) = Keys(scene, canvas, field, glyphs, keySprite, live);
        var peeks = scene.Add(new GameObject("balloonPeeks"), canvas);
        scene.Add(new GameObject("balloonPeek")).AddComponent(new Core.BalloonPeek { layer = peeks, bandTop = () => field.Rect.Y });
        // The field and its mistake note stay over the waiting copies.
        canvas.AddChild(field.gameObject);
        if (canvas.FindChild(BigKeyHint.ObjectName) is { } hint) canvas.AddChild(hint);
        var label = scene.Add(new GameObject("layoutState") { LocalPosition = new Vector3(300, 1010, 0) }, canvas);
        var text = label.AddComponent(new Text { fontSize = 16, size = new Vector2(560, 22), color = Color.FromRgb(0x1D3557, 0.8f), outline = Color.White });
        scene.Add(new GameObject("keyboard")).AddComponent(new LetterKeyboard { stateLabel = text, field = field, keys = keys });
        return fieldY;
    }

    /// <summary>
    /// Only the on-screen keys with the hint that lights one, and the field moved just above them: the keys and the
    /// field's height.
    /// </summary>
    public static (GameObject keys, float fieldY) Keys(Scene scene, GameObject canvas, InputField field, IEnumerable<string> glyphs, Sprite? keySprite,
        Func<IEnumerable<Levels.LiveLetter>>? live = null)
    {
        var distinct = glyphs.Distinct(StringComparer.Ordinal).ToArray();
        const float width = 580, bottom = 996;
        var key = OnScreenKeyboard.KeySize(distinct);
        var rows = OnScreenKeyboard.Rows(distinct.Length, width, key.X);
        var height = rows * (key.Y + OnScreenKeyboard.Gap);
        var keys = OnScreenKeyboard.Build(scene, canvas, field, distinct, new Vector2(300, bottom - height / 2), width, keySprite);
        scene.Add(new GameObject("keyHint")).AddComponent(new KeyHint { keys = keys, live = live });
        var fieldY = bottom - height - 52;
        field.gameObject.LocalPosition = new Vector3(FieldX, fieldY, 0);
        return (keys, fieldY);
    }
}

/// <summary>Gives the level's field the focus when the scene starts, as a phone opens its keyboard.</summary>
internal sealed class FocusOnStart : Behaviour
{
    public InputField field = null!;

    public override void Start() => field.ActivateInputField();
}
