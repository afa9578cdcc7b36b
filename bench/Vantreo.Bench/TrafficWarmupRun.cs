using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Bench;

/// <summary>
/// What traffic costs in a new process's first 20 s of play, while the JIT is still compiling the hot paths, against
/// the same 20 s played again in that process once everything is compiled (the traffic run only measures after its
/// warm-up). Cars capped at 50 round the traffic run's downtown tour, five physics steps a frame; the town without
/// cars is measured the same way, in a process of its own, and taken off. The runtime's settings pass through the
/// environment (DOTNET_TieredPGO=0 and the like), so each can be tried without a rebuild. Times are the main thread's
/// CPU time, which the machine's other work moves less than the wall clock.
/// </summary>
public static class TrafficWarmupRun
{
    const float Window = 20f;
    const int Cap = 50, Steps = 5;

    [MeasuringRun("traffic-warmup")]
    public static int Run(string[] args)
    {
        var self = Environment.GetCommandLineArgs()[0];
        var samples = new Dictionary<bool, double[]>();
        foreach (var cars in new[] { false, true })
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            if (!self.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) psi.FileName = self;
            else psi.ArgumentList.Add(self);
            psi.ArgumentList.Add("traffic-warmup-child");
            psi.ArgumentList.Add(cars ? "cars" : "nothing");
            using var p = Process.Start(psi)!;
            var line = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            p.WaitForExit();
            var v = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            if (v.Length != 4) { Console.WriteLine($"traffic-warmup: the {(cars ? "cars" : "empty")} run printed '{line}'"); return 1; }
            samples[cars] = v;
        }
        var env = string.Join(' ', Environment.GetEnvironmentVariables().Keys.Cast<string>()
            .Where(static k => k.StartsWith("DOTNET_", StringComparison.Ordinal) && !k.StartsWith("DOTNET_CLI", StringComparison.Ordinal)
                               && k is not ("DOTNET_NOLOGO" or "DOTNET_GENERATE_ASPNET_CERTIFICATE" or "DOTNET_SKIP_FIRST_TIME_EXPERIENCE"))
            .Order().Select(static k => $"{k}={Environment.GetEnvironmentVariable(k)}"));
        var cold = (samples[true][0] - samples[false][0]) / (samples[true][1] * Steps);
        var warm = (samples[true][2] - samples[false][2]) / (samples[true][3] * Steps);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic-warmup ({(env.Length == 0 ? "the runtime's defaults" : env)}), load average {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))}: " +
            $"{samples[true][1]:0.0} cars, µs per car per step in the first 20 s {cold:0.0}, played again {warm:0.0}; " +
            $"main thread per frame without cars {samples[false][0] / 1000:0.0} → {samples[false][2] / 1000:0.0} ms, with {samples[true][0] / 1000:0.0} → {samples[true][2] / 1000:0.0} ms"));
        return 0;
    }

    /// <summary>One process: the town twice, each played for 20 s; prints the main thread's CPU µs per frame and the mean number of active cars of each.</summary>
    [MeasuringRun("traffic-warmup-child")]
    public static int Child(string[] args)
    {
        Log.ConsoleEnabled = false;
        var cars = args.Length > 0 && args[0] == "cars";
        var result = new List<string>();
        for (var round = 0; round < 2; round++)
        {
            var (cpu, active) = Play(cars);
            result.Add(cpu.ToString("0.0", CultureInfo.InvariantCulture));
            result.Add(active.ToString("0.00", CultureInfo.InvariantCulture));
        }
        Console.WriteLine(string.Join(' ', result));
        return 0;
    }

    static (double cpuPerFrame, double cars) Play(bool cars)
    {
        using (var town = new BenchTown("vantreo-bench-warmup", 0.02f * Steps))
        {
            var (host, scene, gm) = (town.Host, town.Scene, town.Game);
            var manager = gm.trafficManager!;
            manager.density = Density.High;
            var viewer = scene.CreateObject("Bench camera").Transform;
            manager.viewer = viewer;
            // the traffic run's raised cap: enough cars at once for their cost to stand out of the frame's own
            manager.vehicleCapOverride = Cap;
            manager.minTrafficSpawnDistance = 20f;
            manager.maxTrafficSpawnDistance = 400f;
            TrafficRun.Grow(scene, manager, Cap + Cap / 4);
            if (!cars) manager.spawners.Clear();
            manager.pedestriansSpawners.Clear();
            var t = 0f;
            var frames = (int)(Window / host.FrameTime);
            double active = 0;
            var cpu = ThreadCpuMicroseconds();
            for (var i = 0; i < frames; i++)
            {
                t += host.FrameTime;
                viewer.Position = TrafficRun.TourPoint(t);
                host.Frames(1);
                active += manager.vehiclesInArea;
            }
            return ((ThreadCpuMicroseconds() - cpu) / frames, active / frames);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread (Linux); wall time elsewhere.</summary>
    static double ThreadCpuMicroseconds()
    {
        const int threadCpuClock = 3;
        if (OperatingSystem.IsLinux() && ClockGetTime(threadCpuClock, out var t) == 0) return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
        return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
    }
}
