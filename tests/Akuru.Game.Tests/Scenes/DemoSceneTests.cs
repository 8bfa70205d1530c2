/*
 * Runs the demo scene on the headless host and checks three things: popping a balloon by typing,
 * clearing away balloons that have risen too far, and building a draw list. Each test starts with
 * Boot, because the score and the balloon list are static and outlive the engine that filled them.
 */
using Akuru.Engine;
using Akuru.Game.Core;

namespace Akuru.Game.Tests.Scenes;

/// <summary>Boots exactly what a player boots, headless: the real art, sounds and scene table.</summary>
[Collection(PlayStateCollection.Name)]
public class DemoSceneTests
{
    /// <summary>
    /// Lazy and static, so the fonts and the art are made once, on first use, and shared by the
    /// tests here.
    /// </summary>
    private static readonly Lazy<SkiaTextRasterizer> text = new(() => SkiaTextRasterizer.FromSystem());
    private static readonly Lazy<GameAssets> assets = new(() => ProceduralAssets.Make(text.Value));

    private static HeadlessHost Boot(int seed = 9)
    {
        // Without this reset, a balloon left by an earlier test would end the wait for a live one
        // at once.
        score.gamescore = 0;
        score.gamescoreExt = new IntExt();
        baseClass.gamelist.Clear();
        var engine = GameBoot.Create(new EngineServices { Seed = seed, TextRasterizer = text.Value }, assets.Value, Progress.BestScoreStoreTests.TestCipher);
        GameBoot.Start(engine, Akuru.Game.Scenes.SceneNames.Demo);
        return new HeadlessHost(engine);
    }

    [Fact]
    public void Typing_the_letter_of_a_live_balloon_pops_it_and_the_score_label_shows_100()
    {
        var host = Boot();
        host.RunUntil(() => baseClass.gamelist.Count > 0, 10);
        var balloon = baseClass.gamelist[0];
        // The balloon's tag picks its letter from BaseLetters.
        host.Type(LetterSets.BaseLetters[balloon.tag]);
        score.gamescore.ShouldBeGreaterThanOrEqualTo(100);
        host.Scene.Find("score")!.GetComponent<Text>()!.text.ShouldBe(score.gamescore.ToString());
        balloon.FindChild("string")!.activeSelf.ShouldBeFalse();
    }

    [Fact]
    public void Balloons_that_rise_out_of_sight_are_taken_away()
    {
        var host = Boot();
        host.Run(40);
        baseClass.gamelist.ShouldAllBe(b => b.Position.Y <= 6.5f);
        // An empty list alone wouldn't prove removal; the object count shows that balloons leave
        // the scene too.
        host.Scene.ObjectCount.ShouldBeLessThan(120);
    }

    [Fact]
    public void A_frame_of_the_scene_draws_without_touching_a_graphics_device()
    {
        var host = Boot();
        host.Run(3);
        var list = new DrawList();
        host.Engine.BuildDrawList(list);
        list.Count.ShouldBeGreaterThan(20);
        list.CanvasWidth.ShouldBe(600);
    }
}
