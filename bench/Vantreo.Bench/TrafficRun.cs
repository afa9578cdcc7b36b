using System.Diagnostics;
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;
using Vantreo.Game.Catalogue;

namespace Vantreo.Bench;

/// <summary>
/// What traffic costs: the town played headless at High density by day and by night with the camera on a fixed tour
/// round downtown, once with nothing moving, once with cars only and once with pedestrians only, at one and at five
/// physics steps a frame. The differences, shared out over the active cars and pedestrians, give the cost per frame
/// and per physics step of each; the same with caps raised to 25, 50 and 100 cars shows whether it stays linear.
/// Allocations are counted over the measured frames.
/// </summary>
public static class TrafficRun
{
    const float FrameBudgetUs = 30f, StepBudgetUs = 15f;
    const float Warmup = 16f, Measured = 24f;
    /// <summary>Fewer active cars than this do not rise above the noise of a shared machine.</summary>
    const double Resolvable = 20;

    enum Load { Nothing, Cars, Pedestrians }

    readonly record struct Sample(double usPerFrame, double cars, double pedestrians, double bytesPerFrame);

    // the tour: a loop round the downtown blocks at a car's pace, 30 m up
    static readonly Vector2[] Tour = [new(285, 993), new(410, 993), new(535, 993), new(535, 1126), new(410, 1126), new(285, 1126)];

    [MeasuringRun("traffic")]
    public static int Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var ok = true;
        Console.WriteLine("| run | cars | pedestrians | µs per car per frame | µs per car per step | µs per pedestrian per frame | µs per pedestrian per step | bytes per frame (traffic) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var night in new[] { false, true })
        {
            var label = night ? "High, night" : "High, day";
            var off1 = Measure(night, Load.Nothing, 1, 0);
            var off5 = Measure(night, Load.Nothing, 5, 0);
            var cars1 = Measure(night, Load.Cars, 1, 0);
            var cars5 = Measure(night, Load.Cars, 5, 0);
            var ped1 = Measure(night, Load.Pedestrians, 1, 0);
            var ped5 = Measure(night, Load.Pedestrians, 5, 0);
            var (cf, cs) = Split(off1, off5, cars1, cars5, cars1.cars, cars5.cars);
            var (pf, ps) = Split(off1, off5, ped1, ped5, ped1.pedestrians, ped5.pedestrians);
            var bytes = Math.Max(cars1.bytesPerFrame - off1.bytesPerFrame, ped1.bytesPerFrame - off1.bytesPerFrame);
            Console.WriteLine($"| {label} | {cars1.cars:0.0} | {ped1.pedestrians:0.0} | {cf:0.0} | {cs:0.0} | {pf:0.0} | {ps:0.0} | {bytes:0} |");
            // a handful of cars is lost in the frame's own jitter: only the raised caps are held to the budget
            if (cars1.cars >= Resolvable) ok &= cf <= FrameBudgetUs && cs <= StepBudgetUs;
        }
        var d1 = Measure(false, Load.Nothing, 1, 0);
        var d5 = Measure(false, Load.Nothing, 5, 0);
        foreach (var cap in new[] { 25, 50, 100 })
        {
            var c1 = Measure(false, Load.Cars, 1, cap);
            var c5 = Measure(false, Load.Cars, 5, cap);
            var (cf, cs) = Split(d1, d5, c1, c5, c1.cars, c5.cars);
            Console.WriteLine($"| cap {cap}, day | {c1.cars:0.0} | – | {cf:0.0} | {cs:0.0} | – | – | {c1.bytesPerFrame - d1.bytesPerFrame:0} |");
            if (c1.cars >= Resolvable) ok &= cf <= FrameBudgetUs && cs <= StepBudgetUs;
        }
        Console.WriteLine($"(rows with fewer than {Resolvable:0} cars are shown but not judged: their difference is within the frame's jitter)");
        Console.WriteLine(ok
            ? $"traffic: within {FrameBudgetUs:0} µs per car per frame and {StepBudgetUs:0} µs per car per physics step"
            : $"traffic: OVER {FrameBudgetUs:0} µs per car per frame or {StepBudgetUs:0} µs per car per physics step");
        return ok ? 0 : 1;
    }

