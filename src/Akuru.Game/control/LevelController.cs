using System.Collections;
using System.Globalization;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Core;
using Akuru.Game.Online;
using Akuru.Game.Progress;

namespace Akuru.Game.Control;

/// <summary>
/// One attempt at a level: the name intro (and the tutorial character once), the countdown with its bar and
/// warning bell, pausing, the end by time-out or by the balloon goal, the pass test, stars, the score count-up
/// and the best score; on the level-complete panel a video for bonus points, sharing, and the next level
/// behind an interstitial. The level's numbers and texts come from its <see cref="LevelRules"/>.
/// </summary>
public abstract class LevelController : Behaviour, AdActionListener
{
    public Slider timecount = null!;
    public GameObject? levelNamepanel;
    public GameObject? count;
    public GameObject finalcount = null!;
    public InputField inputF = null!;
    public GameObject taptext = null!;
    public RawImage paused = null!;
    public GameObject backgroundlay = null!;
    public RawImage levelcomplete = null!;
    public GameObject levelanimation = null!;
    public GameObject lost = null!;
    public GameObject star1 = null!, star2 = null!, star3 = null!;
    public Texture? fillStar;
    public GameObject starshine1 = null!, starshine2 = null!;
    public GameObject? siyadoris;
    public AnimatorController? siyaComein, siyataking, siyagoout;
    public GameObject? introsound;
    public GameObject bellrigs = null!;
    public AnimatorController? bellriginanim;
    public GameObject? timeAudio;
    public float timeLift = 45f;
    /// <summary>Levels with bonus time: the bell's idle animation.</summary>
    public AnimatorController? emptyanim;
    /// <summary>The clock's full length: the start time plus every bonus; the bar loses 1/spendtime a second.</summary>
    public float spendtime;
    /// <summary>Takes a pending bonus of time (a bonus balloon popped); the scene supplies it where bonuses exist.</summary>
    public Func<bool>? takeTimeBonus;

    /// <summary>The bonus-points button of the level-complete panel and its two pictures.</summary>
    public Button? bonuspointclick;
    public Sprite? bonuspointclickimg, bonuspointsDiasble;
    public AdsControl? adsControl;

    public float currentScore;
    public float duration = 1.5f;
    public bool gamestart;
    public bool gameover;
    public bool gameoverstatus;
    public bool focuedGone;
    public bool resumegame;
    public bool ballooncountok;
    public bool goodscore;
    public List<GameObject> shine = new();

    private bool ended;

    protected abstract LevelRules Rules { get; }

    /// <summary>Whether the level has come to its end (either way).</summary>
    public bool HasEnded => ended;

    public override void Start()
    {
        SetBellVolume(0);
        stillBell = bellrigs.GetComponentInChildren<Animator>()?.runtimeAnimatorController;
        gamestart = gameoverstatus = resumegame = false;
        starshine1.Hide();
        starshine2.Hide();
        siyadoris?.Hide();
        timecount.value = 1;
        finalcount.Hide();
        count?.Hide();
        foreach (var star in Stars) star.GetComponent<RawImage>()!.enabled = false;
        levelcomplete.gameObject.Hide();
        levelanimation.Hide();
        paused.gameObject.Hide();
        backgroundlay.Hide();
        taptext.Hide();
        shine.Clear();
        shine.Add(starshine1);
        shine.Add(starshine2);
        StartCoroutine(starshine());
        RequestRewardBasedVideo();
        if (bonuspointclick != null) bonuspointclick.interactable = true;
        IntastianalAds.RequestInterstitial(Game);
        lost.Hide();
        focuedGone = false;
        // The bar empties when the clock does, whatever the level's time.
        spendtime = timeLift;
        StartCoroutine(timeforlevelname());
        Time.timeScale = 0;
        if (bonuspointclick != null)
        {
            bonuspointclick.sprite = bonuspointclickimg;
            bonuspointclick.interactable = true;
        }
    }

    /// <summary>The flag, kept per level, that the video was shown and the bonus button goes on the next frame.</summary>
    protected abstract bool GotBonusPoint { get; set; }

    private GameObject[] Stars => new[] { star1, star2, star3 };

    public IEnumerator timeforlevelname()
    {
        yield return new WaitForSecondsRealtime(Rules.NameWait);
        if (levelNamepanel != null) Destroy(levelNamepanel);
        inputF.ActivateInputField();
        if (Rules.Tutorial && Game.Prefs.GetInt(PreferenceKeys.HowPlay) == 0 && siyadoris != null)
        {
            var tutorial = PanelRoutines.Tutorial(this, siyadoris, siyaComein, siyataking, siyagoout, introsound, 1f, 7.5f, Game.Prefs, PreferenceKeys.HowPlay);
            while (tutorial.MoveNext()) yield return tutorial.Current;
        }
        count?.Show();
        yield return new WaitForSecondsRealtime(2.5f);
        if (count != null) Destroy(count);
        Time.timeScale = 1;
        gamestart = true;
        Game.Log.Info($"level {Rules.Level} play started");
        StartCoroutine(Timecounting());
    }

