using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.Ads;

/// <summary>The house ads' rewarded video, drawn by the game over the scene: a letter lesson with a countdown and a close button.</summary>
[Collection(PlayStateCollection.Name)]
public class LessonOverlayTests
{
    private static AdStage Showing(out RecordingListener listener, AdsSettings? settings = null)
    {
        var stage = new AdStage(houseAds: true, settings);
        stage.Host.Run(1);
        listener = stage.Listener;
        listener.Ads.showVideo().ShouldBeTrue();
        stage.Host.Frame();
        return stage;
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(8.0)]
    [InlineData(14.8)]
    public void Closing_the_lesson_early_grants_nothing(double watched)
    {
        var stage = Showing(out var listener);
        stage.Host.Run(watched);
        stage.ClickClose();
        stage.Host.Frame(2);
        listener.Heard.ShouldBe(["closed"]);
        stage.Overlay!.Current.ShouldBeNull();
        stage.Drawn("lessonAd").ShouldBeNull();
    }

    [Fact]
    public void A_lesson_watched_to_the_end_grants_the_units_reward_when_it_is_closed()
    {
        var stage = Showing(out var listener);
        stage.Host.Run(15.2);
        listener.Heard.ShouldBeEmpty("the reward is told when the video closes");
        stage.Drawn("rewardStar").ShouldNotBeNull();
        stage.ClickClose();
        stage.Host.Frame(2);
        listener.Heard.ShouldBe(["rewarded 500"]);
    }

    [Fact]
    public void The_lesson_teaches_one_letter_its_romanised_name_and_its_key_with_the_seconds_counting_down()
    {
        var stage = Showing(out _);
        var lesson = stage.Drawn("lessonAd")!;
        var first = HouseAdBook.LessonOf(HouseAdBook.Lessons[0])!;
        lesson.FindChild("letter")!.GetComponent<Text>()!.text.ShouldBe(first.Glyph);
        stage.Drawn("countdown")!.FindChild("seconds")!.GetComponent<Text>()!.text.ShouldBe("15");
        stage.Drawn("name").ShouldBeNull("the name comes in after the letter");

        stage.Host.Run(6);
        stage.Drawn("countdown")!.FindChild("seconds")!.GetComponent<Text>()!.text.ShouldBe("9");
        stage.Drawn("name")!.FindChild("romanised")!.GetComponent<Text>()!.text.ShouldBe(first.Name);
        stage.Drawn("key")!.FindChild("words")!.GetComponent<Text>()!.text.ShouldBe("Key: " + first.Key);
        stage.Drawn("adClose").ShouldNotBeNull("a video can be closed at any time");
    }

    [Fact]
    public void While_the_lesson_shows_the_game_is_held_at_time_scale_0_clicks_do_not_reach_the_scene_and_the_time_scale_comes_back()
    {
        var stage = Showing(out _);
        stage.Engine.Time.timeScale.ShouldBe(0);
        stage.Host.Click(new Vector2(300, 600));
        stage.Presses.ShouldBe(0);
        stage.Engine.Time.timeScale = 1;
        stage.Host.Frame();
        stage.Engine.Time.timeScale.ShouldBe(0, "a routine that starts the game again waits for the ad");

        stage.ClickClose();
        stage.Host.Frame(2);
        stage.Engine.Time.timeScale.ShouldBe(1);
        stage.Host.Click(new Vector2(300, 600));
        stage.Presses.ShouldBe(1);
    }

    [Fact]
    public void The_lesson_stays_drawn_over_a_scene_loaded_while_it_shows_and_its_end_goes_to_the_last_listener()
    {
        var stage = Showing(out var gone);
        stage.Engine.Scenes.LoadScene("there");
        stage.Host.Frame(2);
        stage.Drawn("lessonAd").ShouldNotBeNull();
        stage.Host.Run(15);
        stage.ClickClose();
        stage.Host.Frame(2);
        gone.Heard.ShouldBeEmpty();
        stage.Listener.Heard.ShouldBe(["rewarded 500"], "the last request's listener hears the next close");
        stage.Drawn("lessonAd").ShouldBeNull();
    }

    [Fact]
    public void Every_base_letter_has_a_lesson_with_a_romanised_name_and_a_wijesekara_key()
    {
        HouseAdBook.Lessons.Count.ShouldBe(22);
        foreach (var ad in HouseAdBook.Lessons)
        {
            var lesson = HouseAdBook.LessonOf(ad)!;
            lesson.Name.ShouldMatch("^[A-Z]+$");
            lesson.Key.ShouldMatch("^(Shift\\+)?[A-Z.,;/']$", $"the key of {lesson.Name}");
        }
        HouseAdBook.LessonOf(HouseAdBook.Lessons.Single(a => a.Id == "lesson:KA"))!.Key.ShouldBe("L");
        HouseAdBook.LessonOf(HouseAdBook.Banners[0]).ShouldBeNull();
    }
}
