using System.Diagnostics;
using System.Globalization;
using Akuru.Engine;
using Akuru.Game.Control;
using Akuru.Game.Core;
using Akuru.Game.Progress;

namespace Akuru.Game.FreeMode;

/// <summary>
/// One free-mode game: the title and ready intro (with the tutorial character the first time ever), a clock that
/// counts play up, pausing, the end at the tenth escaped balloon (more once balloons are won back), the final
/// and best scores, stars on free mode's own scale, and saving the best.
/// </summary>
public sealed class FreeModeTimeCount : PlayController
{
    public const int OneStar = 10000, TwoStars = 15000, ThreeStars = 20000;

    /// <summary>Scores that sound once a game when reached exactly.</summary>
    public static readonly IReadOnlyList<int> Milestones = new[] { 3000, 5000, 10000, 15000, 20000 };

    /// <summary>True while the bonus cloud's offer or its video is up: the video takes the focus, which must not pause.</summary>
    public static bool videoAdsControlplay;

    public GameObject levelcomplete = null!;

    public float palytime;
    private readonly bool[] milestoneSounded = new bool[5];

    /// <summary>The game-over sequence has run; the frame checks stop.</summary>
    public bool ended => phase.HasEnded;

    protected override float NameWait => 2f;

    protected override (string Seen, float WalkIn, float Talk)? Tutorial => (PreferenceKeys.FreePlay, 0.2f, 9.5f);

    public override void Start()
    {
        videoAdsControlplay = false;
        siyadoris?.Hide();
        finalcount.Hide();
        count?.Hide();
        starshine1.Hide();
        starshine2.Hide();
        backgroundlay.Hide();
        taptext.Hide();
        levelcomplete.Hide();
        levelanimation.Hide();
        paused.gameObject.Hide();
        BeginIntro();
    }

    protected override void OnPlayBegins() => Game.Log.Info("free mode play started");

    // The focus watch leaves the cloud's offer alone: its video takes the focus.
    protected override void OnPhase(Phase from, Phase to) => videoAdsControlplay = to == Phase.Bonus;

    public override void FixedUpdate()
    {
        palytime += Time.fixedDeltaTime;
        SetLabel("timeText", RoundHalfEven(palytime).ToString("000", CultureInfo.InvariantCulture));
        taptext.Show();
    }

    public override void Update()
    {
        // Seen before this frame's focus watch can stop play, so a back key that also took the focus still counts.
        var escape = Game.Input.GetKeyDown(Key.Escape) && IsPlaying;
        WatchFocus();
        if (ended) return;
        if (FreeModeHit.balloonhitcountExt.get() >= FreeModeHit.BalloonsToLose)
        {
            GameOver();
            return;
        }
        for (var k = 0; k < Milestones.Count; k++)
        {
            if (milestoneSounded[k] || score.gamescore != Milestones[k]) continue;
            timeAudio?.GetComponent<AudioSource>()?.Play();
            milestoneSounded[k] = true;
        }
        if (escape) EscapePause();
    }

    /// <summary>Play is running: the intro is over, the game is not, and no pause or cloud offer holds it.</summary>
    public bool IsPlaying => phase.Current == Phase.Playing;

    private void GameOver()
    {
        // The last miss ends the game from a pause or over the cloud's offer too; the offer goes with it.
        if (!phase.Apply(PhaseEvent.LastMiss)) return;
        inputF.ActivateInputField();
        inputF.DeactivateInputField();
        var watch = Stopwatch.StartNew();
        gamelostOrGameComplete();
        Game.Log.Debug("t1 = " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        watch.Restart();
        SavingData.SaveHighScore(SavingData.freemode);
        Game.Log.Debug("t2 = " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        StarFilling();
        Game.Log.Info("free mode over at " + score.gamescore.ToString(CultureInfo.InvariantCulture));
    }

    public void gamelostOrGameComplete()
    {
        levelcomplete.Show();
        levelanimation.Show();
        taptext.Hide();
        backgroundlay.Show();
        SetLabel("LostScore", SavingData.scoreText + "  " + Math.Max(0, score.gamescore).ToString(CultureInfo.InvariantCulture));
        var best = DecriptData.FreeModeHighScore;
        if (best < 1)
        {
            Upload(score.gamescoreExt.get());
            SetLabel("best", SavingData.bestscoreText + "  " + score.gamescoreExt.get().ToString(CultureInfo.InvariantCulture));
            DecriptData.FreeModeHighScore = score.gamescoreExt.get();
        }
        else if (score.gamescore < best)
        {
            Upload(best);
            SetLabel("best", SavingData.bestscoreText + "  " + best.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Upload(score.gamescoreExt.get());
            SetLabel("best", SavingData.bestscoreText + "  " + score.gamescore.ToString(CultureInfo.InvariantCulture));
            DecriptData.FreeModeHighScore = score.gamescoreExt.get();
        }
    }

    /// <summary>Free mode's number on the leaderboard.</summary>
    public const string BoardLevel = "5000";

    private void Upload(int best) =>
        StartCoroutine(Online.FBtextScript.sendHighScoreToLeaderBoard(BoardLevel, best.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The results panel's restart: a new game with every balloon to lose again.</summary>
    public void restartingfreemode()
    {
        destroyer.reset(Time);
        FreeModeHit.balloonhitcount = 0;
        FreeModeHit.startballooncount = FreeModeHit.BalloonsToLose;
        Game.Scenes.LoadScene(Scenes.SceneNames.FreeMode);
    }

    public void weburlfreemode() => Online.LeaderboardPages.Open(Game, BoardLevel);

    public void fbshare()
    {
        Online.facebookShareControll.levelno = BoardLevel;
        Online.facebookShareControll.fbshare();
    }

    /// <summary>How many stars a final score earns.</summary>
    public static int StarsFor(int points) => points >= ThreeStars ? 3 : points >= TwoStars ? 2 : points >= OneStar ? 1 : 0;

    public void StarFilling() => FillStars(StarsFor(score.gamescore), null);

    protected override void AfterResume() => taptext.Show();

    private static int RoundHalfEven(float x) => LetterSpawner.RoundHalfEven(x);
}
