/*
 * Turns upgrade levels into engine, gearbox, brake, steering and wheel settings, and into prices
 * and a score. UpdateTuning drives it: it clamps the levels, settles drift mode, prices the
 * vehicle, runs the Tune methods, then paints and scores. The L properties choose between the
 * player's and the opponent's levels. The class constants and ratios written here are shared state
 * that OnFrame and OnPhysicsStep read, so a changed level generally needs another UpdateTuning to
 * take effect. GetScoreForAI is a shorter path that stores opponent levels and a score but writes
 * no physics settings.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// The tuning model: turns the model's ranges, its class and its upgrade levels (0–3 per category) into the
/// vehicle physics settings, and derives the upgrade prices, the resale value and the performance score.
/// </summary>
public partial class CarSystem
{
    /// <summary>Top speed (displayed units) with no and with full transmission upgrade.</summary>
    public float minSpeed = 150f, maxSpeed = 200f;
    /// <summary>
    /// In displayed units, like speed. OnFrame divides speed by it to get speedRatio and the final
    /// drive is computed from it, so it affects grip and downforce as well as gearing.
    /// </summary>
    public float currentMaxSpeed;
    /// <summary>
    /// The engine upgrade covers the first 30 % of this range and forced induction the rest. With
    /// 100 and 200, engine level 3 gives 130, and turbo level 3 multiplies that by 200 / 130, about
    /// 1.54, to reach 200.
    /// </summary>
    public float minEnginePower = 100f, maxEnginePower = 200f;
    /// <summary>Power before forced induction, and the forced-induction multiplier.</summary>
    public float currentEnginePower, turboGain = 1f;

    /// <summary>
    /// The player's stored levels. UpdateTuning clamps them to 0–3 before the Tune methods read
    /// them.
    /// </summary>
    public int engineUpgrade, turboUpgrade, transmissionUpgrade, brakesUpgrade, suspensionUpgrade, handlingUpgrade, downforceUpgrade, nosUpgrade, driftUpgrade;
    /// <summary>Index into the scene root's wheel list.</summary>
    public int installedWheels;

    /// <summary>
    /// The levels of a category switched off here count as 0 in the L properties and the drift
    /// ratio, whatever is stored. The wheel flag instead blocks the rim swap and the wheels' share
    /// of the resale value.
    /// </summary>
    public bool engineUpgradeAllowed = true, turboUpgradeAllowed = true, transmissionUpgradeAllowed = true, brakesUpgradeAllowed = true,
        suspensionUpgradeAllowed = true, handlingUpgradeAllowed = true, downforceUpgradeAllowed = true, nosUpgradeAllowed = true,
        driftUpgradeAllowed = true, wheelsUpgradeAllowed = true;

    /// <summary>
    /// Whole amounts, which CostCalc rounds with halves to even; the per-level prices below stay
    /// fractional.
    /// </summary>
    public int wheelsUpgradeCost, colorUpgradeCost;
    public float engineUpgradeCost, turboUpgradeCost, nosUpgradeCost, transmissionUpgradeCost, brakesUpgradeCost,
        suspensionUpgradeCost, handlingUpgradeCost, downforceUpgradeCost, driftUpgradeCost;
    public float carPrice, estMarketValue;
    /// <summary>
    /// Decides the base of the resale value: 30 % of carPrice for AvailableInShop, otherwise just
    /// 1.
    /// </summary>
    public VehiclePurchaseOption vehiclePurchaseOption = VehiclePurchaseOption.AvailableInShop;
    /// <summary>The model's gear ratios.</summary>
    public GearingProfile gearbox = new();

    /// <summary>
    /// Used instead of the player's levels while AI is set. UpdateTuning does not clamp these. F
    /// caps their effect at level 3, but the plain ratios such as LBrakes / 3 do not, so callers
    /// have to keep them within 0–3.
    /// </summary>
    internal int engineUpgradeAI, turboUpgradeAI, nosUpgradeAI, transmissionUpgradeAI, brakesUpgradeAI, suspensionUpgradeAI,
        handlingUpgradeAI, downforceUpgradeAI, installedWheelsAI;
    /// <summary>
    /// UpdateTuning draws four of these from the game's palette on every opponent retune. The glass
    /// colour is not drawn, and all of them keep their present values when the palette is empty or
    /// there is no game manager.
    /// </summary>
    internal Color mainColorAI = Color.White, secondColorAI = Color.Red, thirdColorAI = Color.Gray, glassColorAI = Color.Black, wheelsColorAI = Color.Black;

    /// <summary>
    /// Replaced together by SetClassConstants. CalcScore calls that as well, so scoring a vehicle
    /// of another type leaves that type's constants here until they are set again.
    /// </summary>
    internal float antiSquat, suspensionForceRatio, downForce, grip, wheelForceApplicationPointDistance;
    /// <summary>
    /// Levels as thirds, so 0 to 1 for levels 0–3; SetRatios writes them.
    /// </summary>
    internal float suspensionRatio, handlingRatio, downforceRatio, brakesRatio, driftRatio;
    /// <summary>
    /// Scales the rear wheels' lengthwise grip while drifting; TuneEngine keeps it between 0.5 and
    /// 1.
    /// </summary>
    internal float driftSlipModifier = 1f;

    public const float IdleRPM = 1000f;
    public const float RevLimiterRPM = 7000f;

    /// <summary>
    /// Dividing by 3f keeps the fraction: level 1 gives 0.333, where an integer division would give
    /// 0. Levels above 3 count as 3.
    /// </summary>
    static float F(int level) => Math.Clamp(level / 3f, 0f, 1f);

    /// <summary>
    /// Permission is tested before the role, so a disallowed category is 0 for opponents too.
    /// </summary>
    int L(int player, int ai, bool allowed) => !allowed ? 0 : AI ? ai : player;

    int LEngine => L(engineUpgrade, engineUpgradeAI, engineUpgradeAllowed);
    int LTurbo => L(turboUpgrade, turboUpgradeAI, turboUpgradeAllowed);
    int LTransmission => L(transmissionUpgrade, transmissionUpgradeAI, transmissionUpgradeAllowed);
    int LBrakes => L(brakesUpgrade, brakesUpgradeAI, brakesUpgradeAllowed);
    int LSuspension => L(suspensionUpgrade, suspensionUpgradeAI, suspensionUpgradeAllowed);
    int LHandling => L(handlingUpgrade, handlingUpgradeAI, handlingUpgradeAllowed);
    int LDownforce => L(downforceUpgrade, downforceUpgradeAI, downforceUpgradeAllowed);
    int LNos => L(nosUpgrade, nosUpgradeAI, nosUpgradeAllowed);
    // opponents carry no drift level of their own
    int LDrift => driftUpgradeAllowed ? driftUpgrade : 0;

    /// <summary>
    /// Without a body the mass counts as 1, which keeps the division by mass in CalcScore defined.
    /// </summary>
    float Mass => Body?.Mass ?? 1f;

    /// <summary>Sets the class constants from the class table.</summary>
    void SetClassConstants(Vehicle.Class type)
    {
        (antiSquat, suspensionForceRatio, downForce, grip, wheelForceApplicationPointDistance) = type switch
        {
            Vehicle.Class.Common => (-0.5f, 4.5f, 1.2f, 0.8f, 0.1f),
            Vehicle.Class.Luxury => (-0.4f, 4.5f, 1.0f, 0.9f, 0.1f),
            Vehicle.Class.Sport => (-0.3f, 5.0f, 1.35f, 1.0f, 0.2f),
            Vehicle.Class.Muscle => (-0.5f, 4.5f, 1.25f, 0.9f, 0.1f),
            Vehicle.Class.Super => (-0.2f, 5.5f, 1.5f, 1.05f, 0.3f),
            Vehicle.Class.Hyper => (-0.1f, 6.0f, 2.0f, 1.1f, 0.4f),
            Vehicle.Class.SUV => (-1.0f, 4.0f, 1.2f, 0.9f, 0.05f),
            Vehicle.Class.Utility => (-1.0f, 4.4f, 1.2f, 0.9f, 0f),
            _ => (-0.5f, 4.5f, 1.2f, 0.8f, 0.1f),
        };
    }

    /// <summary>The whole retune: writes every physics setting from the levels, and the prices, value and score.</summary>
    public void UpdateTuning()
    {
        // The order of the steps matters. Levels and drift mode are settled before the Tune
        // methods read them, the resale value needs the clamped levels, and the score at the end
        // needs the power, gain and top speed that the Tune methods leave behind.
        var cc = carController;
        var gm = Game;
        var mass = Mass;

        if (cc != null)
        {
            cc.sound.masterVolume = AI ? 0.7f : 1f;
            cc.sound.engineSound.volume = AI ? 0.7f : 1f;
            cc.fuel.enabled = !AI;
        }

        // Rims and paint are drawn again at each opponent retune, so calling this twice can change
        // the vehicle's look. The exit point and dashboard hidden here are shown again by
        // MarkAsPlayer.
        if (AI)
        {
            playerExitPoint?.SceneObject.SetActive(false);
            dashboard?.SceneObject.SetActive(false);
            if (cc != null) cc.input.autoSetInput = false;
            var random = Runtime.Random;
            if (gm != null && gm.wheels.Count > 0) installedWheelsAI = random.Range(0, gm.wheels.Count);
            if (gm != null && gm.colors.Count > 0)
            {
                mainColorAI = gm.colors[random.Range(0, gm.colors.Count)];
                secondColorAI = gm.colors[random.Range(0, gm.colors.Count)];
                thirdColorAI = gm.colors[random.Range(0, gm.colors.Count)];
                wheelsColorAI = gm.colors[random.Range(0, gm.colors.Count)];
            }
        }

        engineUpgrade = Math.Clamp(engineUpgrade, 0, 3);
        turboUpgrade = Math.Clamp(turboUpgrade, 0, 3);
        transmissionUpgrade = Math.Clamp(transmissionUpgrade, 0, 3);
        brakesUpgrade = Math.Clamp(brakesUpgrade, 0, 3);
        suspensionUpgrade = Math.Clamp(suspensionUpgrade, 0, 3);
        handlingUpgrade = Math.Clamp(handlingUpgrade, 0, 3);
        downforceUpgrade = Math.Clamp(downforceUpgrade, 0, 3);
        nosUpgrade = Math.Clamp(nosUpgrade, 0, 3);
        driftUpgrade = Math.Clamp(driftUpgrade, 0, 3);
        if (cc != null) cc.fuel.amount = Math.Clamp(cc.fuel.amount, 0f, 50f);

        // A speed limit and drift mode exclude each other, and the limit wins. This has to happen
        // before the Tune methods choose shift points, differentials, steering and tyre stiffness
        // from driftMode.
        if (speedLimit > 0f && driftMode) driftMode = false;

        SetClassConstants(vehicle.type);
        CostCalc();

        if (cc != null)
        {
            TuneEngine(cc);
            TuneForcedInduction(cc);
            TuneClutch(cc);
            TuneTransmissionAndBrakes(cc, gm, mass);
            TuneSuspensionAndSteering(cc, gm, mass);
        }
        else
        {
            // With no controller there is nothing to tune, but the score and the frame code still
            // need power, gain, top speed and the ratios.
            currentEnginePower = EnginePowerFor(LEngine);
            turboGain = TurboGainFor(LTurbo);
            currentMaxSpeed = MaxSpeedFor(LTransmission);
            SetRatios();
        }

        UpdateColors();

        if (cc != null)
        {
            cc.clutch.inertia = 0.01f;
            cc.transmission.inertia = 0.01f;
            foreach (var d in cc.differentials)
            {
                // Applies to every differential alike and leaves the type and bias chosen by
                // SetAwdDifferential untouched.
                d.inertia = 0.01f;
                d.stiffness = 1f;
                d.slipTorque = 2500f;
            }
        }

        // Power includes the forced-induction gain. The last four arguments are levels, not 0–1
        // ratios, because CalcScore weights them per level.
        vehicle.score = CalcScore(currentEnginePower * turboGain, currentMaxSpeed, vehicle, mass, LSuspension, LBrakes, LHandling, LDownforce);

        // Follows the class constant alone, not the downforce upgrade: 1.0 for Hyper, 0.5 for
        // Luxury.
        if (aIVehicle != null) aIVehicle.corneringAggression = downForce * 0.5f;
        // the package's horn and blinker voices are not positioned in the world, which is what the game wants
    }

    float EnginePowerFor(int level) => minEnginePower + F(level) * 0.3f * (maxEnginePower - minEnginePower);

    /// <summary>Forced-induction gain at a level: level 3 lifts the engine's top power (30 % of the range) to <see cref="maxEnginePower"/>.</summary>
    float TurboGainFor(int level)
    {
        // A gain of 1 leaves the power unchanged. For a range of 100 to 200, level 1 gives 1 +
        // 0.333 × 0.538, about 1.18.
        if (level < 1 || !turboUpgradeAllowed) return 1f;
        return 1f + F(level) * (maxEnginePower / (minEnginePower + 0.3f * (maxEnginePower - minEnginePower)) - 1f);
    }

    /// <summary>
    /// Linear between the two ends: with 150 and 200, level 1 gives about 166.7.
    /// </summary>
    float MaxSpeedFor(int level) => minSpeed + F(level) * (maxSpeed - minSpeed);

    void TuneEngine(VehicleController cc)
    {
        var level = LEngine;
        currentEnginePower = EnginePowerFor(level);
        var e = cc.engine;
        e.idleRPM = IdleRPM;
        e.revLimiterRPM = RevLimiterRPM;
        // Each engine level lifts the start of the curve by 0.1, so level 3 begins at 0.3 of the
        // peak instead of 0. The peak stays at 70 % of the rev range.
        e.powerCurve = new Curve(new Keyframe(0f, 0.1f * level), new Keyframe(0.7f, 1f), new Keyframe(1f, 0.7f, -2.8f, 2.8f));
        e.loss = 0.3f;
        e.inertia = currentEnginePower / 2000f;
        // The physics gets the tuned power divided by 3.9, so 130 becomes about 33.3. The turbo
        // gain is left out because TuneForcedInduction passes it separately as a multiplier.
        e.maxPower = currentEnginePower / 3f / 1.3f;
        e.flyingStart = false;
        e.startOnThrottle = true;
        e.engineType = EngineType.Combustion;

        var f = cc.fuel;
        f.efficiency = AI ? 0f : 0.1f;
        f.idleConsumption = AI ? 0f : 0.1f;
        f.consumptionMultiplier = AI ? 0f : 20f;

        var n = cc.nitrous;
        if (nosUpgradeAllowed)
        {
            // Two units of capacity per level, so level 0 has none even when the category is
            // allowed. Opponents get the same capacity and strength but a flow of 0.
            n.capacity = 2f * LNos;
            n.flow = AI ? 0f : 0.15f;
            n.powerCoefficient = 1.5f;
        }
        else
        {
            n.capacity = 0f;
            n.flow = 0f;
            n.powerCoefficient = 1f;
        }
        // Reaches its floor of 0.5 when maxPower is 75 or less (a tuned power of 292.5) and its
        // ceiling of 1 at 150 (a tuned power of 585).
        driftSlipModifier = Math.Clamp(e.maxPower / 150f, 0.5f, 1f);
    }

    /// <summary>
    /// Has to run after TuneEngine, because the intake sound's power ratio is taken from
    /// currentEnginePower. The gain is set back to 1 first, so going down to level 0 does not keep
    /// an earlier multiplier.
    /// </summary>
    void TuneForcedInduction(VehicleController cc)
    {
        var fi = cc.engine.forcedInduction;
        var level = LTurbo;
        turboGain = 1f;
        if (level >= 1 && turboUpgradeAllowed)
        {
            turboGain = TurboGainFor(level);
            fi.useForcedInduction = true;
            fi.hasWastegate = false;
            fi.powerGainMultiplier = turboGain;
            fi.type = vehicle.intakeType;
            if (intakeSound != null)
            {
                intakeSound.powerRatio = Math.Clamp(currentEnginePower / 1000f, 0f, 1f);
                intakeSound.upgradeRatio = F(level);
            }
            fi.spoolUpTime = 0.1f * level;
        }
        else
        {
            fi.useForcedInduction = false;
            fi.powerGainMultiplier = 1f;
            fi.spoolUpTime = 0f;
        }
        // Comes last, on both branches, once the power curve, maximum power and gain all hold
        // their new values.
        cc.RefreshPeakPowerAndTorque();
    }

    static void TuneClutch(VehicleController cc)
    {
        // 1100 RPM, a tenth above idle.
        cc.clutch.engagementRPM = 1.1f * IdleRPM;
        cc.clutch.slipTorque = 9999f;
        cc.clutch.engagementCurve = Curve.Linear(0f, 0f, 1f, 1f);
    }

    void TuneTransmissionAndBrakes(VehicleController cc, GameManager? gm, float mass)
    {
        // The limiter concerns the player only; a speed limit on an opponent's vehicle changes
        // neither its shift points nor its limiter setting.
        var limiter = speedLimit > 0f && !AI;
        var mode = gm?.inputManager?.inputType ?? VehicleInputKest.Standard;
        // Opponents and the Standard and Tilt inputs change direction automatically, with throttle
        // and brake swapped in reverse. Other input types use the shifter. A missing game or input
        // manager counts as Standard.
        var automaticDirection = AI || mode is VehicleInputKest.Standard or VehicleInputKest.Tilt;
        var t = cc.transmission;
        t.gearing = gearbox;
        t.mode = TransmissionMode.Automatic;
        t.directionChange = automaticDirection ? DirectionChange.Automatic : DirectionChange.Shifter;
        t.swapThrottleBrakeWhenReversing = automaticDirection;
        // Under a speed limit the gearbox shifts early, at 2000 and 1200 RPM. Drift mode, set just
        // below, instead holds each gear to 6700, 300 short of the rev limiter.
        t.upshiftRPM = limiter ? 2000f : 6000f;
        t.downshiftRPM = limiter ? 1200f : 4000f;
        if (driftMode && !AI)
        {
            t.upshiftRPM = 6700f;
            t.downshiftRPM = 4000f;
        }
        t.variableShiftPoint = limiter;
        t.variableShiftIntensity = limiter ? 0.5f : 0f;
        // Shrinks with the transmission level: 0.7 at level 0, 0.5 at level 1 and 0.1 at level 3.
        t.postShiftBan = 0.7f - 0.6f * F(LTransmission);
        t.inclineEffect = 0f;
        t.driftMode = driftMode && driftUpgradeAllowed;
        // traction control keeps a launch from smoking the driven tyres; drifting wants them spinning; the player may turn it off
        cc.tractionControl.enabled = !t.driftMode && (AI || TractionControl.IsOn(Runtime));

        currentMaxSpeed = MaxSpeedFor(LTransmission);
        var scale = gm?.dimmensionsScale ?? 1.5f;
        var limit = limiter ? MathF.Max(MathF.Min(currentMaxSpeed, speedLimit), 0f) : currentMaxSpeed;
        // Converts displayed speed to body speed: 200 at a scale of 1.5 becomes 200 / 5.4, about
        // 37. The limit was capped at the vehicle's own top speed above, so a high setting cannot
        // raise it.
        cc.speedLimiter.speedLimit = limit / (scale * 3.6f);
        // Takes the full top speed rather than the limited one, so turning the limiter on does not
        // change the gearing.
        t.finalGearRatio = GetFinalGearRatio(currentMaxSpeed);

        var b = cc.brakes;
        b.brakeOnReverseDirection = false;
        b.brakeWhileDisabled = true;
        b.brakeWhileIdle = true;
        // left without pedals at walking pace the car comes to rest (as an automatic on the brake would)
        b.coastBrake = 0.12f;
        b.coastBrakeSpeed = 2.5f;
        b.idleSpeed = 0.5f;
        b.actuationTime = 0.01f;
        // every brake level counts, like every other upgrade ratio
        brakesRatio = LBrakes / 3f;
        var wheelCount = Math.Max(wheelControllers.Count, 1);
        // The 4 / wheelCount factor keeps the sum over the wheels at 10 × mass however many there
        // are. For 1500 kg on four wheels this is 3750 per wheel, and brake level 3 adds a fifth,
        // making 4500.
        var baseTorque = 4f / wheelCount * mass * 2.5f;
        b.maxTorque = baseTorque + baseTorque / 5f * brakesRatio;

        var groups = cc.wheelGroups;
        // Group counts not listed keep the coefficients they have, and with seven groups only the
        // first four are written.
        switch (groups.Count)
        {
            case 2:
                groups[0].brakeCoefficient = 0.6f;
                groups[1].brakeCoefficient = 0.4f;
                break;
            case 3:
                groups[0].brakeCoefficient = 0.6f;
                groups[1].brakeCoefficient = 0.4f;
                groups[2].brakeCoefficient = 0.4f;
                break;
            case 7:
                groups[0].brakeCoefficient = 0.6f;
                groups[1].brakeCoefficient = 0.6f;
                groups[2].brakeCoefficient = 0.4f;
                groups[3].brakeCoefficient = 0.4f;
                break;
        }

        if (vehicle.transmission == Vehicle.Transmission.AWD)
        {
            var diffs = cc.differentials;
            // With three differentials the last one is set; with seven wheel groups, those in the
            // index list are set as far as they exist. Other layouts keep their settings.
            if (diffs.Count == 3) SetAwdDifferential(diffs[2]);
            else if (groups.Count == 7)
            {
                foreach (var i in SevenGroupDifferentials)
                    if (i < diffs.Count) SetAwdDifferential(diffs[i]);
            }
        }
    }

    /// <summary>
    /// Index 3 is left out, so that differential keeps its own type and bias.
    /// </summary>
    static readonly int[] SevenGroupDifferentials = { 0, 1, 2, 4, 5, 6 };

    void SetAwdDifferential(Differential d)
    {
        if (driftMode)
        {
            d.type = DifferentialType.Open;
            d.bias = 1f;
        }
        else
        {
            d.type = DifferentialType.LimitedSlip;
            d.bias = 0.5f;
        }
    }

    /// <summary>
    /// TuneTransmissionAndBrakes works out brakesRatio for itself because it sets the brake torque
    /// before this runs. Without a controller, UpdateTuning calls this directly.
    /// </summary>
    void SetRatios()
    {
        suspensionRatio = LSuspension / 3f;
        handlingRatio = LHandling / 3f;
        downforceRatio = LDownforce / 3f;
        brakesRatio = LBrakes / 3f;
        driftRatio = driftUpgradeAllowed ? driftUpgrade / 3f : 0f;
    }

    void TuneSuspensionAndSteering(VehicleController cc, GameManager? gm, float mass)
    {
        SetRatios();
        var mode = gm?.inputManager?.inputType ?? VehicleInputKest.Standard;
        var s = cc.steering;
        // Tilt steering for the player gets a fixed 360. Otherwise the rate runs from 35 to 45,
        // and either suspension or handling at level 3 is enough for 45 because their sum is
        // capped at 1. Drift mode multiplies it by up to 2.
        if (!AI && mode is VehicleInputKest.Tilt or VehicleInputKest.RealisticTilt) s.steeringSpeedLimit = 360f;
        else s.steeringSpeedLimit = (35f + 10f * Math.Clamp(suspensionRatio + handlingRatio, 0f, 1f)) * (driftMode ? 1f + driftRatio : 1f);
        // 30 normally, and up to 45 in drift mode at drift level 3. OnFrame and SetWheelFriction
        // divide by this value, so changing it also changes the drift steering and the camber.
        s.maximumSteerAngle = driftMode ? 30f + 15f * driftRatio : 30f;
        s.useRawInput = AI || mode == VehicleInputKest.Realistic;
        s.steeringWheelTurnRatio = -3f;
        s.speedSensitiveSteerCurve = driftMode && !AI
            ? new Curve(new Keyframe(0f, 1f), new Keyframe(0.7f, 0.2f), new Keyframe(1f, 0.1f))
            : new Curve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.2f), new Keyframe(1f, 0.1f));
        s.speedSensitiveSmoothingCurve = Curve.Constant(0f);

        cc.abs.lowerSpeedThreshold = 0f;
        cc.abs.slipThreshold = 0.6f;

        foreach (var g in cc.wheelGroups)
        {
            g.isSolid = vehicle.type == Vehicle.Class.SUV;
            // Zero at suspension level 0; a 1500 kg vehicle at level 3 gets 3000.
            g.antiRollBarForce = mass * suspensionRatio * 2f;
        }

        var wheelCount = gm?.wheels.Count ?? 0;
        // Keeps the index inside the wheel list, which the lookup below relies on; an empty or
        // missing list gives 0.
        installedWheels = wheelCount > 0 ? Math.Clamp(installedWheels, 0, wheelCount - 1) : 0;

        var gravity = Scene.Physics.Gravity.Length();
        var n = Math.Max(wheelControllers.Count, 1);
        // The weight carried by one wheel at rest, on which the spring, damper and load limits are
        // all based. For 1500 kg on four wheels at a gravity of 10 it is 3750, so a Sport spring
        // gets 18750 and maxLoad 7500.
        var k = mass * gravity / n;
        var springForce = suspensionForceRatio * k;
        // Null when rims may not be changed or the list is empty, and then the wheels keep the
        // meshes they have.
        var rim = gm != null && wheelsUpgradeAllowed && wheelCount > 0 ? gm.wheels[AI ? Math.Clamp(installedWheelsAI, 0, wheelCount - 1) : installedWheels] : null;
        foreach (var w in wheelControllers)
        {
            var rear = w.Transform.LocalPosition.Z < 0f;
            w.rollingResistanceTorque = 0.01f * mass;
            w.mass = 0.02f * mass;
            w.maxLoad = 2f * k;
            w.springMaxForce = springForce;
            w.damperReboundRate = 0.4f * springForce;
            w.damperBumpRate = 0.2f * springForce;
            w.springCurve = new Curve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 0f, 0f));
            // SetWheelFriction rewrites both grips and the lateral stiffness on every frame, so
            // only the longitudinal stiffness set here lasts. Lasting changes to the others belong
            // in that method.
            w.longitudinalFrictionStiffness = 2f;
            w.longitudinalFrictionGrip = 1f;
            w.lateralFrictionStiffness = driftMode && rear ? 1f : 2f;
            w.lateralFrictionGrip = 1f;
            w.frictionCircleShape = 1f;
            w.frictionCircleStrength = 1f;
            // Zero at suspension level 0, growing to the class distance at level 3.
            w.forceApplicationPointDistance = suspensionRatio * wheelForceApplicationPointDistance;
            w.applyForceToOtherBodies = false;
            w.layerMask = gm?.wheelsLayerMask ?? GameLayers.WheelGroundMask;
            // Suspension and handling each take away up to a quarter of the class value, so with
            // both at level 3 Sport goes from -0.3 to -0.15.
            w.antiSquat = antiSquat * (1f - (suspensionRatio + handlingRatio) * 0.25f);
            if (rim?.mesh != null && w.visual != null)
            {
                var r = w.visual.SceneObject.GetComponent<MeshRenderer>();
                if (r != null) r.Mesh = rim.mesh;
            }
        }

        ApplySmokeEffects();
    }

    /// <summary>Tyre smoke and skid marks; the smoke amount follows the quality setting.</summary>
    void ApplySmokeEffects()
    {
        var cc = carController;
        if (cc == null) return;
        var fx = cc.effects;
        fx.lateralSlipThreshold = 0.01f;
        fx.longitudinalSlipThreshold = 0.01f;
        fx.lateralSlipEmissionCoefficient = 1f;
        fx.longitudinalSlipEmissionCoefficient = 1f;
        fx.particleSizeCoefficient = 1f;
        fx.continuousEmission = true;
        // A setting outside 0–2 behaves like 1. Opponents get less smoke than the player at 1 and
        // 2, and the amount scales both the emission rate and the particle lifetime.
        var amount = _smokeEmission switch
        {
            0 => 0f,
            1 => AI ? 0.2f : 0.5f,
            2 => AI ? 0.5f : 1f,
            _ => AI ? 0.2f : 0.5f,
        };
        fx.emissionRateCoefficient = amount;
        fx.lifetimeCoefficient = amount;
        fx.maxSkidMarkTriangles = 512;
        fx.skidMarkMaxAlpha = 0.6f;
        fx.skidMarkLowerIntensityThreshold = 0.1f;
        fx.skidMarkSmoothing = 0.05f;
        fx.skidMarkGlobalIntensity = 0.6f;
    }

    /// <summary>Final drive that puts the rev limiter at 50 km/h above the top speed: 7000 / wheel RPM, two decimals, halves to even.</summary>
    public float GetFinalGearRatio(float topSpeed)
    {
        // Worked through for a top speed of 200 and a radius of 0.35: 250 / 5.4 is 46.3 units a
        // second, or about 1263 wheel turns a minute, and 7000 / 1263 gives 5.54. The first wheel
        // stands for all of them.
        var radius = wheelControllers.Count > 0 ? wheelControllers[0].radius : 0.35f;
        var wheelRpm = (topSpeed + 50f) / SpeedFactor * 0.5f / MathF.PI * 60f / radius;
        var ratio = RevLimiterRPM / wheelRpm;
        // A radius of 0 makes the wheel speed infinite and the ratio 0, while a top speed of -50
        // makes the ratio infinite; both end here.
        if (!float.IsFinite(ratio) || ratio <= 0f)
        {
            // a model without a usable rim size or top speed keeps the final drive it has
            var kept = carController?.transmission.finalGearRatio ?? 4f;
            Log.Warning($"Final drive of '{Name}' not computed from top speed {topSpeed} and rim radius {radius}; keeping {kept}.");
            return kept;
        }
        return RoundHalfEven2(ratio);
    }

    internal static float RoundHalfEven2(float value) => MathF.Round(value, 2, MidpointRounding.ToEven);

    /// <summary>Upgrade prices per level, wheel and paint prices, and the resale value.</summary>
    public void CostCalc()
    {
        // Prices scale with what the vehicle could become, not with its present levels: the score
        // at full upgrade, or workPower for Utility. Without a cost curve the unit is 10000, or
        // 5000 for Utility, which puts an engine level at 9000 or 4500.
        var utility = vehicle.type == Vehicle.Class.Utility;
        var baseScore = utility ? vehicle.workPower : GetFullUpgradeScore();
        var curve = Game?.upgradeCostCurve;
        var a = (utility ? 5000f : 10000f) * (curve?.Evaluate(baseScore / 100f) ?? 1f);
        engineUpgradeCost = 0.9f * a;
        turboUpgradeCost = a;
        nosUpgradeCost = 0.5f * a;
        transmissionUpgradeCost = 0.6f * a;
        brakesUpgradeCost = 0.6f * a;
        suspensionUpgradeCost = 0.5f * a;
        handlingUpgradeCost = 0.75f * a;
        downforceUpgradeCost = 0.8f * a;
        driftUpgradeCost = 0.3f * a;
        wheelsUpgradeCost = (int)MathF.Round(0.5f * a, MidpointRounding.ToEven);
        colorUpgradeCost = (int)MathF.Round(0.15f * a, MidpointRounding.ToEven);

        // Upgrades return 30 % of their price per level. A shop vehicle priced 20000 with one
        // engine level at 9000 is worth 6000 + 2700 = 8700.
        var value = vehiclePurchaseOption == VehiclePurchaseOption.AvailableInShop ? 0.3f * carPrice : 1f;
        var upgrades = engineUpgradeCost * LEngine + nosUpgradeCost * LNos + turboUpgradeCost * LTurbo
                       + transmissionUpgradeCost * LTransmission + suspensionUpgradeCost * LSuspension
                       + handlingUpgradeCost * LHandling + downforceUpgradeCost * LDownforce + driftUpgradeCost * LDrift;
        value += 0.3f * upgrades;
        if (wheelsUpgradeAllowed && installedWheels != 0) value += 0.3f * wheelsUpgradeCost;
        estMarketValue = value;
    }

    /// <summary>The performance score; also sets the class constants.</summary>
    public float CalcScore(float power, float topSpeed, Vehicle v, float mass, float suspension, float brakes, float handling, float downforce)
    {
        // Sets grip, which the formula reads, so the class has to be applied first. For Common,
        // 200 power, top speed 200, 1500 kg and no upgrades: (0.1 + 1.08 × 0.1333) × 89.83, about
        // 21.9. All four levels at 3 raise it to about 23.4.
        SetClassConstants(v.type);
        return (topSpeed / 2000f + (1f + downforce / 3f * 0.1f + (0.02f * suspension + 0.02f * brakes + 0.03f * handling + grip) * 0.1f) * power / mass) * 89.83f;
    }

    /// <summary>The score with every allowed category at level 3.</summary>
    public float GetFullUpgradeScore() =>
        CalcScore(maxEnginePower, maxSpeed, vehicle, Mass,
            suspensionUpgradeAllowed ? 3 : 0, brakesUpgradeAllowed ? 3 : 0, handlingUpgradeAllowed ? 3 : 0, downforceUpgradeAllowed ? 3 : 0);

    /// <summary>Sets an opponent's levels and its score without a full retune (turbo counts only at level 3 here).</summary>
    public void GetScoreForAI(int engine, int turbo, int transmission, int brakes, int suspension, int handling, int downforce, int nos)
    {
        // The levels stored here are what the L properties return once AI is set. The physics
        // controller is not touched, so the vehicle drives by them after the next UpdateTuning.
        engineUpgradeAI = engineUpgradeAllowed ? engine : 0;
        turboUpgradeAI = turboUpgradeAllowed ? turbo : 0;
        transmissionUpgradeAI = transmissionUpgradeAllowed ? transmission : 0;
        brakesUpgradeAI = brakesUpgradeAllowed ? brakes : 0;
        suspensionUpgradeAI = suspensionUpgradeAllowed ? suspension : 0;
        handlingUpgradeAI = handlingUpgradeAllowed ? handling : 0;
        downforceUpgradeAI = downforceUpgradeAllowed ? downforce : 0;
        nosUpgradeAI = nosUpgradeAllowed ? nos : 0;
        currentEnginePower = EnginePowerFor(engineUpgradeAI);
        var range = maxEnginePower - minEnginePower;
        // An integer division: levels 1 and 2 give 0 and level 3 gives 1, with the Min capping
        // anything higher.
        turboGain = 1f + (maxEnginePower / (minEnginePower + 0.3f * range) - 1f) * MathF.Min(turboUpgradeAI / 3, 1);
        currentMaxSpeed = MaxSpeedFor(transmissionUpgradeAI);
        vehicle.score = CalcScore(currentEnginePower * turboGain, currentMaxSpeed, vehicle, Mass,
            suspensionUpgradeAI, brakesUpgradeAI, handlingUpgradeAI, downforceUpgradeAI);
    }
}
