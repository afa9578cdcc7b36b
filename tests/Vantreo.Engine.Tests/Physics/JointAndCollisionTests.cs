/*
 * Checks joints between bodies, the collision callbacks, and the reuse of collision records. Each
 * test builds a scene, attaches joints and small recording components, runs fixed steps of 0.02 s,
 * then compares positions, angles and recorded events. The step counts are chosen from fall and
 * flight times, so changing a height, a speed or a count means working the others out again.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Records the break on the object that carries the joint. The start value of -1 tells "never
    /// called" from a break at zero force.
    /// </summary>
    sealed class BreakListener : Component, IJointBreakHandler
    {
        public float Force = -1f;
        public void OnJointBreak(Joint joint, float breakForce) => Force = breakForce;
    }

    [Fact]
    public void Cone_limit_holds_a_hanging_trailer_within_its_angle()
    {
        using var w = new PhysicsScene();
        // the hitch is fixed in the world; the trailer hangs off it sideways and would swing down 90°
        var car = w.DynamicBox("Car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), 1500f);
        // Kinematic, so gravity and the trailer's weight can't move the hitch.
        car.IsKinematic = true;
        var trailer = w.DynamicBox("Trailer", new Vector3(0, 5, -4.5f), new Vector3(2, 1, 4), 800f);
        var hitch = trailer.SceneObject.AddComponent<BallSocketJoint>(j =>
        {
            j.ConnectedBody = car;
            j.Anchor = new Vector3(0, 0, 2.5f);   // front of the trailer, just behind the car
            j.Axis = Vector3.UnitZ;
            j.ConeLimit = 30f;
        });
        w.Steps(150);
        // Rounding can take the dot product of two unit vectors just past 1, where Acos returns
        // NaN; the clamp prevents that.
        var tilt = MathF.Acos(Math.Clamp(Vector3.Dot(trailer.Transform.Forward, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
        // Above 20° shows that the trailer really swung down to its limit, and 33° allows the 30°
        // cone a little give.
        Assert.True(tilt > 20f && tilt < 33f, $"tilt {tilt} joint angle {hitch.CurrentAngle}");
        // and the anchors stay together
        var onTrailer = trailer.Transform.TransformPoint(new Vector3(0, 0, 2.5f));
        Assert.True(Vector3.Distance(onTrailer, new Vector3(0, 5, -2f)) < 0.05f, $"hitch drifted to {onTrailer}");
        Assert.InRange(hitch.CurrentAngle, 20f, 33f);
    }

    /// <summary>
    /// The trailer's front reaches z = -1.8 and the car's rear ends at -2, so the boxes overlap by
    /// 0.2 m from the start. Whether a contact is reported then depends on the joint's setting
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Joined_bodies_collide_with_each_other_only_when_asked(bool enableCollision)
    {
        using var w = new PhysicsScene();
        var car = w.DynamicBox("Car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), 1500f);
        car.IsKinematic = true;
        // the trailer's drawbar reaches under the car's rear
        var trailer = w.DynamicBox("Trailer", new Vector3(0, 5, -3.8f), new Vector3(2, 1, 4), 800f);
        var probe = trailer.SceneObject.AddComponent<Probe>();
        trailer.SceneObject.AddComponent<BallSocketJoint>(j => { j.ConnectedBody = car; j.Anchor = new Vector3(0, 0, 2f); j.EnableCollision = enableCollision; });
        w.Steps(20);
        Assert.Equal(enableCollision, probe.CollisionEnters > 0);
    }

    [Fact]
    public void Free_ball_joint_lets_the_trailer_hang_straight_down()
    {
        using var w = new PhysicsScene();
        var trailer = w.DynamicBox("Trailer", new Vector3(0, 5, -2f), new Vector3(0.5f, 0.5f, 4), 800f);
        trailer.AngularDrag = 2f;
        // With no connected body the anchor is pinned to the world, here at (0, 5, 0).
        trailer.SceneObject.AddComponent<BallSocketJoint>(j => j.Anchor = new Vector3(0, 0, 2f));
        w.Steps(400);
        // The front end is the one held, so hanging down means that forward points up. The angular
        // drag set above damps the swing in time.
        Assert.True(trailer.Transform.Forward.Y > 0.95f, $"should hang from the front, forward {trailer.Transform.Forward}");
    }

    [Theory]
    [InlineData(200f, false)]   // a 10 kg sign weighs ~98 N: holds
    [InlineData(50f, true)]     // breaks under its own weight
    public void Fixed_joint_breaks_only_above_its_force(float breakForce, bool breaks)
    {
        using var w = new PhysicsScene();
        var sign = w.DynamicBox("Sign", new Vector3(0, 3, 0), new Vector3(1, 1, 0.1f), 10f);
        var listener = sign.SceneObject.AddComponent<BreakListener>();
        var joint = sign.SceneObject.AddComponent<FixedJoint>(j => j.BreakForce = breakForce);
        var raised = 0;
        // Counts the event, so a joint that reports its break twice fails too.
        joint.Broken += (_, _) => raised++;
        w.Steps(50);
        if (breaks)
        {
            Assert.Equal(1, raised);
            Assert.True(listener.Force > breakForce);
            Assert.True(joint.IsBroken);
            // A broken joint is taken off its object, which leaves room to add a new one.
            Assert.Null(sign.SceneObject.GetComponent<FixedJoint>());
            Assert.True(sign.Position.Y < 1f, "the sign falls once broken");
        }
        else
        {
            Assert.Equal(0, raised);
            // At rest the joint carries the sign's weight, 10 kg times 9.81, or about 98 N.
            Assert.InRange(joint.CurrentForce, 80f, 120f);
            Assert.True(MathF.Abs(sign.Position.Y - 3f) < 0.05f);
        }
    }

    [Fact]
    public void Joint_on_a_still_object_holds_the_connected_body_until_it_breaks_and_can_be_added_again()
    {
        using var w = new PhysicsScene();
        var post = w.StaticBox("Post", new Vector3(0, 1, 0), new Vector3(0.2f, 2, 0.2f));
        var sign = w.DynamicBox("Sign", new Vector3(0, 2.5f, 0), new Vector3(1, 1, 0.1f), 10f);
        var listener = post.AddComponent<BreakListener>();
        // Here the joint sits on an object without a rigid body and holds the sign through
        // ConnectedBody.
        var joint = post.AddComponent<FixedJoint>(j => { j.ConnectedBody = sign; j.BreakForce = 500f * 10f; j.BreakTorque = 500f * 10f; });
        w.Steps(30);
        Assert.True(MathF.Abs(sign.Position.Y - 2.5f) < 0.05f, $"sign sagged to {sign.Position}");
        // a car hits it: far above the limit
        sign.AddForce(new Vector3(0, 0, 60f), ForceMode.VelocityChange);
        w.Steps(2);
        Assert.True(joint.IsBroken);
        Assert.True(listener.Force > 5000f);
        Assert.Null(post.GetComponent<FixedJoint>());
        w.Steps(20);
        Assert.True(sign.Position.Z > 1f);

        // reset: put it back and attach again
        sign.Velocity = Vector3.Zero;
        sign.AngularVelocity = Vector3.Zero;
        sign.Position = new Vector3(0, 2.5f, 0);
        sign.Rotation = Quaternion.Identity;
        w.Steps(1);
        post.AddComponent<FixedJoint>(j => j.ConnectedBody = sign);
        w.Steps(30);
        Assert.True(Vector3.Distance(sign.Position, new Vector3(0, 2.5f, 0)) < 0.05f);
    }

    [Fact]
    public void Removing_a_joint_at_run_time_frees_the_body()
    {
        using var w = new PhysicsScene();
        var sign = w.DynamicBox("Sign", new Vector3(0, 3, 0), Vector3.One, 10f);
        var joint = sign.SceneObject.AddComponent<FixedJoint>();
        w.Steps(20);
        Assert.True(MathF.Abs(sign.Position.Y - 3f) < 0.05f);
        w.Scene.Destroy(joint);
        // 0.6 s of free fall is about 1.8 m, enough to bring the sign from 3 m to below 2.
        w.Steps(30);
        Assert.True(sign.Position.Y < 2f);
    }
}

public class CollisionTests
{
    [Fact]
    public void Landing_body_reports_enter_stay_and_exit_with_normal_and_impulse()
    {
        using var w = new PhysicsScene();
        var ground = w.Ground();
        var groundProbe = ground.AddComponent<Probe>();
        var crate = w.DynamicBox("Crate", new Vector3(0, 3, 0), Vector3.One, 10f);
        var probe = crate.SceneObject.AddComponent<Probe>();
        // The fall takes about 36 steps, which leaves some two dozen of contact for the stay
        // count.
        w.Steps(60);
        Assert.Equal(1, probe.CollisionEnters);
        Assert.Equal(1, groundProbe.CollisionEnters);
        Assert.True(probe.CollisionStays > 10);
        Assert.True(probe.LastNormal.Y > 0.9f, $"normal should point from the ground to the crate, got {probe.LastNormal}");
        // Each side gets the normal pointing towards itself, so the two have opposite signs.
        Assert.True(groundProbe.LastNormal.Y < -0.9f);
        // a 10 kg crate landing at ~6.3 m/s: the landing impulse is tens of N·s
        Assert.True(probe.MaxImpulse > 30f, $"impulse {probe.MaxImpulse}");
        // Moving the body away has to end the contact and report one exit within two steps.
        crate.Position = new Vector3(0, 10, 0);
        w.Steps(2);
        Assert.Equal(1, probe.CollisionExits);
    }

    [Fact]
    public void Relative_velocity_of_a_hit_reports_the_closing_speed()
    {
        using var w = new PhysicsScene();
        var wall = w.StaticBox("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f));
        Vector3 seen = default;
        var car = w.DynamicBox("Car", Vector3.Zero, Vector3.One, 1000f);
        car.UseGravity = false;
        car.SceneObject.AddComponent<Hit>(h => h.Seen = c => seen = c.RelativeVelocity);
        car.Velocity = new Vector3(0, 0, 15f);
        w.Steps(30);
        // The value is the other body's velocity less one's own: 0 - 15 = -15. It starts at zero,
        // so a hit that is never reported fails as well.
        Assert.True(seen.Z < -10f, $"the wall closes at ~15 m/s as seen from the car, got {seen}");
        _ = wall;
    }

    /// <summary>
    /// Without continuous collision the ball goes from z = 0 to 6 in one step and never touches the
    /// 5 cm wall at 5. That case must pass through, so both settings are pinned down.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fast_body_stops_at_a_thin_wall_only_with_continuous_collision(bool continuous)
    {
        using var w = new PhysicsScene();
        w.StaticBox("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.05f));
        var ball = w.DynamicBox("Bullet", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
        ball.UseGravity = false;
        ball.ContinuousCollision = continuous;
        ball.Velocity = new Vector3(0, 0, 300f); // 6 m per step
        w.Steps(5);
        Assert.Equal(continuous, ball.Position.Z < 5f);
    }

    sealed class Hit : Component
    {
        public Action<Collision>? Seen;
        protected internal override void OnCollisionEnter(Collision collision) => Seen?.Invoke(collision);
    }
}

public class CollisionPairPoolTests
{
    /// <summary>
    /// LastOther would show a reused record that still names its former partner.
    /// </summary>
    sealed class Landings : Component
    {
        public int Enters, Exits;
        public string LastOther = "";
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Enters++;
            LastOther = collision.OtherObject.Name;
        }
        protected internal override void OnCollisionExit(Collision collision) => Exits++;
    }

    [Fact]
    public void Touching_and_parting_again_and_again_allocates_nothing_once_warm_and_each_touch_names_its_own_pair()
    {
        using var w = new PhysicsScene();
        w.Ground();
        w.StaticBox("Ledge", new Vector3(20, 0.5f, 0), new Vector3(4, 1, 4));
        var crate = w.DynamicBox("Crate", new Vector3(0, 1, 0), Vector3.One, 10f);
        var seen = crate.SceneObject.AddComponent<Landings>();
        // One landing and one parting. From 3 m the ground is reached after about 36 of the 40
        // steps, so a higher drop needs more of them; the two steps up at 30 m let the exit be
        // reported before the next drop.
        void Cycle(float x)
        {
            crate.Position = new Vector3(x, 3, 0);
            crate.Velocity = Vector3.Zero;
            crate.Rotation = Quaternion.Identity;
            w.Steps(40);
            crate.Position = new Vector3(x, 30, 0);
            crate.Velocity = Vector3.Zero;
            w.Steps(2);
        }
        // Warm-up on the ground and the ledge in turn. The last round, i = 3, uses x = 20, hence
        // "Ledge".
        for (var i = 0; i < 4; i++) Cycle(i % 2 == 0 ? 0f : 20f);
        Assert.Equal("Ledge", seen.LastOther);
        // the fewest bytes of three warm rounds: a pool that leaks shows in every round, the runtime's own one-off
        // work (a method compiled again, a type loaded) in one at most
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var enters = seen.Enters;
            // Counts this thread only, so tests running alongside don't add to it. The asserts
            // come after the second reading and stay out of the sum.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 4; i++) Cycle(i % 2 == 0 ? 0f : 20f);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(enters + 4, seen.Enters);
        }
        // 4 warm-up landings and 3 rounds of 4.
        Assert.Equal(16, seen.Enters);
        Assert.Equal(seen.Enters, seen.Exits);
        Assert.Equal("Ledge", seen.LastOther);
        Assert.Equal(0, fewest);
    }
}