    /// <summary>Per-frame and per-step cost of one load: with one step a frame t1 = F + S, with five t5 = F + 5 S.</summary>
    static (double frame, double step) Split(Sample off1, Sample off5, Sample on1, Sample on5, double n1, double n5)
    {
        if (n1 < 0.5 || n5 < 0.5) return (double.NaN, double.NaN);
        var t1 = (on1.usPerFrame - off1.usPerFrame) / n1;
        var t5 = (on5.usPerFrame - off5.usPerFrame) / n5;
        var step = (t5 - t1) / 4.0;
        return (t1 - step, step);
    }

    /// <summary>The quicker of two runs: the machine's other work only ever adds time.</summary>
    static Sample Measure(bool night, Load load, int stepsPerFrame, int cap)
    {
        var a = MeasureOnce(night, load, stepsPerFrame, cap);
        var b = MeasureOnce(night, load, stepsPerFrame, cap);
        return a.usPerFrame <= b.usPerFrame ? a : b;
    }

    static Sample MeasureOnce(bool night, Load load, int stepsPerFrame, int cap)
    {
        using (var town = new BenchTown("vantreo-bench-traffic", 0.02f * stepsPerFrame))
        {
            var (host, scene, gm) = (town.Host, town.Scene, town.Game);
            var manager = gm.trafficManager!;
            gm.gametime!.SetDay(night ? 23 * 60f : 12 * 60f);
            gm.allowAIHeadlights = true;
            manager.density = Density.High;
            var viewer = scene.CreateObject("Tour camera").Transform;
            manager.viewer = viewer;
            if (cap > 0)
            {
                manager.vehicleCapOverride = cap;
                // a wider ring, so enough spawn points are in reach to keep that many cars about
                manager.minTrafficSpawnDistance = 20f;
                manager.maxTrafficSpawnDistance = 400f;
                Grow(scene, manager, cap + cap / 4);
            }
            if (load != Load.Cars) manager.spawners.Clear();
            if (load != Load.Pedestrians) manager.pedestriansSpawners.Clear();

            var t = 0f;
            void Tick()
            {
                t += host.FrameTime;
                viewer.Position = TourPoint(t);
                host.Frames(1);
            }
            var warm = (int)(Warmup / host.FrameTime);
            for (var i = 0; i < warm; i++) Tick();

            var frames = (int)(Measured / host.FrameTime);
            double cars = 0, pedestrians = 0;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                Tick();
                cars += manager.vehiclesInArea;
                pedestrians += manager.pedestrianInArea;
            }
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            return new Sample(sw.Elapsed.TotalMicroseconds / frames, cars / frames, pedestrians / frames, (double)bytes / frames);
        }
    }

    internal static Vector3 TourPoint(float t)
    {
        const float speed = 10f;
        var total = 0f;
        for (var i = 0; i < Tour.Length; i++) total += Vector2.Distance(Tour[i], Tour[(i + 1) % Tour.Length]);
        var s = t * speed % total;
        for (var i = 0; i < Tour.Length; i++)
        {
            var a = Tour[i];
            var b = Tour[(i + 1) % Tour.Length];
            var len = Vector2.Distance(a, b);
            if (s <= len)
            {
                var p = Vector2.Lerp(a, b, s / len);
                return new Vector3(p.X, 30f, p.Y);
            }
            s -= len;
        }
        return new Vector3(Tour[0].X, 30f, Tour[0].Y);
    }

    /// <summary>More pool cars for the raised caps, built before anything is measured.</summary>
    internal static void Grow(Scene scene, TrafficManager manager, int size)
    {
        var catalogue = VehicleCatalogue.Load();
        var holder = scene.CreateObject("More traffic");
        var clip = manager.carContainerList.Count > 0 ? manager.carContainerList[0].engineSoundClip : null;
        for (var i = manager.carContainerList.Count; i < size; i++)
        {
            var car = TrafficSetup.BuildTrafficCar(scene, catalogue.traffic[i % catalogue.traffic.Count], catalogue, holder, clip, null);
            car.SceneObject.SetActive(false);
            manager.carContainerList.Add(car);
        }
    }
}
