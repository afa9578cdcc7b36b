/*
 * Opens the game window with raylib and drives the runtime frame by frame until the window, the
 * game, a signal or a frame limit ends it. Run checks for a display, opens the window, shares its
 * state with the runtime's settings, then hands control to Loop and tears down in a fixed order
 * afterwards. Each pass of Loop applies pacing and window changes, polls input hooks, ticks the
 * runtime, draws and presents. With a benchmark asked for, the same loop also fills BenchSamples,
 * and RunRawReplay redraws one captured frame to give a ratio to compare with. The applied fields
 * remember what the window was last told, so raylib is called only on a change.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantreo.Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace Vantreo.Engine.Raylib;

/// <summary>
/// Runs the game in a desktop window: reads input, ticks the runtime with the real frame time, draws every camera,
/// then the screen canvases, and presents. The close button ends the game (Esc does not: the game uses it).
/// </summary>
public sealed class DesktopHost : Host
{
    readonly DesktopOptions options;
    SceneRenderer? renderer;
    /// <summary>
    /// Starts at -1 so that the first ApplyPacing sets the rate even when the wanted value is 0
    /// (uncapped).
    /// </summary>
    int appliedFps = -1;
    bool appliedVSync;
    /// <summary>
    /// The settings revision last acted on; ApplyWindow does nothing to the window while it still
    /// matches.
    /// </summary>
    int appliedWindow;
    /// <summary>
    /// The mode the window was last put into. ApplyWindow needs it to undo that mode before
    /// entering the next one.
    /// </summary>
    WindowMode appliedMode;
    bool everFocused;

    public DesktopHost(Runtime runtime, DesktopOptions? options = null) : base(runtime) => this.options = options ?? new DesktopOptions();

    /// <summary>Draw calls and triangles of the last frame.</summary>
    public FrameStats LastFrame { get; private set; }

    /// <summary>Whether a window can be opened here; without one raylib would crash instead of failing.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        const string hint = "Run it from a desktop session, or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" Vantreo";
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // One of the two variables is enough to go on, but only DISPLAY is probed below: with just
        // WAYLAND_DISPLAY set, the answer is true without any connection being tried.
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            reason = "Vantreo needs a display to open its window: neither DISPLAY nor WAYLAND_DISPLAY is set. " + hint;
            return false;
        }
        // the window library crashes rather than fails when the display named cannot be reached, so knock first
        if (!string.IsNullOrEmpty(x11) && !X11Reachable(x11))
        {
            reason = $"Vantreo cannot reach the display '{x11}' named by DISPLAY. " + hint;
            return false;
        }
        return true;
    }

    // the probe's connection stays open until the window has its own: an X server whose last client leaves resets
    // itself, and a window opened during that reset fails (and the window library then crashes)
    static IntPtr probeDisplay, closeDisplay;

    /// <summary>
    /// Only a null from XOpenDisplay counts as unreachable. When the library or its exports are
    /// missing there is no way to ask, so the answer is true and the window is tried anyway. A
    /// successful probe leaves its connection open in probeDisplay for ReleaseProbe to close.
    /// </summary>
    static unsafe bool X11Reachable(string display)
    {
        // A connection already held answers for later calls, so calling HasDisplay before Run does
        // not open a second one and lose the handle of the first.
        if (probeDisplay != IntPtr.Zero) return true;
        // the library stays loaded: unloading it under the window library's feet is asking for trouble
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
        // An unmanaged copy of the name, needed only during the call; the finally block frees it
        // on the failing path as well as the good one.
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var d = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (d == IntPtr.Zero) return false;
            probeDisplay = d;
            closeDisplay = close;
            return true;
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }

    /// <summary>
    /// Must run after InitWindow, when the window has had its chance to connect. Zeroing the handle
    /// keeps a second call from closing it twice and lets a later HasDisplay probe afresh.
    /// </summary>
    static unsafe void ReleaseProbe()
    {
        if (probeDisplay == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)closeDisplay)(probeDisplay);
        probeDisplay = IntPtr.Zero;
    }

    /// <summary>
    /// Returns 3 without a display, 4 when the window does not open, 1 after an exception or a
    /// benchmark that never got to measure, 2 when a benchmark row cannot be set up, 5 when the
    /// screenshot fails, and otherwise the runtime's own exit code.
    /// </summary>
    public override int Run()
    {
        if (!HasDisplay(out var why))
        {
            Console.Error.WriteLine(why);
            Log.Error(why);
            // The early returns never reach the finally block below, so they deliver the quit
            // themselves.
            Runtime.DeliverQuit();
            return 3;
        }
        // A screenshot or a benchmark makes the run unattended, which turns off vsync and the
        // frame cap and leaves focus unreported. MaxFrames alone does not.
        var unattended = options.ScreenshotPath != null || options.BenchFrames > 0;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // no multisampled window: the 3D view is multisampled offscreen when the quality asks for it, the UI never needs it
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync && !unattended) flags |= ConfigFlags.VSyncHint;
        if (options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        // raylib reads these flags while it creates the window, so they have to be set before
        // InitWindow.
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        ReleaseProbe();
        if (!RL.IsWindowReady())
        {
            Log.Error("The game window could not be opened (no usable OpenGL 3.3 context?).");
            Runtime.DeliverQuit();
            return 4;
        }
        // Esc belongs to the game (pause, close panels), never to the window
        RL.SetExitKey(KeyboardKey.Null);
        Runtime.SetService<IClipboard>(new RaylibClipboard());
        appliedVSync = options.VSync && !unattended;
        var quality = QualitySettings.For(Runtime);
        // The setting is made to agree with the window as opened, so ApplyPacing sees a difference
        // only when something changes it later.
        quality.VSync = appliedVSync;
        var window = WindowSettings.For(Runtime);
        appliedMode = options.Fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed;
        // The size is read back from the window, since full screen or the window manager may not
        // give the size asked for.
        window.Initialise(RL.GetScreenWidth(), RL.GetScreenHeight(), appliedMode);
        window.WindowChosenForRun = options.WindowGiven || unattended;
        window.VSyncChosenForRun = options.VSyncGiven || unattended;
        // Taken after Initialise, so that the starting state is not mistaken for a request to
        // change the window.
        appliedWindow = window.Revision;
        var monitor = RL.GetCurrentMonitor();
        window.MonitorWidth = RL.GetMonitorWidth(monitor);
        window.MonitorHeight = RL.GetMonitorHeight(monitor);
        var code = 0;
        // a desktop logging out (SIGTERM) or Ctrl+C in a terminal (SIGINT) ends the game the way its close button does,
        // quit calls (and so the quit save) included; a second signal while that runs ends the process at once
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
        // Both registrations last until Run returns, so they still cover the quit calls made in
        // the finally block.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
        try
        {
            renderer = new SceneRenderer();
            renderer.World3D = DrawWorldHooks;
            code = Loop(quality, unattended);
            // A failure code from the loop wins; the runtime's exit code is used only when the
            // loop itself returned 0.
            if (code == 0) code = Runtime.ExitCode;
        }
        catch (Exception e)
        {
            Log.Exception(e, "the desktop frame loop");
            code = 1;
        }
        finally
        {
            // The order matters: quit calls and shutdown hooks run while the renderer and window
            // still exist, and the renderer is disposed before CloseWindow destroys the graphics
            // context its resources live in. The renderer is null here if its constructor threw.
            Runtime.DeliverQuit();
            foreach (var h in FrameHooks.Shutdown) Guard(h, "a shutdown hook");
            renderer?.Dispose();
            RL.CloseWindow();
        }
        return code;
    }

    /// <summary>
    /// Volatile because the signal handler runs on another thread than the loop that reads it. 0
    /// means no signal yet; the PosixSignal names have negative values, so none of them clashes
    /// with it.
    /// </summary>
    volatile int quitSignal;

    /// <summary>
    /// Only records the signal; Loop notices at the top of its next frame and does the closing on
    /// its own thread. Cancel stops the default end of the process, and a second signal returns
    /// before setting it, so the default then applies.
    /// </summary>
    void OnQuitSignal(PosixSignalContext context)
    {
        if (quitSignal != 0) return;
        quitSignal = (int)context.Signal;
        context.Cancel = true;
    }

    const int BenchWarmup = 30;
    // a cover that never goes (a broken save waiting for an answer) must not hold an unattended run for ever
    const int BenchCoverLimit = 5000;

    int Loop(QualitySettings quality, bool unattended)
    {
        var bench = options.BenchFrames > 0 ? new BenchSamples(options.BenchFrames) : null;
        var runs = options.BenchRuns;
        var run = 0;
        // Only the first row is set up here, before any frame; each later one is set up when the
        // row before it has been printed.
        if (bench != null && runs.Count > 0 && !runs[0].Setup(Runtime)) return 2;
        var cover = ScreenCover.For(Runtime);
        // 0 means no frame limit. A benchmark starts without one, whatever MaxFrames says, and
        // gets its last frame number once the measuring is done.
        var stopAt = bench == null ? options.MaxFrames : 0;
        var warm = 0;
        var covered = 0;
        var sw = Stopwatch.StartNew();
        var frames = 0;
        var exit = 0;
        while (true)
        {
            // The ways out are checked only at the top, so a quit requested during a tick still
            // gets that frame drawn and presented.
            if (RL.WindowShouldClose()) break;
            if (Runtime.QuitRequested) break;
            if (quitSignal != 0)
            {
                Log.Info($"Asked to quit by {(PosixSignal)quitSignal}; closing as the close button does.");
                break;
            }
            ApplyPacing(quality, unattended);
            ApplyWindow(unattended);
            // With a fixed step, 60 frames are one second of game time however long they took to
            // draw.
            var dt = options.FixedStep ? 1f / 60f : RL.GetFrameTime();
            var start = sw.Elapsed.TotalMilliseconds;
            var threadStart = bench != null ? ThreadCpuMs() : 0;
            var allocStart = GC.GetAllocatedBytesForCurrentThread();
            foreach (var h in FrameHooks.PollInput) Guard(h, "an input hook");
            // Hooks are guarded one by one, but the tick is not: an exception from it leaves the
            // loop, and Run logs it and returns 1.
            Runtime.Tick(dt);
            foreach (var h in FrameHooks.AfterTick) Guard(h, "an after-frame hook");
            RL.BeginDrawing();
            DrawFrame();
            foreach (var h in FrameHooks.Screen2D) Guard(h, "a screen drawing hook");
            frames++;
            var last = stopAt > 0 && frames >= stopAt;
            // Read before EndDrawing swaps the buffers, as the back buffer's contents are
            // undefined after a swap. A failed save changes only the exit code; the loop still
            // ends by the break below.
            if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath)) exit = 5;
            // Stops the clock before EndDrawing, so the buffer swap and any wait for the GPU in it
            // land in the presenting share and not in this one.
            var submitted = sw.Elapsed.TotalMilliseconds - start;
            var submittedCpu = bench != null ? ThreadCpuMs() - threadStart : 0;
            RL.EndDrawing();
            if (last) break;
            if (bench == null) continue;
            // frames under the loading cover show one picture, not the world: counting starts again once it has gone
            if (cover.Up)
            {
                // Frames measured before the cover came back are thrown away too, so a row's
                // samples come from one unbroken stretch.
                bench.Clear();
                warm = 0;
                if (++covered < BenchCoverLimit) continue;
                Console.WriteLine($"bench: the loading cover stayed up for {BenchCoverLimit} frames; nothing measured");
                return 1;
            }
            // a row whose moment has not come yet (a race still lining up) waits like the cover
            if (runs.Count > 0 && runs[run].Ready is { } ready && !ready(Runtime))
            {
                bench.Clear();
                warm = 0;
                // Shares its counter with the cover check above: covered and not-ready frames of
                // one row add up to the same limit, and the counter restarts with the next row.
                if (++covered < BenchCoverLimit) continue;
                Console.WriteLine($"bench: '{runs[run].Name}' was not ready after {BenchCoverLimit} frames; nothing more measured");
                return 1;
            }
            // Counts up before comparing: with a warm-up of 30, frames 1 to 30 are skipped and the
            // 31st is the first one measured. A warm-up of 0 measures at once.
            if (++warm <= (runs.Count > 0 ? runs[run].Warmup : BenchWarmup)) continue;
            bench.Add(sw.Elapsed.TotalMilliseconds - start, submitted, submittedCpu, GC.GetAllocatedBytesForCurrentThread() - allocStart, LastFrame);
            if (!bench.Full) continue;
            if (runs.Count == 0)
            {
                PrintBench(bench);
                if (options.RawReplay) RunRawReplay(bench.Median, options.BenchFrames, true);
            }
            else
            {
                // A row's replay times at most 60 frames, fewer when the benchmark itself measures
                // fewer.
                var ratio = RunRawReplay(bench.Median, Math.Min(options.BenchFrames, 60), false);
                // the header says what the rows were measured at, so it waits for the saved settings to be in
                if (run == 0) PrintBenchHeader(quality);
                PrintBenchRow(runs[run].Name, bench, ratio);
                if (run == runs.Count - 1)
                {
                    Console.WriteLine($"bench views: load average at the end {LoadAverage()}");
                    Console.WriteLine($"bench views: the raw replay of the last row drew {LastReplay}");
                }
                if (++run < runs.Count)
                {
                    bench.Clear();
                    warm = 0;
                    covered = 0;
                    if (!runs[run].Setup(Runtime)) return 2;
                    continue;
                }
            }
            // one more frame, the one a screenshot keeps
            stopAt = Math.Max(options.MaxFrames, frames + 1);
            // With bench null the loop is an ordinary one again and ends at stopAt. Measuring done
            // at frame 400 with MaxFrames 0 gives 401; a MaxFrames of 1000 keeps it going until
            // 1000.
            bench = null;
        }
        return exit;
    }

    void PrintBench(BenchSamples b) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: {b.Count} frames after the loading cover, quality {QualitySettings.For(Runtime).Level}, 3D view {renderer!.View.Width}x{renderer.View.Height} with {renderer.View.Samples} samples, load average {LoadAverage()}, frame time median {b.Median:F2} ms, p95 {b.P95:F2} ms, draw calls {LastFrame.DrawCalls}, triangles {LastFrame.Triangles}, shadow draws {LastFrame.ShadowDrawCalls}, culled {LastFrame.Culled}, allocated per frame median {b.AllocatedMedian:F0} B, game and draw submission median {b.SubmitMedian:F2} ms (main thread CPU {b.SubmitCpuMedian:F2} ms), GPU and presenting median {b.PresentMedian:F2} ms, process CPU per frame {b.CpuPerFrame:F1} ms"));

    // the machine's load over the last one, five and fifteen minutes, where the system tells it
    static string LoadAverage()
    {
        // Where /proc does not exist the read throws a kind of IOException, which also ends as
        // "unknown".
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts.Length >= 3 ? $"{parts[0]} {parts[1]} {parts[2]}" : "unknown";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }

    void PrintBenchHeader(QualitySettings quality)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench views: {options.BenchFrames} frames each after the loading cover, {RL.GetRenderWidth()}x{RL.GetRenderHeight()}, quality {quality.Level} (3D view {renderer!.View.Width}x{renderer.View.Height}, {(renderer.View.Samples > 0 ? renderer.View.Samples + " samples" : "no multisampling")}, load average {LoadAverage()}); times in ms; submit = game and draw submission on the main thread, main = the main thread's own CPU time in it (what the load does not stretch), present = the rest (GPU and presenting), cpu = process CPU per frame (all threads), raw = engine/raw-replay ratio"));
        // The column widths here must stay equal to those in PrintBenchRow, or the table no longer
        // lines up.
        Console.WriteLine($"{"view",-30} {"median",7} {"p95",7} {"draws",6} {"tris",8} {"submit",7} {"main",6} {"present",7} {"cpu",7} {"raw",5}");
    }

    void PrintBenchRow(string name, BenchSamples b, double ratio) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-30} {b.Median,7:F1} {b.P95,7:F1} {b.DrawCalls,6} {b.Triangles,8} {b.SubmitMedian,7:F1} {b.SubmitCpuMedian,6:F1} {b.PresentMedian,7:F1} {b.CpuPerFrame,7:F1} {ratio,5:F2}"));

    /// <summary>The measured frames of one run.</summary>
    sealed class BenchSamples(int frames)
    {
        /// <summary>
        /// Parallel lists: Add appends one value to each and Clear empties them together, so
        /// total.Count stands for them all.
        /// </summary>
        readonly List<double> total = new(frames), submit = new(frames), submitCpu = new(frames), present = new(frames), allocated = new(frames);
        TimeSpan cpuStart;

        public int Count => total.Count;
        public bool Full => total.Count >= frames;
        public int DrawCalls { get; private set; }
        public int Triangles { get; private set; }

        /// <summary>
        /// The draw counts and CpuPerFrame keep their old values here, but the next Add replaces
        /// the counts and a full run computes the CPU figure anew.
        /// </summary>
        public void Clear()
        {
            total.Clear();
            submit.Clear();
            submitCpu.Clear();
            present.Clear();
            allocated.Clear();
        }

        public void Add(double frameMs, double submitMs, double submitCpuMs, double bytes, FrameStats stats)
        {
            // The CPU clock is read when the first frame has already ended, so the span up to the
            // last Add covers one frame fewer than were added: 300 samples are divided by 299. Max
            // guards a run of a single frame.
            if (total.Count == 0) cpuStart = Environment.CpuUsage.TotalTime;
            total.Add(frameMs);
            submit.Add(submitMs);
            submitCpu.Add(submitCpuMs);
            // What is left after submission: a 16.7 ms frame with 4.2 ms of submission counts 12.5
            // ms as presenting.
            present.Add(frameMs - submitMs);
            allocated.Add(bytes);
            DrawCalls = stats.DrawCalls;
            Triangles = stats.Triangles;
            if (Full) CpuPerFrame = (Environment.CpuUsage.TotalTime - cpuStart).TotalMilliseconds / Math.Max(1, total.Count - 1);
        }

        public double Median => Percentile(total, 0.5);
        public double P95 => Percentile(total, 0.95);
        public double SubmitMedian => Percentile(submit, 0.5);
        public double SubmitCpuMedian => Percentile(submitCpu, 0.5);
        public double PresentMedian => Percentile(present, 0.5);
        public double AllocatedMedian => Percentile(allocated, 0.5);
        public double CpuPerFrame { get; private set; }
    }

    int renderFailures;

    // a drawing fault costs the frame, not the game; it is logged the first times and then every few hundred frames
    void DrawFrame()
    {
        try
        {
            renderer!.Render(Runtime, RL.GetRenderWidth(), RL.GetRenderHeight());
            // Reached only when Render succeeds; after a fault the last good frame's figures stay.
            LastFrame = renderer.Stats;
        }
        catch (Exception e)
        {
            // The count is never reset, so failures 1, 2 and 3 are logged, then 601, 1201 and so
            // on.
            if (renderFailures < 3 || renderFailures % 600 == 0) Log.Exception(e, $"drawing the frame (failure {renderFailures + 1})");
            renderFailures++;
            // Flushes what is still batched, then undoes the framebuffer, scissor and viewport a
            // half-done render may have left, so the screen hooks that follow draw to the whole
            // window.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        }
    }

    void ApplyPacing(QualitySettings quality, bool unattended)
    {
        // Only a null FpsCap falls through to the quality setting; a cap of 0 is kept and means
        // uncapped.
        var fps = unattended ? 0 : options.FpsCap ?? quality.TargetFrameRate;
        if (fps != appliedFps)
        {
            RL.SetTargetFPS(fps);
            appliedFps = fps;
        }
        if (!unattended && quality.VSync != appliedVSync)
        {
            if (quality.VSync) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = quality.VSync;
        }
    }

    // the window follows the game's requests; focus is reported only once the window has had it (a virtual display
    // without a window manager never gives it, and unattended runs must never be held)
    void ApplyWindow(bool unattended)
    {
        var window = WindowSettings.For(Runtime);
        if (!unattended)
        {
            var focused = RL.IsWindowFocused();
            everFocused |= focused;
            // Before the first focus this is true whatever the window says; after it, losing the
            // focus gives false.
            window.Focused = focused || !everFocused;
        }
        if (window.Revision == appliedWindow) return;
        // Noted before the attempt, so a change that throws is logged once and not tried again
        // every frame. appliedMode, by contrast, moves on only after the switch has gone through.
        appliedWindow = window.Revision;
        try
        {
            // back to a plain window first, then into the mode asked for
            if (appliedMode == WindowMode.Fullscreen && RL.IsWindowFullscreen()) RL.ToggleFullscreen();
            // raylib offers only toggles here, so the window's real state is checked as well: a
            // blind toggle could switch the mode on instead of off.
            if (appliedMode == WindowMode.Borderless && RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
            switch (window.Mode)
            {
                case WindowMode.Windowed:
                    RL.SetWindowSize(window.Width, window.Height);
                    break;
                case WindowMode.Borderless:
                    RL.ToggleBorderlessWindowed();
                    break;
                case WindowMode.Fullscreen:
                    RL.SetWindowSize(window.Width, window.Height);
                    RL.ToggleFullscreen();
                    break;
            }
            appliedMode = window.Mode;
        }
        catch (Exception e) { Log.Exception(e, "changing the window mode"); }
    }

    bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromScreen();
            var ok = RL.ExportImage(img, full);
            // The image is unmanaged memory, so it is released whether or not the export worked.
            RL.UnloadImage(img);
            if (!ok) Log.Error($"Screenshot could not be written to '{full}'.");
            else Console.WriteLine($"screenshot: {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    // the last frame's draws again by bare raylib calls, pass by pass as the frame drew them (the sun's shadow, the
    // sky, the surfaces), then the UI by its own hooks as every frame draws it; particles, lines and billboards are
    // left out and said so
    double RunRawReplay(double engineMedian, int frames, bool print)
    {
        var capture = new List<RawDraw>();
        // While a list is set here the renderer records its draws into it. One frame is captured,
        // then it goes back to null so later frames record nothing.
        renderer!.Capture = capture;
        RL.BeginDrawing();
        renderer.Render(Runtime, RL.GetRenderWidth(), RL.GetRenderHeight());
        foreach (var h in FrameHooks.Screen2D) Guard(h, "a screen drawing hook");
        RL.EndDrawing();
        renderer.Capture = null;
        var effects = renderer.EffectDraws;
        // The replay's sky uses the first camera's matrices, or identity without a camera; the
        // other draws carry their own view-projection.
        var cam = RenderList.For(Runtime.ActiveScene).Cameras.Count > 0 ? RenderList.For(Runtime.ActiveScene).Cameras[0] : null;
        var proj = cam?.ProjectionMatrix ?? Matrix4x4.Identity;
        var view = cam?.ViewMatrix ?? Matrix4x4.Identity;
        int shadows = 0, skies = 0;
        foreach (var d in capture)
        {
            if (d.Pass == RawPass.Shadow) shadows++;
            else if (d.Pass == RawPass.Sky) skies++;
        }
        var times = new List<double>(frames);
        var sw = Stopwatch.StartNew();
        // The first ten frames are drawn but not timed: 60 asked for means 70 drawn.
        for (var f = 0; f < frames + 10; f++)
        {
            var start = sw.Elapsed.TotalMilliseconds;
            RL.BeginDrawing();
            if (shadows > 0 && renderer.BeginShadowReplay())
            {
                replay.Reset();
                foreach (var d in capture)
                    if (d.Pass == RawPass.Shadow)
                    {
                        Rlgl.EnableShader(d.Material.Shader.Id);
                        // replay.Draw takes the transform transposed, while the sky's RL.DrawMesh
                        // below takes it as captured; mixing the two up misplaces the meshes.
                        replay.Draw(d.Mesh, d.Material, Matrix4x4.Transpose(d.Transform), d.ViewProjection, d.First, d.Count);
                    }
                replay.End();
                Rlgl.DisableShader();
                renderer.EndShadowReplay();
            }
            renderer.BindView();
            Rlgl.Viewport(0, 0, renderer.View.Width, renderer.View.Height);
            RL.ClearBackground(new Raylib_cs.Color(40, 50, 70, 255));
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the window's 2D projection; the PopMatrix after the passes brings it back for
            // PresentView and the screen hooks.
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.DisableBackfaceCulling();
            foreach (var d in capture)
                if (d.Pass == RawPass.Sky) RL.DrawMesh(d.Mesh, d.Material, d.Transform);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            // This value holds for the surface and transparent passes only and is set back to 1
            // before the view is presented.
            Rlgl.SetCullFace(0);
            replay.Reset();
            foreach (var d in capture)
                if (d.Pass == RawPass.Surface) ReplaySurface(d);
            // Transparent draws come after every surface and are still tested against their depth,
            // but write none, so they do not hide one another.
            Rlgl.DisableDepthMask();
            foreach (var d in capture)
                if (d.Pass == RawPass.Transparent) ReplaySurface(d);
            replay.End();
            Rlgl.DisableShader();
            // Depth writes must be on again before the next frame, since OpenGL clears the depth
            // buffer only while they are enabled.
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            renderer.PresentView(RL.GetRenderWidth(), RL.GetRenderHeight());
            foreach (var h in FrameHooks.Screen2D) Guard(h, "a screen drawing hook");
            RL.EndDrawing();
            if (f >= 10) times.Add(sw.Elapsed.TotalMilliseconds - start);
        }
        var raw = Percentile(times, 0.5);
        // An engine median of 8 ms against 5 ms raw gives 1.60. The floor only prevents a division
        // by zero.
        var ratio = engineMedian / Math.Max(raw, 1e-6);
        LastReplay = $"{capture.Count - shadows - skies} surface, {skies} sky and {shadows} shadow draws (each with its textures, colour, lamps and blending) and the UI; not replayed: {effects} particle, line and billboard draws, the materials' own values (paint, glass) and the game's own frame";
        if (print)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"raw replay: frame time median {raw:F2} ms; engine/raw ratio {ratio:F2} (replayed: {LastReplay})"));
        return ratio;
    }

    unsafe void ReplaySurface(in RawDraw d)
    {
        var st = d.State;
        var maps = d.Material.Maps;
        // Maps points to memory shared by every copy of the material, so each draw writes its own
        // colour and textures first; otherwise it would show those of whichever draw used the
        // material last.
        maps[0].Color = st.Color;
        maps[0].Texture.Id = st.Texture0;
        maps[1].Texture.Id = st.Texture1;
        maps[2].Texture.Id = st.Texture2;
        Rlgl.EnableShader(d.Material.Shader.Id);
        var n = st.Lights;
        // Sent even when it is 0, or the shader would keep the lamp count of an earlier draw. A
        // negative location means the shader has no such uniform.
        if (st.LightCountLoc >= 0) Rlgl.SetUniform(st.LightCountLoc, &n, (int)ShaderUniformDataType.Int, 1);
        if (n > 0)
        {
            var lamps = CollectionsMarshal.AsSpan(renderer!.CapturedLights);
            Span<Vector4> pos = stackalloc Vector4[n], dir = stackalloc Vector4[n], col = stackalloc Vector4[n];
            for (var i = 0; i < n; i++)
            {
                // Each lamp takes three vectors in a row, in the order position, direction,
                // colour. With LightStart 6, the second lamp (i = 1) reads entries 9, 10 and 11.
                pos[i] = lamps[st.LightStart + i * 3];
                dir[i] = lamps[st.LightStart + i * 3 + 1];
                col[i] = lamps[st.LightStart + i * 3 + 2];
            }
            fixed (Vector4* p = pos) if (st.LightPosLoc >= 0) Rlgl.SetUniform(st.LightPosLoc, p, (int)ShaderUniformDataType.Vec4, n);
            fixed (Vector4* p = dir) if (st.LightDirLoc >= 0) Rlgl.SetUniform(st.LightDirLoc, p, (int)ShaderUniformDataType.Vec4, n);
            fixed (Vector4* p = col) if (st.LightColorLoc >= 0) Rlgl.SetUniform(st.LightColorLoc, p, (int)ShaderUniformDataType.Vec4, n);
        }
        if (st.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (st.Additive) { Rlgl.SetBlendMode(BlendMode.Additive); replay.Reset(); }
        replay.Draw(d.Mesh, d.Material, Matrix4x4.Transpose(d.Transform), d.ViewProjection, d.First, d.Count);
        if (st.DoubleSided) Rlgl.EnableBackfaceCulling();
        // Culling and blending go back to the usual state after each draw, so the next one can
        // assume it. Both blend changes are followed by a replay.Reset; keep them paired.
        if (st.Additive) { Rlgl.SetBlendMode(BlendMode.Alpha); replay.Reset(); }
    }

    // the bare draw of a run of triangles, as the renderer's own draws are made
    readonly MeshSubmit replay = new();

    /// <summary>What the last raw replay drew and what it left out.</summary>
    string LastReplay = "";

    /// <summary>
    /// Passed straight to the C library, so the order and size of the two fields must match its
    /// timespec on 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Set after the first failed lookup, so the exception is paid for once and not on every frame.
    /// </summary>
    static bool threadClockMissing;

    // the calling thread's CPU time in ms (NaN where the system has no such clock)
    static double ThreadCpuMs()
    {
        const int threadCpuClock = 3;
        if (threadClockMissing || !OperatingSystem.IsLinux()) return double.NaN;
        try
        {
            if (ClockGetTime(threadCpuClock, out var t) != 0) return double.NaN;
            // 2 seconds and 500,000,000 nanoseconds give 2500 ms. Only differences between two
            // readings on the same thread mean anything.
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            threadClockMissing = true;
            return double.NaN;
        }
    }

    /// <summary>
    /// Takes the nearest rank without averaging: the median of 300 values is the one at sorted
    /// index 149, and of 5 values the one at index 2. It sorts a copy, so the samples keep their
    /// order. The list must hold at least one value, as Clamp throws when its upper bound is -1.
    /// </summary>
    static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var i = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    /// <summary>
    /// The renderer calls this through its World3D delegate. Each hook has its own catch, so one
    /// that throws costs neither the other hooks nor the rest of the frame.
    /// </summary>
    void DrawWorldHooks(Camera cam)
    {
        var hooks = FrameHooks.World3D;
        for (var i = 0; i < hooks.Count; i++)
        {
            try { hooks[i](Runtime, cam); }
            catch (Exception e) { Log.Exception(e, "a world drawing hook"); }
        }
    }

    /// <summary>
    /// Keeps a failing hook from ending the game. Unlike drawing faults, these are logged each
    /// time, so a hook that fails every frame logs every frame.
    /// </summary>
    void Guard(Action<Runtime> hook, string what)
    {
        try { hook(Runtime); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
