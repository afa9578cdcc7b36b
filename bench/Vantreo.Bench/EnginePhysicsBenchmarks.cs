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
