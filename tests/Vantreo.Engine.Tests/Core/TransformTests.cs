/*
 * Checks the transform hierarchy and the rotation helpers against poses worked out by hand. The
 * axes are +X right, +Y up and +Z forward, and angles are in degrees. Most tests build a small
 * tree in a headless world, set world or local values and read back the other kind. No frames are
 * run, so changes to a pose or parent must show at once.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotation arithmetic seldom gives exact components.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_forward_towards_right()
    {
        using var w = new TestWorld();
        var t = w.Scene.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // Yaw takes forward from +Z to +X, and so right from +X to -Z, while up stays put.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Children_follow_their_parent_and_world_values_round_trip()
    {
        using var w = new TestWorld();
        var parent = w.Scene.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("c", new Vector3(0, 0, 1));
        // The local offset of 1 along Z is doubled by the parent's scale and turned to +X by its
        // yaw, giving 2, which is added to the parent's x of 10.
        Near(new Vector3(12, 0, 0), child.Transform.Position);

        // Setting a world position under a turned and scaled parent has to go through the parent's
        // inverse to find the local value.
        child.Transform.Position = new Vector3(5, 1, 5);
        Near(new Vector3(5, 1, 5), child.Transform.Position);
        child.Transform.Rotation = Quaternion.Identity;
        Assert.True(MathUtil.Angle(Quaternion.Identity, child.Transform.Rotation) < 0.01f);
        Near(new Vector3(5, 1, 5), parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(new Vector3(5, 1, 5))));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values()
    {
        using var w = new TestWorld();
        var a = w.Scene.CreateObject("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var o = w.Scene.CreateObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);

        o.Transform.SetParent(a.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), o.Transform.Position);
        // A parented object leaves the root list, so only a remains.
        Assert.Equal(new[] { a }, w.Scene.RootObjects);

        // Here the local values are kept and the world pose may jump; with no parent, local and
        // world position are then the same.
        o.Transform.SetParent(null, keepWorldPose: false);
        Near(o.Transform.LocalPosition, o.Transform.Position);
        Assert.Contains(o, w.Scene.RootObjects);
        // An object can't be its own parent, as that would make a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_components()
    {
        using var w = new TestWorld();
        var off = w.Scene.CreateObject("off");
        off.SetActive(false);
        var r = w.Add<Recorder>();
        // The object's own switch is still on; the inactive parent alone disables the component,
        // within this call.
        r.SceneObject.Transform.SetParent(off.Transform);
        Assert.False(r.IsActiveAndEnabled);
        Assert.Equal("r.disable", r.journal[^1]);
    }

    /// <summary>
    /// The last direction is parallel to the up vector, where up and forward define no sideways
    /// axis and the helper needs another way to pick one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0.5f, -1)]
    [InlineData(0, 1, 0)]
    public void Look_rotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = MathUtil.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 5, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Compares the rotations and not the angles, because different triples can mean the same
        // rotation, as 350 and -10 degrees do.
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }
}
