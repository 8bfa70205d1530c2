namespace Akuru.Engine;

/// <summary>Builds a scene's objects. Registered by name; the engine calls it when the scene loads.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// Progress of an asynchronous scene load. While <see cref="allowSceneActivation"/> is false the load holds at
/// exactly 0.9 once the scene is built; allowing activation swaps it in at the end of a frame.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    internal Scene? Built;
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
            if (op.Built == null)
            {
                // Building is the whole work of a load here; a frame of progress shows before it.
                if (op.progress == 0f) op.progress = 0.1f;
                else
                {
                    op.Built = Build(op.SceneName);
                    op.progress = 0.9f;
                }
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