    public override void FixedUpdate()
    {
        timeLift -= Time.fixedDeltaTime;
        SetLabel("timeText", Math.Max(0, RoundHalfEven(timeLift)).ToString("00", CultureInfo.InvariantCulture));
        taptext.Show();
        if (timeLift <= 0) TimeOutEnd();
    }

    public IEnumerator Timecounting()
    {
        while (true)
        {
            timecount.value -= 1f / Math.Max(1f, spendtime);
            yield return new WaitForSeconds(1f);
        }
    }

    public override void Update()
    {
        // Two balloons counted in one frame can step over the goal; reaching or passing it ends the level.
        if (!ballooncountok && Rules.BalloonCount is { } balloons && balloons() >= Rules.BalloonGoal) BalloonGoalEnd();
        if (resumegame)
        {
            resumegame = false;
            StartCoroutine(focusgone());
        }
        var fieldUsable = inputF.gameObject.activeInHierarchy && inputF.enabled;
        if (!focuedGone && gamestart && !gameoverstatus && (!fieldUsable || !inputF.isFocused))
        {
            focuedGone = true;
            Pause();
        }
        soundupdate();
        // A bonus paid as the level ended no longer counts.
        if (Rules.TimeBonus && !gameover && takeTimeBonus != null && takeTimeBonus())
        {
            timeLift += 10;
            spendtime += 10;
        }
        if (Rules.TimeBonus && timeLift > 10)
        {
            SetBellVolume(0);
            SetBellAnimation(StillBell);
            finalcount.Hide();
        }
        if (timeLift > 1 && timeLift <= 10)
        {
            SetBellVolume(0.05f);
            SetBellAnimation(bellriginanim);
            finalcount.Show();
        }
        if (timeLift <= 0) SetBellVolume(0);
        if (GotBonusPoint)
        {
            if (bonuspointclick != null)
            {
                bonuspointclick.sprite = bonuspointsDiasble;
                bonuspointclick.interactable = false;
            }
            GotBonusPoint = false;
        }
        // Escape pauses only during play: in the intro the clock would start behind the pause panel.
        if (Game.Input.GetKeyDown(Key.Escape) && !gameover && gamestart && (Rules.EscapeAnyFocus || !inputF.isFocused))
        {
            Pause();
            if (Rules.EscapeAnyFocus) taptext.Hide();
        }
        if (Rules.BellSilentWhenStopped && Time.timeScale == 0) SetBellVolume(0);
    }

    private void SetBellAnimation(AnimatorController? controller)
    {
        var bellAnimator = bellrigs.GetComponentInChildren<Animator>();
        if (bellAnimator != null && controller != null && bellAnimator.runtimeAnimatorController != controller) bellAnimator.runtimeAnimatorController = controller;
    }

    private AnimatorController? stillBell;
    private bool stillBellMissingLogged;

    /// <summary>
    /// The bell at rest. A scene that gives none would leave the bell swinging after a bonus, so the pose the bell
    /// started in stands in for it, and the log says so once.
    /// </summary>
    private AnimatorController? StillBell
    {
        get
        {
            if (emptyanim != null) return emptyanim;
            if (!stillBellMissingLogged)
            {
                stillBellMissingLogged = true;
                Game.Log.Warn($"level {Rules.Level}: the bell has no still animation; it goes back to the pose it started in");
            }
            return stillBell;
        }
    }

    public void soundupdate()
    {
        if (goodscore || score.gamescoreExt.get() != Rules.Milestone) return;
        timeAudio?.GetComponent<AudioSource>()?.Play();
        goodscore = true;
    }

    private void TimeOutEnd()
    {
        if (ended) return;
        ended = true;
        Time.timeScale = 0;
        EndPlay();
        gamelostOrGameComplete(score.gamescoreExt.get());
        SavingData.SaveHighScore(Rules.BestKey);
        StarFilling();
        taptext.Hide();
    }

    private void BalloonGoalEnd()
    {
        ballooncountok = true;
        if (ended) return;
        ended = true;
        Time.timeScale = 0;
        SetBellVolume(0);
        EndPlay();
        // The time bonus counts in the pass test, as it counts in the stars and the saved best.
        var bonus = RoundHalfEven(timeLift) * score.oneSceonescore;
        score.gamescoreExt = score.gamescoreExt + bonus;
        score.gamescore += bonus;
        Game.Log.Info("score gameExt=  " + score.gamescoreExt.get());
        ScoreLabel.Show(Scene);
        gamelostOrGameComplete(score.gamescoreExt.get());
        SavingData.SaveHighScore(Rules.BestKey);
        StarFilling();
        taptext.Hide();
    }

    private void EndPlay()
    {
        gameover = true;
        inputF.ActivateInputField();
        inputF.DeactivateInputField();
        gameoverstatus = true;
    }

