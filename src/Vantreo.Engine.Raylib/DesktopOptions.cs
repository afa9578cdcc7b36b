namespace Vantreo.Engine.Raylib;

/// <summary>How the desktop window runs: size, pacing, and the unattended modes (screenshot, benchmark).</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>The size or full screen, and vsync, were given on the command line: they hold for the run over stored choices.</summary>
    public bool WindowGiven { get; set; }
    public bool VSyncGiven { get; set; }

    /// <summary>Frame cap; null follows <see cref="QualitySettings.TargetFrameRate"/>, 0 is uncapped.</summary>
    public int? FpsCap { get; set; }
    public string Title { get; set; } = "Vantreo";

    /// <summary>Stop after this many frames (0 runs until the window closes).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Save the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Measure this many frames (after a short warm-up, once the loading cover has gone) and print the timings.</summary>
    public int BenchFrames { get; set; }

    /// <summary>With <see cref="BenchFrames"/>: measure each of these in turn, one table row each, instead of a single run.</summary>
    public IReadOnlyList<BenchRun> BenchRuns { get; set; } = [];

    /// <summary>After the benchmark, replay the last frame's draws with bare raylib calls and print the ratio.</summary>
    public bool RawReplay { get; set; }

    /// <summary>Advance the game by a fixed 1/60 s per frame (screenshots look the same on any machine).</summary>
    public bool FixedStep { get; set; }
}

/// <summary>One row of a measuring table: its label and the change that sets it up (false when it cannot).</summary>
public sealed record BenchRun(string Name, Func<Runtime, bool> Setup)
{
    /// <summary>Frames are counted only once this holds (a scripted scene reaching its moment); null: at once.</summary>
    public Func<Runtime, bool>? Ready { get; init; }

    /// <summary>Frames drawn before counting starts, once the cover has gone and the row is ready.</summary>
    public int Warmup { get; init; } = 30;
}
