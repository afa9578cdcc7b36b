/*
 * Prints readings from two scripted drives on the scene physics and asserts nothing, so it fails
 * only if something throws. One car settles, stands and then accelerates; the other climbs a grade
 * and is held there by the handbrake while its drift is measured.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Vantreo.VehiclePhysics.Tests;

public class SceneProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using (var t = new TestCar(scenePhysics: true))
        {
            t.Drive(1f);
            output.WriteLine($"settled y={t.Body.Position.Y:F3} grounded={t.Car.AllWheelsGrounded} load={t.Car.Wheels[0].Load:F0}");
            var p = t.Body.Position;
            t.Drive(5f);
            output.WriteLine($"parked drift 5 s: {(t.Body.Position - p).Length() * 1000:F2} mm");
            // The 100 is on a scale of 5.4 per m/s, so the run ends at about 18.5 m/s.
            var tt = t.DriveUntil(() => t.Car.Speed * 5.4f >= 100f, 30f, throttle: 1f);
            output.WriteLine($"0-100 disp: {tt:F2}s");
            t.Drive(15f, throttle: 1f);
            output.WriteLine($"after 15s: {t.Car.Speed:F1} m/s gear {t.Car.transmission.Gear} y={t.Body.Position.Y:F3}");
        }
        using (var t = new TestCar(scenePhysics: true, slopeGrade: 0.2f, start: new Vector3(0f, 0.6f, 10f)))
        {
            t.Drive(1f);
            t.DriveUntil(() => t.Body.Position.Z > 40f, 20f, throttle: 0.6f);
            output.WriteLine($"on slope z={t.Body.Position.Z:F1} y={t.Body.Position.Y:F2}");
            t.Drive(4f, handbrake: 1f);
            var p = t.Body.Position;
            t.Drive(5f, handbrake: 1f);
            output.WriteLine($"slope handbrake drift 5 s: {(t.Body.Position - p).Length() * 1000:F2} mm  v={t.Car.Speed:E2}");
        }
    }
}
