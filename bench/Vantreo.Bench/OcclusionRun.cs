/*
 * Builds the town headless, places one camera at each view of the layout and measures two draw
 * lists that differ just in their occlusion switch. Run hands both lists the same render list,
 * camera and timing buffer, so a row compares like with like. Time measures a full build and Split
 * measures its two halves. The printed counts are read from the lists after the last timed round,
 * so they describe the view that was just measured.
 */
using System.Diagnostics;
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Bench;

/// <summary>
/// The cost and the gain of occlusion culling at each named town view: the main thread's time to cull and order a
/// view's draw list with and without it (also split into gathering, which draws the occluders, and sorting, which tests
/// against them), and the draws and triangles left.
/// </summary>
static class OcclusionRun
{
    [MeasuringRun("occlusion")]
    static int Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        var scene = host.Runtime.CreateScene("town");
        var world = TownBuilder.BuildNow(scene);
        var cam = scene.CreateObject("bench camera").AddComponent<Camera>(c => c.FarPlane = 2500f);
        var list = RenderList.For(scene);
        var off = new DrawList { OcclusionCulling = false };
        var on = new DrawList { OcclusionCulling = true };
        const int rounds = 300;
        Console.WriteLine($"occlusion: {OccluderSet.For(scene).Occluders.Count} occluders; times are ms per view build, median of {rounds}");
        Console.WriteLine($"{"view",-14} {"off ms",7} {"on ms",7} {"draws",11} {"triangles",17} {"hidden",7} {"cells",6} {"occluders",9} {"gather off/on",13} {"sort off/on",13}");
        // One buffer serves all the timings: each call overwrites and sorts it, and returns its
        // medians as plain numbers before the next call reuses it.
        var times = new double[rounds];
        foreach (var v in world.layout!.data.views.views)
        {
            cam.Transform.Position = new Vector3(v.position[0], v.position[1], v.position[2]);
            cam.Transform.LookAt(new Vector3(v.lookAt[0], v.lookAt[1], v.lookAt[2]));
            var a = Time(off, list, cam, times);
            var b = Time(on, list, cam, times);
            var (ga, sa) = Split(off, list, cam, times);
            var (gb, sb) = Split(on, list, cam, times);
            // Counts must be read before the camera moves on, since both lists are rebuilt for the
            // next view.
            Console.WriteLine($"{v.name,-14} {a,7:0.000} {b,7:0.000} {off.Opaque.Count + off.Transparent.Count,5} {on.Opaque.Count + on.Transparent.Count,5} {Triangles(off),8} {Triangles(on),8} {on.OccludedCount,7} {on.OccludedCells,6} {on.Occlusion.OccluderCount,9} {ga,6:0.000}/{gb:0.000} {sa,6:0.000}/{sb:0.000}");
        }
        return 0;
    }

    /// <summary>
    /// Returns the median wall time in ms of one build inside its visibility bracket, after 20
    /// untimed builds that let the JIT and the list's buffers settle.
    /// </summary>
    static double Time(DrawList draw, RenderList list, Camera cam, double[] times)
    {
        for (var i = 0; i < 20; i++) draw.Build(list, cam);
        for (var i = 0; i < times.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            DrawList.BeginVisibility(list);
            draw.Build(list, cam);
            DrawList.EndVisibility(list);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        // Sorting loses the order of the rounds, which nothing needs. With 300 rounds the result
        // is element 150, the upper of the two middle values.
        Array.Sort(times);
        return times[times.Length / 2];
    }

    /// <summary>
    /// Times Append and Sort apart, each with its own median. The two medians can come from
    /// different rounds and leave out the visibility bracket, so their sum need not equal what Time
    /// returns.
    /// </summary>
    static (double, double) Split(DrawList draw, RenderList list, Camera cam, double[] times)
    {
        var sorts = new double[times.Length];
        for (var i = 0; i < times.Length; i++)
        {
            // Append adds to the list, so without this every round would sort a longer list than
            // the one before.
            draw.Clear();
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            draw.Append(list, cam);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            t = System.Diagnostics.Stopwatch.GetTimestamp();
            draw.Sort();
            sorts[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(times);
        Array.Sort(sorts);
        return (times[times.Length / 2], sorts[sorts.Length / 2]);
    }

    /// <summary>
    /// Sums triangles over opaque and transparent items. Three indices make a triangle, so a
    /// submesh of 36 indices passes 12 to the item, whose own answer is what counts.
    /// </summary>
    static long Triangles(DrawList list)
    {
        long n = 0;
        foreach (var i in list.Opaque) n += i.Triangles(i.Mesh.GetTriangles(i.SubMesh).Length / 3).Count;
        foreach (var i in list.Transparent) n += i.Triangles(i.Mesh.GetTriangles(i.SubMesh).Length / 3).Count;
        return n;
    }
}
