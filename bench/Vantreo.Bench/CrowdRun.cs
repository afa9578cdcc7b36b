using System.Diagnostics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Bench;

/// <summary>
/// What the bench crowd (40 traffic models and 50 walking townspeople stood in front of the camera) costs the game's
/// own frame, without drawing: the town headless at a named view by day, visibility published after every frame as
/// the window's drawing does, once without the crowd, once with it, and once with it and every figure posed and
/// skinned whether seen or not (what the frame did before figures out of sight were left alone). Microseconds per
/// frame over the measured frames and the bytes they allocate.
/// </summary>
public static class CrowdRun
{
    const int Warmup = 240, Measured = 600;

    enum Load { Nothing, Crowd, CrowdAlwaysPosed }

    [MeasuringRun("crowd")]
    public static int Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var views = args.Length > 0 ? args : ["street", "junction", "downtown"];
        Console.WriteLine("| view | without the crowd (µs/frame) | with it | with it, every figure posed | bytes per frame without / with it |");
        Console.WriteLine("|---|---|---|---|---|");
        var ok = true;
        foreach (var view in views)
        {
            var none = Best(view, Load.Nothing);
            var crowd = Best(view, Load.Crowd);
            var posed = Best(view, Load.CrowdAlwaysPosed);
            Console.WriteLine($"| {view} | {none.us:0} | {crowd.us:0} | {posed.us:0} | {none.bytes:0} / {crowd.bytes:0} |");
            ok &= crowd.bytes <= none.bytes;
        }
        Console.WriteLine(ok ? "crowd: the crowd adds no allocation to a frame" : "crowd: the crowd ALLOCATES");
        return ok ? 0 : 1;
    }

    // the quicker of two runs: the machine's other work only ever adds time
    static (double us, double bytes) Best(string view, Load load)
    {
        var a = Once(view, load);
        var b = Once(view, load);
        return a.us <= b.us ? a : b;
    }

    static (double us, double bytes) Once(string view, Load load)
    {
        using var town = new BenchTown("vantreo-bench-crowd", 1f / 60f);
        var (host, scene) = (town.Host, town.Scene);
        QualitySettings.For(host.Runtime).Level = 1;
        if (!TownViews.Apply(scene, view) || !TownViews.SetTime(scene, "12:00")) throw new InvalidOperationException($"no view '{view}'");
        if (load != Load.Nothing)
        {
            ViewCrowd.Add(scene);
            if (load == Load.CrowdAlwaysPosed)
                foreach (var a in scene.FindComponents<Animator>(true)) a.CullWhenUnseen = false;
        }
        var draw = new DrawList();
        void Frame()
        {
            host.Frames(1);
            draw.UpdateVisibility(scene);
        }
        for (var i = 0; i < Warmup; i++) Frame();
        long ticks = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Measured; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Frames(1);
            ticks += Stopwatch.GetTimestamp() - start;
            draw.UpdateVisibility(scene);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (ticks * 1e6 / Stopwatch.Frequency / Measured, (double)bytes / Measured);
    }
}
