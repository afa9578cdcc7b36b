/*
 * Checks how a simulated car pulls away, shifts, holds its limiter, boosts and reverses, by
 * driving a fresh TestCar and comparing what it measures. Settings go in through the configure
 * callback, the car is settled or brought up to speed, and fixed steps of 0.02 s, 50 to the
 * second, are used where a value is read along the way. Limits are mostly bands or ratios between
 * two runs, so they tolerate tuning of the model but catch a changed behaviour. Exact zeros are
 * kept for what must not act at all, such as an undriven wheel or an empty bottle.
 */
using static Vantreo.VehiclePhysics.Tests.Scenarios;

namespace Vantreo.VehiclePhysics.Tests;

/// <summary>
/// Forward driving: power, limiter, nitrous, upshift and which wheels each layout drives. Wheels
/// are indexed axle by axle from the front, so 0 and 1 are the front pair and 2 and 3 the next.
/// </summary>
public class AccelerationTests
{
    /// <summary>
    /// Seconds of full throttle from rest until the speed is reached, on a car of its own so that
    /// runs do not affect each other. DriveUntil gets a limit of 30 s.
    /// </summary>
    static float ZeroTo(float speed, float maxPower)
    {
        using var t = new TestCar(configure: c => c.engine.maxPower = maxPower);
        Settle(t);
        return t.DriveUntil(() => t.Car.Speed >= speed, 30f, throttle: 1f);
    }

    /// <summary>Mean drive torque per wheel over a full-throttle launch.</summary>
    static float[] MeanDrive(TestCar t, float seconds)
    {
        Settle(t);
        var sum = new float[t.Car.Wheels.Count];
        var frames = (int)(seconds / 0.02f);
        for (var f = 0; f < frames; f++)
        {
            t.Drive(0.02f, throttle: 1f);
            // Dividing each reading by the frame count makes the total a mean: 3 s gives 150
            // readings, each weighted 1/150.
            for (var i = 0; i < sum.Length; i++) sum[i] += t.Car.Wheels[i].motorTorque / frames;
        }
        return sum;
    }

    [Fact]
    public void More_power_reaches_speed_sooner()
    {
        var weak = ZeroTo(18.5f, 60f);
        var strong = ZeroTo(18.5f, 140f);
        // The stronger engine must save at least 15% of the time, so a difference of a frame or
        // two cannot pass.
        Assert.True(strong < weak * 0.85f, $"60 kW took {weak:F2} s, 140 kW {strong:F2} s");
    }

    [Theory]
    [InlineData(28f)]
    [InlineData(12f)]
    public void Speed_limiter_holds_the_limit_on_a_long_straight(float limit)
    {
        using var t = new TestCar(configure: c => c.speedLimiter.speedLimit = limit);
        Settle(t);
        var top = 0f;
        // 2000 steps, 40 s of driving, with the peak kept as well as the final speed.
        for (var i = 0; i < 40 * 50; i++)
        {
            t.Drive(0.02f, throttle: 1f);
            top = MathF.Max(top, t.Car.Speed);
        }
        // Two separate demands: for a limit of 28 the car must end between 26.6 and 29.4 m/s, and
        // must not have passed 28.28 m/s on the way, which rules out overshooting and falling
        // back.
        Assert.InRange(t.Car.Speed, limit * 0.95f, limit * 1.05f);
        Assert.True(top <= limit * 1.01f, $"passed the {limit} m/s limit: {top:F2} m/s");
    }

