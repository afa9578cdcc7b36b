using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantreo.Engine;

namespace Vantreo.Bench;

/// <summary>
/// A pile of 200 boxes (25 stacks of 8) resting on a ground box, stepped one frame of 1/60 s at a time, awake
/// (sleep off: the solver works every contact) and allowed to sleep; plus the wheel rays of 40 cars in one step.
/// </summary>
[MemoryDiagnoser]
public class EnginePhysicsBenchmarks
{
    HeadlessHost host = null!;
    PhysicsWorld world = null!;
    RigidBody ignore = null!;
    readonly Vector3[] rayOrigins = new Vector3[160];

    [Params(false, true)]
    public bool Sleep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogType.Error;
        host = new HeadlessHost(1f / 60f);
        host.Clock.FixedDeltaTime = 1f / 60f;
        var scene = host.Runtime.CreateScene("bench");
        world = scene.Physics;
        world.AllowSleep = Sleep;
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
        for (var sx = 0; sx < 5; sx++)
            for (var sz = 0; sz < 5; sz++)
                for (var y = 0; y < 8; y++)
                {
                    var o = scene.CreateObject($"Box{sx}{sz}{y}");
                    o.Transform.Position = new Vector3(sx * 1.6f - 3.2f, 0.5f + y * 1.02f, sz * 1.6f - 3.2f);
                    o.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
                    var rb = o.AddComponent<RigidBody>(r => r.Mass = 20f);
                    ignore ??= rb;
                }
        for (var i = 0; i < rayOrigins.Length; i++)
            rayOrigins[i] = new Vector3((i % 16) * 0.7f - 5f, 12f, (i / 16) * 0.7f - 3.5f);
        host.Frames(120); // let the pile settle
        world.AllowSleep = Sleep;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One 1/60 s frame: one physics step with 200 bodies in contact.</summary>
    [Benchmark]
    public void Frame() => host.Frames(1);

    readonly List<RaycastHit> hitList = new();
    readonly List<Collider> overlapList = new();

    /// <summary>One each of the other queries over the pile: all hits of a ray, a sphere cast, a box and a sphere overlap.</summary>
    [Benchmark]
    public int OtherQueries()
    {
        var n = world.RaycastAll(new Vector3(0, 12, 0), -Vector3.UnitY, 20f, LayerMask.Everything, QueryTriggers.Collide, hitList);
        if (world.SphereCast(new Vector3(-6, 1, 0), 0.5f, Vector3.UnitX, 20f, LayerMask.Everything, QueryTriggers.Ignore, out _)) n++;
        n += world.OverlapBox(Vector3.Zero, new Vector3(2, 1, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), LayerMask.Everything, QueryTriggers.Ignore, overlapList);
        n += world.OverlapSphere(new Vector3(0, 2, 0), 2f, LayerMask.Everything, QueryTriggers.Ignore, overlapList);
        return n;
    }

    /// <summary>160 downward rays (4 wheels × 40 cars) into the pile and ground.</summary>
    [Benchmark]
    public int WheelRays()
    {
        var hits = 0;
        for (var i = 0; i < rayOrigins.Length; i++)
            if (world.Raycast(rayOrigins[i], -Vector3.UnitY, 20f, LayerMask.Everything, QueryTriggers.Ignore, ignore, out _)) hits++;
        return hits;
    }
}

/// <summary>
/// Wheel rays (4 × 40 cars) and one physics step of 40 car-sized boxes on a 51 200-triangle static terrain mesh
/// with 300 still trigger zones spread over it.
/// </summary>
[MemoryDiagnoser]
public class EngineTerrainBenchmarks
{
    HeadlessHost host = null!;
    PhysicsWorld world = null!;
    readonly List<RigidBody> cars = new();
    readonly Vector3[] rayOrigins = new Vector3[160];

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogType.Error;
        host = new HeadlessHost(1f / 60f);
        host.Clock.FixedDeltaTime = 1f / 60f;
        var scene = host.Runtime.CreateScene("terrain");
        world = scene.Physics;
        const int n = 160; // 160 × 160 cells of 2 m, two triangles each
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
                verts[z * (n + 1) + x] = new Vector3(x * 2 - n, MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.3f), z * 2 - n);
        var tris = new int[n * n * 6];
        var t = 0;
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                tris[t++] = a; tris[t++] = c; tris[t++] = b;
                tris[t++] = b; tris[t++] = c; tris[t++] = d;
            }
        scene.CreateObject("Terrain").AddComponent<MeshCollider>(m => m.SetMesh(verts, tris));
        for (var i = 0; i < 40; i++)
        {
            var o = scene.CreateObject($"Car{i}");
            o.Transform.Position = new Vector3((i % 8) * 8f - 32f, 2.5f, (i / 8) * 10f - 20f);
            o.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 4));
            cars.Add(o.AddComponent<RigidBody>(r => r.Mass = 1200f));
        }
        var rnd = new Random(1);
        for (var i = 0; i < 300; i++)
        {
            var z = scene.CreateObject($"Zone{i}");
            z.Transform.Position = new Vector3(rnd.Next(-150, 150), 1, rnd.Next(-150, 150));
            z.AddComponent<BoxCollider>(b => { b.Size = new Vector3(8, 4, 8); b.IsTrigger = true; });
        }
        world.AllowSleep = false;
        host.Frames(300);
        for (var i = 0; i < cars.Count; i++)
            for (var w = 0; w < 4; w++)
                rayOrigins[i * 4 + w] = cars[i].Transform.TransformPoint(new Vector3(w % 2 == 0 ? -0.8f : 0.8f, 0, w < 2 ? 1.4f : -1.4f));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int WheelRays()
    {
        var hits = 0;
        for (var i = 0; i < rayOrigins.Length; i++)
            if (world.Raycast(rayOrigins[i], -Vector3.UnitY, 3f, LayerMask.Everything, QueryTriggers.Ignore, cars[i / 4], out _)) hits++;
        return hits;
    }

    [Benchmark]
    public void Frame() => host.Frames(1);
}
