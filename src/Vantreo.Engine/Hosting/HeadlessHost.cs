namespace Vantreo.Engine;

/// <summary>
/// Runs scenes without a window or sound, on a fixed frame time, so a test can script input and wait for outcomes:
/// <c>host.Step("drive into the trigger", …); host.Until("job offered", () => …); </c>
/// </summary>
public sealed class HeadlessHost : Host, IDisposable
{
    readonly string? throwawayData;

    public HeadlessHost(float frameTime = 1f / 60f, int seed = 12345, string? dataPath = null, bool keepDataFolder = false)
        : base(CreateRuntime(seed, dataPath, out var created))
    {
        if (!float.IsFinite(frameTime) || frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime));
        FrameTime = frameTime;
        if (!keepDataFolder) throwawayData = created;
    }

    static Runtime CreateRuntime(int seed, string? dataPath, out string? created)
    {
        created = null;
        if (dataPath == null) dataPath = created = DataFolder.CreateThrowaway("vantreo-test");
        return new Runtime(new RuntimeOptions { DataPath = dataPath, Platform = new HeadlessPlatform(), Seed = seed, Headless = true });
    }

    /// <summary>Seconds each frame advances.</summary>
    public float FrameTime { get; set; }

    public Scene Scene => Runtime.ActiveScene;
    public Clock Clock => Runtime.Clock;
    public InputState Input => Runtime.Input;

    /// <summary>Runs until the game asks to quit or <paramref name="maxFrames"/> frames pass.</summary>
    public override int Run() => Run(int.MaxValue);

    public int Run(int maxFrames)
    {
        for (var i = 0; i < maxFrames && !Runtime.QuitRequested; i++) Runtime.Tick(FrameTime);
        Runtime.DeliverQuit();
        return 0;
    }

    /// <summary>Advances whole frames.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Runtime.Tick(FrameTime);
    }

    /// <summary>Advances game time by at least <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Frames(Math.Max(frames, 0));
    }

    /// <summary>A named step of a scenario: does the action, then runs one frame.</summary>
    public void Step(string name, Action action)
    {
        try { action(); }
        catch (Exception e) { throw new ScenarioException($"step '{name}' failed: {e.Message}", e); }
        Frames(1);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the scenario after <paramref name="timeoutSeconds"/> of game time.</summary>
    public void Until(string name, Func<bool> condition, float timeoutSeconds = 10f)
    {
        var frames = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (var i = 0; i <= frames; i++)
        {
            if (condition()) return;
            Runtime.Tick(FrameTime);
        }
        if (condition()) return;
        throw new ScenarioException($"'{name}' did not happen within {timeoutSeconds} s of game time");
    }

    /// <summary>Holds keys and axes while running frames (scripted input).</summary>
    public void While(Action setInput, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            setInput();
            Runtime.Tick(FrameTime);
        }
    }

    public void Dispose()
    {
        Runtime.DeliverQuit();
        if (throwawayData == null) return;
        try { Directory.Delete(throwawayData, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

public sealed class ScenarioException(string message, Exception? inner = null) : Exception(message, inner);
