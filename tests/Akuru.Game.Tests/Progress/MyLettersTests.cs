/*
 * Checks how letter records turn into what the player sees of their progress: key colours on a
 * heat map, a day-by-day history, and the scene that shows them. The first class builds records by
 * hand and passes them to LetterOverview and HeatColours, with no game running. The second starts
 * a PracticeGame from strings of past tries, loads the scene and reads colours and texts off its
 * nodes by name.
 */
using Akuru.Engine;
using Akuru.Game.Progress;
using Akuru.Game.Scenes;
using Akuru.Game.Tests.Practice;

namespace Akuru.Game.Tests.Progress;

public sealed class HeatMapTests
{
    /// <summary>
    /// Every pop takes the same time, so the middle time is ms however many pops there are. The
    /// misses come last and are the newest tries.
    /// </summary>
    private static LetterRecord Record(string letter, int pops, int misses, int ms)
    {
        var r = new LetterRecord(letter);
        for (var k = 0; k < pops; k++) r.AddPop(ms);
        for (var k = 0; k < misses; k++) r.AddEscape();
        return r;
    }

    [Fact]
    public void Each_key_is_coloured_by_the_letters_it_types_and_a_key_shared_by_two_letters_takes_both()
    {
        // ද is o; ම is u; කා is l then d, so d counts for කා alone.
        var heat = LetterOverview.Heat([Record("ද", 19, 1, 900), Record("ම", 6, 4, 3000), Record("කා", 3, 7, 5000)]);

        // Accuracy is pops over tries: 19 of 20 on O, 6 of 10 on U and 3 of 10 on D.
        HeatColours.Of(heat[Key.O], HeatMode.Accuracy).ShouldBe(HeatColours.Good);
        HeatColours.Of(heat[Key.U], HeatMode.Accuracy).ShouldBe(HeatColours.Slow);
        HeatColours.Of(heat[Key.D], HeatMode.Accuracy).ShouldBe(HeatColours.Poor);
        HeatColours.Of(heat[Key.O], HeatMode.Speed).ShouldBe(HeatColours.Good);
        HeatColours.Of(heat[Key.U], HeatMode.Speed).ShouldBe(HeatColours.Slow);
        HeatColours.Of(heat[Key.D], HeatMode.Speed).ShouldBe(HeatColours.Poor);
        heat.ContainsKey(Key.Q).ShouldBeFalse();
        HeatColours.Of(null, HeatMode.Accuracy).ShouldBe(HeatColours.Untried);
        // Only කා types l here, so the key holds that letter's 3 pops out of 3 + 7 = 10 tries.
        heat[Key.L].ShouldBe(new KeyHeat(Key.L, 3, 10, 5000));
    }

    /// <summary>
    /// Each row lands in the same band by both measures. The 3900 and 4100 rows show that the edge
    /// between slow and poor speed lies between them.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 1000, "good", "good")]
    [InlineData(8, 10, 2000, "fair", "fair")]
    [InlineData(5, 10, 3900, "slow", "slow")]
    [InlineData(4, 10, 4100, "poor", "poor")]
    public void Accuracy_and_speed_have_four_bands(int pops, int tries, int ms, string byAccuracy, string bySpeed)
    {
        var heat = new KeyHeat(Key.A, pops, tries, ms);
        Band(HeatColours.Of(heat, HeatMode.Accuracy)).ShouldBe(byAccuracy);
        Band(HeatColours.Of(heat, HeatMode.Speed)).ShouldBe(bySpeed);
    }

    /// <summary>
    /// Attribute arguments must be constants, which a Color is not, so the rows name bands by word
    /// and this turns a colour back into one.
    /// </summary>
    private static string Band(Color c) =>
        c == HeatColours.Good ? "good" : c == HeatColours.Fair ? "fair" : c == HeatColours.Slow ? "slow" : c == HeatColours.Poor ? "poor" : "untried";

    [Fact]
    public void The_history_counts_letters_known_at_each_days_end_and_the_days_middle_time()
    {
        var start = new DateOnly(2026, 12, 1);
        var da = new LetterRecord("ද");
        for (var k = 0; k < 12; k++) da.AddPop(1000, start);
        for (var k = 0; k < 8; k++) da.AddPop(600, start.AddDays(2));
        var va = new LetterRecord("ව");
        for (var k = 0; k < 10; k++) va.AddEscape(start.AddDays(2));

        var history = LetterOverview.History([da, va]);

        // Twelve pops leave ද unknown on the first day; eight more make 20 and it is known. The
        // second point counts 8 pops and 10 escapes as 18 tries, yet its 600 ms comes from the
        // pops alone. The day between had no tries and gets no point.
        history.ShouldBe(
        [
            new DayPoint(start, 0, 1000, 12),
            new DayPoint(start.AddDays(2), 1, 600, 18),
        ]);
    }
}

[Collection(PlayStateCollection.Name)]
public sealed class MyLettersSceneTests
{
    [Fact]
    public void My_letters_shows_every_course_letter_by_where_it_stands_and_the_heat_map_switches_to_speed()
    {
        // ද has twenty pops and is known, ව has two pops and two escapes and is still learning,
        // and එ has no tries and is new.
        using var game = new PracticeGame(("ද", new string('P', 20)), ("ව", "PPEE"));
        game.Host.Engine.Scenes.LoadNow(SceneNames.MyLetters);
        game.Host.Frame();
        var scene = game.Host.Scene;

        var tiles = scene.Find(MyLettersScene.LettersNode)!.Children;
        tiles.Count.ShouldBe(Akuru.Game.Practice.PracticeCourse.Letters.Count);
        Colour(scene, "tile ද").ShouldBe(MyLettersScene.TileColour(LetterState.Known));
        Colour(scene, "tile ව").ShouldBe(MyLettersScene.TileColour(LetterState.Learning));
        Colour(scene, "tile එ").ShouldBe(MyLettersScene.TileColour(LetterState.New));
        scene.Find(MyLettersScene.SummaryLabel)!.GetComponent<Text>()!.text.ShouldStartWith("1 known, 1 learning, ");
        scene.Find(MyLettersScene.SignsNode)!.Children.Count.ShouldBeGreaterThan(10);

        // ද types o with 20 of 20 popped; ව types j with 2 of 4, and half is in the slow band.
        Colour(scene, "key o").ShouldBe(HeatColours.Good);
        Colour(scene, "key j").ShouldBe(HeatColours.Slow);
        scene.Find(MyLettersScene.ModeButton)!.GetComponent<Button>()!.Press();
        game.Host.Frame();
        scene.Find(MyLettersScene.ModeButton)!.FindChild("label")!.GetComponent<Text>()!.text.ShouldBe("Speed");
        // Pops 500 ms after sight: quick on both keys.
        Colour(scene, "key j").ShouldBe(HeatColours.Good);
        scene.Find(MyLettersScene.KnownChart)!.GetComponent<RawImage>()!.texture.ShouldNotBeNull();
    }

    private static Color Colour(Scene scene, string name) => scene.Find(name)!.GetComponent<Image>()!.color;
}
