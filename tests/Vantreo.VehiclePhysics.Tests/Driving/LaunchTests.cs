/*
 * Launches a rear-driven car at full throttle and checks how load moves to the rear axle, when the
 * automatic changes gear and how far traction control limits wheelspin. Each run settles the car
 * first, then steps it in 0.02 s frames so that loads, slip and shift events can be sampled along
 * the way. Overpowered supplies the cars for the wheelspin tests, and MeanRearSlip turns such a
 * run into one number. Wheels 2 and 3 are the rear pair throughout.
 */
using System.Numerics;
using static Vantreo.VehiclePhysics.Tests.Scenarios;

namespace Vantreo.VehiclePhysics.Tests;

/// <summary>Full-throttle launches of the rear-driven reference car: load transfer, the automatic on spinning wheels, traction control.</summary>
public class LaunchTests
{
    const float Wheelbase = 2.6f;

    [Fact]
    public void Raising_the_force_point_to_the_centre_of_mass_keeps_the_load_moving_onto_the_rear()
    {
        using var t = new TestCar();
        Settle(t);
        var w = t.Car.Wheels;
        var up = Vector3.Transform(Vector3.UnitY, t.Body.Rotation);
        // The offset from a rear contact point to the centre of mass, projected on the body's own
        // up axis, gives the height without the lengthways distance.
        var comHeight = Vector3.Dot(t.Body.WorldCenterOfMass - w[2].HitPoint, up);
        // the cornering force point up at the centre of mass, as a fully upgraded suspension puts it; no anti-squat
        Wheels(t, x => { x.forceApplicationPointDistance = comHeight; x.antiSquat = 0f; });
        t.Drive(0.5f);
        var staticRear = w[2].Load + w[3].Load;

        t.Drive(0.5f, throttle: 1f);
        var v0 = t.Car.ForwardSpeed;
        var rear = 0f;
        const int frames = 50;
        for (var i = 0; i < frames; i++)
        {
            t.Drive(0.02f, throttle: 1f);
            rear += (w[2].Load + w[3].Load) / frames;
        }
        var accel = (t.Car.ForwardSpeed - v0) / (frames * 0.02f);
        // Load transfer is mass times acceleration times height over wheelbase: at 4 m/s² and 0.5
        // m up, about 0.77 N moves for each kilogram of car.
        var expected = TestCar.Mass * accel * comHeight / Wheelbase;
        Assert.True(expected > 300f, $"the launch should pull hard enough to move load: {accel:F2} m/s², centre of mass {comHeight:F2} up");
        Assert.True(rear - staticRear > 0.6f * expected,
            $"rear load rose by {rear - staticRear:F0} N at {accel:F2} m/s²; the centre-of-mass height moves {expected:F0} N");
    }

    /// <summary>A reference car with far more power than its rear tyres hold, at full throttle from rest.</summary>
    static TestCar Overpowered(bool tractionControl = false, float maxPower = 260f) => new(configure: c =>
    {
        c.engine.maxPower = maxPower;
        c.tractionControl.enabled = tractionControl;
    });

    [Theory]
    [InlineData(160f)]
    [InlineData(260f)]
    public void The_automatic_does_not_shift_up_on_spinning_wheels_and_straight_back_down(float maxPower)
    {
        using var t = Overpowered(maxPower: maxPower);
        Settle(t);
        var tr = t.Car.transmission;
        var time = 0f;
        // Minus infinity puts the last upshift endlessly far back, so a downshift before any
        // upshift is not taken for a pair.
        var lastUp = float.NegativeInfinity;
        var pairs = new List<string>();
        var spinningUpshifts = new List<string>();
        tr.Upshifted += () =>
        {
            lastUp = time;
            // on the rev limiter the gear has nothing more to give, so it may go up then
            var slip = MathF.Max(t.Car.Wheels[2].SlipRatio, t.Car.Wheels[3].SlipRatio);
            var rpm = t.Car.engine.RPM;
            if (slip > 1.2f && rpm < 0.97f * t.Car.engine.revLimiterRPM)
                spinningUpshifts.Add($"into {tr.Gear} at {time:F2} s, slip ratio {slip:F2}, {rpm:F0} rpm");
        };
        tr.Downshifted += () => { if (time - lastUp < 0.5f) pairs.Add($"down to {tr.Gear} at {time:F2} s, {time - lastUp:F2} s after an upshift"); };
        for (var i = 0; i < 8 * 50; i++)
        {
            // The clock moves before the step because the shift handlers read it while Drive runs.
            time += 0.02f;
            t.Drive(0.02f, throttle: 1f);
        }
        Assert.True(tr.Gear >= 2, $"still in gear {tr.Gear} after 8 s");
        Assert.True(spinningUpshifts.Count == 0, "shifted up on spinning wheels: " + string.Join("; ", spinningUpshifts));
        Assert.True(pairs.Count == 0, string.Join("; ", pairs));
    }

    static float MeanRearSlip(TestCar t, float seconds)
    {
        Settle(t);
        var frames = (int)(seconds / 0.02f);
        var sum = 0f;
        for (var i = 0; i < frames; i++)
        {
            t.Drive(0.02f, throttle: 1f);
            // Averages the two rear wheels and divides by the frame count while summing, so a run
            // of 2 s gives the mean of 100 samples.
            sum += (t.Car.Wheels[2].SlipRatio + t.Car.Wheels[3].SlipRatio) / 2f / frames;
        }
        return sum;
    }

    [Fact]
    public void Traction_control_keeps_a_launch_from_spinning_the_driven_wheels()
    {
        float off, on, speedOn, speedOff;
        using (var t = Overpowered())
        {
            off = MeanRearSlip(t, 2f);
            speedOff = t.Car.Speed;
        }
        using (var t = Overpowered(tractionControl: true))
        {
            on = MeanRearSlip(t, 2f);
            speedOn = t.Car.Speed;
            // A stalled engine would also give low slip, so this rules out passing that way.
            Assert.True(t.Car.engine.IsRunning, "traction control stalled the engine");
        }
        Assert.True(off > 1f, $"without traction control the launch should spin the rear tyres (mean slip ratio {off:F2})");
        // Both bounds count: if the uncontrolled run averages 1.05, a third of it is 0.35 and
        // stricter than 0.4.
        Assert.True(on < 0.4f && on < off / 3f, $"mean slip ratio {on:F2} with traction control, {off:F2} without");
        Assert.True(speedOn > speedOff, $"in 2 s: {speedOn:F1} m/s with traction control, {speedOff:F1} m/s spinning the tyres");
    }
}
