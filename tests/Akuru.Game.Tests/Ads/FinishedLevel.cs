using System.Numerics;
using Akuru.Engine;
using Akuru.Game.Ads;
using Akuru.Game.Core;
using Akuru.Game.Tests.Control;
using Akuru.Platform.Ads;

namespace Akuru.Game.Tests.Ads;

/// <summary>Level 1 played to its level-complete panel, with an interstitial asked for at its start.</summary>
internal sealed class FinishedLevel : IDisposable
{
    public FinishedLevel(bool houseAds = false, AdsSettings? settings = null)
    {
        Level = new LevelOne(beforeStart: engine =>
        {
            if (houseAds) AdServices.UseHouseAds(engine, settings ?? AdStage.Settings);
            else AdServices.Configure(Fake, settings ?? AdStage.Settings);
        });
        Level.UntilPlay();
        for (var k = 0; k < 15; k++) Level.PopNext();
        Level.Host.Frame();
        Level.Shown("levelcomplete").ShouldBeTrue();
        Score = score.gamescore;
    }

    public LevelOne Level { get; }
    public GameEngine Engine => Level.Engine;
    public LevelSelect.FakeAds Fake { get; } = new();
    /// <summary>The interstitial this level asked for at its start (the next level asks for its own).</summary>
    public FakeInterstitial Card => Fake.Interstitials.First();
    public int Score { get; }
    public string SceneName => Engine.CurrentScene!.name;

    /// <summary>Clicks the panel's next-level button where the player sees it, and lets the frame end.</summary>
    public FinishedLevel PressNext()
    {
        var next = Level.Scene.FindAll("next").Single();
        Level.Host.Click(new Vector2(next.Position.X, next.Position.Y));
        Level.Host.Frame();
        return this;
    }

    public void Dispose()
    {
        IntastianalAds.ResetState();
        AdsControl.ResetState();
        Level.Dispose();
    }
}
