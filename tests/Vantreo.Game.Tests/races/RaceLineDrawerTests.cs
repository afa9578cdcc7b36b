/*
 * Checks RaceLineDrawer in a small headless scene, mostly through the shader globals it writes:
 * Danger for the corner warning and PlayerPos for the fade point. The constructor builds one
 * drawer and two checkpoints, a corner at 45° and a straight at 90°. Race feeds the drawer frame
 * by frame, because the warning builds up and fades over time, while the fade point can be read
 * after a single call. The globals outlive the scene, so Dispose sets Danger back to zero.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Races;

/// <summary>The race line's corner warning and fade point, as the line's look reads them.</summary>
public sealed class RaceLineDrawerTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly Scene scene;
    readonly RaceLineDrawer line;
    readonly Transform corner, straight;

    public RaceLineDrawerTests()
    {
        scene = host.Runtime.CreateScene("race line");
        line = RaceLineDrawer.AddTo(scene.CreateObject("Race line"), Color.White);
        corner = Checkpoint(45f);
        straight = Checkpoint(90f);
        host.Frames(1);
    }

    /// <summary>
    /// Each checkpoint stands at z = 100, so a car at z = 100 - distance is exactly that far away.
    /// Only the yaw differs.
    /// </summary>
    Transform Checkpoint(float yaw)
    {
        var o = scene.CreateObject("Checkpoint " + yaw);
        o.Transform.Position = new Vector3(0f, 0f, 100f);
        o.Transform.Rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        return o.Transform;
    }

    public void Dispose()
    {
        // Danger is shared by the whole process, and a level left over from one test would be the
        // starting value of the next.
        ShaderGlobals.SetFloat(ShaderProperty.Danger, 0f);
        host.Dispose();
    }

    [Theory]
    [InlineData(45f, true)]
    [InlineData(135f, true)]
    [InlineData(315.4f, true)]
    [InlineData(90f, false)]
    [InlineData(0f, false)]
    [InlineData(30f, false)]
    public void Corners_are_checkpoints_turned_to_an_odd_multiple_of_45_degrees(float yaw, bool isCorner) =>
        Assert.Equal(isCorner, RaceLineDrawer.IsCorner(Checkpoint(yaw)));

    /// <summary>
    /// Holds the car at a fixed distance and calls ComputeLine once per frame. At 0.02 s a frame, 2
    /// s come to about 100 calls.
    /// </summary>
    void Race(Transform checkpoint, float speed, float distance, float seconds)
    {
        for (var t = 0f; t < seconds; t += host.FrameTime)
        {
            line.ComputeLine(checkpoint, speed, distance, new Vector3(0f, 0f, 100f - distance));
            host.Frames(1);
        }
    }

    [Fact]
    public void A_fast_approach_to_a_corner_warns_and_the_warning_fades_once_it_no_longer_applies()
    {
        // Half of 150 is 75, and 60 m is inside that, so the warning applies and has 2 s to climb.
        Race(corner, 150f, 60f, 2f);
        Assert.True(ShaderGlobals.GetFloat(ShaderProperty.Danger) > 0.9f);
        Race(corner, 90f, 60f, 1f); // below the warning speed
        var after = ShaderGlobals.GetFloat(ShaderProperty.Danger);
        // The range has two sides on purpose: above 0.05 shows the warning did not snap off, below
        // 0.5 shows that it is well on its way down after 1 s.
        Assert.InRange(after, 0.05f, 0.5f);
        Race(straight, 150f, 60f, 2f); // a checkpoint on a straight never warns
        Assert.True(ShaderGlobals.GetFloat(ShaderProperty.Danger) < 0.05f);
        Race(corner, 150f, 80f, 2f); // still farther than half the speed
        Assert.True(ShaderGlobals.GetFloat(ShaderProperty.Danger) < 0.05f);
    }

    [Theory]
    [InlineData(100f, 20f)] // 20 m ahead of the car
    [InlineData(10f, 100f)] // closer than that: the checkpoint itself
    [InlineData(0f, 100f)] // right on it: no 0 / 0 into the shader
    public void The_fade_point_runs_20_m_ahead_of_the_car_towards_the_checkpoint(float distance, float fadeZ)
    {
        // At distance 100 the car is at z = 0 and the point at 20. At distance 10 the car is at
        // 90, where 20 m more would overshoot to 110, so the point stops at 100.
        line.ComputeLine(straight, 50f, distance, new Vector3(0f, 0f, 100f - distance));
        var p = ShaderGlobals.GetVector(ShaderProperty.PlayerPos);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.Equal(fadeZ, p.Z, 2);
        Assert.Equal(0f, p.W);
    }

    [Fact]
    public void The_line_shows_a_path_and_clears_to_two_hidden_points()
    {
        var r = line.lineRenderer!;
        Assert.False(r.Enabled);
        line.SetPath([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(5, 0, 20)]);
        Assert.True(r.Enabled);
        Assert.Equal(3, r.PositionCount);
        line.ClearAll();
        Assert.False(r.Enabled);
        Assert.Equal(2, r.PositionCount);
        // SetLine on its own hands over points without showing them: the renderer stays off after
        // ClearAll, whereas SetPath above switched it on.
        line.SetLine([new Vector3(0, 0, 0), new Vector3(0, 0, 10)]);
        Assert.False(r.Enabled);
    }

    [Fact]
    public void A_smooth_line_through_placed_points_lies_on_the_ground()
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, 2f, 50f);
        // The box is 1 m high around y = 2, so its top is at 2.5. The samples are expected at 2.6,
        // a tenth of a metre above it, although both placed points have y = 0.
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));
        host.Frames(2);
        var a = scene.CreateObject("A").Transform;
        var b = scene.CreateObject("B").Transform;
        b.Position = new Vector3(0f, 0f, 60f);
        var samples = line.GetPath([a, b], [a.Position, b.Position]);
        Assert.Equal(6, samples.Count);
        Assert.All(samples, p => Assert.Equal(2.6f, p.Y, 2));
        Assert.Equal(0f, samples[0].Z, 2);
        Assert.Equal(60f, samples[^1].Z, 2);
    }
}
