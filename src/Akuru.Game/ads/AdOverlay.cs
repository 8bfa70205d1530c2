using Akuru.Engine;
using Akuru.Platform.Ads;

namespace Akuru.Game.Ads;

/// <summary>
/// Put in every scene: drives the ads layer's frame and draws the full-screen ad showing, over everything else,
/// on real time, taking every click while it is up.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const int SortingOrder = 1000;
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, object> attached = new();

    /// <summary>From now on every scene the engine loads carries the overlay, the one up now included.</summary>
    public static void Attach(GameEngine engine)
    {
        if (!attached.TryAdd(engine, new object())) return;
        engine.Scenes.SceneLoaded += AddTo;
        if (engine.CurrentScene is { } scene) AddTo(scene);
    }

    private static void AddTo(Scene scene)
    {
        var root = scene.Add(new GameObject("AdOverlay"));
        root.AddComponent(new Canvas { sortingOrder = SortingOrder });
        root.AddComponent(new AdOverlay());
    }

    public override void Update()
    {
        var provider = AdServices.Provider(Game);
        provider.Update();
    }
}
