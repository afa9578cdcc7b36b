/*
 * Runs four wheels under a plain rigid body, with no vehicle controller, on the scene's own
 * physics. Each test builds a Rig, lets it settle on its springs, writes torques or angles
 * straight to the wheels and then reads the body's motion. Those wheel values are set once and
 * hold for the steps that follow, so the order of settling, setting and running decides what is
 * measured.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics.Tests;

/// <summary>Wheels that run on their own: traffic cars and the trailer set torques and angles directly.</summary>
public class StandaloneWheelTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: 0.02f);
        public readonly RigidBody Body;
        public readonly WheelController[] Wheels = new WheelController[4];

        public Rig(float mass = 800f)
        {
            Log.ConsoleLevel = LogType.Error;
            var scene = Host.Runtime.CreateScene("rig");
            scene.BeginBuild();
            var ground = scene.CreateObject("Ground");
            // The box is 1 thick and centred at -0.5, which puts its top face at y = 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 2000f));
            var o = scene.CreateObject("Body");
            o.Transform.Position = new Vector3(0f, 0.6f, 0f);
            Body = o.AddComponent<RigidBody>(rb => rb.Mass = mass);
            o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.8f, 0.6f, 4f); b.Center = new Vector3(0f, 0.5f, 0f); });
            // A quarter of the weight, and the base for the spring, damper and load limits below:
            // 800 kg gives 1962 N, so springMaxForce is 8829 N and maxLoad 3924 N.
            var k = mass * 9.81f / 4f;
            var i = 0;
            // This order fixes the indices the tests rely on: 0 and 1 are the front wheels (z =
            // 1.3), 2 and 3 the rear ones.
            foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
            {
                // The array index is taken before the increment and the name after it, so
                // Wheels[0] is named "W1".
                Wheels[i++] = o.CreateChild("W" + i, new Vector3(x, 0f, z)).AddComponent<WheelController>(w =>
                {
                    w.springMaxForce = 4.5f * k;
                    w.damperBumpRate = 0.2f * w.springMaxForce;
                    w.damperReboundRate = 0.4f * w.springMaxForce;
                    w.maxLoad = 2f * k;
                    w.mass = 15f;
                });
            }
            scene.EndBuild();
            // The collider's centre is 0.5 above the origin; this puts the centre of mass at the
            // origin instead, level with the wheel mounts.
            Body.CenterOfMass = Vector3.Zero;
        }

        public void Run(float seconds) => Host.Seconds(seconds);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_trailer_rolls_freely_and_its_brakes_stop_it()
    {
        using var free = new Rig();
        using var braked = new Rig();
        foreach (var r in new[] { free, braked })
        {
            // The body starts at y = 0.6, so it gets a second to come to rest before the push to 8
            // m/s.
            r.Run(1f);
            r.Body.Velocity = new Vector3(0f, 0f, 8f);
        }
        foreach (var w in braked.Wheels) w.brakeTorque = 1000f;
        free.Run(3f);
        braked.Run(3f);
        Assert.True(free.Body.Velocity.Z > 6f, $"free trailer at {free.Body.Velocity.Z:F2} m/s");
        // Length counts sideways and vertical motion too, so the trailer must be at rest and not
        // merely slow along Z.
        Assert.True(braked.Body.Velocity.Length() < 0.1f, $"braked trailer at {braked.Body.Velocity.Length():F2} m/s");
    }

    [Fact]
    public void Motor_torque_and_steer_angle_drive_and_turn_a_traffic_car()
    {
        using var r = new Rig();
        r.Run(1f);
        r.Wheels[2].motorTorque = r.Wheels[3].motorTorque = 300f;
        r.Run(3f);
        Assert.True(r.Body.Velocity.Z > 3f, $"speed {r.Body.Velocity.Z:F2}");
        // The rear motor torque stays on, so the car turns under power.
        r.Wheels[0].steerAngle = r.Wheels[1].steerAngle = 25f;
        r.Run(1.5f);
        Assert.True(r.Body.AngularVelocity.Y > 0.3f, $"yaw rate {r.Body.AngularVelocity.Y:F2}");
        Assert.True(r.Body.Velocity.X > 0.5f, "turned right");

        r.Wheels[0].GetWorldPose(out var p, out var q);
        Assert.True(Vector3.Distance(p, r.Wheels[0].Transform.Position) < r.Wheels[0].springMaxLength + 0.01f);
        var heading = Vector3.Transform(Vector3.UnitZ, q);
        var bodyHeading = Vector3.Transform(Vector3.UnitZ, r.Body.Rotation);
        // A dot product below 0.95 means more than about 18° between wheel and body; the 25° set
        // above gives about 0.91.
        Assert.True(Vector3.Dot(heading, bodyHeading) < 0.95f, "the front wheel is turned");
    }

    [Fact]
    public void A_parked_traffic_car_with_brakes_holds_still()
    {
        using var r = new Rig();
        foreach (var w in r.Wheels) w.brakeTorque = 500f;
        r.Run(1.5f);
        var p = r.Body.Position;
        r.Run(5f);
        // The reference position is taken after 1.5 s of settling, so the 1 mm allowed covers only
        // creep during the 5 s that follow.
        Assert.True(Vector3.Distance(p, r.Body.Position) < 0.001f);
    }
}
