/*
 * Loads the town repeatedly in a fresh headless host and stamps one running stopwatch after each
 * phase, so a phase's cost is the difference between neighbouring stamps. Run collects one tuple
 * per counted round, Row prints the median and maximum of each column, and Median also supplies
 * the figure judged against the budget. The exit code is 0 only when the median total is below the
 * budget, so a single slow round does not fail the run.
 */
using System.Diagnostics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Bench;

/// <summary>How long the town takes to load: reading its data, expanding it, building the scene with its geometry and colliders, and validating it.</summary>
public static class TownLoadRun
{
    const double BudgetMs = 1000;

    [MeasuringRun("town-load")]
    public static int Run(string[] args)
    {
        // Zero, a negative number or text that does not parse falls back to 5, so at least one
        // round is counted.
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5;
        Log.ConsoleEnabled = false;
        var times = new List<(double data, double layout, double build, double total)>();
        TownWorld? last = null;
        for (var i = 0; i <= runs; i++)
        {
            // The host and the empty scene are created before the stopwatch starts, so their cost
            // stays out of the figures.
            using var host = new HeadlessHost();
            var scene = host.Runtime.CreateScene("Town");
            var sw = Stopwatch.StartNew();
            var data = TownData.Load();
            // The stamps are cumulative: readings of 100, 150 and 400 ms are stored as 100, 50 and
            // 250, with 400 as the total.
            var tData = sw.Elapsed.TotalMilliseconds;
            var layout = new TownLayout(data);
            var tLayout = sw.Elapsed.TotalMilliseconds;
            var world = TownBuilder.BuildNow(scene, data);
            var total = sw.Elapsed.TotalMilliseconds;
            last = world;
            if (world.problems.Count > 0) Console.WriteLine($"town has {world.problems.Count} problems, first: {world.problems[0]}");
            // the first run pays for JIT and is not counted
            if (i > 0) times.Add((tData, tLayout - tData, total - tLayout, total));
        }
        Console.WriteLine("| step | median ms | max ms |");
        Console.WriteLine("|---|---|---|");
        Row("read data", times.Select(static t => t.data));
        Row("expand layout", times.Select(static t => t.layout));
        Row("build scene + validate (includes its own expansion)", times.Select(static t => t.build));
        Row("total", times.Select(static t => t.total));
        if (last?.layout is { } l)
            Console.WriteLine($"town: {l.laneNodes.Count} lane nodes, {last.connectors.Count} connectors, {l.walkNodes.Count} walkway nodes, " +
                $"{l.trafficSpawners.Count} traffic spawners, {l.pedestrianSpawners.Count} pedestrian spawners, {l.parkingSpots.Count} parking places, " +
                $"{l.routeNodes.Count} route points, {l.resetPoints.Count} reset points, {l.buildings.Count} buildings, {l.colliders.Count} static boxes, " +
                $"{l.lamps.Count} lamps, {l.trafficLights.Count} traffic lights, {l.stopZones.Count} stop zones, {l.places.Count} places, {l.jobs.Count} jobs, {l.races.Count} races, " +
                $"{last.Scene.FindComponents<Engine.MeshRenderer>().Count} renderers");
        var median = Median(times.Select(static t => t.total));
        Console.WriteLine(median < BudgetMs ? $"town-load: {median:0} ms, within the {BudgetMs:0} ms budget" : $"town-load: {median:0} ms, OVER the {BudgetMs:0} ms budget");
        return median < BudgetMs ? 0 : 1;
    }

    static double Median(IEnumerable<double> xs)
    {
        var s = xs.Order().ToList();
        // With an even count this takes the upper of the two middle values, so four values give
        // the third smallest; an empty list gives 0.
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    static void Row(string name, IEnumerable<double> xs)
    {
        var list = xs.ToList();
        // Max throws on an empty list, so callers must pass at least one value.
        Console.WriteLine($"| {name} | {Median(list):0.0} | {list.Max():0.0} |");
    }
}
