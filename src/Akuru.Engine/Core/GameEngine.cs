namespace Akuru.Engine;

/// <summary>What a host hands the engine at boot.</summary>
public sealed record EngineServices
{
    public int? Seed { get; init; }
    public IAudioDevice AudioDevice { get; init; } = new SilentAudioDevice();
    public ITextRasterizer? TextRasterizer { get; init; }
    public Application Application { get; init; } = new();
    public Log Log { get; init; } = new();
    public Screen Screen { get; init; } = Screen.Default;
    /// <summary>The key-value store that outlives runs; null keeps everything in memory only.</summary>
    public PreferenceStore? Preferences { get; init; }
    /// <summary>
    /// Asynchronous scene loads build on a worker thread beside the frames. Off, they build within one frame,
    /// which keeps a headless run, whose frames take no real time, the same from run to run.
    /// </summary>
    public bool LoadInBackground { get; init; }
}

/// <summary>
/// The frame loop. One call to <see cref="Step"/> is one frame:
/// input → Start of new behaviours → fixed steps (FixedUpdate, physics, triggers) → Update → timed routines →
/// animators, particles, delayed sounds → due destroys → a scene load asked for during the frame.
/// Desktop and headless hosts drive the same loop.
/// </summary>
public sealed class GameEngine
{
    private readonly Physics2D physics = new();
    private readonly List<Behaviour> toStart = new();
    private readonly DrawPass drawPass;
    private Sprite? whitePixel;

    public GameEngine(EngineServices services)
    {
        Services = services;
        Log = services.Log;
        Random = new Rand(services.Seed);
        Audio = new AudioSystem(services.AudioDevice);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        drawPass = new DrawPass(this);
    }

    public EngineServices Services { get; }
    public Time Time { get; } = new();
    /// <summary>How far the screen's idle ornaments have settled since the player's last input.</summary>
    public IdleCalm Calm { get; } = new();
    private System.Numerics.Vector2 lastMouse;
    public Input Input { get; } = new();
    public Rand Random { get; }
    public AudioSystem Audio { get; }
    public SceneManager Scenes { get; }
    public UiSystem Ui { get; }
    public Log Log { get; }
    public Application Application => Services.Application;
    public Screen Screen => Services.Screen;
    public ITextRasterizer? TextRasterizer => Services.TextRasterizer;
    /// <summary>Puts drawn texts into the player's language; none draws them as written.</summary>
    public ITextCatalogue? Catalogue { get; set; }
    public PreferenceStore Prefs => prefs ??= Services.Preferences ?? PreferenceStore.InMemory(Log);
    private PreferenceStore? prefs;
    internal RoutineRunner Routines { get; } = new();

    public Scene? CurrentScene => Scenes.Current;

    /// <summary>A 1×1 white picture for plain rectangles.</summary>
    public Sprite WhitePixel => whitePixel ??= Sprite.Whole(new Texture(1, 1, new byte[] { 255, 255, 255, 255 }, "white"), 1f, "white");

    public void Step(double realSeconds)
    {
        Time.Advance(realSeconds);
        Input.BeginFrame();
        var active = Input.KeysPressed.Count > 0 || Input.TextTyped.Count > 0 || Input.Clicks.Count > 0 || Input.MousePosition != lastMouse;
        lastMouse = Input.MousePosition;
        Calm.Advance(Time.unscaledDeltaTime, active);
        Ui.ProcessInput(Input);

        var scene = Scenes.Current;
        if (scene != null)
        {
            RunStarts(scene);

            var fixedSteps = 0;
            while (Time.FixedAccumulator >= Time.FixedStep && fixedSteps < 10)
            {
                Time.FixedAccumulator -= Time.FixedStep;
                fixedSteps++;
                foreach (var b in Snapshot(scene))
                    if (Runs(b)) Guard(b, "FixedUpdate", b.FixedUpdate);
                // A handler that stopped time stops the steps still owed this frame too.
                if (Time.timeScale == 0)
                {
                    Time.FixedAccumulator = 0;
                    break;
                }
                physics.Step(scene, Time.FixedStep);
            }
            if (fixedSteps == 10) Time.FixedAccumulator = 0;

            foreach (var b in Snapshot(scene))
                if (Runs(b)) Guard(b, "Update", b.Update);

            Routines.Tick(Time);

            foreach (var f in scene.Animated.ToArray()) f.FrameUpdate(Time);

            scene.FlushDestroys();
        }
        Scenes.EndOfFrame();
        SceneArrived = Scenes.Current != scene;
        if (SceneArrived) Calm.Wake();
    }

    /// <summary>
    /// A scene came in at the end of the last frame and has not started yet: a host skips drawing it once, as
    /// its first picture would show every panel its start-up hides.
    /// </summary>
    public bool SceneArrived { get; private set; }

    /// <summary>The window gained or lost focus.</summary>
    public void SetApplicationFocus(bool focused)
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        // As on a phone, leaving the app closes the keyboard: the text field loses its focus.
        if (!focused) Ui.Focus(null);
        if (Scenes.Current is { } scene)
            foreach (var b in Snapshot(scene))
                if (Runs(b)) Guard(b, "OnApplicationFocus", () => b.OnApplicationFocus(focused));
    }

    /// <summary>
    /// Real seconds the host may wait for input before the game has something to do (a timed routine, a scene
    /// arriving); 0 when it must go on at once. What behaviours do every frame is the host's to judge from the picture.
    /// </summary>
    public double SecondsUntilDue() => Scenes.Loading ? 0 : Routines.SecondsUntilDue(Time);

    /// <summary>Fills <paramref name="list"/> with the current frame, world first, then the user interface.</summary>
    public void BuildDrawList(DrawList list) => drawPass.Build(list);

    internal void OnSceneSwitched()
    {
        physics.Reset();
        toStart.Clear();
        Ui.Focus(null);
    }

    private void RunStarts(Scene scene)
    {
        // A Start may add objects whose behaviours start in the same pass.
        for (var round = 0; round < 8; round++)
        {
            toStart.Clear();
            foreach (var b in scene.Behaviours)
                if (!b.Started && Runs(b)) toStart.Add(b);
            if (toStart.Count == 0) return;
            foreach (var b in toStart.ToArray())
            {
                if (b.Started || !Runs(b)) continue;
                b.Started = true;
                Guard(b, "Start", b.Start);
            }
        }
    }

    private readonly List<Behaviour> snapshot = new();

    private List<Behaviour> Snapshot(Scene scene)
    {
        snapshot.Clear();
        snapshot.AddRange(scene.Behaviours);
        return snapshot;
    }

    private static bool Runs(Behaviour b) => b.enabled && !b.IsDestroyed && b.gameObject.activeInHierarchy && b.gameObject.Scene != null;

    private void Guard(Behaviour b, string what, Action call)
    {
        try { call(); }
        catch (Exception e)
        {
            Log.Error($"{what} of {b.GetType().Name} on \"{b.gameObject.name}\" failed", e);
        }
    }
}
