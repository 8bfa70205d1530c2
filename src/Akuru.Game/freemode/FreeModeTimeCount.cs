using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;

namespace Akuru.Game.FreeMode;

/// <summary>
/// One free-mode game: the title and ready intro (with the tutorial character the first time ever), a clock that
/// counts play up, pausing, the end at the tenth escaped balloon (more once balloons are won back), the final
/// and best scores, stars on free mode's own scale, and saving the best.
/// </summary>
public sealed class FreeModeTimeCount : Behaviour
{
    public const int OneStar = 10000, TwoStars = 15000, ThreeStars = 20000;

    /// <summary>Scores that sound once a game when reached exactly.</summary>
    public static readonly IReadOnlyList<int> Milestones = new[] { 3000, 5000, 10000, 15000, 20000 };

    /// <summary>True while the bonus cloud's offer or its video is up: the video takes the focus, which must not pause.</summary>
    public static bool videoAdsControlplay;

    public GameObject? levelNamepanel;
    public GameObject? count;
    public GameObject finalcount = null!;
    public InputField inputF = null!;
    public GameObject taptext = null!;
    public RawImage paused = null!;
    public GameObject backgroundlay = null!;
    public GameObject levelcomplete = null!;
    public GameObject levelanimation = null!;
    public GameObject star1 = null!, star2 = null!, star3 = null!;
    public Texture? fillStar;
    public GameObject starshine1 = null!, starshine2 = null!;
    public GameObject? siyadoris;
    public AnimatorController? siyaComein, siyataking, siyagoout;
    public GameObject? introsound;
    public GameObject? timeAudio;

    public float palytime;
    public bool gamestart;
    public bool gameover;
    public bool gameoverstatus;
    public bool focuedGone;
    public bool resumegame;
    public bool ended;
    public List<GameObject> shine = new();
    private readonly bool[] milestoneSounded = new bool[5];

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
        StartCoroutine(timeforlevelname());
        shine.Clear();
        shine.Add(starshine1);
        shine.Add(starshine2);
        StartCoroutine(starshine());
        Time.timeScale = 0;
    }

    public IEnumerator timeforlevelname()
    {
        yield return new WaitForSecondsRealtime(2f);
        if (levelNamepanel != null) Destroy(levelNamepanel);
        inputF.ActivateInputField();
        if (Game.Prefs.GetInt(PreferenceKeys.FreePlay) == 0 && siyadoris != null)
        {
            var tutorial = PanelRoutines.Tutorial(this, siyadoris, siyaComein, siyataking, siyagoout, introsound, 0.2f, 9.5f, Game.Prefs, PreferenceKeys.FreePlay);
            while (tutorial.MoveNext()) yield return tutorial.Current;
        }
        count?.Show();
        yield return new WaitForSecondsRealtime(2.5f);
        if (count != null) Destroy(count);
        Time.timeScale = 1;
        gamestart = true;
        Game.Log.Info("free mode play started");
    }

    public override void FixedUpdate()
    {
        palytime += Time.fixedDeltaTime;
        SetLabel("timeText", RoundHalfEven(palytime).ToString("000", CultureInfo.InvariantCulture));
        taptext.Show();
    }

    public override void Update()
    {
        // Seen before this frame's focus check can stop play, so a back key that also took the focus still counts.
        var escape = Game.Input.GetKeyDown(Key.Escape) && !gameover && IsPlaying;
        if (resumegame)
        {
            resumegame = false;
            StartCoroutine(focusgone());
        }
        var fieldUsable = inputF.gameObject.activeInHierarchy && inputF.enabled;
        if (!videoAdsControlplay && !focuedGone && gamestart && !gameoverstatus && (!fieldUsable || !inputF.isFocused))
        {
            focuedGone = true;
            Pause();
        }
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
        // Only running play pauses: in the intro the clock would start behind the pause panel, and over a bonus
        // panel a resume would restart play with the panel still up.
        if (escape) Escape();
    }

    /// <summary>Play is running: the intro is over, the game is not, and no pause or bonus panel holds it.</summary>
    public bool IsPlaying => gamestart && !gameover && !videoAdsControlplay && Time.timeScale == 1f;

    private void Escape()
    {
        Time.timeScale = 0;
        paused.gameObject.Show();
        taptext.Hide();
        backgroundlay.Show();
    }

    private void GameOver()
    {
        gameover = true;
        inputF.ActivateInputField();
        gameoverstatus = true;
        inputF.DeactivateInputField();
        var watch = Stopwatch.StartNew();
        gamelostOrGameComplete();
        Game.Log.Debug("t1 = " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        watch.Restart();
        SavingData.SaveHighScore(SavingData.freemode);
        Game.Log.Debug("t2 = " + watch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        StarFilling();
        Time.timeScale = 0;
        ended = true;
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

    public void StarFilling()
    {
        var stars = new[] { star1, star2, star3 };
        var filled = StarsFor(score.gamescore);
        for (var k = 0; k < filled; k++)
        {
            var image = stars[k].GetComponent<RawImage>();
            if (image == null) continue;
            image.enabled = true;
            image.texture = fillStar;
        }
    }

    public void Pause()
    {
        Time.timeScale = 0;
        paused.gameObject.Show();
        backgroundlay.Show();
    }

    public void ResumeGame()
    {
        Time.timeScale = 1;
        inputF.ActivateInputField();
        paused.gameObject.Hide();
        taptext.Show();
        backgroundlay.Hide();
        resumegame = true;
    }

    public IEnumerator focusgone()
    {
        yield return new WaitForSecondsRealtime(0.09f);
        focuedGone = false;
    }

    public IEnumerator starshine() => PanelRoutines.Twinkle(Game.Random, shine);

    private void SetLabel(string objectName, string text) => PanelRoutines.SetLabel(this, objectName, text);

    private static int RoundHalfEven(float x) => LetterSpawner.RoundHalfEven(x);
}
