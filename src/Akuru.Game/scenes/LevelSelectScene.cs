using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Control;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

/// <summary>The pictures of the level-select screen; any left out draw as plain shapes.</summary>
public sealed record SelectLook
{
    public Sprite? OpenTile { get; init; }
    public Sprite? LockedTile { get; init; }
    public Sprite? Padlock { get; init; }
    public Texture? SmallStarEmpty { get; init; }
    public Texture? SmallStarFilled { get; init; }
    public Sprite? AdTag { get; init; }
    /// <summary>The banner's card for a body of the given canvas size, its shadow margin round it.</summary>
    public Func<int, int, Texture>? BannerFrame { get; init; }
    public float BannerMargin { get; init; }
}

/// <summary>
/// The twenty levels on one page: two cards of ten, the base letters and the combined letters, five tiles a row,
/// each tile with its number, its lock and three small stars; a back button to the start screen; the banner below.
/// </summary>
internal static class LevelSelectScene
{
    public const float TileSize = 92;
    public static readonly float[] Columns = [76, 188, 300, 412, 524];
    /// <summary>Tile centres of the four rows: levels 1-5, 6-10, 11-15, 16-20.</summary>
    public static readonly float[] Rows = [234, 362, 562, 690];
    private const float StarsBelow = 64;

    public static void Build(Scene scene, GameAssets assets)
    {
        var look = assets.Select ?? new SelectLook();
        LevelKit.Camera(scene);
        LevelKit.Sky(scene, assets.Sky, assets.Clouds);
        // The cache must be loaded before the stars and the unlocks read it.
        scene.Add(new GameObject("bestScores")).AddComponent(new DecriptData());
        var exits = scene.Add(new GameObject("destroyer")).AddComponent(new destroyer());
        var click = scene.Add(new GameObject("clickSound")).AddComponent(new AudioSource { clip = assets.Level.ClickSound, volume = 0.6f });
        var canvas = LevelKit.Canvas(scene);
        var music = ShellKit.Music(scene, assets);
        ShellKit.Controller(scene, assets, music);
        var loader = ShellKit.Loader(scene, assets, canvas, music);

        Title(scene, canvas, assets.Level, exits, click);
        Family(scene, canvas, assets.Level, "baseLetters", "Base letters", Rows[0]);
        Family(scene, canvas, assets.Level, "combinedLetters", "Aspirated, nasal and vowel-sign letters", Rows[2]);

        var entrance = Entrance();
        var grid = UiKit.Node(scene, canvas, "levels", 0, 0);
        grid.AddComponent(new EntrancePoses { entrance = entrance });
        var buttons = new GameObject[21];
        var locks = new GameObject?[21];
        for (var n = 1; n <= 20; n++)
            (buttons[n], locks[n]) = Tile(scene, grid, n, Columns[(n - 1) % 5], Rows[(n - 1) / 5], look, loader, click);

        // Made after the tiles, so their stars are filled at start before buttons 2 to 10 are hidden for their entrance.
        var unlock = scene.Add(new GameObject("levelUnlock")).AddComponent(new levelUnlock { activeImage = look.OpenTile, anim = entrance });
        for (var n = 1; n <= 20; n++)
        {
            unlock.LevelButton(n) = buttons[n];
            if (n >= 2) unlock.LockImage(n) = locks[n];
        }

        BannerStrip.Build(scene, assets, levelUnlock.BannerSize);
    }

    private static void Title(Scene scene, GameObject canvas, LevelLook look, destroyer exits, AudioSource click)
    {
        if (look.Ribbon != null) UiKit.Card(scene, canvas, "ribbon", 300, 74, look.Ribbon, new Vector2(414, 99)).raycastTarget = false;
        var title = UiKit.Label(scene, canvas, "title", 300, 66, "Levels", 36, Color.White, bold: true, width: 240);
        title.outline = UiKit.RibbonInk;
        UiKit.IconButton(scene, canvas, "back", 48, 68, look.MenuButton, 72, () =>
        {
            exits.MainMenuLoad();
            levelUnlock.DestroyBanner();
        }, click).cancel = true;
    }

    /// <summary>A card holding two rows of tiles, the first centred at <paramref name="firstRow"/>, its heading above them.</summary>
    private static void Family(Scene scene, GameObject canvas, LevelLook look, string name, string heading, float firstRow)
    {
        const float top = 90, height = 312;
        var card = UiKit.Card(scene, canvas, name, 300, firstRow - top + height / 2, look, 568, (int)height);
        card.raycastTarget = false;
        UiKit.Label(scene, card.gameObject, "heading", 0, -height / 2 + 22, heading, 21, UiKit.Navy.WithAlpha(0.75f), bold: true, width: 400);
    }

