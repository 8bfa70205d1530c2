using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Listen;

namespace Akuru.Game.Scenes;

/// <summary>
/// The listening game: hear a letter, pop its balloon. A speaker button says the letter again; the built-in keys
/// type into the field as in practice, through the same typing chain, and a click on a balloon works as well.
/// </summary>
internal static class ListenScene
{
    public const string TallyLabel = "listenTally";

    public static void Build(Scene scene, GameAssets assets)
    {
        var look = assets.Level;
        var (canvas, click, exits) = LevelKit.SkyScene(scene, assets);
        // Clickable spots follow the balloons, under the title and the header.
        var spots = UiKit.Node(scene, canvas, "spots", 0, 0);

        LevelKit.TitleAndBack(scene, canvas, look, exits, click, "Listen");

        var header = UiKit.Card(scene, canvas, "listenCard", 300, 178, look, 540, 104).gameObject;
        var face = header.GetComponent<RawImage>()!;
        face.raycastTarget = false;
        face.color = Color.White.WithAlpha(0.55f);
        UiKit.Label(scene, header, "goal", -40, -22, "Pop the balloon you hear", 26, UiKit.Ink, bold: true, width: 400);
        var tally = UiKit.Label(scene, header, TallyLabel, -40, 20, "", 20, UiKit.Navy, width: 400);
        var spoken = UiKit.Label(scene, canvas, "spokenName", 300, 262, "", 24, UiKit.Navy, bold: true, width: 520);

        var voice = scene.Add(new GameObject("listenVoice")).AddComponent(new AudioSource { volume = 0.95f });
        var pop = scene.Add(new GameObject("popSound")).AddComponent(new AudioSource { clip = assets.PopSound });

        // The field takes the built-in keys or the player's own Sinhala layout; it judges nothing itself.
        var field = scene.Add(new GameObject("InputField") { LocalPosition = new Vector3(300, 900, 0) }, canvas).AddComponent(new InputField
        {
            background = assets.FieldBackground,
            size = new Vector2(360, 72),
            fontSize = 42,
            textColor = UiKit.Ink,
            placeholder = "type it, or click it",
        });
        scene.Add(new GameObject("focus")).AddComponent(new FocusOnStart { field = field });
        // Typed letters take the one road of typing; one that pops nothing is no typed try of any letter here.
        var chain = Input.TypingChain.For(scene, field);
        chain.countsMistakes = false;
        chain.playStopped = () => false;
        var state = UiKit.Label(scene, canvas, "layoutState", 300, 1010, "", 16, Color.FromRgb(0x1D3557, 0.8f), width: 560, height: 22);
        scene.Add(new GameObject("keyboard")).AddComponent(new Input.LetterKeyboard { stateLabel = state, field = field });

        var game = scene.Add(new GameObject("listenGame")).AddComponent(new ListenGame
        {
            originalObject = BalloonTemplate.Build(assets.Look),
            look = assets.Look,
            input = field,
            voice = voice,
            popSound = pop,
            canvas = spots,
            spokenText = spoken,
            tally = tally,
        });
        UiKit.IconButton(scene, header, "again", 210, 0, assets.Shell?.SoundOn, 76, game.Say, click);
        // No music here: the letters are to be heard.
    }
}
