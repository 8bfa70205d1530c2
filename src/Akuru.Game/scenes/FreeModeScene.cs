using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.FreeMode;
using Akuru.Game.Levels;
using Akuru.Game.Progress;

namespace Akuru.Game.Scenes;

/// <summary>
/// The endless free mode: balloons of all 22 base letters, a bonus cloud now and then, the miss area across the
/// top, edge cleaners at both sides, and the controller with its intro, clock, pause and results.
/// </summary>
internal static class FreeModeScene
{
    // Balloons start gently and, after the seven speed-ups, come every 0.6 s rising about twice as fast: a
    // game a good player can keep going for a few minutes.
    public const float BalloonStart = 0.5f;
    public const float BalloonWait = 2.0f;
    public const float BalloonGravity = -0.045f;

    // A cloud is a treat, not a stream: the first after half a minute, then one every minute or so.
    public const float CloudFirst = 30f;
    public const float CloudMinWait = 50f;
    public const float CloudMaxWait = 70f;
    public const float CloudSpeed = 0.55f;
    /// <summary>Clouds come in from the left, well under the miss area, so none can be charged as a miss.</summary>
    public static readonly Vector3 CloudStart = new(-4.3f, 2.2f, 0);

    /// <summary>The edge cleaners' places: beyond where anything shows, on the side it drifts out of.</summary>
    public const float LeftEdgeX = -7f, RightEdgeX = 6.6f;

    public static void Build(Scene scene, GameAssets assets)
    {
        var free = assets.FreeMode ?? throw new InvalidOperationException("free mode needs its pictures (GameAssets.FreeMode)");
        LevelKit.Camera(scene);
        LevelKit.Sky(scene, assets.Sky, assets.Clouds);
        scene.Add(new GameObject("bestScores")).AddComponent(new DecriptData());
        LevelKit.LetterProgress(scene);
        var canvas = LevelKit.Canvas(scene);
        LevelKit.ScoreLabel(scene, canvas, assets.ScoreBadge);

        var glyphs = FreeModeBalloonControll.Glyphs.ToArray();
        var field = LevelKit.Field(scene, canvas, assets.FieldBackground, assets.KeySprite);
        var pop = scene.Add(new GameObject("popSound"));
        pop.AddComponent(new AudioSource { clip = assets.PopSound });

        // The offers, which stop play, are answered with a typed space, so this field keeps it then.
        Input.TypingChain.Of(field)!.keepsSpace = true;
        var cloud = Cloud(scene, assets, free, field, pop);
        Balloons(scene, assets, free, field, pop, glyphs);

        var miss = scene.Add(new GameObject("missLine") { LocalPosition = new Vector3(0, LevelScene.MissLineY, 0) });
        miss.AddComponent(new BoxCollider2D { size = new Vector2(20, 0.4f) });
        var hit = miss.AddComponent(new FreeModeHit());
        EdgeCleaners(scene);
        if (assets.Clouds.Count > 0)
            SceneryWiring.Clouds(scene, SceneryWiring.CloudTemplate(assets.Clouds[1 % assets.Clouds.Count], 0.25f), new Vector3(-4.6f, 3.4f, 0));

        LevelKit.Keyboards(scene, canvas, field, glyphs, assets.KeySprite);
        var exits = scene.Add(new GameObject("destroyer")).AddComponent(new destroyer());
        var controller = new FreeModeTimeCount { inputF = field };
        cloud.phase = controller.phase;
        FreeModePanels.Build(scene, canvas, assets, free, controller, hit, cloud, exits);
        ShellKit.PlayScene(scene, assets, () => FreeModeTimeCount.StarsFor(Core.score.gamescore));
        scene.Add(new GameObject(nameof(FreeModeTimeCount))).AddComponent(controller);
    }

    private static BonusCloudMovement Cloud(Scene scene, GameAssets assets, FreeModeLook free, InputField field, GameObject pop)
    {
        var holder = scene.Add(new GameObject("cloudSpawner") { LocalPosition = CloudStart });
        var spawner = holder.AddComponent(new BonusCloudMovement
        {
            originalObject = BonusCloudTemplate.Build(free.Cloud, free.CloudBadge, CloudSpeed),
            input = field,
            can = pop,
            createtime = CloudFirst,
            minseconds = CloudMinWait,
            maxseconds = CloudMaxWait,
            objectname = cloudhitter.CloudName,
        });
        var pictures = spawner.letters.Select(assets.Look.Letter).ToArray();
        (spawner.B_01, spawner.B_02, spawner.B_03, spawner.B_04, spawner.B_05) = (pictures[0], pictures[1], pictures[2], pictures[3], pictures[4]);
        (spawner.B_06, spawner.B_07, spawner.B_08, spawner.B_09, spawner.B_10) = (pictures[5], pictures[6], pictures[7], pictures[8], pictures[9]);
        spawner.minletterrandom = 0;
        spawner.maxletterrandom = spawner.letters.Length - 1;
        Input.TypingChain.Of(field)?.Add(spawner);
        return spawner;
    }

    private static void Balloons(Scene scene, GameAssets assets, FreeModeLook free, InputField field, GameObject pop, string[] glyphs)
    {
        var pictures = glyphs.Select(free.Balloon).ToArray();
        var holder = scene.Add(new GameObject("freeBalloons") { LocalPosition = new Vector3(0, LevelKit.SpawnY, 0) });
        var spawner = holder.AddComponent(new FreeModeBalloonControll
        {
            originalObject = FreeModeBalloonTemplate.Build(assets.Look, pictures[0]),
            input = field,
            can = pop,
            anim = assets.Look.Floating(),
            anim2 = assets.Look.Popping(),
            balloonStartTime = BalloonStart,
            ballooncreateTime = BalloonWait,
            balloongravity = BalloonGravity,
        });
        (spawner.DA_01, spawner.WA_02, spawner.EE_03, spawner.RA_04, spawner.TA_05, spawner.YA_06, spawner.U_07, spawner.I_08) =
            (pictures[0], pictures[1], pictures[2], pictures[3], pictures[4], pictures[5], pictures[6], pictures[7]);
        (spawner.O_09, spawner.PA_10, spawner.AA_11, spawner.SA_12, spawner.DAA_13, spawner.FA_14, spawner.GA_15, spawner.HA_16) =
            (pictures[8], pictures[9], pictures[10], pictures[11], pictures[12], pictures[13], pictures[14], pictures[15]);
        (spawner.JA_17, spawner.KA_18, spawner.LA_19, spawner.BA_20, spawner.NA_21, spawner.MA_22) =
            (pictures[16], pictures[17], pictures[18], pictures[19], pictures[20], pictures[21]);
        Input.TypingChain.Of(field)?.Add(spawner);
    }

    private static void EdgeCleaners(Scene scene)
    {
        foreach (var (name, x) in new[] { ("leftEdge", LeftEdgeX), ("rightEdge", RightEdgeX) })
        {
            var edge = scene.Add(new GameObject(name) { LocalPosition = new Vector3(x, 0, 0) });
            edge.AddComponent(new BoxCollider2D { size = new Vector2(1, 16) });
            edge.AddComponent(new cloudhitter());
        }
    }
}
