/*
 * Turns a level's cached best score into zero to three lit stars on its select button. Start reads
 * BestScore and hands it to StarFilling, which compares it with three thresholds and swaps the
 * texture of the stars reached. Subclasses supply the level number and thresholds: levels 1 to 10
 * through constructor arguments, levels 11 to 20 through fields set by the scene. Scores come from
 * DecriptData, and nothing here writes them.
 */
using Akuru.Engine;

namespace Akuru.Game.Progress;

/// <summary>
/// The three small stars under one level button, filled once at start from that level's cached best. A star the
/// best does not reach keeps the picture the scene gave it.
/// </summary>
public abstract class StarPanel : Behaviour
{
    /// <summary>
    /// Filled in this order, so star1 is the one lit for a single star. An empty slot, or one
    /// without a RawImage, is skipped.
    /// </summary>
    public GameObject? star1, star2, star3;
    public Texture? fillStar;

    public abstract int OneStar { get; }
    public abstract int TwoStars { get; }
    public abstract int ThreeStars { get; }
    protected abstract int BestScore { get; }

    public override void Start() => StarFilling(BestScore);

    /// <summary>
    /// Only lights stars and never puts a picture back, so a second call with a lower best leaves
    /// the earlier stars lit.
    /// </summary>
    public void StarFilling(int best)
    {
        // Tested from the top down, so thresholds must rise from one star to three. Reaching a
        // threshold exactly counts: on level 1 (1000, 1600, 2200) a best of 1600 gives two stars
        // and 999 none.
        var filled = best >= ThreeStars ? 3 : best >= TwoStars ? 2 : best >= OneStar ? 1 : 0;
        var stars = new[] { star1, star2, star3 };
        for (var i = 0; i < filled; i++)
            if (stars[i]?.GetComponent<RawImage>() is { } image) image.texture = fillStar;
    }
}

/// <summary>Levels 1 to 10: thresholds fixed in the class.</summary>
public abstract class FixedStarPanel(int levelNumber, int one, int two, int three) : StarPanel
{
    public override int OneStar => one;
    public override int TwoStars => two;
    public override int ThreeStars => three;
    protected override int BestScore => DecriptData.Level(levelNumber);
}

public sealed class level01select() : FixedStarPanel(1, 1000, 1600, 2200);
public sealed class leveSelect_02() : FixedStarPanel(2, 1000, 1500, 2100);
public sealed class levelSelect_03() : FixedStarPanel(3, 1200, 2200, 3000);
public sealed class LevelSelect_04() : FixedStarPanel(4, 2250, 3750, 4100);
public sealed class level05_select() : FixedStarPanel(5, 2600, 3750, 4100);
public sealed class level06_select() : FixedStarPanel(6, 2800, 3500, 4700);
public sealed class level07_select() : FixedStarPanel(7, 3000, 3400, 5000);
public sealed class Level08_select() : FixedStarPanel(8, 6000, 10000, 15000);
public sealed class Level09_select() : FixedStarPanel(9, 7000, 15000, 20000);
public sealed class level10_select() : FixedStarPanel(10, 7500, 10000, 15000);

/// <summary>Levels 11 to 20: the scene sets the thresholds; each subclass only names its level.</summary>
public abstract class levelSelectPanel : StarPanel
{
    /// <summary>
    /// Needed before Start runs, in rising order. Left at zero, all three are met by a best of 0.
    /// </summary>
    public int minscore, mediumnscore, maxscore;

    protected abstract int Level { get; }
    public override int OneStar => minscore;
    public override int TwoStars => mediumnscore;
    public override int ThreeStars => maxscore;
    protected override int BestScore => DecriptData.Level(Level);
}

public sealed class lvlselect11 : levelSelectPanel { protected override int Level => 11; }
public sealed class lvlselect12 : levelSelectPanel { protected override int Level => 12; }
public sealed class lvlselect13 : levelSelectPanel { protected override int Level => 13; }
public sealed class lvlselect14 : levelSelectPanel { protected override int Level => 14; }
public sealed class lvlselect15 : levelSelectPanel { protected override int Level => 15; }
public sealed class lvlselect16 : levelSelectPanel { protected override int Level => 16; }
public sealed class lvlselect17 : levelSelectPanel { protected override int Level => 17; }
public sealed class lvlselect18 : levelSelectPanel { protected override int Level => 18; }
public sealed class lvlselect19 : levelSelectPanel { protected override int Level => 19; }
public sealed class lvlselect20 : levelSelectPanel { protected override int Level => 20; }

// Behaviours a level-select scene may carry that do nothing.
public sealed class level : Behaviour { }
public sealed class Level_12 : Behaviour { }
