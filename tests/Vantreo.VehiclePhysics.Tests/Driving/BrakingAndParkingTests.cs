/*
 * Drives a simulated car through braking, parking and slope scenarios and asserts on stopping
 * distance, wheel slip and leftover motion. The tests work on fresh TestCar instances, script the
 * controls over time with Drive and DriveUntil, then read the body and wheels. StoppingDistance is
 * the shared run behind the ABS comparison. The parking and handbrake tests take their reference
 * position after the car has had time to settle, so settling is not counted as creep.
 */
using System.Numerics;
using static Vantreo.VehiclePhysics.Tests.Scenarios;

namespace Vantreo.VehiclePhysics.Tests;

public class BrakingAndParkingTests
{
    static float StoppingDistance(bool abs, GroundSurface? surface)
    {
        using var t = new TestCar(configure: c => c.abs.enabled = abs);
        if (surface != null) t.World.AddPatch(-1000f, 1000f, 60f, 2000f, surface);
        ReachSpeed(t, 15f);
        // reach the patch rolling
        t.DriveUntil(() => t.Body.Position.Z > 70f, 20f, throttle: 0.5f);
        // The patch begins at Z 60 and measuring begins past Z 70, so both axles are already on it
        // when full braking starts.
        var start = t.Body.Position;
        t.DriveUntil(() => t.Car.Speed < 0.2f, 30f, brake: 1f);
        return Vector3.Distance(start, t.Body.Position);
    }

    [Fact]
    public void Abs_shortens_braking_on_a_low_grip_surface()
    {
        var wet = new GroundSurface { surfaceName = "Wet", grip = 0.4f };
        var with = StoppingDistance(true, wet);
        var without = StoppingDistance(false, wet);
        Assert.True(with < without * 0.9f, $"with ABS {with:F1} m, without {without:F1} m");
    }

    [Fact]
    public void Locked_and_spinning_wheels_show_in_the_slip_readings()
    {
        using (var t = new TestCar(configure: c => c.abs.enabled = false))
        {
            t.World.AddPatch(-1000f, 1000f, -1000f, 1000f, Ice);
            Launch(t, 1.5f);
            Assert.True(t.Car.Wheels[2].SlipRatio > 0.5f, $"spin slip {t.Car.Wheels[2].SlipRatio:F2}");
            Assert.True(t.Car.Wheels[2].LongitudinalSlip > 0.9f);
            Assert.InRange(t.Car.Wheels[0].SlipRatio, -0.05f, 0.05f);
            t.Drive(2f, throttle: 1f);
            t.Drive(0.3f, brake: 1f);
            Assert.True(t.Car.Wheels[0].SlipRatio < -0.9f, $"lock slip {t.Car.Wheels[0].SlipRatio:F2}");
        }
    }

    [Fact]
    public void A_parked_car_does_not_creep_or_jitter()
    {
        using var t = new TestCar(scenePhysics: true);
        t.Drive(2f);
        var p = t.Body.Position;
        var maxSpeed = 0f;
        // Ten seconds in frames of 0.02 s. Sampling the speed in each frame catches shaking that
        // ends where it began and so leaves no trace in the position.
        for (var i = 0; i < 500; i++)
        {
            t.Drive(0.02f);
            maxSpeed = MathF.Max(maxSpeed, t.Body.Velocity.Length());
        }
        Assert.True(Vector3.Distance(p, t.Body.Position) < 0.001f, $"moved {Vector3.Distance(p, t.Body.Position) * 1000:F2} mm");
        Assert.True(maxSpeed < 0.005f, $"jitter up to {maxSpeed:F4} m/s");
    }

    [Fact]
    public void The_handbrake_holds_the_car_on_a_slope()
    {
        using var t = new TestCar(scenePhysics: true, slopeGrade: 0.2f, start: new Vector3(0f, 0.6f, 10f));
        t.Drive(1f);
        t.DriveUntil(() => t.Body.Position.Z > 40f, 20f, throttle: 0.6f);
        t.Drive(4f, handbrake: 1f);
        var p = t.Body.Position;
        t.Drive(5f, handbrake: 1f);
        // Level ground would pass the drift check too, so the height proves that the car was held
        // on the grade.
        Assert.True(p.Y > 3f, "the car is on the slope");
        Assert.True(Vector3.Distance(p, t.Body.Position) < 0.005f, $"slid {Vector3.Distance(p, t.Body.Position) * 1000:F1} mm");
    }

    [Fact]
    public void Without_any_brake_the_car_rolls_down_the_slope()
    {
        using var t = new TestCar(scenePhysics: true, slopeGrade: 0.2f, start: new Vector3(0f, 0.6f, 10f),
            configure: c => { c.brakes.brakeWhileIdle = false; c.transmission.directionChange = DirectionChange.Shifter; });
        t.Car.ShiftIn(1);
        t.Drive(1f);
        t.DriveUntil(() => t.Body.Position.Z > 40f, 20f, throttle: 0.6f);
        // Neutral, with idle braking off, leaves neither engine nor brakes to hold the car, so a
        // negative forward speed means it rolled back.
        t.Car.ShiftIn(0);
        t.Drive(8f);
        Assert.True(t.Car.ForwardSpeed < -1f, $"forward speed {t.Car.ForwardSpeed:F2}");
    }
}
