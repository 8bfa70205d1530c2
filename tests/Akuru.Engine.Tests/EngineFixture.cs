/*
 * Sets up the headless engine the tests run on. Host registers two scenes, wraps the engine in a
 * HeadlessHost and loads "test", which calls the test's own builder. Attach gives a behaviour an
 * object of its own in a scene, and Probe is such a behaviour, whose counters, event list and
 * callbacks let a test watch the engine's calls.
 */
using System.Collections;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

/// <summary>A headless engine with one empty scene named "test" whose builder the test supplies.</summary>
internal static class EngineFixture
{
    public static HeadlessHost Host(Action<Scene>? build = null, int seed = 1, SilentAudioDevice? audio = null, bool background = false)
    {
        var engine = new GameEngine(new EngineServices { Seed = seed, AudioDevice = audio ?? new SilentAudioDevice(), LoadInBackground = background });
        engine.Scenes.Register("test", s => build?.Invoke(s));
        engine.Scenes.Register("other", s => s.Add(new GameObject("marker")));
        var host = new HeadlessHost(engine);
        // The builder has run by the time Host returns, so objects a test captures in it can be
        // used straight away.
        engine.Scenes.LoadNow("test");
        return host;
    }

    public static T Attach<T>(Scene scene, T behaviour, string name = "obj") where T : Component
    {
        var o = new GameObject(name);
        o.AddComponent(behaviour);
        scene.Add(o);
        return behaviour;
    }
}

/// <summary>A behaviour that runs a routine the test hands it and records what happened.</summary>
internal sealed class Probe : Behaviour
{
    public Func<Probe, IEnumerator>? Routine;
    public readonly List<string> Events = new();
    public int Updates, FixedUpdates;
    public Action? OnUpdate;

    public override void Start()
    {
        Events.Add("start");
        // The routine is handed the probe itself, so it can write to Events as it goes.
        if (Routine != null) StartCoroutine(Routine(this));
    }

    public override void Update()
    {
        Updates++;
        OnUpdate?.Invoke();
    }

    public override void FixedUpdate() => FixedUpdates++;
    public override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.name);
    public override void OnApplicationFocus(bool hasFocus) => Events.Add("focus " + hasFocus);
    public new GameEngine Game => base.Game;
}
