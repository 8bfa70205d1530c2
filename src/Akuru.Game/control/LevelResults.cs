using System.Collections;
using System.Globalization;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Online;
using Akuru.Game.Progress;

namespace Akuru.Game.Control;

/// <summary>
/// The end of a level: the pass test and its panel, the stars, the score count-up, the best score with its upload,
/// and the save. The count-up and its waits are real time, so they run over the stopped game.
/// </summary>
internal sealed class LevelResults
{
    private readonly LevelController owner;

    public LevelResults(LevelController owner) => this.owner = owner;

    /// <summary>What the count-up shows (the controller's <c>currentScore</c>).</summary>
    public float Shown;

    /// <summary>Seconds a count-up lasts (the controller's <c>duration</c>; 8 after a video bonus).</summary>
    public float Duration = 1.5f;

    private LevelRules Rules => owner.Row;

    /// <summary>The time ran out.</summary>
    public void TimeOut()
    {
        owner.EndPlay();
        Panel(score.gamescoreExt.get());
        SavingData.SaveHighScore(Rules.BestKey);
        Stars();
        owner.taptext.Hide();
    }

    /// <summary>The balloon goal was reached: the whole seconds left pay on top, and count in the pass test too.</summary>
    public void Goal(float secondsLeft)
    {
        owner.EndPlay();
        var bonus = LetterSpawner.RoundHalfEven(secondsLeft) * score.oneSceonescore;
        score.gamescoreExt = score.gamescoreExt + bonus;
        score.gamescore += bonus;
        owner.Log.Info("score gameExt=  " + score.gamescoreExt.get());
        ScoreLabel.Show(owner.gameObject.Scene!);
        Panel(score.gamescoreExt.get());
        SavingData.SaveHighScore(Rules.BestKey);
        Stars();
        owner.taptext.Hide();
    }

    /// <summary>The level-complete panel with its count-up for a pass, the lost panel with the score otherwise.</summary>
    public void Panel(int levelscore)
    {
        if (levelscore >= Rules.PassScore)
        {
            owner.levelcomplete.gameObject.Show();
            owner.backgroundlay.Show();
            owner.levelanimation.Show();
            owner.StartCoroutine(CountUp());
        }
        else
        {
            owner.lost.Show();
            owner.taptext.Hide();
            owner.backgroundlay.Show();
            owner.ShowLabel("LostScore", Rules.LostPrefix + Math.Max(0, score.gamescoreExt.get()).ToString(CultureInfo.InvariantCulture));
        }
    }

    private static readonly float[] ThreeStarGaps = [0f, 0.3f, 0.6f];
    private static readonly float[] TwoStarGaps = [0f, 0.1f];

    public void Stars()
    {
        var filled = Rules.StarsFor(score.gamescoreExt.get());
        owner.FillStarsOf(filled, Rules.StarSounds ? (filled == 3 ? ThreeStarGaps : TwoStarGaps) : null);
    }

    /// <summary>Counts the score up on the panel, then shows the best, uploads it and remembers it.</summary>
    public IEnumerator CountUp()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        owner.Find("over")?.GetComponent<AudioSource>()?.Play();
        var total = score.gamescoreExt.get();
        var step = total / 100f;
        var shown = Rules.CountUpFromZero ? 0f : Shown;
        while (shown < total)
        {
            // A step that rounds to 0 would never reach the score.
            shown += Math.Max(1, LetterSpawner.RoundHalfEven(step));
            owner.ShowLabel("over", SavingData.scoreText + "  " + ((int)shown).ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSecondsRealtime(Duration / 100f);
        }
        if (!Rules.CountUpFromZero) Shown = shown;
        owner.ShowLabel("over", SavingData.scoreText + "  " + total.ToString(CultureInfo.InvariantCulture));
        var best = owner.StoredBestScore();
        // The board gets what the best label shows.
        var upload = best > 0 && total < best ? best : total;
        owner.StartCoroutine(FBtextScript.sendHighScoreToLeaderBoard(Rules.Id, upload.ToString(CultureInfo.InvariantCulture)));
        if (best > 0 && total < best)
        {
            owner.ShowLabel("bestScore", SavingData.bestscoreText + "  " + best.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            owner.ShowLabel("bestScore", SavingData.bestscoreText + "  " + total.ToString(CultureInfo.InvariantCulture));
            owner.RememberBestScore(total);
        }
        owner.BestShown(Math.Max(best, total));
    }
}
