using System.Diagnostics;

namespace Vantreo.Engine;

/// <summary>
/// One running game: its clock, input, platform services, stored settings, the loaded scene and the
/// scene that keeps objects across scene changes. A host (desktop or headless) calls <see cref="Tick"/> each frame.
/// Frame order: input → scene loading slice → starts → physics steps (component steps, simulation,
/// trigger/collision calls, step waiters) → frame calls → routines → timers → late frame → end-of-frame
/// routines → destroyed objects removed.
/// </summary>
public sealed class Runtime
{
    readonly Dictionary<int, SceneDefinition> definitions = new();
    SceneLoadOperation? loading;
    bool quitDelivered;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        DataPath = options.DataPath ?? DataFolder.Resolve();
        Platform = options.Platform ?? new DesktopPlatform();
        Settings = new StoredSettings(options.PersistSettings ? DataPath : null);
        // textures painted in code are kept in a folder that was chosen for this run, never in one merely defaulted to
        if (options.DataPath != null && options.PersistSettings) PaintedTextureCache.Folder = Path.Combine(DataPath, PaintedTextureCache.FolderName);
        Random = new GameRandom(options.Seed ?? Environment.TickCount);
        IsHeadless = options.Headless;
        Persistent = new Scene(this, "Persistent", -1);
        ActiveScene = new Scene(this, "Empty", -1);
    }

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public IPlatformServices Platform { get; }
    public StoredSettings Settings { get; }
    public GameRandom Random { get; }
    public string DataPath { get; }
    public bool IsHeadless { get; }

    /// <summary>Holds objects that survive scene changes (the log writer, for one).</summary>
    public Scene Persistent { get; }
    public Scene ActiveScene { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Holds the simulation: while set, frames take no time and physics takes no steps (so the clock, timers
    /// and waits stand still), while input, frame calls and scene loading go on, so the game can lift it again.</summary>
    public bool Paused { get; set; }

    /// <summary>Raised after a scene becomes the active scene.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Per-runtime services (backend hooks, registries) keyed by type.</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T? GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    /// <summary>Registers a scene by number. The builder fills the scene and yields its progress (0..1) between slices.</summary>
    public void RegisterScene(int buildIndex, string name, Func<Scene, IEnumerable<float>> build) =>
        definitions[buildIndex] = new SceneDefinition(name, build);

    public bool HasScene(int buildIndex) => definitions.ContainsKey(buildIndex);

    /// <summary>Builds a scene completely now and makes it active.</summary>
    public Scene LoadScene(int buildIndex)
    {
        var op = LoadSceneAsync(buildIndex);
        while (!op.IsDone && !op.Failed) AdvanceLoad(double.PositiveInfinity);
        return op.Scene;
    }

    /// <summary>Starts building a scene across frames; it replaces the active scene when done and allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!definitions.TryGetValue(buildIndex, out var def))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene {buildIndex} is registered");
        if (loading != null && !loading.IsDone)
        {
            Log.Warning($"Scene {buildIndex} load requested while '{loading.Scene.Name}' is loading; the new load waits for none and replaces it.");
            loading.Scene.Unload();
        }
        var scene = new Scene(this, def.Name, buildIndex);
        scene.BeginBuild();
        loading = new SceneLoadOperation(scene, def.Build(scene).GetEnumerator());
        return loading;
    }

    /// <summary>Makes an empty, already active scene (tests and tools).</summary>
    public Scene CreateScene(string name)
    {
        var old = ActiveScene;
        ActiveScene = new Scene(this, name, -1);
        old.Unload();
        SceneActivated?.Invoke(ActiveScene);
        return ActiveScene;
    }

    /// <summary>Moves a root object into the persistent scene so it outlives scene changes.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        if (obj.Scene == Persistent) return;
        obj.Scene.MoveRootTo(obj, Persistent);
    }

    /// <summary>The process's exit code once the game ends (a host returns it when it has no failure of its own).</summary>
    public int ExitCode { get; set; }

    /// <summary>Raised when a scene's build throws: the scene's name and the fault. The scene is dropped.</summary>
    public event Action<string, Exception>? SceneBuildFailed;

    /// <summary>Asks the host to end the game; components receive their quit call first.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Delivers the quit call to every component once. Hosts call it before the process ends.</summary>
    public void DeliverQuit()
    {
        if (quitDelivered) return;
        quitDelivered = true;
        // what lives across scenes (the log writer among it) outlasts the scene: its quit comes last
        ActiveScene.Quit();
        Persistent.Quit();
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Tick(float realDelta, double loadBudgetMs = 8)
    {
        Input.BeginFrame(MathF.Min(float.IsFinite(realDelta) ? realDelta : 0f, Clock.MaximumDeltaTime));
        AdvanceLoad(loadBudgetMs);
        var steps = Clock.BeginFrame(Paused ? 0f : realDelta);
        for (var i = 0; i < steps; i++)
        {
            Clock.BeginPhysicsStep();
            Persistent.RunPhysicsStep(Clock.FixedDeltaTime);
            ActiveScene.RunPhysicsStep(Clock.FixedDeltaTime);
        }
        Clock.EndPhysicsSteps(steps);
        Persistent.RunFrame();
        ActiveScene.RunFrame();
        Persistent.RunLateFrame();
        ActiveScene.RunLateFrame();
        Persistent.RunEndOfFrame();
        ActiveScene.RunEndOfFrame();
        Input.EndFrame();
    }

    void AdvanceLoad(double budgetMs)
    {
        var op = loading;
        if (op == null) return;
        var sw = Stopwatch.StartNew();
        while (!op.BuildFinished)
        {
            bool more;
            try { more = op.Builder.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"building scene '{op.Scene.Name}'");
                op.Failed = true;
                loading = null;
                op.Scene.Unload();
                try { SceneBuildFailed?.Invoke(op.Scene.Name, e); }
                catch (Exception inner) { Log.Exception(inner, "reporting a failed scene build"); }
                op.RaiseCompleted();
                return;
            }
            if (!more)
            {
                op.BuildFinished = true;
                break;
            }
            op.Progress = Math.Clamp(op.Builder.Current, 0f, 1f) * 0.9f;
            if (sw.Elapsed.TotalMilliseconds >= budgetMs) return;
        }
        op.Progress = 0.9f;
        if (!op.AllowActivation) return;
        loading = null;
        var old = ActiveScene;
        ActiveScene = op.Scene;
        old.Unload();
        op.Scene.EndBuild();
        op.Progress = 1f;
        op.IsDone = true;
        SceneActivated?.Invoke(op.Scene);
        op.RaiseCompleted();
    }

    sealed record SceneDefinition(string Name, Func<Scene, IEnumerable<float>> Build);
}

public sealed class RuntimeOptions
{
    /// <summary>Persistent data folder; default <see cref="DataFolder.Resolve"/>.</summary>
    public string? DataPath { get; init; }
    public IPlatformServices? Platform { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }

    /// <summary>Whether stored settings are read from and written to the data folder.</summary>
    public bool PersistSettings { get; init; } = true;
}
