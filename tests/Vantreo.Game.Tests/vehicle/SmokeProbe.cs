/*
 * Drives one car through a second of settling, ten seconds of full throttle and five of full
 * braking, writing its telemetry to the test output once a second. It asserts nothing, so it fails
 * only when something throws; the numbers are there to be read.
 */
using System.Numerics;
using Vantreo.Game.Tests.Core;
using Xunit.Abstractions;

namespace Vantreo.Game.Tests.VehicleRuntime;

public class SmokeProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var w = new GameWorld();
        var car = w.AddCar(Vector3.Zero);
        w.Seconds(1f);
        output.WriteLine($"y={car.Transform.Position.Y} speed={car.speed} grounded={car.carController!.IsGrounded} maxP={car.carController.engine.maxPower} final={car.carController.transmission.finalGearRatio} maxspeed={car.currentMaxSpeed}");
        car.carController.input.Throttle = 1f;
        for (int i = 0; i < 10; i++)
        {
            w.Seconds(1f);
            var c = car.carController; var wh = c.Wheels;
            output.WriteLine($"t={i} speed={car.speed} rpm={c.engine.RPM} gear={c.transmission.Gear} thr={c.EffectiveThrottle} br={c.EffectiveBrake} clutch={c.clutch.Engagement} ct={c.clutch.Torque} eng={c.engine.Torque} w2={wh[2].AngularVelocity} bt2={wh[2].brakeTorque} mt2={wh[2].motorTorque} load2={wh[2].Load} fx2={wh[2].LongitudinalForce} lim={c.speedLimiter.IsLimiting}");
        }
        // The throttle was set once and held for the whole first loop, so without this line the
        // car would still be asked to accelerate while it brakes.
        car.carController.input.Throttle = 0f;
        car.carController.input.Brakes = 1f;
        for (int i = 0; i < 5; i++)
        {
            w.Seconds(1f);
            var c = car.carController; var wh = c.Wheels;
            output.WriteLine($"b={i} speed={car.speed} pos={car.Transform.Position} gear={c.transmission.Gear} rpm={c.engine.RPM} clutch={c.clutch.Engagement} ct={c.clutch.Torque} w2={wh[2].AngularVelocity} fwd={c.ForwardSpeed}");
        }
    }
}
