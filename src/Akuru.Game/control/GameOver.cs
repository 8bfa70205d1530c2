using System.Globalization;
using Akuru.Engine;
using Akuru.Game.Core;
using Akuru.Game.Progress;

namespace Akuru.Game.Control;

/// <summary>
/// Sets the level-complete panel's decoration turning. The panel shows while time stands still, when physics does
/// not step, so the turn is carried on in real time then. Two displays a scene may bind are offered as well.
/// </summary>
public sealed class GameOver : Behaviour
{
    public RawImage? levelcomplete;
    public GameObject? levelanimation;
    public GameObject? star1, star2, star3;
    public Texture? fillStar;

    public const float SpinDegreesPerSecond = 20f;

    public override void Start()
    {
        var body = levelanimation?.GetComponent<Rigidbody2D>();
        if (body != null) body.angularVelocity = SpinDegreesPerSecond;
    }

    public override void Update()
    {
        if (!Play.IsStopped(Time) || levelanimation?.GetComponent<Rigidbody2D>() is not { } body) return;
        levelanimation.LocalRotation += body.angularVelocity * Time.unscaledDeltaTime;
    }

    /// <summary>Stars by low score bands; only their pictures change.</summary>
    public void StarFilling()
    {
        var s = score.gamescoreExt.get();
        var filled = s >= 80 ? 3 : s >= 50 ? 2 : s >= 20 ? 1 : 0;
        var stars = new[] { star1, star2, star3 };
        for (var k = 0; k < filled; k++)
            if (stars[k]?.GetComponent<RawImage>() is { } image) image.texture = fillStar;
    }

    /// <summary>The score, and the integer stored under level 1's key (0 for its encrypted text).</summary>
    public void gamestatus()
    {
        if (Find("over")?.GetComponent<Text>() is { } over) over.text = score.gamescoreExt.get().ToString(CultureInfo.InvariantCulture);
        if (Find("bestScore")?.GetComponent<Text>() is { } best)
            best.text = Game.Prefs.GetInt(SavingData.highScoreLevel_01).ToString(CultureInfo.InvariantCulture);
    }
}