    [Fact]
    public void Nitrous_adds_acceleration_while_it_lasts()
    {
        // Speed gained over the given time from a common starting speed, so two calls differ just
        // in the boost.
        float Gain(bool boost, float charge, float from, float seconds)
        {
            using var t = new TestCar(configure: c => { c.engine.maxPower = 60f; c.nitrous.capacity = 4f; c.nitrous.charge = charge; c.nitrous.flow = 1f; });
            ReachSpeed(t, from, 40f);
            var v0 = t.Car.Speed;
            t.Drive(seconds, throttle: 1f, boost: boost);
            return t.Car.Speed - v0;
        }

        // A charge of 4 at a flow of 1 lasts 4 s, longer than the 2 s measured, so the bottle does
        // not run dry during the comparison.
        var plain = Gain(false, 4f, 20f, 2f);
        var boosted = Gain(true, 4f, 20f, 2f);
        Assert.True(boosted > plain * 1.15f, $"boost gained {boosted:F2} m/s, plain {plain:F2} m/s");

        // a bottle that empties after half a second adds nothing after that
        var spent = Gain(true, 0.5f, 14f, 0.6f);
        using var t = new TestCar(configure: c => { c.nitrous.capacity = 4f; c.nitrous.charge = 0.5f; c.nitrous.flow = 1f; });
        ReachSpeed(t, 14f);
        t.Drive(0.6f, throttle: 1f, boost: true);
        // Exactly 0 after 0.6 s on a half-second bottle: the charge has to stop at empty and not
        // go below it.
        Assert.Equal(0f, t.Car.nitrous.charge);
        Assert.False(t.Car.nitrous.IsBoosting);
        Assert.True(spent > 0f);
    }

    [Theory]
    [InlineData(4500f)]
    [InlineData(6000f)]
    public void Automatic_shifts_up_at_the_configured_rpm(float upshift)
    {
        using var t = new TestCar(configure: c => { c.transmission.upshiftRPM = upshift; c.transmission.downshiftRPM = 2000f; });
        Settle(t);
        var rpmBefore = 0f;
        var shifted = false;
        for (var i = 0; i < 20 * 50 && !shifted; i++)
        {
            // Read before the step, so when the loop ends it holds the engine speed of the last
            // frame in first gear and not the lower one after the shift.
            rpmBefore = t.Car.engine.RPM;
            t.Drive(0.02f, throttle: 1f);
            shifted = t.Car.transmission.Gear == 2;
        }
        Assert.True(shifted, "never left first gear");
        // For 4500 the shift must come between 4275 and 4860 RPM. The band is wider above, since
        // the engine can climb past the threshold before the gear changes.
        Assert.InRange(rpmBefore, upshift * 0.95f, upshift * 1.08f);
    }

    [Fact]
    public void Front_wheel_drive_leaves_the_rear_wheels_undriven()
    {
        using var t = new TestCar(DrivetrainLayout.FWD);
        var drive = MeanDrive(t, 3f);
        var w = t.Car.Wheels;
        Assert.True(drive[0] > 10f && drive[1] > 10f, $"front wheels got {drive[0]:F0} and {drive[1]:F0} N·m");
        // Exact zero is meant: torque that leaks to the rear in even a few frames would show in
        // the mean.
        Assert.Equal(0f, drive[2]);
        Assert.Equal(0f, drive[3]);
        // A wheel that merely rolls along turns at road speed, so its slip stays near 0.
        Assert.InRange(w[2].SlipRatio, -0.02f, 0.02f);
        Assert.True(t.Car.Speed > 3f, $"speed {t.Car.Speed:F1} m/s");
    }

    [Theory]
    [InlineData(DrivetrainLayout.RWD, false, true)]
    [InlineData(DrivetrainLayout.AWD, true, true)]
    public void Layouts_drive_their_axles(DrivetrainLayout layout, bool front, bool rear)
    {
        using var t = new TestCar(layout);
        var drive = MeanDrive(t, 2f);
        Assert.Equal(front, drive[0] > 10f);
        Assert.Equal(rear, drive[2] > 10f);
    }

    [Fact]
    public void A_three_axle_truck_drives_both_rear_axles_through_an_inter_axle_differential()
    {
        // Axles 1 and 2, counted from 0, are driven. Each has a differential and a third, at index
        // 2, joins them and takes the gearbox output.
        using var t = new TestCar(extraAxles: 1, configure: c => c.ConfigureDrivetrain(1, 2));
        Assert.Equal(3, t.Car.differentials.Count);
        Assert.Same(t.Car.differentials[2], t.Car.transmission.output);
        var drive = MeanDrive(t, 2f);
        Assert.Equal(6, t.Car.Wheels.Count);
        Assert.Equal(0f, drive[0]);
        for (var i = 2; i < 6; i++) Assert.True(drive[i] > 10f, $"wheel {i} got {drive[i]:F0} N·m");
        Assert.True(t.Car.Speed > 3f);
    }

