namespace Akuru.Engine;

/// <summary>Builds a scene's objects. Registered by name; the engine calls it when the scene loads.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// Progress of an asynchronous scene load. The scene is built and its labels rasterised beside the frame loop;
/// <see cref="progress"/> follows that work, read once a frame, and stays below 0.9 until it is finished. While
/// <see cref="allowSceneActivation"/> is false the load then holds at exactly 0.9; allowing activation swaps the
/// scene in at the end of a frame and progress becomes 1.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    internal Scene? Built;
    internal Task<Scene>? Work;
    // Written by the worker, copied into progress at the end of each frame so a frame sees one value.
    private volatile float reported;

    internal void Report(float value) => reported = Math.Min(value, HeldProgress - 0.01f);
    internal float Reported => reported;

    /// <summary>Where a load built in full waits while its activation is held back.</summary>
    public const float HeldProgress = 0.9f;
}

/// <summary>
/// One scene at a time. A load asked for during a frame happens at the end of that frame, so the code that
/// asked runs to its end first.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly GameEngine engine;
    private string? pendingLoad;
    private AsyncOperation? pendingAsync;

    internal SceneManager(GameEngine engine) => this.engine = engine;

    public Scene? Current { get; private set; }

    /// <summary>A scene is on its way in: the loop must keep turning until it arrives.</summary>
    public bool Loading => pendingLoad != null || pendingAsync != null;
    public IEnumerable<string> SceneNames => builders.Keys;

    /// <summary>Raised after a scene has been built and made current.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, SceneBuilder builder) => builders[name] = builder;

    public bool Has(string name) => builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        RequireKnown(name);
        pendingLoad = name;
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        RequireKnown(name);
        var op = new AsyncOperation(name);
        pendingAsync = op;
        return op;
    }

    private void RequireKnown(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"unknown scene \"{name}\"; known scenes: {string.Join(", ", builders.Keys)}", nameof(name));
    }

    /// <summary>Loads at once, outside a frame (start-up, tests).</summary>
    public Scene LoadNow(string name)
    {
        RequireKnown(name);
        pendingLoad = null;
        Activate(Build(name));
        return Current!;
    }

    internal void EndOfFrame()
    {
        if (pendingAsync is { } op)
        {
            if (op.Work == null) op.Work = StartBuilding(op);
            else if (op.Built == null)
            {
                if (op.Work.IsCompleted)
                {
                    // A builder that failed fails here, on the main thread, as a load at once would, and once.
                    if (!op.Work.IsCompletedSuccessfully) pendingAsync = null;
                    op.Built = op.Work.GetAwaiter().GetResult();
                    op.progress = AsyncOperation.HeldProgress;
                }
                else op.progress = Math.Max(op.progress, op.Reported);
            }
            else if (op.allowSceneActivation)
            {
                pendingAsync = null;
                Activate(op.Built);
                op.progress = 1f;
                op.isDone = true;
                return;
            }
        }
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            Activate(Build(name));
        }
    }

    /// <summary>
    /// Builds the scene and rasterises its labels, on a worker thread unless the host asked for loads on the
    /// main thread. The scene is not current yet, so nothing else touches its objects meanwhile.
    /// </summary>
    private Task<Scene> StartBuilding(AsyncOperation op)
    {
        var scene = new Scene(op.SceneName, engine);
        var builder = builders[op.SceneName];
        var text = engine.TextRasterizer;
        Scene Work()
        {
            builder(scene);
            op.Report(0.5f);
            if (text == null) return scene;
            var labels = new List<Text>();
            foreach (var root in scene.Roots) labels.AddRange(root.GetComponentsInChildren<Text>());
            for (var k = 0; k < labels.Count; k++)
            {
                labels[k].Prepare(text, engine.Catalogue);
                op.Report(0.5f + 0.4f * (k + 1) / labels.Count);
            }
            return scene;
        }
        if (engine.Services.LoadInBackground) return Task.Run(Work);
        try { return Task.FromResult(Work()); }
        catch (Exception e) { return Task.FromException<Scene>(e); }
    }

    private Scene Build(string name)
    {
        var scene = new Scene(name, engine);
        builders[name](scene);
        return scene;
    }

    private void Activate(Scene scene)
    {
        var old = Current;
        Current = scene;
        old?.Unload();
        engine.OnSceneSwitched();
        engine.Log.Info($"scene \"{scene.name}\" loaded");
        SceneLoaded?.Invoke(scene);
    }
}
