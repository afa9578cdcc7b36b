using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Bench;

/// <summary>
/// What traffic costs in a new process's first 20 s of play against the next 20 s, while the JIT is still compiling
/// the hot paths (the traffic run only measures after its warm-up). Each load (nothing moving or cars, at one and at
/// five physics steps a frame) runs in a process of its own, so every one starts cold; the runtime's settings pass
/// through the environment (DOTNET_TieredPGO=0 and the like), so each can be tried without a rebuild. Times are the
/// main thread's CPU time, which the machine's other work hardly moves.
/// </summary>
public static class TrafficWarmupRun
{
    const float Window = 20f;
    const int Cap = 50;

    [MeasuringRun("traffic-warmup")]
    public static int Run(string[] args)
    {
        var self = Environment.GetCommandLineArgs()[0];
        var samples = new Dictionary<(bool cars, int steps), double[]>();
        foreach (var cars in new[] { false, true })
            foreach (var steps in new[] { 1, 5 })
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
                if (!self.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) psi.FileName = self;
                else psi.ArgumentList.Add(self);
                psi.ArgumentList.Add("traffic-warmup-child");
                psi.ArgumentList.Add(cars ? "cars" : "nothing");
                psi.ArgumentList.Add(steps.ToString(CultureInfo.InvariantCulture));
                using var p = Process.Start(psi)!;
                var line = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
                p.WaitForExit();
                var v = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                if (v.Length != 4) { Console.WriteLine($"traffic-warmup: the {(cars ? "cars" : "empty")} run at {steps} steps a frame printed '{line}'"); return 1; }
                samples[(cars, steps)] = v;
            }
        var env = string.Join(' ', Environment.GetEnvironmentVariables().Keys.Cast<string>().Where(static k => k.StartsWith("DOTNET_", StringComparison.Ordinal) && !k.StartsWith("DOTNET_CLI", StringComparison.Ordinal) && k is not ("DOTNET_NOLOGO" or "DOTNET_GENERATE_ASPNET_CERTIFICATE" or "DOTNET_SKIP_FIRST_TIME_EXPERIENCE"))
            .Order().Select(static k => $"{k}={Environment.GetEnvironmentVariable(k)}"));
        Console.WriteLine($"traffic-warmup ({(env.Length == 0 ? "the runtime's defaults" : env)}), load average {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))}");
        Console.WriteLine("| window | cars | µs per car per frame | µs per car per step |");
        Console.WriteLine("|---|---|---|---|");
        for (var w = 0; w < 2; w++)
        {
            // per frame t1 = F + S, t5 = F + 5 S, each the difference against the same run without cars, shared out per car
            double Per(int steps) => (samples[(true, steps)][w * 2] - samples[(false, steps)][w * 2]) / samples[(true, steps)][w * 2 + 1];
            var t1 = Per(1);
            var t5 = Per(5);
            var step = (t5 - t1) / 4.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {(w == 0 ? "first 20 s" : "20–40 s")} | {samples[(true, 1)][w * 2 + 1]:0.0} | {t1 - step:0.0} | {step:0.0} |"));
        }
        return 0;
    }

    /// <summary>One cold process: the town with traffic capped at 50 round the traffic run's downtown tour; prints the main thread's CPU µs per frame and the mean number of active cars, for 0–20 s and 20–40 s.</summary>
    [MeasuringRun("traffic-warmup-child")]
    public static int Child(string[] args)
    {
        Log.ConsoleEnabled = false;
        var cars = args.Length > 0 && args[0] == "cars";
        var steps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var data = DataFolder.CreateThrowaway("vantreo-bench-warmup");
        try
        {
            using var host = new HeadlessHost(0.02f * steps, dataPath: data, keepDataFolder: true);
            host.Runtime.SetService(new NewGameStart { tutorialDone = true });
            host.Runtime.RegisterScene(1, "town", s => TownScene.Build(s, TownData.Load));
            var scene = host.Runtime.LoadScene(1);
            var gm = scene.FindComponent<GameManager>(true)!;
            var manager = gm.trafficManager!;
            host.Until("loaded", () => gm.progressManager!.loaded, 10f);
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
            var result = new List<string>();
            for (var w = 0; w < 2; w++)
            {
                double active = 0;
                var cpu = ThreadCpuMicroseconds();
                for (var i = 0; i < frames; i++)
                {
                    t += host.FrameTime;
                    viewer.Position = TrafficRun.TourPoint(t);
                    host.Frames(1);
                    active += manager.vehiclesInArea;
                }
                result.Add(((ThreadCpuMicroseconds() - cpu) / frames).ToString("0.0", CultureInfo.InvariantCulture));
                result.Add((active / frames).ToString("0.00", CultureInfo.InvariantCulture));
            }
            Console.WriteLine(string.Join(' ', result));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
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
