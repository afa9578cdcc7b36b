using System.Diagnostics;
using System.Globalization;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Bench;

/// <summary>
/// What a start of the town costs, headless, in a process of its own (so the JIT's first compiles count as they do for a
/// player): the painted textures, each step of the town's build, the scene's start and its first frames. With
/// <c>fresh</c> the data folder is new (a first start: nothing painted is kept yet); otherwise it is one kept between
/// runs, as a player's is. Run it a few times: the first of a series pays for the files coming into the disk cache.
/// </summary>
public static class StartupRun
{
    [MeasuringRun("start-up")]
    public static int Run(string[] args)
    {
        var sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.ConsoleEnabled = false;
        var fresh = args.Contains("fresh");
        var data = fresh ? DataFolder.CreateThrowaway("vantreo-bench-start") : Path.Combine(Path.GetTempPath(), "vantreo-bench-start-kept");
        Directory.CreateDirectory(data);
        var rows = new List<(string step, double ms)>();
        var total = Stopwatch.StartNew();
        try
        {
            using var host = new HeadlessHost(1f / 60f, dataPath: data, keepDataFolder: true);
            host.Runtime.SetService(new NewGameStart { tutorialDone = true });
            rows.Add(("runtime", total.Elapsed.TotalMilliseconds));

            var sw = Stopwatch.StartNew();
            _ = UiSystem.Get(host.Runtime).Sprites;
            rows.Add(("icon atlas", sw.Elapsed.TotalMilliseconds));
            sw.Restart();
            _ = ControlsArt.Sprites;
            rows.Add(("control art", sw.Elapsed.TotalMilliseconds));
            sw.Restart();
            _ = MapIconArt.Sprites;
            rows.Add(("map icons", sw.Elapsed.TotalMilliseconds));

            var steps = new List<(float progress, double ms)>();
            host.Runtime.RegisterScene(1, "town", s => Timed(TownScene.Build(s, TownData.Load), steps));
            sw.Restart();
            var scene = host.Runtime.LoadScene(1);
            var load = sw.Elapsed.TotalMilliseconds;
            // the steps by the progress the town's build reports after each (see TownScene): the town alone up to 0.85,
            // the game's set-up at 0.95, the places after it, and the physics tree at the end when it is made there
            static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;
            var treeStep = steps.Any(static s => Near(s.progress, 0.97f));
            rows.Add(("town data and layout", steps.Where(static s => s.progress <= 0.2f * 0.85f + 1e-4f).Sum(static s => s.ms)));
            rows.Add(("town world and scenery", steps.Where(static s => s.progress > 0.2f * 0.85f + 1e-4f && s.progress <= 0.85f + 1e-4f).Sum(static s => s.ms)));
            rows.Add(("game set-up", steps.Where(static s => Near(s.progress, 0.95f)).Sum(static s => s.ms)));
            rows.Add(("places", steps.Where(s => Near(s.progress, treeStep ? 0.97f : 1f)).Sum(static s => s.ms)));
            rows.Add(("physics tree", treeStep ? steps.Where(static s => Near(s.progress, 1f)).Sum(static s => s.ms) : 0));
            rows.Add(("scene start", load - steps.Sum(static s => s.ms)));

            sw.Restart();
            host.Frames(1);
            rows.Add(("first frame", sw.Elapsed.TotalMilliseconds));
            var longest = 0.0;
            for (var i = 0; i < 59; i++)
            {
                sw.Restart();
                host.Frames(1);
                longest = Math.Max(longest, sw.Elapsed.TotalMilliseconds);
            }
            rows.Add(("longest of the next 59 frames", longest));
            _ = scene;
        }
        finally
        {
            if (fresh)
            {
                try { Directory.Delete(data, true); }
                catch (IOException) { }
            }
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"start-up ({(fresh ? "fresh data folder" : "kept data folder")}), load average {LoadAverage()}; {sinceProcess:0} ms from the process's start to the run"));
        Console.WriteLine("| step | ms |");
        Console.WriteLine("|---|---|");
        foreach (var (step, ms) in rows) Console.WriteLine(string.Create(inv, $"| {step} | {ms:0.0} |"));
        Console.WriteLine(string.Create(inv, $"| total, runtime to the end of the first frame | {rows.Where(static r => !r.step.StartsWith("longest", StringComparison.Ordinal)).Sum(static r => r.ms):0} |"));
        return 0;
    }

    static IEnumerable<float> Timed(IEnumerable<float> build, List<(float, double)> steps)
    {
        using var e = build.GetEnumerator();
        var sw = Stopwatch.StartNew();
        while (e.MoveNext())
        {
            steps.Add((e.Current, sw.Elapsed.TotalMilliseconds));
            yield return e.Current;
            sw.Restart();
        }
    }

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