    public void gamelostOrGameComplete(int levelscore)
    {
        if (levelscore >= Rules.PassScore)
        {
            levelcomplete.gameObject.Show();
            backgroundlay.Show();
            levelanimation.Show();
            StartCoroutine(scoreshowning());
        }
        else
        {
            lost.Show();
            taptext.Hide();
            backgroundlay.Show();
            SetLabel("LostScore", Rules.LostPrefix + Math.Max(0, score.gamescoreExt.get()).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void StarFilling()
    {
        var filled = Rules.StarsFor(score.gamescoreExt.get());
        var gaps = filled == 3 ? new[] { 0f, 0.3f, 0.6f } : new[] { 0f, 0.1f };
        for (var k = 0; k < filled; k++)
        {
            var star = Stars[k];
            var image = star.GetComponent<RawImage>()!;
            image.enabled = true;
            image.texture = fillStar;
            var sound = star.GetComponent<AudioSource>();
            if (sound == null || !Rules.StarSounds) continue;
            if (gaps[k] == 0) sound.Play();
            else sound.PlayDelayed(gaps[k]);
        }
    }

    public IEnumerator scoreshowning()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        Find("over")?.GetComponent<AudioSource>()?.Play();
        var total = score.gamescoreExt.get();
        var step = total / 100f;
        var shown = Rules.CountUpFromZero ? 0f : currentScore;
        while (shown < total)
        {
            // A step that rounds to 0 would never reach the score.
            shown += Math.Max(1, RoundHalfEven(step));
            SetLabel("over", SavingData.scoreText + "  " + ((int)shown).ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSecondsRealtime(duration / 100f);
        }
        if (!Rules.CountUpFromZero) currentScore = shown;
        SetLabel("over", SavingData.scoreText + "  " + total.ToString(CultureInfo.InvariantCulture));
        var best = StoredBest();
        // The board gets what the best label shows.
        var upload = best > 0 && total < best ? best : total;
        StartCoroutine(FBtextScript.sendHighScoreToLeaderBoard(Rules.Id, upload.ToString(CultureInfo.InvariantCulture)));
        if (best > 0 && total < best)
        {
            SetLabel("bestScore", SavingData.bestscoreText + "  " + best.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            SetLabel("bestScore", SavingData.bestscoreText + "  " + total.ToString(CultureInfo.InvariantCulture));
            RememberBest(total);
        }
        OnBestShown(Math.Max(best, total));
    }

    /// <summary>The level's best before this attempt.</summary>
    protected virtual int StoredBest() => DecriptData.Level(Rules.Level);

    protected virtual void RememberBest(int best) => DecriptData.Level(Rules.Level) = best;

    /// <summary>The level's best score is on screen.</summary>
    protected virtual void OnBestShown(int best) { }

    public void RequestRewardBasedVideo()
    {
        adsControl = new AdsControl();
        adsControl.createAd(AdType.LEVEL_COMPLETE, this);
    }

    /// <summary>The bonus-points button: a loaded video plays once a visit; without one nothing happens.</summary>
    public void showVideo()
    {
        if (adsControl != null && adsControl.showVideo()) GotBonusPoint = true;
    }

    public void AdRewarded(double rewardAmount)
    {
        if (!Rules.VideoBonusKeepsCount)
        {
            currentScore = score.gamescoreExt.get();
            duration = 8;
        }
        // Truncated as the network means it, and kept to what a score can hold.
        var points = double.IsNaN(rewardAmount) ? 0 : (int)Math.Clamp(Math.Truncate(rewardAmount), 0, MaxVideoBonus);
        score.gamescore += points;
        score.gamescoreExt = score.gamescoreExt + points;
        StartCoroutine(scoreshowning());
        SavingData.SaveHighScore(Rules.BestKey);
    }

    /// <summary>A video closed early gives nothing; the button stays used.</summary>
    public void AdClosed() { }

    /// <summary>The most a single video may add; a network's wild amount must not wrap the score.</summary>
    public const int MaxVideoBonus = 100_000;

    public void fbshare()
    {
        facebookShareControll.levelno = Rules.Id;
        facebookShareControll.fbshare();
    }

    public void Pause()
    {
        Time.timeScale = 0;
        paused.gameObject.Show();
        backgroundlay.Show();
    }

    public void ResumeGame()
    {
        inputF.ActivateInputField();
        taptext.Hide();
        Time.timeScale = 1;
        paused.gameObject.Hide();
        backgroundlay.Hide();
        resumegame = true;
    }

    public IEnumerator focusgone()
    {
        yield return new WaitForSecondsRealtime(0.09f);
        focuedGone = false;
    }

    public IEnumerator starshine() => PanelRoutines.Twinkle(Game.Random, shine);

    private void SetBellVolume(float v)
    {
        var source = bellrigs?.GetComponent<AudioSource>();
        if (source != null) source.volume = v;
    }

    private void SetLabel(string objectName, string text) => PanelRoutines.SetLabel(this, objectName, text);

    private static int RoundHalfEven(float x) => LetterSpawner.RoundHalfEven(x);
}

