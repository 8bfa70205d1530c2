/*
 * Checks the way from a finished level to the next one with an interstitial in between.
 * FinishedLevel plays level 1 to its panel, PressNext clicks the button, and the tests then raise
 * the card's events and look at the scene and the score. The score and the name of the waiting
 * level are static, so each test disposes its level to reset the ads state. A score of 0 shows
 * that the reset has run, so some tests set another score to catch a second one.
 */
using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Core;

namespace Akuru.Game.Tests.Ads;

[Collection(PlayStateCollection.Name)]
public class InterstitialTests
{
    [Fact]
    public void Every_level_start_asks_for_one_interstitial_of_the_unit_and_a_new_ask_drops_the_one_before()
    {
        using var level = new FinishedLevel();
        level.Fake.Interstitials.Count.ShouldBe(1);
        level.Card.AdUnitId.ShouldBe(AdStage.Settings.InterstitialUnitId);
        level.Card.Loads.ShouldBe(1);
        var first = level.Card;
        // Asks again by hand, as the start of another level would; the first card must be
        // destroyed and the second become the current one.
        IntastianalAds.RequestInterstitial(level.Engine);
        first.Destroyed.ShouldBeTrue();
        IntastianalAds.interstitial.ShouldBeSameAs(level.Fake.Interstitials[1]);
    }

    [Fact]
    public void With_no_interstitial_loaded_the_next_button_resets_and_loads_the_next_level_at_once()
    {
        using var level = new FinishedLevel();
        // The card was never filled, so there is no close to wait for, and the scene has changed
        // by the end of PressNext's frame.
        level.PressNext();
        level.SceneName.ShouldBe("level_2");
        score.gamescore.ShouldBe(0);
        level.Card.Shows.ShouldBe(0);
    }

    [Fact]
    public void With_an_interstitial_loaded_the_next_level_loads_only_when_it_closes_and_the_reset_runs_then_once()
    {
        using var level = new FinishedLevel();
        level.Card.Fill();
        level.PressNext();
        level.Card.Shows.ShouldBe(1);
        level.SceneName.ShouldBe("level_1");
        score.gamescore.ShouldBe(level.Score, "the reset waits for the close");
        // The name of the level to load is kept here while the card is up, and is cleared once the
        // close has used it.
        IntastianalAds.level.ShouldBe("level_2");

        level.Card.Open();
        level.Level.Host.Run(5);
        level.SceneName.ShouldBe("level_1", "an opened interstitial is waited for");
        level.Card.Close();
        level.Level.Host.Frame();
        level.SceneName.ShouldBe("level_2");
        score.gamescore.ShouldBe(0);
        IntastianalAds.level.ShouldBeNull();

        // Marks the score of the new game; another reset would bring it back to 0.
        score.gamescore = 300;
        level.Card.Close();
        level.Level.Host.Frame();
        (score.gamescore, level.SceneName).ShouldBe((300, "level_2"), "a second close resets nothing");
    }

    [Theory]
    [InlineData("fails to show")]
    [InlineData("show throws")]
    [InlineData("never opens")]
    [InlineData("closes before it opens")]
    [InlineData("closes twice")]
    [InlineData("fails to show, then closes")]
    public void An_interstitial_that_misbehaves_never_blocks_the_next_level_and_the_level_loads_once(string how)
    {
        using var level = new FinishedLevel();
        var card = level.Card;
        card.Fill();
        // This must be set before the press, since Show is called during it. That is also why
        // "show throws" has no case in the switch below: its failure has already happened.
        card.ShowThrows = how == "show throws";
        level.PressNext();
        switch (how)
        {
            case "fails to show": card.FailToShow("no ad loaded"); break;
            // Runs just past the time allowed for opening, after which the level must load without
            // any event from the card.
            case "never opens": level.Level.Host.Run(IntastianalAds.OpenWaitSeconds + 0.1); break;
            // The close alone has to move on to the next level, and the late opening must not undo
            // that or start another wait.
            case "closes before it opens": card.Close(); card.Open(); break;
            case "closes twice": card.Open(); card.Close(); card.Close(); break;
            case "fails to show, then closes": card.FailToShow("broken"); card.Close(); break;
        }
        level.Level.Host.Frame();
        level.SceneName.ShouldBe("level_2");
        score.gamescore.ShouldBe(0);

        // Marks the new game, then lets the opening time run out once more and closes the card
        // again. A timer or handler left over from the first level would load again or put the 200
        // back to 0.
        score.gamescore = 200;
        level.Level.Host.Run(IntastianalAds.OpenWaitSeconds + 0.5);
        card.Close();
        level.Level.Host.Frame();
        (score.gamescore, level.SceneName).ShouldBe((200, "level_2"), "the level loads and resets once");
    }