    [Fact]
    public void Shifting_in_reverse_drives_backwards()
    {
        // With the pedal swap off the throttle stays the throttle in reverse, so the car must back
        // up on throttle and not on brake.
        using var t = new TestCar(configure: c => { c.transmission.directionChange = DirectionChange.Shifter; c.transmission.swapThrottleBrakeWhenReversing = false; });
        Settle(t);
        t.Car.ShiftIn(-1);
        t.Drive(2f, throttle: 1f);
        Assert.True(t.Car.ForwardSpeed < -1f, $"forward speed {t.Car.ForwardSpeed:F2}");
        Assert.True(t.Car.lights.reverse.On);
    }
}

/// <summary>
/// Covers who owns the throttle: the keyboard source while autoSetInput is on, the caller's own
/// values once it is off.
/// </summary>
public class InputSourceTests
{
    [Fact]
    public void The_keyboard_drives_the_car_until_the_automatic_source_is_switched_off()
    {
        using var t = new TestCar();
        t.Car.input.autoSetInput = true;
        // The source is picked while a frame runs, so one has to pass before its type can be
        // checked.
        t.Host.Frames(1);
        Assert.IsType<KeyboardVehicleInput>(t.Car.input.source);
        t.Host.While(() => t.Host.Input.SetKey(Vantreo.Engine.Key.W, true), 3f);
        Assert.True(t.Car.Speed > 2f);
        t.Car.input.autoSetInput = false;
        // Cleared by hand after switching off, so a throttle seen at the end could have come just
        // from the W key held below.
        t.Car.input.Throttle = 0f;
        t.Host.While(() => t.Host.Input.SetKey(Vantreo.Engine.Key.W, true), 0.5f);
        Assert.Equal(0f, t.Car.EffectiveThrottle);
    }
}

