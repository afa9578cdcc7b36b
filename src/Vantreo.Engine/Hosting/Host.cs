namespace Vantreo.Engine;

/// <summary>Drives a <see cref="Runtime"/>: the desktop host with a window, or the headless host for tests and tools.</summary>
public abstract class Host
{
    protected Host(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Runs frames until the game quits; returns the process exit code.</summary>
    public abstract int Run();
}
