/*
 * Checks how rigid bodies move under gravity, forces, torques, drag and constraints, and how they
 * sleep, teleport, follow kinematic targets, leave the world and are drawn between steps. Each
 * test makes a PhysicsScene, changes a body through its properties or its transform, runs frames
 * of 0.02 s and compares the result with simple mechanics. Tests that measure speed switch gravity
 * off, so that the applied push is what shows. Ranges are used where the solver settles or
 * integrates, and exact equality where a value must not change at all.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void Box_falls_onto_ground_comes_to_rest_and_sleeps()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var box = w.DynamicBox("Crate", new Vector3(0, 3, 0), Vector3.One, 20f);
        // Three seconds are ample: the fall of 2.5 m takes about 0.7 s. A 1 m cube at rest has its
        // centre at 0.5.
        w.Steps(150);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        var rest = box.Transform.Position;
        w.Steps(200);
        Assert.True(box.IsSleeping, "a parked box should fall asleep");
        Assert.True(Vector3.Distance(rest, box.Transform.Position) < 0.01f, $"crept from {rest} to {box.Transform.Position}");
    }

    [Fact]
    public void Sleeping_body_wakes_on_force()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var box = w.DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        w.Steps(200);
        Assert.True(box.IsSleeping);
        // A velocity change ignores the mass, so the 10 kg crate sets off at about 50 m/s and
        // covers far more than 0.5 m in five frames.
        box.AddForce(new Vector3(0, 0, 50f), ForceMode.VelocityChange);
        w.Steps(5);
        Assert.False(box.IsSleeping);
        Assert.True(box.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void Sleeping_body_wakes_when_another_lands_on_it()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var bottom = w.DynamicBox("Bottom", new Vector3(0, 0.5f, 0), Vector3.One, 10f);
        w.Steps(150);
        Assert.True(bottom.IsSleeping);
        // Shifted by 0.3, the crate still overlaps the lower one by 0.7 and its centre stays over
        // it, so it lands and stays on top at about 1.5.
        var top = w.DynamicBox("Top", new Vector3(0.3f, 4f, 0), Vector3.One, 10f);
        var woke = false;
        // Looked at after every frame, because the lower crate may have fallen asleep again by the
        // end; one waking moment is enough.
        for (var i = 0; i < 60; i++) { w.Steps(1); woke |= !bottom.IsSleeping; }
        Assert.True(woke);
        Assert.InRange(top.Position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void Teleport_while_frozen_lands_the_car_at_rest_where_it_was_put()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), 1200f);
        car.Velocity = new Vector3(0, 0, 20f);
        w.Steps(5);
        var saved = car.Constraints;
        // The order matters here: freeze, step once so the freeze takes hold, move, step again,
        // then release. The earlier 20 m/s must not come back on release; over the ten frames that
        // follow it would carry the car about 4 m off target.
        car.Constraints = RigidBodyConstraints.FreezeAll;
        w.Steps(1);
        var target = new Vector3(40, 0.5f, 40);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        car.Transform.SetPositionAndRotation(target, turned);
        w.Steps(1);
        car.Constraints = saved;
        w.Steps(10);
        Assert.True(Vector3.Distance(car.Position, target) < 0.05f, $"car at {car.Position}");
        Assert.True(car.Velocity.Length() < 0.1f);
        Assert.True(Quaternion.Dot(car.Rotation, turned) > 0.999f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]          // a = F/m for one second
    [InlineData(ForceMode.Acceleration, 2f, 1f, 1f)]     // a regardless of mass
    [InlineData(ForceMode.Impulse, 2f, 4f, 2f)]          // dv = J/m once
    [InlineData(ForceMode.VelocityChange, 5f, 3f, 3f)]   // dv once
    public void Force_modes_change_velocity_as_documented(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        using var w = new PhysicsScene();
        var body = w.DynamicBox("Puck", Vector3.Zero, Vector3.One, mass);
        body.UseGravity = false;
        // Drag would eat into the speed along X that is compared at the end.
        body.LinearDrag = 0f;
        w.Steps(1);
        var continuous = mode is ForceMode.Force or ForceMode.Acceleration;
        var perStep = continuous ? (mode == ForceMode.Force ? amount / 50f : amount) : amount;
        if (continuous)
        {
            // held for one second of 0.02 s steps
            for (var i = 0; i < 50; i++) { body.AddForce(new Vector3(mode == ForceMode.Force ? amount : perStep, 0, 0), mode); w.Steps(1); }
        }
        else
        {
            // Given once, not per frame: an impulse of 4 on 2 kg makes 2 m/s, while a velocity
            // change of 3 makes 3 m/s at whatever mass.
            body.AddForce(new Vector3(amount, 0, 0), mode);
            w.Steps(1);
        }
        var expected = mode == ForceMode.Force ? amount / mass : expectedSpeed;
        Assert.InRange(body.Velocity.X, expected * 0.97f, expected * 1.03f);
    }

    [Fact]
    public void Torque_as_acceleration_ignores_inertia_and_relative_torque_follows_the_body()
    {
        using var w = new PhysicsScene();
        var body = w.DynamicBox("Plank", Vector3.Zero, new Vector3(4, 0.5f, 1), 30f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // A quarter turn about X brings the body's own up onto world +Z, so world and body axes
        // differ and the two kinds of torque can be told apart.
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // lying on its side
        w.Steps(1);
        for (var i = 0; i < 10; i++) { body.AddTorque(new Vector3(0, 2f, 0), ForceMode.Acceleration); w.Steps(1); }
        Assert.InRange(body.AngularVelocity.Y, 0.38f, 0.42f); // 2 rad/s² for 0.2 s
        // Clears the spin so the next reading holds the relative torque's share alone. That
        // reading comes without a step, so a velocity change must act at once.
        body.AngularVelocity = Vector3.Zero;
        body.AddRelativeTorque(new Vector3(0, 1f, 0), ForceMode.VelocityChange);
        var up = body.Transform.Up;
        Assert.True(Vector3.Distance(body.AngularVelocity, up) < 1e-3f, $"spin {body.AngularVelocity} should be about the body's up {up}");
    }

    [Fact]
    public void Linear_drag_slows_a_body_and_sleep_can_be_asked_for()
    {
        using var w = new PhysicsScene();
        var body = w.DynamicBox("Puck", Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.LinearDrag = 1f;
        body.Velocity = new Vector3(10, 0, 0);
        w.Steps(50);
        // Each 0.02 s frame divides the speed by 1 + 1 × 0.02. After 50 frames 10 m/s has become
        // 10 / 1.02^50, about 3.7 m/s.
        Assert.InRange(body.Velocity.X, 10f * MathF.Pow(1f / 1.02f, 50) * 0.97f, 10f * MathF.Pow(1f / 1.02f, 50) * 1.03f);
        // The body is still moving when told to sleep, so the exact comparison of X below shows
        // that a sleeping body is not advanced even slightly.
        body.Sleep();
        w.Steps(1);
        Assert.True(body.IsSleeping);
        var x = body.Position.X;
        w.Steps(10);
        Assert.Equal(x, body.Position.X);
        body.WakeUp();
        w.Steps(1);
        Assert.False(body.IsSleeping);
    }

    [Fact]
    public void Force_at_an_off_centre_point_spins_the_body_and_point_velocity_follows()
    {
        using var w = new PhysicsScene();
        var body = w.DynamicBox("Plank", Vector3.Zero, new Vector3(4, 0.2f, 1), 10f);
        body.UseGravity = false;
        w.Steps(1);
        // The lever arm (2, 0, 0) crossed with the impulse (0, 0, 10) gives (0, -20, 0), hence a
        // spin about -Y.
        body.AddForceAtPosition(new Vector3(0, 0, 10f), new Vector3(2, 0, 0), ForceMode.Impulse);
        Assert.True(body.AngularVelocity.Y < -0.1f, $"pushing +Z at +X turns the plank about -Y, got {body.AngularVelocity}");
        var tip = body.GetPointVelocity(new Vector3(2, 0, 0));
        var tail = body.GetPointVelocity(new Vector3(-2, 0, 0));
        // A point's velocity is the body's own plus spin × offset. Turning about -Y adds +Z speed
        // at the +X tip and takes it away at the tail.
        Assert.True(tip.Z > tail.Z);
    }

    [Fact]
    public void Frezee_constraints_hold_position_x_z_and_heading_under_push()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(1, 0.6f, 2), new Vector3(2, 1, 4), 1200f);
        w.Steps(30);
        // Height, pitch and roll stay free, so the car can still settle on the ground while it is
        // held in place.
        car.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationY;
        var p0 = car.Position;
        var heading0 = car.Transform.Forward;
        for (var i = 0; i < 100; i++)
        {
            // Renewed each frame, so the constraints have to hold against a lasting push and not
            // just one knock.
            car.AddForce(new Vector3(20000, 0, 30000));
            car.AddTorque(new Vector3(0, 5000, 0));
            w.Steps(1);
        }
        Assert.Equal(p0.X, car.Position.X, 3);
        Assert.Equal(p0.Z, car.Position.Z, 3);
        var h = car.Transform.Forward;
        // Both headings are flattened onto the ground plane first, as the free pitch and roll
        // would otherwise count as turning. A dot product of 0.9999 allows about 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(h.X, 0, h.Z)), Vector3.Normalize(new Vector3(heading0.X, 0, heading0.Z))) > 0.9999f);
        Assert.InRange(car.Position.Y, 0.4f, 0.6f); // still free to rest on the ground
    }

    [Fact]
    public void Teleport_by_transform_moves_the_body_and_keeps_it_there()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var box = w.DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        w.Steps(10);
        // Only the transform is written. If the body kept its own old pose, the following steps
        // would bring the crate back to the origin.
        box.Transform.Position = new Vector3(30, 0.5f, -10);
        w.Steps(10);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(30, 0.5f, -10)) < 0.05f);
        Assert.True(Vector3.Distance(box.WorldCenterOfMass, box.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Centre_of_mass_and_inertia_are_settable_and_the_pose_stays()
    {
        using var w = new PhysicsScene();
        var body = w.DynamicBox("Car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), 1000f);
        body.UseGravity = false;
        w.Steps(1);
        var auto = body.InertiaTensor;
        // For a solid box each axis takes the squares of the other two sizes, m/12 × (a² + b²):
        // about 1417 for X, 1667 for Y and 417 for Z.
        Assert.True(auto.Z < auto.X && auto.X < auto.Y + 1e-3f, $"a long flat box has most inertia about Y, least about Z: {auto}");
        body.CenterOfMass = new Vector3(0, -0.3f, 0.2f);
        w.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), body.Position) < 1e-3f);
        // The centre of mass is given in body space; the car is not rotated, so (0, 5, 0) + (0,
        // -0.3, 0.2) is its world place. Position itself must not follow the shift.
        Assert.True(Vector3.Distance(new Vector3(0, 4.7f, 0.2f), body.WorldCenterOfMass) < 1e-3f);
        body.InertiaTensor = new Vector3(500, 600, 700);
        Assert.Equal(new Vector3(500, 600, 700), body.InertiaTensor);
    }

    [Fact]
    public void Kinematic_body_follows_move_position_and_pushes_a_dynamic_one()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var pusher = w.DynamicBox("Pusher", new Vector3(-3, 0.5f, 0), Vector3.One);
        pusher.IsKinematic = true;
        var crate = w.DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        w.Steps(5);
        for (var i = 1; i <= 100; i++)
        {
            // Each target is 0.05 m further on, which makes 2.5 m/s, and the last one is -3 + 5 =
            // 2. The pusher's front face then stands at 2.5, so the crate's centre must be beyond
            // that.
            pusher.MovePosition(new Vector3(-3 + i * 0.05f, 0.5f, 0));
            w.Steps(1);
        }
        Assert.True(Vector3.Distance(pusher.Position, new Vector3(2, 0.5f, 0)) < 0.01f);
        Assert.True(crate.Position.X > 2.5f, $"crate should be pushed ahead, at {crate.Position}");

        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        for (var i = 1; i <= 10; i++)
        {
            pusher.MoveRotation(Quaternion.Slerp(Quaternion.Identity, quarter, i / 10f));
            w.Steps(1);
        }
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(pusher.Rotation, quarter)) > 0.9999f);
        w.Steps(3);
        // Measured 1 m off the centre, so leftover spin would show as well as leftover travel.
        Assert.Equal(Vector3.Zero, pusher.GetPointVelocity(pusher.Position + Vector3.UnitX)); // stops when no longer moved
    }

    [Fact]
    public void Deactivated_body_leaves_the_world_and_comes_back_with_its_velocity()
    {
        using var w = new PhysicsScene();
        var puck = w.DynamicBox("Puck", Vector3.Zero, Vector3.One);
        puck.UseGravity = false;
        puck.Velocity = new Vector3(2, 0, 0);
        w.Steps(5);
        puck.SceneObject.SetActive(false);
        w.Steps(5);
        // Five frames at 2 m/s brought the puck to about x = 0.2, right under this ray; it would
        // be hit if its shape were still in the world.
        Assert.False(w.World.Raycast(new Vector3(0.2f, 5, 0), -Vector3.UnitY, 10f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        var parked = puck.Transform.Position;
        puck.SceneObject.SetActive(true);
        w.Steps(5);
        Assert.Equal(2f, puck.Velocity.X, 2);
        // Another five frames at the kept speed add about 0.2 m, so 0.15 leaves some slack.
        Assert.True(puck.Transform.Position.X > parked.X + 0.15f);
    }

    [Fact]
    public void Interpolation_draws_between_steps_and_restores_the_simulated_pose()
    {
        using var w = new PhysicsScene();
        var ball = w.DynamicBox("Ball", Vector3.Zero, Vector3.One);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(10, 0, 0);
        w.Steps(3);
        var sim = ball.Transform.Position;
        // A factor of 0.5 puts the ball halfway between its last two simulated poses, which lie 10
        // × 0.02 = 0.2 m apart.
        w.World.BeginInterpolation(0.5f);
        var drawn = ball.Transform.Position;
        // Needed before the next step, since until then the transform holds the drawn pose and not
        // the simulated one.
        w.World.EndInterpolation();
        Assert.InRange(sim.X - drawn.X, 0.09f, 0.11f); // half a 0.2 m step behind
        Assert.Equal(sim, ball.Transform.Position);
        w.Steps(1);
        Assert.InRange(ball.Transform.Position.X, sim.X + 0.19f, sim.X + 0.21f); // restoring is no teleport
    }
}
