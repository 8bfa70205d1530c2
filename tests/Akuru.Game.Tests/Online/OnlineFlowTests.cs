/*
 * Plays the game's online features end to end against a real leaderboard server running in the
 * test process. A test starts an OnlineStage, signs a player up or not, then plays, shares or
 * opens a screen. Frames run only when asked for, so network answers are awaited with stage.Until,
 * which steps frames until its condition holds or throws when its time is up. Results are read
 * from three sides: the stored preferences, the addresses the recording browser was given, and the
 * pages fetched from the server. The score, the cached bests and the share level are static game
 * state, so a test sets what it relies on.
 */
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Online;
using Akuru.Game.Progress;
using Akuru.Platform.Browser;
using Akuru.Shared.Leaderboard;

namespace Akuru.Game.Tests.Online;

/// <summary>
/// Tests of one xUnit collection do not run in parallel; these write static fields such as
/// score.gamescoreExt and DecriptData, which a test running beside them would overwrite.
/// </summary>
[Collection(PlayStateCollection.Name)]
public class OnlineFlowTests
{
    [Fact]
    public async Task A_new_player_signs_up_in_the_panel_is_registered_and_a_finished_level_reaches_the_board_page()
    {
        await using var stage = await OnlineStage.StartAsync();
        var script = stage.Scene.Add(new GameObject("FBtextScript")).AddComponent(new FBtextScript());
        stage.Host.Frame();
        script.fbConnect();
        // The last name holds markup on purpose: it must be kept raw in the preferences and come
        // out encoded on the board page.
        stage.SignUp("Nimal", "<b>Perera</b>", "nimal@example.org", "a long pass phrase");

        var prefs = stage.Level.Prefs;
        // The id is written when the server's reply has been handled, some frames after the panel
        // is sent, so a non-empty id marks the end of the registration.
        stage.Until(() => prefs.GetString(PreferenceKeys.PlayerId).Length > 0, "the registration");
        stage.Overlay.Showing.ShouldBeFalse();
        prefs.GetString(PreferenceKeys.FirstName).ShouldBe("Nimal");
        prefs.GetString(PreferenceKeys.FullName).ShouldBe("Nimal <b>Perera</b>");
        prefs.GetString(PreferenceKeys.SocialId).ShouldBe(stage.Social.CurrentAccessToken!.UserId);
        var playerId = prefs.GetString(PreferenceKeys.PlayerId);

        // A second registration of the same account gives the same player.
        prefs.SetString(PreferenceKeys.PlayerId, "");
        // ShowUI reads the profile and registers again without a new login. The id was emptied
        // first, since otherwise the wait below would pass at once on the old value.
        script.ShowUI();
        stage.Until(() => prefs.GetString(PreferenceKeys.PlayerId).Length > 0, "the second registration");
        prefs.GetString(PreferenceKeys.PlayerId).ShouldBe(playerId);

        stage.Level.UntilPlay();
        for (var k = 0; k < 15; k++) stage.Level.PopNext();
        // Two registrations, then the level's upload.
        stage.Until(() => stage.Level.Log.Recent.Count(l => l.Contains("Form upload complete!", StringComparison.Ordinal)) >= 3, "the score upload", 20);

        var scored = score.gamescoreExt.get();
        stage.Level.Scene.Find("board")!.GetComponent<Button>()!.Press();
        var (address, options) = stage.Browser.Opened.ShouldHaveSingleItem();
        options.ShouldBe(BrowserOptions.Leaderboard);
        // The token differs from run to run, so the check stops at its name; the order of the
        // parameters before it is fixed.
        address.Query.ShouldStartWith("?level=1&game_id=1&user_id=" + playerId + "&fb_token=");
        var page = await stage.Http.GetStringAsync(address);
        page.ShouldContain(scored.ToString(System.Globalization.CultureInfo.InvariantCulture));
        page.ShouldContain("Nimal &lt;b&gt;Perera&lt;/b&gt;");
        page.ShouldNotContain("<b>Perera</b>");
    }

