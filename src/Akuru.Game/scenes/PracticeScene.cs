using System.Globalization;
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Levels;
using Akuru.Game.Practice;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

/// <summary>
/// Practice: slow balloons of a few letters at a time, the weakest first, each with its keys until it is known, and
/// no clock, score or end. The header shows how each letter is going; a new letter is announced as it joins.
/// </summary>
internal static class PracticeScene
{
    public const string LettersLabel = "practiceLetters";
    private const float FieldHalfHeight = 36, BalloonHalfHeight = 0.75f;

    public static void Build(Scene scene, GameAssets assets)
    {
        var look = assets.Level;
        var (canvas, click, exits) = LevelKit.SkyScene(scene, assets);

        // The balloons' key caps go under the title and the header, as the balloons themselves do.
        var legends = UiKit.Node(scene, canvas, "legends", 0, 0);
        LevelKit.TitleAndBack(scene, canvas, look, exits, click, "Practice", backIsCancel: false);
        // The whole keyboard with its fingers, as F1 shows it anywhere.
        UiKit.IconButton(scene, canvas, Shell.KeyboardOverlay.ButtonName, 552, 68, assets.Shell?.Keyboard, 72, () => Shell.KeyboardOverlay.Of(scene)?.Toggle(), click);

        var header = UiKit.Card(scene, canvas, "lettersCard", 300, 172, look, 540, 96).gameObject;
        var face = header.GetComponent<RawImage>()!;
        face.raycastTarget = false;
        // See-through, so a balloon about to get away still shows behind it.
        face.color = Color.White.WithAlpha(0.55f);
        var letters = UiKit.Label(scene, header, LettersLabel, 0, -14, "", 28, UiKit.Ink, bold: true, width: 520, height: 48);
        // What the next letter waits for, kept up to date with the letters.
        var goal = UiKit.Label(scene, header, "goal", 0, 26, "", 19, UiKit.Navy, width: 520);

        var field = LevelKit.Field(scene, canvas, assets.FieldBackground, assets.KeySprite);
        var pop = scene.Add(new GameObject("popSound")).AddComponent(new AudioSource { clip = assets.PopSound });
        var spawner = new PracticeSpawner
        {
            originalObject = BalloonTemplate.Build(assets.Look),
            look = assets.Look,
            input = field,
            canvas = legends,
            popSound = pop,
            keySprite = assets.KeySprite,
            judge = Input.TypingChain.Of(field),
        };
        // The F2 layout switch and its state line, made once: only the keys change as letters join.
        var state = UiKit.Label(scene, canvas, "layoutState", 300, 1010, "", 16, Color.FromRgb(0x1D3557, 0.8f), width: 560, height: 22);
        state.outline = Color.White;
        var keyboard = scene.Add(new GameObject("keyboard")).AddComponent(new Input.LetterKeyboard { stateLabel = state, field = field });
        spawner.legendsShown = () => keyboard.on;
        var held = 0;
        spawner.lettersChanged = now =>
        {
            foreach (var old in scene.FindAll("letterKeyboard").Concat(scene.FindAll("keyHint"))) scene.Destroy(old);
            var (keys, fieldY) = LevelKit.Keys(scene, canvas, field, now, assets.KeySprite, spawner.LiveLetters);
            keyboard.keys = keys;
            Input.OnScreenKeyboard.ShowLegends(keys, keyboard.on);
            // The new keys' backdrop would hide the layout's state line under it.
            canvas.AddChild(state.gameObject);
            // Balloons start just above the field, readable from the moment they appear.
            spawner.spawnY = (512 - (fieldY - FieldHalfHeight)) / Art.ArtBook.CanvasPixelsPerUnit + BalloonHalfHeight;
            if (held > 0) Announce(scene, canvas, now[^1]);
            held = now.Count;
        };
        // Pops, escapes and the judge's mistakes all change the book, so the header looks again every frame.
        scene.Add(new GameObject("header")).AddComponent(new EveryFrame
        {
            action = () =>
            {
                var now = Header(spawner.Plan);
                if (letters.text != now) letters.text = now;
                var pace = spawner.Plan.PaceLine;
                if (goal.text != pace) goal.text = pace;
            },
        });
        scene.Add(new GameObject("practiceBalloons")).AddComponent(spawner);
        spawner.idle = scene.Add(new GameObject("practiceIdle")).AddComponent(new PracticeIdle { notice = IdleNotice(scene, canvas, look), released = spawner.AfterTry });

        var miss = scene.Add(new GameObject("missLine") { LocalPosition = new Vector3(0, LevelScene.MissLineY, 0) });
        miss.AddComponent(new BoxCollider2D { size = new Vector2(20, 0.4f) });
        miss.AddComponent(new PracticeMiss { spawner = spawner });

        ShellKit.PlayScene(scene, assets, () => 0);
    }

    /// <summary>What fits on one line of the header.</summary>
    public const int HeaderLetters = 5;

    /// <summary>
    /// The letters held and how their latest tries went ("new" before the first); once there are more than fit,
    /// the weakest, which are the ones to watch.
    /// </summary>
    internal static string Header(PracticePlan plan) =>
        string.Join("   ", plan.Letters
            .Select((l, order) => (letter: l, order, accuracy: LetterProgress.Book.Find(l)?.RecentAccuracy))
            .OrderBy(p => plan.Letters.Count <= HeaderLetters ? 0 : p.accuracy ?? -1)
            .Take(HeaderLetters)
            .OrderBy(p => p.order)
            .Select(p => p.accuracy is { } a
                ? $"{p.letter} {Math.Round(a * 100, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture)}%"
                : $"{p.letter} new"));

    /// <summary>Runs one small action each frame.</summary>
    private sealed class EveryFrame : Behaviour
    {
        public Action action = () => { };

        public override void Update() => action();
    }

    /// <summary>What practice says while it waits for someone at the keys.</summary>
    private static GameObject IdleNotice(Scene scene, GameObject canvas, LevelLook look)
    {
        var card = UiKit.Card(scene, canvas, "practicePaused", 300, 470, look, 470, 250);
        card.raycastTarget = false;
        LevelPanels.Ribbon(scene, card.gameObject, look, -125, "Paused");
        UiKit.Label(scene, card.gameObject, "words", 0, 10, "Nobody is typing, so practice waits for you.", 28, UiKit.Ink, width: 420, height: 90).wrap = true;
        UiKit.Label(scene, card.gameObject, "goOn", 0, 85, "Press any key to go on", 26, UiKit.Navy, bold: true, width: 420);
        return card.gameObject;
    }

    private static void Announce(Scene scene, GameObject canvas, string letter)
    {
        var note = UiKit.Label(scene, canvas, "newLetter", 300, 330, $"New letter: {letter}", 44, Color.White, bold: true, width: 520, height: 80);
        note.outline = UiKit.Navy;
        note.gameObject.AddComponent(new RisingLabel { seconds = 2.4f, rise = 60 });
    }
}
