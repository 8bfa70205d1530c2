using System.Collections;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Core;
using Akuru.Game.Online;
using Akuru.Game.Progress;

namespace Akuru.Game.Control;

/// <summary>
/// One attempt at a level, behind its <see cref="PlayController.phase"/>: the intro, the clock
/// (<see cref="LevelClock"/>), the end by time-out or by the balloon goal, the results with their count-up
/// (<see cref="LevelResults"/>) and the bonus points of the level-complete panel (<see cref="VideoBonus"/>), with
/// sharing and the next level behind an interstitial. The level's numbers and texts come from its row.
/// </summary>
public abstract class LevelController : PlayController, AdActionListener
{
    public Slider timecount = null!;
    public RawImage levelcomplete = null!;
    public GameObject lost = null!;
    public GameObject bellrigs = null!;
    public AnimatorController? bellriginanim;
    /// <summary>Levels with bonus time: the bell's idle animation.</summary>
    public AnimatorController? emptyanim;
    /// <summary>Takes a pending bonus of time (a bonus balloon popped); the scene supplies it where bonuses exist.</summary>
    public Func<bool>? takeTimeBonus;

    /// <summary>The bonus-points button of the level-complete panel and its two pictures.</summary>
    public Button? bonuspointclick;
    public Sprite? bonuspointclickimg, bonuspointsDiasble;
    public AdsControl? adsControl;

    /// <summary>The fifteen-balloon end has run.</summary>
    public bool ballooncountok;
    /// <summary>The milestone sound has played in this visit.</summary>
    public bool goodscore;

    private readonly LevelClock clock;
    private readonly LevelResults results;
    private readonly VideoBonus video;

    protected LevelController()
    {
        clock = new LevelClock(this);
        results = new LevelResults(this);
        video = new VideoBonus(this);
    }

    /// <summary>Seconds left; a scene setting before the level starts.</summary>
    public float timeLift
    {
        get => clock.Left;
        set => clock.Left = value;
    }

    /// <summary>The clock's full length: the start time plus every bonus.</summary>
    public float spendtime => clock.Total;

    /// <summary>What the score count-up shows.</summary>
    public float currentScore
    {
        get => results.Shown;
        set => results.Shown = value;
    }

    /// <summary>Seconds a score count-up lasts.</summary>
    public float duration
    {
        get => results.Duration;
        set => results.Duration = value;
    }

    protected abstract LevelRules Rules { get; }

    internal LevelRules Row => Rules;

    /// <summary>The flag, kept per level, that the video was shown and the bonus button goes on the next frame.</summary>
    protected abstract bool GotBonusPoint { get; set; }

    internal bool GotBonusPointFlag
    {
        get => GotBonusPoint;
        set => GotBonusPoint = value;
    }

    protected override float NameWait => Rules.NameWait;

    protected override (string Seen, float WalkIn, float Talk)? Tutorial =>
        Rules.Tutorial ? (PreferenceKeys.HowPlay, 1f, 7.5f) : null;

    protected override bool EscapeHidesHint => Rules.EscapeAnyFocus;

    public override void Start()
    {
        clock.Start();
        starshine1.Hide();
        starshine2.Hide();
        siyadoris?.Hide();
        finalcount.Hide();
        count?.Hide();
        foreach (var star in new[] { star1, star2, star3 }) star.GetComponent<RawImage>()!.enabled = false;
        levelcomplete.gameObject.Hide();
        levelanimation.Hide();
        paused.gameObject.Hide();
        backgroundlay.Hide();
        taptext.Hide();
        video.Start();
        IntastianalAds.RequestInterstitial(Game);
        lost.Hide();
        focuedGone = false;
        BeginIntro();
        video.Ready();
    }

    protected override void OnPlayBegins()
    {
        Game.Log.Info($"level {Rules.Level} play started");
        StartCoroutine(Timecounting());
    }

    public override void FixedUpdate()
    {
        var ranOut = clock.Step(Time.fixedDeltaTime);
        taptext.Show();
        if (ranOut && phase.Apply(PhaseEvent.TimeOut)) results.TimeOut();
    }

    public IEnumerator Timecounting() => clock.Bar();

    public override void Update()
    {
        // Two balloons counted in one frame can step over the goal; reaching or passing it ends the level.
        if (!ballooncountok && Rules.BalloonCount is { } balloons && balloons() >= Rules.BalloonGoal && phase.Apply(PhaseEvent.Goal))
        {
            ballooncountok = true;
            clock.SetBellVolume(0);
            results.Goal(clock.Left);
        }
        WatchFocus();
        soundupdate();
        // A bonus waits through the intro and is void after the end.
        if (Rules.TimeBonus && takeTimeBonus != null && phase.Allows(PhaseEvent.TimeBonus) && takeTimeBonus())
        {
            phase.Apply(PhaseEvent.TimeBonus);
            clock.AddBonus();
        }
        clock.Bell();
        video.Update();
        if (Game.Input.GetKeyDown(Key.Escape) && (Rules.EscapeAnyFocus || !inputF.isFocused)) EscapePause();
        if (Rules.BellSilentWhenStopped && Play.IsStopped(Time)) clock.SetBellVolume(0);
    }

    public void soundupdate()
    {
        if (goodscore || score.gamescoreExt.get() != Rules.Milestone) return;
        timeAudio?.GetComponent<AudioSource>()?.Play();
        goodscore = true;
    }

    /// <summary>The field stops taking letters for good: selected, then deactivated, which ends editing.</summary>
    internal void EndPlay()
    {
        inputF.ActivateInputField();
        inputF.DeactivateInputField();
    }

    public void gamelostOrGameComplete(int levelscore) => results.Panel(levelscore);

    public void StarFilling() => results.Stars();

    public IEnumerator scoreshowning() => results.CountUp();

    /// <summary>The level's best before this attempt.</summary>
    protected virtual int StoredBest() => DecriptData.Level(Rules.Level);

    protected virtual void RememberBest(int best) => DecriptData.Level(Rules.Level) = best;

    /// <summary>The level's best score is on screen.</summary>
    protected virtual void OnBestShown(int best) { }

    internal int StoredBestScore() => StoredBest();
    internal void RememberBestScore(int best) => RememberBest(best);
    internal void BestShown(int best) => OnBestShown(best);
    internal void FillStarsOf(int filled, float[]? gaps) => FillStars(filled, gaps);
    internal void ShowLabel(string objectName, string text) => SetLabel(objectName, text);
    internal Log Log => Game.Log;

    public void RequestRewardBasedVideo() => video.Request();

    /// <summary>The bonus-points button: a loaded video plays once a visit; without one nothing happens.</summary>
    public void showVideo() => video.Show();

    public void AdRewarded(double rewardAmount) => video.Rewarded(rewardAmount, results);

    /// <summary>A video closed early gives nothing; the button stays used.</summary>
    public void AdClosed() { }

    /// <summary>The most a single video may add; a network's wild amount must not wrap the score.</summary>
    public const int MaxVideoBonus = VideoBonus.MaxPoints;

    public void fbshare()
    {
        facebookShareControll.levelno = Rules.Id;
        facebookShareControll.fbshare();
    }

    protected override void AfterResume() => taptext.Hide();
}
