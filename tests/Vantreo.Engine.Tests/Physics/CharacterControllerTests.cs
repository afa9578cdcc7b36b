/*
 * Checks how a character controller's capsule meets steps, slopes, walls, floors and rigid bodies.
 * Walker places a capsule by its feet, Walk drives it with hand-made gravity, and FeetY turns its
 * position back into a foot height. Every test builds its own scene and steps it before the first
 * move. The expected positions come from the geometry: a face less the 0.3 m radius, or a surface
 * height with a few centimetres of tolerance.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Walk pairs each move of speed times Dt with one physics step, so the distances expected
    /// below hold only while both cover the same time.
    /// </summary>
    const float Dt = 0.02f;

    static CharacterController Walker(PhysicsScene w, Vector3 feet)
    {
        var o = w.Scene.CreateObject("Player");
        // The position is the capsule's middle, half of the 2 m height above the feet. FeetY takes
        // off the same 1 m, so a change of Height must reach both.
        o.Transform.Position = feet + new Vector3(0, 1f, 0);
        return o.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 2f;
            c.StepOffset = 0.3f;
            c.SlopeLimit = 45f;
        });
    }

    /// <summary>Walks at a speed for some seconds with gravity applied the way game code does it.</summary>
    static void Walk(PhysicsScene w, CharacterController cc, Vector3 speed, float seconds)
    {
        var fall = 0f;
        for (var t = 0f; t < seconds; t += Dt)
        {
            // On the ground a steady -1 m/s, 2 cm a move, keeps the capsule pressed down without
            // building up speed; in the air each move adds about 0.2 m/s.
            fall = cc.IsGrounded ? -1f : fall - 9.81f * Dt;
            cc.Move((speed + new Vector3(0, fall, 0)) * Dt);
            w.Steps(1);
        }
    }

    static float FeetY(CharacterController cc) => cc.Transform.Position.Y - 1f;

    /// <summary>
    /// A step exactly as high as the offset (0.3) still counts as climbable. The box covers z from
    /// 2 to 8 and the walk asks for 7.5 m, so a climber ends on top and does not walk off the far
    /// side.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void Climbs_steps_up_to_its_step_offset_only(float stepHeight, bool climbs)
    {
        using var w = new PhysicsScene();
        w.Ground();
        w.StaticBox("Step", new Vector3(0, stepHeight / 2f, 5), new Vector3(6, stepHeight, 6));
        var cc = Walker(w, new Vector3(0, 0.02f, 0));
        w.Steps(1);
        Walk(w, cc, new Vector3(0, 0, 3f), 2.5f);
        if (climbs)
        {
            Assert.True(cc.Transform.Position.Z > 3f, $"should be up on the step, at {cc.Transform.Position}");
            Assert.InRange(FeetY(cc), stepHeight - 0.01f, stepHeight + 0.06f);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.InRange(cc.Transform.Position.Z, 1.5f, 1.72f); // stopped at the face (z = 2) less the radius
            Assert.InRange(FeetY(cc), -0.01f, 0.06f);
            // Being stopped must also be reported, as a contact at the sides.
            Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        }
    }

    /// <summary>
    /// Contact with the ground at the very start must not block a sideways move, on a box or on a
    /// mesh, at height zero or elsewhere.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 3.7f)]
    [InlineData(true, -2.25f)]
    public void Walks_off_from_standing_exactly_on_the_ground(bool meshGround, float groundY)
    {
        using var w = new PhysicsScene();
        if (meshGround)
        {
            // a flat 10 m grid like the town's terrain
            var verts = new Vector3[11 * 11];
            for (var z = 0; z <= 10; z++)
                for (var x = 0; x <= 10; x++)
                    verts[z * 11 + x] = new Vector3(x * 10f - 50f, groundY, z * 10f - 50f);
            var tris = new List<int>();
            for (var z = 0; z < 10; z++)
                for (var x = 0; x < 10; x++)
                {
                    var i = z * 11 + x;
                    // Two triangles per cell, both wound so that their normals point up. They
                    // share the diagonal from i to i + 12.
                    tris.AddRange([i, i + 11, i + 12, i, i + 12, i + 1]);
                }
            w.Scene.CreateObject("Ground").AddComponent<MeshCollider>(m => m.SetMesh(verts, tris.ToArray()));
        }
        else w.Ground(top: groundY);
        // the capsule's bottom exactly on the ground, and at a grid vertex for the mesh
        var cc = Walker(w, new Vector3(0, groundY, 0));
        w.Steps(1);
        // 50 moves of 6 cm make 3 m, with no downward part to help the capsule stay on the ground.
        for (var i = 0; i < 50; i++) { cc.Move(new Vector3(3f * Dt, 0, 0)); w.Steps(1); }
        var p = cc.Transform.Position;
        Assert.InRange(p.X, 2.9f, 3.05f);
        Assert.InRange(p.Y - 1f, groundY - 0.01f, groundY + 0.06f);

        // and with gravity the way game code walks, diagonally across the seams
        Walk(w, cc, new Vector3(-2f, 0, 2f), 1f);
        // The way from about (3, 0) to (1, 2) crosses the cell's diagonal seam near x = z = 1.5.
        Assert.InRange(cc.Transform.Position.X, p.X - 2.05f, p.X - 1.9f);
        Assert.InRange(cc.Transform.Position.Z, 1.9f, 2.05f);
        Assert.True(cc.IsGrounded);

        // put back exactly on the ground, it still jumps clear and lands again
        cc.Transform.Position = new Vector3(0, groundY + 1f, 0);
        // No step runs between these moves: each takes effect at once and starts from the position
        // just set on the transform.
        cc.Move(new Vector3(0, 0.5f, 0));
        Assert.InRange(FeetY(cc), groundY + 0.49f, groundY + 0.51f);
        // 2 m down from half a metre up would end 1.5 m below the surface, so the move has to stop
        // at the ground.
        cc.Move(new Vector3(0, -2f, 0));
        Assert.InRange(FeetY(cc), groundY - 0.01f, groundY + 0.06f);
        Assert.True(cc.IsGrounded);
    }

    static SceneObject Ramp(PhysicsScene w, float degrees)
    {
        // a long slab tilted about X, rising towards +Z, its surface passing through the origin
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        // Half the thickness down and half the length forward puts the top face's near edge at the
        // origin. The surface height at z is then z times the tangent of the angle.
        var center = Vector3.Transform(new Vector3(0, -0.5f, 10f), rot);
        return w.StaticBox("Ramp", center, new Vector3(10, 1, 20), 0, rot);
    }

    /// <summary>
    /// 30° is under the 45° limit. The walk asks for 6 m from z = 1, so passing 5 leaves room for
    /// some of it to be lost to the slope.
    /// </summary>
    [Fact]
    public void Walks_up_a_gentle_slope()
    {
        using var w = new PhysicsScene();
        Ramp(w, 30f);
        var cc = Walker(w, new Vector3(0, 0.3f, 1f));
        w.Steps(1);
        Walk(w, cc, new Vector3(0, 0, 3f), 2f);
        Assert.True(cc.Transform.Position.Z > 5f, $"should walk up a 30° slope, at {cc.Transform.Position}");
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Slides_down_a_50_degree_slope_and_cannot_walk_up_it()
    {
        using var w = new PhysicsScene();
        w.Ground(top: -0.01f);
        Ramp(w, 50f);
        // On the slope at z = 4 the surface is about 4.77 m high; the feet start 0.3 m above that.
        var cc = Walker(w, new Vector3(0, 4f * MathF.Tan(50f * MathF.PI / 180f) + 0.3f, 4f));
        w.Steps(1);
        var startZ = cc.Transform.Position.Z;
        // With no walking speed, gravity alone has to bring it down, as a slope over the limit
        // gives no hold.
        Walk(w, cc, Vector3.Zero, 2f);
        Assert.True(cc.Transform.Position.Z < startZ - 1.5f, $"should slide down, from z {startZ} to {cc.Transform.Position}");

        var onFlat = cc.Transform.Position;
        Walk(w, cc, new Vector3(0, 0, 3f), 3f);
        // The walk asks for 9 m towards the ramp, so a controller that could climb would gain far
        // more than 0.8 m.
        Assert.True(cc.Transform.Position.Y < onFlat.Y + 0.8f, $"climbed a 50° slope: {onFlat} → {cc.Transform.Position}");
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var w = new PhysicsScene();
        w.Ground();
        w.StaticBox("Wall", new Vector3(0, 1.5f, 3), new Vector3(40, 3, 0.5f));
        var cc = Walker(w, new Vector3(0, 0.02f, 0));
        w.Steps(1);
        Walk(w, cc, new Vector3(2f, 0, 2f), 3f);
        var p = cc.Transform.Position;
        Assert.InRange(p.Z, 2.3f, 2.46f);           // against the wall (face at 2.75) less the radius
        // The wall is reached after about 1.2 s, some 2.5 m along. Sticking there would fail; with
        // nothing lost the walk would give 6 m.
        Assert.True(p.X > 4f, $"should keep going sideways, at {p}");
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    /// <summary>
    /// A single move of 50 m must stop at the wall's face (z = 2.9) and not just be tested at its
    /// end point. The wall is 3 m high and the feet start at 2 m, so the capsule's lower half meets
    /// it.
    /// </summary>
    [Fact]
    public void Is_not_pushed_through_a_wall_by_a_big_move_and_lands_on_the_floor()
    {
        using var w = new PhysicsScene();
        w.Ground();
        w.StaticBox("Wall", new Vector3(0, 1.5f, 3), new Vector3(40, 3, 0.2f));
        var cc = Walker(w, new Vector3(0, 2f, 0));
        w.Steps(1);
        cc.Move(new Vector3(0, 0, 50f));
        Assert.True(cc.Transform.Position.Z < 2.9f);
        for (var i = 0; i < 100 && !cc.IsGrounded; i++) { cc.Move(new Vector3(0, -0.2f, 0)); w.Steps(1); }
        Assert.True(cc.IsGrounded);
        Assert.InRange(FeetY(cc), -0.01f, 0.06f);
    }

    [Fact]
    public void Simple_move_falls_with_gravity_and_walks_once_landed()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var cc = Walker(w, new Vector3(0, 3f, 0));
        w.Steps(1);
        var t = 0f;
        // SimpleMove takes a speed, applies gravity itself and returns true once grounded; the
        // limit of 3 s keeps a failed landing from looping for ever.
        while (!cc.SimpleMove(Vector3.Zero) && t < 3f) { w.Steps(1); t += Dt; }
        Assert.InRange(t, 0.6f, 0.95f); // 3 m takes ~0.78 s in free fall
        for (var i = 0; i < 50; i++) { cc.SimpleMove(new Vector3(2f, 0, 0)); w.Steps(1); }
        Assert.InRange(cc.Transform.Position.X, 1.9f, 2.1f);
        Assert.InRange(cc.Velocity.X, 1.9f, 2.1f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Is_blocked_by_a_rigid_body_and_pushed_out_when_one_lands_on_it()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(0, 0.75f, 4), new Vector3(2, 1.5f, 4), 1200f);
        var cc = Walker(w, new Vector3(0, 0.02f, 0));
        w.Steps(30);
        Walk(w, cc, new Vector3(0, 0, 3f), 1.5f);
        // The car's near face is at z = 2, which leaves the capsule's middle at 1.7.
        Assert.True(cc.Transform.Position.Z < 1.75f, $"walked into the car: {cc.Transform.Position}");

        // a crate dropped onto the player: the next move pushes the capsule out of it
        car.Position = new Vector3(0, 1f, cc.Transform.Position.Z);
        // Even a move of zero has to resolve an overlap.
        cc.Move(Vector3.Zero);
        var p = cc.Transform.Position;
        var local = p - car.Position;
        // Clear of the car means past its side (half width 1 plus radius 0.3), past an end (2 plus
        // 0.3) or on its roof (0.75 plus the 1 m to the feet), each less 5 cm of tolerance.
        Assert.True(MathF.Abs(local.X) > 1.25f || MathF.Abs(local.Z) > 2.25f || local.Y > 1.7f, $"still inside the car at {p}");
    }
}
