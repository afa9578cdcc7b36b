/*
 * Builds the scene in a setup step, runs it for ten frames before timing starts, then times
 * single-frame advances of that same host, so the components' angles carry on from one measured
 * frame to the next.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Vantreo.Engine;

namespace Vantreo.Bench;

/// <summary>One 1/60 s frame with 1,000 active components that take frame and physics calls.</summary>
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class EngineComponentBenchmarks
{
    HeadlessHost host = null!;

    sealed class Spinner : Component
    {
        float angle;
        protected override void OnFrame()
        {
            // 90 degrees a second, which is 1.5 degrees in a 1/60 s frame.
            angle += Time.DeltaTime * 90f;
            Transform.LocalRotation = MathUtil.FromEulerDegrees(0, angle, 0);
        }

        /// <summary>
        /// Adds to the same angle as OnFrame, so the next frame's rotation shows both.
        /// </summary>
        protected override void OnPhysicsStep() => angle += 0.01f;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new HeadlessHost(1f / 60f);
        var scene = host.Runtime.CreateScene("bench");
        for (var i = 0; i < 1000; i++)
            scene.CreateObject($"c{i}").AddComponent<Spinner>();
        host.Frames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "frame, 1000 components")]
    public void Frame() => host.Frames(1);
}