/// <summary>
/// Launches from a standstill, in reverse and forwards, with engines small enough that the clutch
/// and the flywheel decide the result.
/// </summary>
public class ReverseAndLaunchTests
{
    /// <summary>
    /// Reverse from a standstill on flat ground, selected by holding the brake (automatic direction change, pedals
    /// swapped) or by the shifter; returns the metres travelled backwards, and the driven wheels' mean spin and the
    /// highest engine RPM over the last second.
    /// </summary>
    static (float metres, float spin, float topRpm) Reverse(bool shifter, DrivetrainLayout layout, float maxPower)
    {
        using var t = new TestCar(layout, c =>
        {
            c.engine.maxPower = maxPower;
            // Inertia grows in step with power, 0.117 at 60 and 0.195 at 100, so engines of
            // different size rev up at a similar rate for the same share of their power.
            c.engine.inertia = maxPower * 3.9f / 2000f;
            if (shifter) { c.transmission.directionChange = DirectionChange.Shifter; c.transmission.swapThrottleBrakeWhenReversing = false; }
        });
        Settle(t);
        var start = t.Body.Position;
        if (shifter) t.Car.ShiftIn(-1);
        // With the shifter the throttle is pressed and the brake is 0; without it the values turn
        // round, as holding the brake both selects reverse and then drives the car.
        float Pedal() => shifter ? 1f : 0f;
        t.Drive(2f, throttle: Pedal(), brake: 1f - Pedal());
        var spin = 0f;
        var top = 0f;
        var driven = t.Car.differentials[0];
        // The last second: 50 steps with two wheels each make 100 readings, hence the division by
        // 100 below.
        for (var i = 0; i < 50; i++)
        {
            t.Drive(0.02f, throttle: Pedal(), brake: 1f - Pedal());
            spin += (driven.wheelA!.AngularVelocity + driven.wheelB!.AngularVelocity) / 100f;
            top = MathF.Max(top, t.Car.engine.RPM);
        }
        Assert.Equal(-1, t.Car.transmission.Gear);
        // Travel projected on the car's final forward direction and negated, so metres backwards
        // come out positive.
        var back = -System.Numerics.Vector3.Dot(t.Body.Position - start, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, t.Body.Rotation));
        return (back, spin, top);
    }

    [Theory]
    [InlineData(false, DrivetrainLayout.RWD, 60f)]
    [InlineData(true, DrivetrainLayout.RWD, 60f)]
    [InlineData(false, DrivetrainLayout.FWD, 100f)]
    [InlineData(true, DrivetrainLayout.AWD, 100f)]
    public void Reverse_drives_backwards_under_power_without_pinning_the_limiter(bool shifter, DrivetrainLayout layout, float maxPower)
    {
        var (metres, spin, top) = Reverse(shifter, layout, maxPower);
        Assert.True(metres > 2f, $"reversed only {metres:F2} m");
        Assert.True(spin < -1f, $"driven wheels turned at {spin:F1} rad/s");
        // 95% of 7000 is 6650 RPM; an engine bouncing on its limiter would go past that.
        Assert.True(top < 0.95f * 7000f, $"engine reached {top:F0} RPM");
    }

    /// <summary>Metres covered along the heading in 2.5 s of full power from a standstill, in first or in reverse (shifter, no pedal swap).</summary>
    static float Run(DrivetrainLayout layout, int gear)
    {
        // flat power: the engine pulls hardest at the bite, so a forward launch takes up there just like reversing does
        using var t = new TestCar(layout, c =>
        {
            c.engine.powerCurve = Vantreo.Engine.Curve.Constant(0.6f);
            c.transmission.directionChange = DirectionChange.Shifter;
            c.transmission.swapThrottleBrakeWhenReversing = false;
        });
        Settle(t);
        var start = t.Body.Position;
        t.Car.ShiftIn(gear);
        t.Drive(2.5f, throttle: 1f);
        // Signed along the heading: negative when the car went backwards, which is why the mirror
        // test negates the reverse run.
        return System.Numerics.Vector3.Dot(t.Body.Position - start, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, t.Body.Rotation));
    }

    // the test car is symmetric front to back, so reversing with one axle driven mirrors driving forwards with the other
    [Theory]
    [InlineData(DrivetrainLayout.RWD, DrivetrainLayout.FWD)]
    [InlineData(DrivetrainLayout.FWD, DrivetrainLayout.RWD)]
    [InlineData(DrivetrainLayout.AWD, DrivetrainLayout.AWD)]
    public void Reversing_mirrors_driving_forwards_with_the_other_axle(DrivetrainLayout reversing, DrivetrainLayout forwards)
    {
        var back = -Run(reversing, -1);
        var ahead = Run(forwards, 1);
        Assert.True(back > 2f, $"reversed only {back:F2} m");
        // A 2% band round the forward run: 10 m ahead allows 9.8 to 10.2 m back. The check above
        // it keeps two cars that barely moved from agreeing.
        Assert.InRange(back, ahead * 0.98f, ahead * 1.02f);
    }

    [Theory]
    [InlineData(25f, 8f)]
    [InlineData(40f, 5.2f)]
    public void A_small_engine_pulls_away_and_reaches_50_displayed(float maxPower, float seconds)
    {
        using var t = new TestCar(DrivetrainLayout.FWD, c => { c.engine.maxPower = maxPower; c.engine.inertia = maxPower * 3.9f / 2000f; c.engine.flyingStart = true; });
        Settle(t);
        // Started explicitly and given half a second without pedals, so the launch is timed from a
        // running engine.
        t.Car.engine.Start();
        t.Drive(0.5f);
        t.Drive(1f, throttle: 1f);
        Assert.True(t.Car.Speed > 0.6f, $"after a second on the throttle only {t.Car.Speed:F2} m/s");
        // while the clutch takes up the load the engine sits up where it pulls, not down near idle
        Assert.True(t.Car.clutch.IsSlipping, "the clutch has already locked");
        Assert.True(t.Car.engine.RPM > 0.25f * t.Car.engine.revLimiterRPM, $"engine held at {t.Car.engine.RPM:F0} RPM");
        // 50 displayed is 50 / 5.4 = 9.26 m/s. The added 1 is the second of throttle already
        // driven; the half second before it is not counted.
        var taken = 1f + t.DriveUntil(() => t.Car.Speed * 5.4f >= 50f, 20f, throttle: 1f);
        Assert.True(taken < seconds, $"50 displayed took {taken:F2} s");
    }
}