    [Fact]
    public async Task Bests_earned_before_signing_in_reach_the_server_at_sign_in_within_its_bounds_and_show_on_the_board()
    {
        await using var stage = await OnlineStage.StartAsync();
        // The cached bests are static and outlive the stage, so they are put back even when an
        // assertion throws.
        try
        {
            // Played before any account: a real level-1 best, a level-2 best no level can give, a free-mode best.
            DecriptData.Level(1) = 3500;
            DecriptData.Level(2) = 9_999_999;
            DecriptData.FreeModeHighScore = 1200;
            stage.Registered("Kamala", "Silva", "kamala@example.org", "a long pass phrase");
            var playerId = stage.Level.Prefs.GetString(PreferenceKeys.PlayerId);
            var token = stage.Social.CurrentAccessToken!.TokenString;
            // The kept bests go up after the registration, because an upload needs the player id;
            // the log line tells when level 1 has gone.
            stage.Until(() => stage.Level.Log.Recent.Any(l => l.Contains("best of level 1 sent", StringComparison.Ordinal)), "the kept best's upload");

            var held = await stage.Leaderboard.PlayerBestsAsync(playerId, token);
            held.ShouldNotBeNull();
            // The exact dictionary proves the bounds: 3500 for level 1 is held, while the
            // 9,999,999 of level 2 and the free-mode 1200 are not there.
            held.ShouldBe(new Dictionary<int, long> { [1] = 3500 });
            var page = await stage.Http.GetStringAsync(stage.Leaderboard.BoardAddress("1", playerId, token));
            page.ShouldContain("<tr class=\"me\"><td class=\"n\">1</td>");
            page.ShouldContain("3500");
            // The next start while signed in sends what this machine kept since, and nothing the server holds.
            DecriptData.Level(4) = 1500;
            // Configuring the services again and adding a fresh script stands for a restart; the
            // account's token and the stored player id remain, so no panel is needed.
            OnlineServices.Configure(stage.Level.Engine, stage.Social, stage.Leaderboard, stage.Browser);
            stage.Scene.Add(new GameObject("FBtextScript")).AddComponent(new FBtextScript());
            stage.Until(() => stage.Level.Log.Recent.Any(l => l.Contains("best of level 4 sent", StringComparison.Ordinal)), "the next start's upload");
            (await stage.Leaderboard.PlayerBestsAsync(playerId, token)).ShouldBe(new Dictionary<int, long> { [1] = 3500, [4] = 1500 });
            // Still one line after the second start: the server already holds 3500 for level 1, so
            // it is not sent again.
            stage.Level.Log.Recent.Count(l => l.Contains("best of level 1 sent", StringComparison.Ordinal)).ShouldBe(1);
            // Another's token learns nothing of this player's bests.
            var other = await new Akuru.Platform.Social.SocialClient(stage.Http, stage.Server.BaseAddress).SignUpAsync("Other", "Player", "other@example.org", "another long phrase", []);
            (await stage.Leaderboard.PlayerBestsAsync(playerId, other.Token!.TokenString)).ShouldBeNull();
        }
        finally
        {
            // Level returns a reference, so the chained assignment writes the cached values
            // themselves; zero means no best.
            DecriptData.Level(1) = DecriptData.Level(2) = DecriptData.Level(4) = DecriptData.FreeModeHighScore = 0;
        }
    }

    [Fact]
    public async Task A_shared_result_opens_a_link_whose_page_shows_the_level_the_score_and_the_player()
    {
        await using var stage = await OnlineStage.StartAsync();
        // The name holds "&" and "=", which would cut a form or a query in pieces if they were
        // sent unescaped on the way to the page.
        stage.Registered("Kamala", "Silva & Co=1", "kamala@example.org", "another pass phrase");
        // The page shows what the server keeps: the level's end uploads the best before the share button shows.
        var playerId = stage.Level.Prefs.GetString(PreferenceKeys.PlayerId);
        (await stage.Leaderboard.UploadScoreAsync(stage.Leaderboard.ScorePayloadFor(playerId, "3", "2450"), stage.Social.CurrentAccessToken!.TokenString)).Status.ShouldBe(200);

        // Sharing takes its points from gamescoreExt and its level from levelno, so both are set
        // to match the result uploaded above.
        score.gamescoreExt = new IntExt(2450);
        facebookShareControll.levelno = "3";
        facebookShareControll.fbshare();
        stage.Until(() => stage.Browser.Opened.Count > 0, "the share");
        var link = stage.Browser.Opened.Single().Address;
        var page = await stage.Http.GetStringAsync(link);
        page.ShouldContain("<title>Level 3: 2450 points in Akuru</title>");
        page.ShouldContain("Kamala Silva &amp; Co=1");
    }

