/*
 * Builds a car through SportsCar or Truck, changes upgrade levels, modes or limits, and compares
 * what the retune wrote to the physics controller, the prices and the score with numbers worked
 * out by hand. Levels set in the configure callback are already in force when AddCar returns; a
 * level or mode changed later is followed by UpdateTuning before it is checked. The cost curve
 * belongs to the game manager, so it is set before the car is added.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Tests.Core;

namespace Vantreo.Game.Tests.VehicleRuntime;

/// <summary>
/// Every retune formula against hand-computed values, on two cars driven by the real vehicle physics controller:
/// a 1200 kg sports car (power 300–600, top speed 180–250, rims 0.34) and a 3000 kg utility truck
/// (power 200–300, top speed 100–140, rims 0.45, work power 50).
/// </summary>
public class TuningModelTests : IDisposable
{
    readonly GameWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The levels callback runs last, so a test can override the price and purchase option given
    /// here.
    /// </summary>
    CarSystem SportsCar(Action<CarSystem>? levels = null)
    {
        // cost multiplier 1 at score 0 rising to 2 at score 100
        w.gm.upgradeCostCurve = Curve.Linear(0f, 1f, 1f, 2f);
        return w.AddCar(Vector3.Zero, "Sport", c =>
        {
            c.carPrice = 50000f;
            c.vehiclePurchaseOption = VehiclePurchaseOption.AvailableInShop;
            levels?.Invoke(c);
        });
    }

    /// <summary>
    /// Sets no cost curve, so a test that checks prices has to choose one first.
    /// </summary>
    CarSystem Truck() => w.AddCar(new Vector3(20f, 0f, 0f), "Truck", c =>
    {
        c.minEnginePower = 200f;
        c.maxEnginePower = 300f;
        c.minSpeed = 100f;
        c.maxSpeed = 140f;
        c.vehicle.workPower = 50f;
        c.vehiclePurchaseOption = VehiclePurchaseOption.FreeToTake;
    }, mass: 3000f, type: Vehicle.Class.Utility, wheelRadius: 0.45f);

    /// <summary>
    /// Engine level 3 gives 300 × 1.3 = 390, and turbo level 3 multiplies that by 600 / 390, about
    /// 1.54, to reach the top power. The controller's engine receives a scaled figure: 390 / 3 /
    /// 1.3 = 100.
    /// </summary>
    [Fact]
    public void Engine_and_turbo_at_level_3_reach_exactly_the_top_power_and_engine_alone_reaches_30_percent()
    {
        var car = SportsCar(c => { c.engineUpgrade = 3; c.turboUpgrade = 3; });
        Assert.Equal(390f, car.currentEnginePower, 3);
        Assert.Equal(600f, car.currentEnginePower * car.turboGain, 2);
        var fi = car.carController!.engine.forcedInduction;
        Assert.True(fi.useForcedInduction);
        Assert.False(fi.hasWastegate);
        Assert.Equal(car.turboGain, fi.powerGainMultiplier);
        Assert.Equal(0.3f, fi.spoolUpTime, 4);
        Assert.Equal(390f / 3f / 1.3f, car.carController.engine.maxPower, 3);
        Assert.Equal(0.3f, car.carController.engine.powerCurve.Evaluate(0f), 4);

        // Only the turbo is removed here, so the 390 left over is the engine's own share. fi was
        // fetched before this retune, so the change has to show on that same object.
        car.turboUpgrade = 0;
        car.UpdateTuning();
        Assert.Equal(390f, car.currentEnginePower * car.turboGain, 3);
        Assert.False(fi.useForcedInduction);

        car.engineUpgrade = 0;
        car.UpdateTuning();
        Assert.Equal(300f, car.currentEnginePower, 3);
    }

    /// <summary>
    /// At gearbox level 0 the top speed stays at the car's minimum of 180, and a nitrous
    /// coefficient of 1 leaves the power as it is.
    /// </summary>
    [Fact]
    public void A_category_that_is_not_allowed_counts_as_level_0()
    {
        var car = SportsCar(c =>
        {
            c.engineUpgrade = 3;
            c.engineUpgradeAllowed = false;
            c.nosUpgrade = 3;
            c.nosUpgradeAllowed = false;
            c.transmissionUpgrade = 3;
            c.transmissionUpgradeAllowed = false;
        });
        Assert.Equal(300f, car.currentEnginePower, 3);
        Assert.Equal(180f, car.currentMaxSpeed, 3);
        Assert.Equal(0f, car.carController!.nitrous.capacity);
        Assert.Equal(1f, car.carController.nitrous.powerCoefficient);
    }

    /// <summary>
    /// Handling and downforce have a price here though neither is fitted. In the resale value,
    /// level times price share adds up to 2.7 + 3 + 0.5 + 1.2 + 0.5 + 0.6 = 8.5 times A, so the
    /// whole is 15000 + 0.3 × 8.5 × A + 0.3 × 8303 = 15000 + 42347.84 + 2490.9 = 59838.74.
    /// </summary>
    [Fact]
    public void Prices_resale_value_and_score_of_the_sports_car()
    {
        var wheelA = w.scene.CreateObject("RimA").AddComponent<WheelMesh>();
        var wheelB = w.scene.CreateObject("RimB").AddComponent<WheelMesh>();
        w.gm.wheels.AddRange(new[] { wheelA, wheelB });
        var car = SportsCar(c =>
        {
            c.engineUpgrade = 3; c.turboUpgrade = 3; c.nosUpgrade = 1; c.transmissionUpgrade = 2; c.suspensionUpgrade = 1;
            c.driftUpgrade = 2; c.brakesUpgrade = 3; c.installedWheels = 1;
        });

        // full-upgrade score 66.07 → cost base A = 10000 × 1.6607 = 16607.0
        const float a = 16606.9965f;
        Assert.Equal(0.9f * a, car.engineUpgradeCost, 0);
        Assert.Equal(a, car.turboUpgradeCost, 0);
        Assert.Equal(0.5f * a, car.nosUpgradeCost, 0);
        Assert.Equal(0.6f * a, car.transmissionUpgradeCost, 0);
        Assert.Equal(0.6f * a, car.brakesUpgradeCost, 0);
        Assert.Equal(0.5f * a, car.suspensionUpgradeCost, 0);
        Assert.Equal(0.75f * a, car.handlingUpgradeCost, 0);
        Assert.Equal(0.8f * a, car.downforceUpgradeCost, 0);
        Assert.Equal(0.3f * a, car.driftUpgradeCost, 0);
        Assert.Equal(8303, car.wheelsUpgradeCost);
        Assert.Equal(2491, car.colorUpgradeCost);
        // 0.3 × 50000 + 0.3 × (engine 3, turbo 3, NOS 1, gearbox 2, suspension 1, drift 2) + 0.3 × rims; brakes add nothing
        Assert.Equal(59838.74f, car.estMarketValue, 0);
        // top speed 180 + 2/3 × 70; score from 600 power, suspension 1, brakes 3
        Assert.Equal(226.6667f, car.currentMaxSpeed, 3);
        // The first score is for the car as fitted, the second for full upgrades; the cost base A
        // is built on the second.
        Assert.Equal(59.94655f, car.vehicle.score, 2);
        Assert.Equal(66.06997f, car.GetFullUpgradeScore(), 3);
        // final drive: 7000 rpm at 276.67 displayed on 0.34 m rims = 4.8645…
        Assert.Equal(4.86f, car.carController!.transmission.finalGearRatio);
    }

    [Fact]
    public void Prices_value_and_score_of_the_utility_truck()
    {
        // utility base: 5000 × curve(work power / 100); the curve here is flat at 1.0002, so A = 5001
        w.gm.upgradeCostCurve = Curve.Constant(1.0002f);
        var truck = Truck();
        Assert.Equal(0.9f * 5001f, truck.engineUpgradeCost, 1);
        Assert.Equal(0.3f * 5001f, truck.driftUpgradeCost, 1);
        // 2500.5 and 750.15 rounded halves to even
        Assert.Equal(2500, truck.wheelsUpgradeCost);
        Assert.Equal(750, truck.colorUpgradeCost);
        // a vehicle not sold in the shop starts its value from 1
        Assert.Equal(1f, truck.estMarketValue, 4);
        Assert.Equal(11.01915f, truck.vehicle.score, 3);
        // With no gearbox upgrade the ratio is set for 100 + 50 = 150 displayed, which is 150 /
        // 5.4 = 27.78 m/s. On 0.45 m rims that is 589.5 wheel rpm, and 7000 / 589.5 = 11.875
        // rounds to 11.88.
        Assert.Equal(11.88f, truck.carController!.transmission.finalGearRatio);
        // solid axle only for SUVs
        Assert.All(truck.carController.wheelGroups, g => Assert.False(g.isSolid));
    }

    /// <summary>
    /// 3.125 and 0.375 are exact in binary, so they are true ties: 312.5 hundredths go down to the
    /// even 312, and 37.5 go up to the even 38. The third value is an ordinary rounding.
    /// </summary>
    [Theory]
    [InlineData(3.125f, 3.12f)]
    [InlineData(0.375f, 0.38f)]
    [InlineData(4.864547f, 4.86f)]
    public void Final_gear_ratios_round_halves_to_even(float raw, float rounded) => Assert.Equal(rounded, CarSystem.RoundHalfEven2(raw));

    /// <summary>
    /// A zero radius leaves the formula without a usable wheel circumference, so the retune has to
    /// keep the earlier ratio. The -50 cancels the 50 added to the top speed, which would put a
    /// zero in the divisor, yet the result must be finite.
    /// </summary>
    [Fact]
    public void A_model_without_a_rim_size_keeps_its_final_drive()
    {
        var car = SportsCar();
        var before = car.carController!.transmission.finalGearRatio;
        foreach (var wheel in car.wheelControllers) wheel.radius = 0f;
        car.UpdateTuning();
        Assert.Equal(before, car.carController.transmission.finalGearRatio);
        Assert.True(float.IsFinite(car.GetFinalGearRatio(-50f)));
    }

    [Fact]
    public void Traction_control_is_on_except_in_drift_mode()
    {
        var car = SportsCar(c => c.driftUpgrade = 3);
        car.UpdateTuning();
        Assert.True(car.carController!.tractionControl.enabled);
        car.driftMode = true;
        car.UpdateTuning();
        Assert.False(car.carController.tractionControl.enabled);
        car.driftMode = false;
        car.UpdateTuning();
        Assert.True(car.carController.tractionControl.enabled);
    }

    /// <summary>
    /// Limits are in displayed speed and reach the controller divided by 5.4: 50 becomes 9.26 m/s.
    /// A limit of 0 means none, so the car's own top speed of 180 applies and gives 33.33 m/s.
    /// </summary>
    [Fact]
    public void The_speed_limiter_clears_drift_mode_and_lowers_the_shift_points()
    {
        var car = SportsCar(c => c.driftUpgrade = 3);
        car.driftMode = true;
        car.UpdateTuning();
        var t = car.carController!.transmission;
        Assert.Equal(6700f, t.upshiftRPM);
        Assert.True(t.driftMode);
        Assert.Equal(45f, car.carController.steering.maximumSteerAngle, 3);

        // The retune writes false back to car.driftMode, so lifting the limit later brings the
        // normal 6000 rpm upshift and not the 6700 of drift mode.
        car.speedLimit = 50f;
        car.UpdateTuning();
        Assert.False(car.driftMode);
        Assert.Equal(2000f, t.upshiftRPM);
        Assert.Equal(1200f, t.downshiftRPM);
        Assert.True(t.variableShiftPoint);
        Assert.Equal(0.5f, t.variableShiftIntensity);
        Assert.Equal(50f / 5.4f, car.carController.speedLimiter.speedLimit, 3);

        car.speedLimit = 0f;
        car.UpdateTuning();
        Assert.Equal(6000f, t.upshiftRPM);
        Assert.Equal(4000f, t.downshiftRPM);
        Assert.Equal(180f / 5.4f, car.carController.speedLimiter.speedLimit, 3);
    }

    /// <summary>
    /// The torque is 3000 × (1 + 0.2 × level / 3), so level 1 gives 3000 × 1.0667 = 3200. The 0.6
    /// to 0.4 split between the two wheel groups is the same at the four levels.
    /// </summary>
    [Theory]
    [InlineData(0, 3000f)]
    [InlineData(1, 3200f)]
    [InlineData(2, 3400f)]
    [InlineData(3, 3600f)]
    public void Every_brake_level_adds_a_third_of_the_brake_bonus(int level, float maxTorque)
    {
        // base: 4 / 4 wheels × 1200 kg × 2.5 = 3000; level 3 adds a fifth
        var car = SportsCar(c => c.brakesUpgrade = level);
        Assert.Equal(level / 3f, car.brakesRatio, 4);
        Assert.Equal(maxTorque, car.carController!.brakes.maxTorque, 1);
        Assert.Equal(0.6f, car.carController.wheelGroups[0].brakeCoefficient);
        Assert.Equal(0.4f, car.carController.wheelGroups[1].brakeCoefficient);
    }

    [Fact]
    public void Suspension_steering_and_wheels_follow_the_levels()
    {
        var car = SportsCar(c => { c.suspensionUpgrade = 3; c.handlingUpgrade = 3; });
        var cc = car.carController!;
        // The static load on one wheel, 2943 N. The suspension limits are multiples of it, such as
        // 5 × 2943 = 14715 for the spring.
        var k = 1200f * 9.81f / 4f;
        foreach (var wheel in car.wheelControllers)
        {
            Assert.Equal(5f * k, wheel.springMaxForce, 0);
            Assert.Equal(2f * k, wheel.maxLoad, 0);
            Assert.Equal(0.4f * 5f * k, wheel.damperReboundRate, 0);
            Assert.Equal(0.2f, wheel.forceApplicationPointDistance, 4);
            Assert.Equal(-0.3f * 0.5f, wheel.antiSquat, 4);
            Assert.False(wheel.applyForceToOtherBodies);
        }
        Assert.Equal(45f, cc.steering.steeringSpeedLimit, 3);
        Assert.Equal(2400f, cc.wheelGroups[0].antiRollBarForce, 1);
        Assert.Equal(0.5f, cc.effects.emissionRateCoefficient);
        // This value reaches the effects without a call to UpdateTuning.
        car.smokeEmission = 0;
        Assert.Equal(0f, cc.effects.emissionRateCoefficient);
    }

    /// <summary>
    /// With two wheel groups the retune writes 0.6 and 0.4. The two added here make four, and the
    /// uneven values would show any overwrite.
    /// </summary>
    [Fact]
    public void Four_wheel_groups_keep_their_authored_brake_split()
    {
        var car = SportsCar();
        var cc = car.carController!;
        cc.wheelGroups[0].brakeCoefficient = 0.9f;
        cc.wheelGroups[1].brakeCoefficient = 0.8f;
        cc.wheelGroups.Add(new VehiclePhysics.WheelGroup { brakeCoefficient = 0.7f });
        cc.wheelGroups.Add(new VehiclePhysics.WheelGroup { brakeCoefficient = 0.6f });
        car.UpdateTuning();
        Assert.Equal(new[] { 0.9f, 0.8f, 0.7f, 0.6f }, cc.wheelGroups.Select(g => g.brakeCoefficient));
    }

    /// <summary>
    /// GetScoreForAI takes the engine level first and the turbo level second, and leaves the car
    /// tuned to them, which is why power can be read afterwards. A level 2 turbo has a gain of 1,
    /// so the power stays at 390.
    /// </summary>
    [Fact]
    public void Opponent_score_counts_the_turbo_only_at_level_3_and_retunes_draw_new_paint()
    {
        var car = SportsCar();
        car.GetScoreForAI(3, 2, 0, 0, 0, 0, 0, 0);
        Assert.Equal(1f, car.turboGain);
        Assert.Equal(390f, car.currentEnginePower, 3);
        car.GetScoreForAI(3, 3, 3, 3, 3, 3, 3, 3);
        Assert.Equal(600f, car.currentEnginePower * car.turboGain, 2);
        Assert.Equal(66.06997f, car.vehicle.score, 3);

        // Sixteen different colours make it unlikely that four new picks repeat the four before
        // them; with a small palette the last check could fail by chance.
        for (var i = 0; i < 16; i++) w.gm.colors.Add(new Color(i / 16f, 0.5f, 1f - i / 16f));
        car.MarkAsAI();
        Assert.Equal(Tags.Car, car.SceneObject.Tag);
        Assert.Equal(0.7f, car.carController!.sound.masterVolume);
        Assert.False(car.carController.fuel.enabled);
        var first = (car.mainColorAI, car.secondColorAI, car.thirdColorAI, car.wheelsColorAI);
        car.UpdateTuning();
        Assert.NotEqual(first, (car.mainColorAI, car.secondColorAI, car.thirdColorAI, car.wheelsColorAI));
    }
}
