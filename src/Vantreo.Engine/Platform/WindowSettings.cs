namespace Vantreo.Engine;

/// <summary>How the game window is shown.</summary>
public enum WindowMode
{
    Windowed,
    /// <summary>A window without frame that covers the whole monitor.</summary>
    Borderless,
    /// <summary>Exclusive full screen at the window size.</summary>
    Fullscreen,
}

/// <summary>
/// The game window as the game sees it: the size and mode it asks for (the desktop host applies a change on its next
/// frame; headless runs just keep the values), whether the window has the input focus and the monitor's size (both
/// written by the host). A host that has no window leaves <see cref="Focused"/> true.
/// </summary>
public sealed class WindowSettings
{
    int width = 1280, height = 720;
    bool focused = true;

    public static WindowSettings For(Runtime runtime)
    {
        var w = runtime.GetService<WindowSettings>();
        if (w != null) return w;
        w = new WindowSettings();
        runtime.SetService(w);
        return w;
    }

    /// <summary>Window size in windowed mode (and the video mode in full screen), at least 640 × 360.</summary>
    public int Width => width;
    public int Height => height;

    public WindowMode Mode { get; set; }

    /// <summary>Counts the requests, so a host applies each one once.</summary>
    public int Revision { get; private set; }

    /// <summary>The monitor's size in pixels; 0 until a host knows it.</summary>
    public int MonitorWidth { get; set; }
    public int MonitorHeight { get; set; }

    /// <summary>Asks for a window size (refused with a log line when not positive; small sizes are raised to 640 × 360).</summary>
    public void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0)
        {
            Log.Warning($"Window size {w}x{h} refused; keeping {width}x{height}.");
            return;
        }
        width = Math.Max(640, w);
        height = Math.Max(360, h);
        Revision++;
    }

    /// <summary>Asks for a mode.</summary>
    public void SetMode(WindowMode mode)
    {
        Mode = mode;
        Revision++;
    }

    /// <summary>Sets size and mode as they are now without asking the host for anything (the host's own start values).</summary>
    public void Initialise(int w, int h, WindowMode mode)
    {
        width = w;
        height = h;
        Mode = mode;
    }

    /// <summary>Whether the window has the input focus. Raises <see cref="FocusChanged"/> on a change.</summary>
    public bool Focused
    {
        get => focused;
        set
        {
            if (focused == value) return;
            focused = value;
            FocusChanged?.Invoke(value);
        }
    }

    public event Action<bool>? FocusChanged;

    /// <summary>The command line chose the window's size or mode for this run (a stored choice waits for the next run).</summary>
    public bool WindowChosenForRun { get; set; }

    /// <summary>The command line chose vsync for this run.</summary>
    public bool VSyncChosenForRun { get; set; }
}
