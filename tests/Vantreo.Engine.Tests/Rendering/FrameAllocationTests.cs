/*
 * Checks that gathering, sorting and simulating a frame allocates no managed memory once its
 * buffers have grown, by running the same Frame step for a warm-up and then for a measured
 * stretch.
 */
using System.Numerics;

namespace Vantreo.Engine.Tests.Rendering;

public class FrameAllocationTests
{
    [Fact]
    public void Gathering_and_sorting_a_frame_allocates_nothing_once_warm()
    {
        using var w = new TestWorld();
        var cam = w.Add<Camera>("cam");
        var mats = new[] { new Material("a"), new Material("b"), new Material("glass", ShaderKind.Glass) };
        var cube = Primitives.Cube();
        for (var i = 0; i < 200; i++)
        {
            var r = w.Add<MeshRenderer>($"r{i}");
            // Twenty to a row, x from -10 to 9; the integer division i / 20 gives ten rows at z
            // from 5 to 32.
            r.Transform.Position = new Vector3(i % 20 - 10, 0, 5 + i / 20 * 3);
            r.Mesh = cube;
            r.Material = mats[i % 3];
        }
        var sun = w.Add<Light>("sun");
        sun.Type = LightType.Directional;
        var smoke = w.Add<ParticleSystem>("smoke");
        smoke.RateOverTime = 200f;
        var skid = w.Add<TrailMesh>("skid");
        var list = RenderList.For(w.Scene);
        var settings = RenderSettings.For(w.Scene);
        // Reused by all the frames; a new list each time would allocate again.
        var draw = new DrawList();

        void Frame(int n)
        {
            DrawList.BeginVisibility(list);
            draw.Clear();
            draw.Append(list, cam);
            draw.Sort();
            DrawList.EndVisibility(list);
            settings.ResolveSun(list);
            smoke.Simulate(1f / 60f);
            skid.AddPoint(new Vector3(0, 0, n * 0.5f), Vector3.UnitY, 0.3f);
        }

        for (var i = 0; i < 20; i++) Frame(i);
        // The counter covers this thread alone, so tests running on others do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 20; i < 80; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 134 of the 200 cubes have an opaque material. Seeing over 100 shows that the measured
        // frames did real work.
        Assert.True(draw.Opaque.Count > 100);
        Assert.Equal(0, allocated);
    }
}