    [Fact]
    public void A_second_press_while_the_interstitial_is_on_its_way_changes_nothing()
    {
        using var level = new FinishedLevel();
        level.Card.Fill();
        IntastianalAds.playAdsonnextlevel(level.Engine, "level_2");
        // The first call has used up the loaded card, so a second call that overlooked the waiting
        // level would find no card and load level 2 at once.
        IntastianalAds.playAdsonnextlevel(level.Engine, "level_2");
        level.Level.Host.Frame();
        (level.Card.Shows, level.SceneName, score.gamescore).ShouldBe((1, "level_1", level.Score));
    }

    [Fact]
    public void A_close_with_no_level_waiting_leaves_a_game_in_progress_alone()
    {
        using var level = new FinishedLevel();
        var before = score.gamescore;
        // Calls the close handler directly while no level is waiting; it must neither reset the
        // score nor change the scene.
        IntastianalAds.HandleAdClosing(null, EventArgs.Empty);
        level.Level.Host.Frame();
        (score.gamescore, level.SceneName).ShouldBe((before, "level_1"));
    }

    [Fact]
    public void The_next_button_waits_for_the_threshold_before_any_ad()
    {
        using var level = new FinishedLevel();
        level.Card.Fill();
        // Level returns a reference, so this overwrites the value kept for level 1. The card is
        // loaded, so its 0 showings come from the threshold and not from a missing ad.
        Akuru.Game.Progress.DecriptData.Level(1) = 699;
        level.PressNext();
        (level.Card.Shows, level.SceneName).ShouldBe((0, "level_1"));
    }

    [Fact]
    public void The_house_interstitial_covers_the_panel_can_be_closed_after_3_seconds_and_its_close_loads_the_next_level()
    {
        using var level = new FinishedLevel(houseAds: true);
        level.PressNext();
        level.Level.Host.Frame();
        var card = level.Engine.CurrentScene!.FindAll("interstitialAd").ShouldHaveSingleItem();
        card.FindChild("headline")!.GetComponent<Text>()!.text.ShouldBe(HouseAdBook.Interstitials[0].Headline);
        card.FindChild("countdown")!.activeSelf.ShouldBeTrue();
        card.FindChild("adClose")!.activeSelf.ShouldBeFalse();

        // This press lands on the next button under the ad, and the click after it where the close
        // button will appear. Both must do nothing, or the level would change too soon.
        level.PressNext();
        level.Level.Host.Click(new Vector2(548, 52));
        level.Level.Host.Run(2);
        level.SceneName.ShouldBe("level_1", "nothing under the ad, and no close before its time");

        // Together with the 2 seconds before, this makes 3.2, just past the 3 seconds after which
        // the close button appears.
        level.Level.Host.Run(1.2);
        card.FindChild("adClose")!.activeSelf.ShouldBeTrue();
        level.Level.Host.Click(new Vector2(548, 52));
        level.Level.Host.Frame(2);
        level.SceneName.ShouldBe("level_2");
        score.gamescore.ShouldBe(0);
        level.Engine.CurrentScene!.FindAll("interstitialAd").ShouldBeEmpty();
    }

    [Fact]
    public void With_the_house_ads_at_a_fill_rate_of_0_the_next_level_loads_at_once_and_the_failure_is_only_logged()
    {
        // With a fill rate of 0 the level's own request fails, so the press finds no card to wait
        // for and the player sees no sign of the failure.
        using var level = new FinishedLevel(houseAds: true, AdStage.Settings with { FillRate = 0 });
        level.PressNext();
        level.SceneName.ShouldBe("level_2");
        level.Level.Log.Recent.ShouldContain(l => l.StartsWith("interstitial failed to load: no fill", StringComparison.Ordinal));
        level.Engine.CurrentScene!.FindAll("interstitialAd").ShouldBeEmpty();
    }
}
