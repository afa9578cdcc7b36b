using System.Diagnostics;
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Bench;

/// <summary>
/// What one GPS search costs: from the start home to every job and race start of the shipped town over the lanes,
/// each search repeated, with the median and the worst target and the bytes allocated. One search is what the
/// half-second refresh does, so it must stay under half a millisecond.
/// </summary>
public static class RouteRun
{
    const double BudgetMs = 0.5;

    [MeasuringRun("route")]
    public static int Run(string[] args)
    {
        var repeats = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 200;
        Log.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        var scene = host.Runtime.CreateScene("Town");
        var world = TownBuilder.BuildNow(scene);
        var terrain = world.layout!.terrain;
        var graph = RouteGraph.FromRoadNodes(world.roadNodes);
        graph.isLand = p => !terrain.IsWater(p.X, p.Z);
        var home = world.Point("house_start", "spawnPoint")?.Position ?? world.resetPoint!.Position;
        var targets = world.jobs.Select(j => ("job " + j.Key, j.Value.Find("trigger")!.Position))
            .Concat(world.races.Select(r => ("race " + r.Key, r.Value.Find("trigger")!.Position)))
            .ToList();
        var route = new List<Vector3>(1024);

        // warm up: JIT and the route list's room
        foreach (var (_, at) in targets) graph.Find(home, Vector3.Zero, at, route);

        var perTarget = new List<(string name, double ms, int points, bool found)>(targets.Count);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        foreach (var (name, at) in targets)
        {
            var found = false;
            sw.Restart();
            for (var i = 0; i < repeats; i++) found = graph.Find(home, Vector3.Zero, at, route);
            sw.Stop();
            perTarget.Add((name, sw.Elapsed.TotalMilliseconds / repeats, route.Count, found));
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Console.WriteLine($"lane graph: {graph.NodeCount} nodes, {graph.LinkCount} one-way links; {targets.Count} targets, {repeats} searches each");
        Console.WriteLine("| target | ms per search | route points | found |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var t in perTarget.OrderByDescending(static t => t.ms))
            Console.WriteLine($"| {t.name} | {t.ms:0.000} | {t.points} | {(t.found ? "yes" : "NO")} |");
        var sorted = perTarget.Select(static t => t.ms).Order().ToList();
        var median = sorted[sorted.Count / 2];
        var worst = sorted[^1];
        Console.WriteLine($"median {median:0.000} ms, worst {worst:0.000} ms ({perTarget.MaxBy(static t => t.ms).name}), allocated {allocated} bytes over {targets.Count * repeats} searches");
        var ok = worst < BudgetMs && perTarget.All(static t => t.found);
        Console.WriteLine(ok ? $"route: within the {BudgetMs} ms budget of a half-second refresh" : $"route: OVER the {BudgetMs} ms budget or a target without a route");
        return ok ? 0 : 1;
    }
}
