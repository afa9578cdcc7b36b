/*
 * Measures three CPU jobs on fixed synthetic data: building a draw list, merging building meshes
 * and building one car mesh. Setup makes the scene and the building instances once, and the
 * benchmarks reuse them, so creating that data is not in the results. Each benchmark returns a
 * count taken from its result, which keeps the work from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Bench;

/// <summary>CPU side of drawing a frame: culling and ordering a town's renderers, and building and batching meshes.</summary>
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    HeadlessHost host = null!;
    RenderList list = null!;
    Camera cam = null!;
    /// <summary>
    /// Kept between calls, so the measured build works with a list that has been filled before.
    /// </summary>
    readonly DrawList draw = new();
    List<CombineInstance> buildings = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost();
        var scene = host.Runtime.CreateScene("bench");
        var mats = Enumerable.Range(0, 12).Select(i => new Material($"m{i}")).ToArray();
        var cube = Primitives.Cube();
        // The fixed seed gives the same layout on each run, so results can be compared.
        var rnd = new Random(3);
        // 2,000 renderers spread over a 600 m town, a third of them in view
        for (var i = 0; i < 2000; i++)
        {
            var r = scene.CreateObject($"r{i}").AddComponent<MeshRenderer>();
            r.Transform.Position = new Vector3(rnd.Next(-300, 300), 0, rnd.Next(-300, 300));
            r.Mesh = cube;
            // Materials are dealt out in turn, 166 or 167 renderers to each of the 12, so
            // neighbours in creation order never share one.
            r.Material = mats[i % mats.Length];
        }
        cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.FarPlane = 400f;
        list = RenderList.For(scene);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 10, 0), new Vector3(8, 20, 14));
        b.Region = (int)WorldRegion.NightGlow;
        // Adds 6 rows of 4 thin boxes, 24 in all, after the region has been switched.
        for (var f = 0; f < 6; f++) for (var x = 0; x < 4; x++) b.AddBox(new Vector3(-3 + x * 2, 2 + f * 3, 7.05f), new Vector3(1, 1.5f, 0.05f));
        var building = b.Build();
        // The 200 instances share one mesh and one material and differ just in their position, 12
        // units apart along X.
        buildings = Enumerable.Range(0, 200).Select(i => new CombineInstance(building, Matrix4x4.CreateTranslation(i * 12, 0, 0), [mats[0]])).ToList();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "cull and order 2,000 renderers")]
    public int CullAndOrder()
    {
        DrawList.BeginVisibility(list);
        draw.Build(list, cam);
        DrawList.EndVisibility(list);
        return draw.Opaque.Count;
    }

    [Benchmark(Description = "combine 200 buildings")]
    public int Combine() => Mesh.Combine(buildings, out _).VertexCount;

    [Benchmark(Description = "build a car mesh")]
    public int BuildCar()
    {
        // A new builder for each call, so its allocations are part of the measured cost.
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.6f, 4.2f));
        b.AddWedge(new Vector3(0, 1f, 1.4f), new Vector3(1.7f, 0.2f, 1.3f));
        for (var i = 0; i < 4; i++) b.AddCylinder(new Vector3(i, 0, 0), 0.34f, 0.26f, 10);
        return b.Build().TriangleCount;
    }
}