    private static (GameObject Button, GameObject? Lock) Tile(Scene scene, GameObject grid, int n, float x, float y, SelectLook look, Shell.sceneLoding loader, AudioSource click)
    {
        var o = UiKit.Node(scene, grid, $"level{n:00}", x, y);
        // The button takes the clicks and the face below draws: the entrance moves the whole tile, not one picture.
        var button = o.AddComponent(new Button { size = new Vector2(TileSize, TileSize) });
        o.AddComponent(new Animator());
        var faceSprite = n == 1 ? look.OpenTile : look.LockedTile;
        var faceSize = faceSprite != null ? UiKit.CanvasSize(faceSprite) : new Vector2(TileSize, TileSize);
        // The sprite's lip hangs below its face: centre the face, not the sprite.
        UiKit.Picture(scene, o, "image", 0, (faceSize.Y - faceSize.X) / 2, faceSprite, faceSize);
        var number = UiKit.Label(scene, o, "number", 0, -3, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 42, Color.White, bold: true, width: TileSize, height: 64);
        number.outline = UiKit.Navy;

        GameObject? lockPicture = null;
        if (n >= 2) lockPicture = UiKit.Picture(scene, o, $"lockimage_level{n:00}", 34, 31, look.Padlock, new Vector2(34, 41)).gameObject;

        var stars = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var star = UiKit.Node(scene, o, $"star{i + 1}", (i - 1) * 28, StarsBelow - (i == 1 ? 5 : 0));
            star.AddComponent(new RawImage { texture = look.SmallStarEmpty, size = new Vector2(30, 30), raycastTarget = false });
            stars[i] = star;
        }
        var panel = StarPanelOf(n);
        (panel.star1, panel.star2, panel.star3, panel.fillStar) = (stars[0], stars[1], stars[2], look.SmallStarFilled);
        o.AddComponent(panel);

        button.AddListener(click.Play);
        button.AddListener(() => loader.levelload(SceneNames.Level(n)));
        return (o, lockPicture);
    }

    /// <summary>The star panel of a level; those of levels 11 to 20 take their thresholds from the level table.</summary>
    internal static StarPanel StarPanelOf(int n)
    {
        StarPanel fixedPanel = n switch
        {
            1 => new level01select(),
            2 => new leveSelect_02(),
            3 => new levelSelect_03(),
            4 => new LevelSelect_04(),
            5 => new level05_select(),
            6 => new level06_select(),
            7 => new level07_select(),
            8 => new Level08_select(),
            9 => new Level09_select(),
            10 => new level10_select(),
            _ => Combined(n),
        };
        return fixedPanel;
    }

    private static levelSelectPanel Combined(int n)
    {
        levelSelectPanel panel = n switch
        {
            11 => new lvlselect11(),
            12 => new lvlselect12(),
            13 => new lvlselect13(),
            14 => new lvlselect14(),
            15 => new lvlselect15(),
            16 => new lvlselect16(),
            17 => new lvlselect17(),
            18 => new lvlselect18(),
            19 => new lvlselect19(),
            20 => new lvlselect20(),
            _ => throw new ArgumentOutOfRangeException(nameof(n), n, "levels run from 1 to 20"),
        };
        var row = LevelTable.Row(n);
        (panel.minscore, panel.mediumnscore, panel.maxscore) = (row.OneStar, row.TwoStars, row.ThreeStars);
        return panel;
    }

    /// <summary>A tile flies in from the right, overshoots a little and settles.</summary>
    internal static AnimatorController Entrance() => new("level tile entrance",
        new AnimationClip("in", 0.4f, false, null, t => new AnimationPose(OffsetX: 640f * (1 - EaseOutBack(t)))));

    private static float EaseOutBack(float t)
    {
        const float c1 = 0.6f, c3 = c1 + 1;
        var u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }
}

/// <summary>
/// Carries each level tile's animation pose to the whole tile (face, number, lock and stars), as the engine
/// poses one element only. A tile that waits hidden for its entrance is held at the entrance's first pose, so
/// the frame it appears in already shows it where its entrance starts.
/// </summary>
internal sealed class EntrancePoses : Behaviour
{
    public AnimatorController? entrance;
    private readonly Dictionary<GameObject, Played> played = new();

    private sealed class Played(Vector3 rest)
    {
        public Vector3 Rest { get; } = rest;
        public AnimatorController? Controller;
        public float Seconds;
    }

    public override void Update()
    {
        foreach (var tile in gameObject.Children)
        {
            if (tile.GetComponent<Animator>() is not { } animator) continue;
            if (!played.TryGetValue(tile, out var p)) played[tile] = p = new Played(tile.LocalPosition);
            if (!tile.activeSelf)
            {
                p.Controller = null;
                p.Seconds = 0;
                Apply(tile, p, entrance?.Clip(entrance.DefaultState), 0);
                continue;
            }
            var controller = animator.runtimeAnimatorController;
            if (controller != p.Controller)
            {
                p.Controller = controller;
                p.Seconds = 0;
            }
            p.Seconds += animator.unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            Apply(tile, p, controller?.Clip(animator.CurrentState), p.Seconds);
        }
    }

    private static void Apply(GameObject tile, Played p, AnimationClip? clip, float seconds)
    {
        var pose = AnimationPose.Rest;
        if (clip?.Pose is { } at)
        {
            var t = clip.Length <= 0 ? 1f : seconds / clip.Length;
            pose = at(clip.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f));
        }
        tile.LocalPosition = p.Rest + new Vector3(pose.OffsetX, pose.OffsetY, 0);
    }
}