    [Fact]
    public async Task The_account_screen_shows_a_friends_saved_score_as_a_row_inside_its_card_and_the_empty_line_before_any()
    {
        await using var stage = await OnlineStage.StartAsync();
        stage.Registered("Kamala", "Silva", "kamala@example.org", "another pass phrase");

        stage.Host.Load(Akuru.Game.Scenes.SceneNames.Facebook);
        // A signed-in player without a saved score gives an empty list, shown by the object "none"
        // and no rows.
        stage.Until(() => stage.Scene.Find("none") != null, "the line for an empty list");
        stage.Scene.Find("scoreScroll")!.Children.ShouldBeEmpty();

        destroyer.reset(stage.Level.Engine.Time);
        stage.Host.Load(Akuru.Game.Scenes.SceneNames.Level(1));
        stage.Level.UntilPlay();
        for (var k = 0; k < 15; k++) stage.Level.PopNext();
        // Two lines are expected here: the registration made by Registered and the upload at the
        // level's end. The board can list the score only after the second.
        stage.Until(() => stage.Level.Log.Recent.Count(l => l.Contains("Form upload complete!", StringComparison.Ordinal)) >= 2, "the score upload", 20);
        var best = DecriptData.Level(1);
        best.ShouldBeGreaterThanOrEqualTo(1000);

        stage.Host.Load(Akuru.Game.Scenes.SceneNames.Facebook);
        var list = stage.Scene.Find("scoreScroll")!;
        stage.Until(() => list.Children.Count > 0, "the friends' scores");
        var row = list.Children.ShouldHaveSingleItem();
        row.FindChild("name")!.GetComponent<Text>()!.text.ShouldBe("Kamala Silva");
        row.FindChild("score")!.GetComponent<Text>()!.text.ShouldBe(best.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // One more frame runs before the empty line is looked for, so its removal need not fall in
        // the same frame as the new row.
        stage.Host.Frame();
        stage.Scene.Find("none").ShouldBeNull();
        // The row is drawn where the player sees it: on the card, below the line that says who is signed in.
        var card = stage.Scene.Find("account")!.GetComponent<RawImage>()!.Rect;
        var who = stage.Scene.Find("who")!.GetComponent<Text>()!.Rect;
        var drawn = row.GetComponent<Image>()!.Rect;
        (drawn.X >= card.X && drawn.Right <= card.Right && drawn.Y >= who.Bottom && drawn.Bottom <= card.Bottom).ShouldBeTrue($"row at {drawn}, card at {card}");

        // The avatar is the bottom-left 100 by 100 pixels of the 300 by 300 picture the server gives.
        var image = row.FindChild("Image")!.GetComponent<Image>()!;
        // The picture comes by a request of its own, so the row can stand for some frames with no
        // sprite.
        stage.Until(() => image.sprite != null, "the avatar");
        var avatar = image.sprite!.Texture;
        (avatar.Width, avatar.Height).ShouldBe((100, 100));
        using var picture = SkiaSharp.SKBitmap.Decode(Akuru.Server.Features.Social.Avatars.Png(stage.Social.CurrentAccessToken!.UserId, 300, 300));
        // Every third pixel both ways gives 34 by 34 samples, enough to catch a shifted or flipped
        // cut.
        for (var y = 0; y < 100; y += 3)
            for (var x = 0; x < 100; x += 3)
            {
                // Row 200 of the 300 is the first of the bottom hundred, so avatar pixel (3, 3)
                // must equal picture pixel (3, 203).
                var want = picture.GetPixel(x, 200 + y);
                // Four bytes a pixel, row by row from the top: (3, 3) starts at (3 * 100 + 3) * 4
                // = 1212. Alpha is not compared.
                var at = (y * 100 + x) * 4;
                (avatar.Pixels[at], avatar.Pixels[at + 1], avatar.Pixels[at + 2]).ShouldBe((want.Red, want.Green, want.Blue), $"pixel {x},{y}");
            }
    }

    [Fact]
    public async Task Sharing_with_the_sign_in_panel_cancelled_still_opens_the_share_page_which_offers_the_game()
    {
        await using var stage = await OnlineStage.StartAsync();
        // Sharing does nothing while the network is not initialised, and no sign-up has done that
        // here.
        stage.Social.Init();
        score.gamescoreExt = new IntExt(1450);
        facebookShareControll.levelno = "1";
        facebookShareControll.fbshare();
        stage.Until(() => stage.Overlay.Showing, "the sign-in panel");
        // A cancelled login carries no error, and the share goes on after it.
        stage.Overlay.Cancel();
        stage.Until(() => stage.Browser.Opened.Count > 0, "the share");
        // No account, so no kept result: the page shows the game, and nothing the link says.
        var page = await stage.Http.GetStringAsync(stage.Browser.Opened.Single().Address);
        page.ShouldContain("Play Akuru");
        page.ShouldNotContain("1450");
    }
}
