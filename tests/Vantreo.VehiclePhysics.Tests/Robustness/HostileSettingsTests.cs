/*
 * Feeds extreme tuning values and inputs into the simulation and checks that body, wheel and
 * engine readings stay finite. Setups maps a case name to a change made on a finished car, Names
 * hands those names to the theory, and Readings_stay_finite applies one and drives the car with
 * scripted and random controls. The remaining tests look at a car in mid-air and at zero spring
 * length or wheel mass on the scene physics.
 */
using System.Numerics;
using Vantreo.Engine;
using static Vantreo.VehiclePhysics.Tests.Scenarios;

namespace Vantreo.VehiclePhysics.Tests;

/// <summary>Nothing the tuning or the game feeds in may turn the simulation into NaN.</summary>
public class HostileSettingsTests
{
    /// <summary>
    /// The name is what the test runner gets and what the theory looks up again, so a new case
    /// needs an entry here and nothing else.
    /// </summary>
    static readonly Dictionary<string, Action<TestCar>> Setups = new()
    {
        ["zero-length springs"] = t => Wheels(t, w => w.springMaxLength = 0f),
        ["zero spring force"] = t => Wheels(t, w => w.springMaxForce = 0f),
        ["massless wheels"] = t => Wheels(t, w => w.mass = 0f),
        ["zero radius"] = t => Wheels(t, w => w.radius = 0f),
        ["zero load cap"] = t => Wheels(t, w => w.maxLoad = 0f),
        ["zero grip and stiffness"] = t => Wheels(t, w => { w.longitudinalFrictionGrip = 0f; w.lateralFrictionStiffness = 0f; w.longitudinalFrictionStiffness = 0f; }),
        ["NaN settings"] = t => { Wheels(t, w => { w.camber = float.NaN; w.antiSquat = float.NaN; w.forceApplicationPointDistance = float.NaN; }); t.Car.engine.maxPower = float.NaN; t.Car.differentials[0].bias = float.NaN; },
        ["zero inertias"] = t => { t.Car.engine.inertia = 0f; t.Car.clutch.inertia = 0f; t.Car.transmission.inertia = 0f; t.Car.differentials[0].inertia = 0f; },
        ["no gears"] = t => t.Car.transmission.gearing = new GearingProfile(Array.Empty<float>(), Array.Empty<float>()),
        ["zero final drive"] = t => t.Car.transmission.finalGearRatio = 0f,
        ["infinite power"] = t => { t.Car.engine.maxPower = float.PositiveInfinity; t.Car.nitrous.powerCoefficient = 1e9f; },
        ["zero-length curves"] = t => { t.Car.engine.powerCurve = new Curve(); t.Car.clutch.engagementCurve = new Curve(); Wheels(t, w => w.springCurve = new Curve()); },
        ["falling from high up"] = t => ((FreeBody)t.Body).Teleport(new Vector3(0f, 30f, 0f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.8f, 1.2f)),
        ["stiff damper"] = t => Wheels(t, w => { w.damperBumpRate = 1e9f; w.damperReboundRate = 1e9f; }),
    };

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var k in Setups.Keys) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Readings_stay_finite(string setup)
    {
        using var t = new TestCar();
        Setups[setup](t);
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (var i = 0; i < 300; i++)
        {
            // True on frames 49, 99 and so on up to 299, the last one, so the readings below are
            // taken right after a NaN throttle and an infinite steering input.
            var nasty = i % 50 == 49;
            t.Car.input.Throttle = nasty ? float.NaN : (float)rng.NextDouble();
            t.Car.input.Brakes = i % 70 < 10 ? 1f : 0f;
            t.Car.input.Steering = nasty ? float.PositiveInfinity : (float)(rng.NextDouble() * 2 - 1);
            t.Car.input.Handbrake = i % 90 < 5 ? 1f : 0f;
            t.Car.input.Boost = i % 3 == 0;
            t.Host.Frames(1);
        }
        Assert.True(Finite(t.Body.Position) && Finite(t.Body.Velocity) && Finite(t.Body.AngularVelocity), $"body {t.Body.Position} {t.Body.Velocity}");
        Assert.True(float.IsFinite(t.Car.engine.RPM) && float.IsFinite(t.Car.Speed));
        foreach (var w in t.Car.Wheels)
        {
            Assert.True(float.IsFinite(w.AngularVelocity) && float.IsFinite(w.SlipRatio) && float.IsFinite(w.LateralSlip) && float.IsFinite(w.Load), $"{w.Name} {w.AngularVelocity} {w.SlipRatio}");
            w.GetWorldPose(out var p, out var r);
            Assert.True(Finite(p) && float.IsFinite(r.W));
        }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void Wheels_in_the_air_spin_freely_and_report_nothing_underneath()
    {
        using var t = new TestCar();
        ((FreeBody)t.Body).Teleport(new Vector3(0f, 60f, 0f), Quaternion.Identity);
        t.Car.engine.flyingStart = true;
        // Half a second of free fall is about 1.2 m, so from 60 m up the wheels cannot reach the
        // ground.
        t.Drive(0.5f, throttle: 1f);
        Assert.False(t.Car.IsGrounded);
        var rear = t.Car.Wheels[2];
        Assert.False(rear.IsGrounded);
        Assert.Equal(0f, rear.Load);
        Assert.Equal(rear.springMaxLength, rear.SpringLength);
        Assert.True(rear.AngularVelocity > 10f);
    }
}

/// <summary>
/// Sets the degenerate spring and wheel values through configure and not on a finished car, then
/// starts it at a height of 3 m, so the landing already happens with them. Driving, steering and
/// braking follow before the position is judged.
/// </summary>
public class HostileSceneTests
{
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0f, 0f)]
    public void On_the_scene_physics_the_car_stays_finite_and_above_the_ground(float springLength, float wheelMass)
    {
        using var t = new TestCar(scenePhysics: true, start: new System.Numerics.Vector3(0f, 3f, 0f), configure: c =>
        {
            foreach (var g in c.wheelGroups)
                foreach (var w in g.wheels) { w.springMaxLength = springLength; w.mass = wheelMass; }
        });
        t.Drive(2f);
        t.Drive(3f, throttle: 1f, steer: 0.5f);
        t.Drive(2f, brake: 1f, handbrake: 1f);
        var p = t.Body.Position;
        // One sum is enough, because a NaN or infinite part makes the whole sum non-finite.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(t.Car.Speed), $"position {p}");
        Assert.True(p.Y > 0f, $"sank to {p.Y}");
        Assert.All(t.Car.Wheels, w => Assert.True(float.IsFinite(w.AngularVelocity)));
    }
}
