/*
 * Checks how the fuel tank, rev limiter, gearbox and the vehicle's enabled flag act on a driven
 * car. Where events matter, handlers that count them are attached before the drive, and the counts
 * are then compared with the state of engine and gearbox.
 */
using static Vantreo.VehiclePhysics.Tests.Scenarios;

namespace Vantreo.VehiclePhysics.Tests;

public class FuelAndEventTests
{
    [Fact]
    public void Running_dry_raises_the_event_once_stops_the_engine_and_a_refill_lets_it_start_again()
    {
        using var t = new TestCar(configure: c =>
        {
            c.fuel.enabled = true;
            // A tiny amount with heavy consumption has to run dry within the 6 s launch.
            c.fuel.amount = 0.02f;
            c.fuel.consumptionMultiplier = 20f;
            c.fuel.efficiency = 0.1f;
        });
        var events = 0;
        t.Car.fuel.OutOfFuel += () => events++;
        Launch(t, 6f);
        Assert.Equal(0f, t.Car.fuel.amount);
        Assert.Equal(1, events);
        Assert.False(t.Car.engine.IsRunning);
        // Another second at full throttle shows that an empty tank neither restarts the engine nor
        // raises the event again.
        t.Drive(1f, throttle: 1f);
        Assert.False(t.Car.engine.IsRunning);
        Assert.Equal(1, events);

        t.Car.fuel.Refill();
        t.Drive(1.5f, throttle: 1f);
        Assert.True(t.Car.engine.IsRunning);
        // The tolerance leaves room for fuel burnt in the 1.5 s since the refill.
        Assert.Equal(t.Car.fuel.capacity, t.Car.fuel.amount, 0.5f);
    }

    [Fact]
    public void Rev_limiter_cuts_and_says_so()
    {
        using var t = new TestCar();
        var cuts = 0;
        t.Car.engine.RevLimiterCut += () => cuts++;
        var top = Rev(t, 2f);
        Assert.True(cuts > 0);
        Assert.InRange(top, t.Car.engine.revLimiterRPM * 0.98f, t.Car.engine.revLimiterRPM * 1.08f);
    }

    [Fact]
    public void Braking_from_speed_shifts_down_and_raises_the_downshift_event()
    {
        using var t = new TestCar();
        var downs = 0;
        var shifts = 0;
        t.Car.transmission.Downshifted += () => downs++;
        t.Car.transmission.Shifted += (_, _) => shifts++;
        ReachSpeed(t, 25f, 30f);
        var gear = t.Car.transmission.Gear;
        Assert.True(gear >= 3);
        t.Drive(4f, brake: 0.4f);
        Assert.True(t.Car.transmission.Gear < gear);
        // Shifted also counts the upshifts on the way to 25 m/s, so its total must exceed the
        // downshifts.
        Assert.True(downs > 0 && shifts > downs);
    }

    [Fact]
    public void Disabling_the_vehicle_stops_the_engine_and_holds_the_brakes()
    {
        using var t = new TestCar();
        ReachSpeed(t, 8f);
        t.Car.Enabled = false;
        t.Drive(3f);
        Assert.False(t.Car.engine.IsRunning);
        Assert.True(t.Body.Velocity.Length() < 0.05f);
        Assert.All(t.Car.Wheels, w => Assert.Equal(t.Car.brakes.maxTorque, w.brakeTorque));
    }
}
