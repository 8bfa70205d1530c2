using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Progress;

namespace Akuru.Game.Tests.Control;

/// <summary>A quick player plays each level through: every star must be within reach in the level's time.</summary>
[Collection(PlayStateCollection.Name)]
public class ScriptedPlayTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 10));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_quick_player_reaches_three_stars_before_the_level_ends(int level)
    {
        var folder = Directory.CreateTempSubdirectory("akuru-scripted-").FullName;
        try
        {
            var log = new Log();
            var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"), log);
            prefs.SetInt(PreferenceKeys.HowPlay, 1);
            var engine = GameBoot.Create(new EngineServices { Seed = 11, Preferences = prefs, Log = log }, PlainAssets.Assets(), BestScoreStoreTests.TestCipher);
            destroyer.reset(engine.Time);
            var host = new HeadlessHost(engine);
            GameBoot.Start(engine, SceneNames.Level(level));
            host.Frame();
            var controller = engine.CurrentScene!.Roots.Select(r => r.GetComponent<LevelController>()).First(c => c != null)!;
            var field = engine.CurrentScene.Find("InputField")!.GetComponent<InputField>()!;

            var limit = (int)((LevelTable.Row(level).Time + 30) * 60);
            for (var frame = 0; frame < limit && !controller.HasEnded; frame++)
            {
                var visible = LiveBalloons().FirstOrDefault(b => b.Position.Y > -4.4f && !b.IsDestroyed);
                if (visible != null && engine.Time.timeScale == 1)
                {
                    field.text = "";
                    field.Insert(LetterSets.BaseLetters[visible.tag]);
                }
                host.Frame();
            }
            controller.HasEnded.ShouldBeTrue();
            var points = score.gamescoreExt.get();
            points.ShouldBeGreaterThanOrEqualTo(LevelTable.Row(level).ThreeStars, $"level {level} gave a quick player only {points}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static IEnumerable<GameObject> LiveBalloons() =>
        baseClass.gamelist.Concat(BalloonFall_01.gamelist).Concat(balloonFsll_02.gamelist);
}
