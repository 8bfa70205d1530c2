using Akuru.Game.Ads;
using Akuru.Game.Core;
using Akuru.Game.Progress;

namespace Akuru.Game.Control;

/// <summary>
/// The level-complete panel's bonus points: one rewarded video a visit, whose reward is added to the score and
/// counted up again. The button takes its used picture on the frame after the video was shown.
/// </summary>
internal sealed class VideoBonus
{
    private readonly LevelController owner;

    public VideoBonus(LevelController owner) => this.owner = owner;

    /// <summary>The most a single video may add; a network's wild amount must not wrap the score.</summary>
    public const int MaxPoints = 100_000;

    /// <summary>Asks for the visit's video; the button is available until it is used.</summary>
    public void Start()
    {
        Request();
        if (owner.bonuspointclick != null) owner.bonuspointclick.interactable = true;
    }

    /// <summary>After the intro's time stop: the button shows its available picture.</summary>
    public void Ready()
    {
        if (owner.bonuspointclick == null) return;
        owner.bonuspointclick.sprite = owner.bonuspointclickimg;
        owner.bonuspointclick.interactable = true;
    }

    public void Request()
    {
        owner.adsControl = new AdsControl();
        owner.adsControl.createAd(AdType.LEVEL_COMPLETE, owner);
    }

    /// <summary>The button: a loaded video plays once a visit; without one nothing happens.</summary>
    public void Show()
    {
        if (owner.adsControl != null && owner.adsControl.showVideo()) owner.GotBonusPointFlag = true;
    }

    /// <summary>Every frame: a shown video leaves the button used.</summary>
    public void Update()
    {
        if (!owner.GotBonusPointFlag) return;
        if (owner.bonuspointclick != null)
        {
            owner.bonuspointclick.sprite = owner.bonuspointsDiasble;
            owner.bonuspointclick.interactable = false;
        }
        owner.GotBonusPointFlag = false;
    }

    public void Rewarded(double rewardAmount, LevelResults results)
    {
        if (!owner.Row.VideoBonusKeepsCount)
        {
            results.Shown = score.gamescoreExt.get();
            results.Duration = 8;
        }
        // Truncated as the network means it, and kept to what a score can hold.
        var points = double.IsNaN(rewardAmount) ? 0 : (int)Math.Clamp(Math.Truncate(rewardAmount), 0, MaxPoints);
        score.gamescore += points;
        score.gamescoreExt = score.gamescoreExt + points;
        owner.StartCoroutine(results.CountUp());
        SavingData.SaveHighScore(owner.Row.BestKey);
    }
}
