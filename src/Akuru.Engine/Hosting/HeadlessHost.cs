using System.Numerics;

namespace Akuru.Engine;

/// <summary>
/// Runs the engine without a window: a fixed-step clock, scripted input and a seeded random.
/// Tests say "run 3 seconds", "type ද", then look at the scene.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameEngine engine, double frameSeconds = 1.0 / 60)
    {
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public HeadlessHost(EngineServices? services = null) : this(new GameEngine(services ?? new EngineServices { Seed = 1 })) { }

    public GameEngine Engine { get; }
    public double FrameSeconds { get; }
    public Scene Scene => Engine.Scenes.Current ?? throw new InvalidOperationException("no scene is loaded");

    public HeadlessHost Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Engine.Step(FrameSeconds);
        return this;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public HeadlessHost Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / FrameSeconds);
        return Frame(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds, or fails after a limit.</summary>
    public HeadlessHost RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var limit = (int)(maxSeconds / FrameSeconds);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return this;
            Engine.Step(FrameSeconds);
        }
        if (!condition()) throw new TimeoutException($"condition not met within {maxSeconds} s");
        return this;
    }

    /// <summary>Types text into the focused field; it arrives on the next frame.</summary>
    public HeadlessHost Type(string text)
    {
        Engine.Input.TypeText(text);
        return Frame();
    }

    public HeadlessHost Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Engine.Input.PressKey(key, modifiers);
        Frame();
        Engine.Input.ReleaseKey(key);
        return this;
    }

    public HeadlessHost Click(Vector2 canvasPoint)
    {
        Engine.Input.Click(canvasPoint);
        return Frame();
    }

    public Scene Load(string sceneName)
    {
        var scene = Engine.Scenes.LoadNow(sceneName);
        return scene;
    }
}
