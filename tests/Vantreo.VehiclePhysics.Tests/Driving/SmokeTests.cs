/*
 * Prints acceleration, parked drift, braking and cornering figures and asserts nothing, so a
 * person has to read the output to judge them. Each block creates its own TestCar, so no state
 * passes from one manoeuvre to the next.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Vantreo.VehiclePhysics.Tests;

public class FirstDriveProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using (var t = new TestCar())
        {
            t.Drive(1f);
            var p0 = t.Body.Position;
            var tt = t.DriveUntil(() => t.Car.Speed * 5.4f >= 100f, 30f, throttle: 1f);
            output.WriteLine($"0-100 disp: {tt:F2}s  gear={t.Car.transmission.Gear} rpm={t.Car.engine.RPM:F0}");
            t.Drive(20f, throttle: 1f);
            output.WriteLine($"after 20s: {t.Car.Speed:F1} m/s, gear {t.Car.transmission.Gear}, rpm {t.Car.engine.RPM:F0}");
            // parked creep
        }
        using (var t = new TestCar())
        {
            t.Drive(2f);
            var p = t.Body.Position;
            t.Drive(10f);
            output.WriteLine($"parked drift over 10 s: {(t.Body.Position - p).Length() * 1000:F2} mm, v={t.Body.Velocity.Length():E2}");
        }
        foreach (var absOn in new[] { true, false })
        {
            using var t = new TestCar(configure: c => c.abs.enabled = absOn);
            t.Drive(1f);
            t.DriveUntil(() => t.Car.Speed * 5.4f >= 100f, 30f, throttle: 1f);
            var start = t.Body.Position;
            var tb = t.DriveUntil(() => t.Car.Speed < 0.1f, 20f, brake: 1f);
            output.WriteLine($"brake abs={absOn}: {(t.Body.Position - start).Length():F2} m in {tb:F2}s  absActive={t.Car.abs.IsActive}");
        }
        using (var t = new TestCar())
        {
            t.Drive(1f);
            t.DriveUntil(() => t.Car.Speed >= 12f, 30f, throttle: 1f);
            var maxLat = 0f;
            for (var i = 0; i < 300; i++)
            {
                var v = t.Car.Speed;
                // Two throttle levels keep the speed near 12 m/s, since the lateral figure depends
                // on it.
                var thr = v < 12f ? 0.6f : 0.2f;
                t.Drive(0.02f, throttle: thr, steer: 0.5f);
                var w = t.Body.AngularVelocity.Y;
                // Yaw rate times speed is the lateral acceleration on a steady circle: 0.6 rad/s
                // at 12 m/s is 7.2 m/s², or 0.73 g. The first 151 frames, about 3 s, are skipped
                // while the turn builds up.
                if (i > 150) maxLat = MathF.Max(maxLat, MathF.Abs(w * v));
            }
            output.WriteLine($"skid: lat acc {maxLat / 9.81f:F2} g  speed {t.Car.Speed:F1} yawrate {t.Body.AngularVelocity.Y:F2} steer {t.Car.steering.Angle:F1}");
        }
    }
}
