/*
 * Proves that tuning settings take effect by driving the same scenario twice with different values
 * and comparing one number from each run. Build fills Rows with a pair of set-ups and a run per
 * setting name; Names feeds those names to the theory, which looks the row up and has Measure
 * carry out each side on a new car. The two readings have to be finite and differ by more than 2
 * percent of the larger one. The helpers at the end serve particular rows with a platform, a
 * refill, a skid mark reading and an input source.
 */
using System.Numerics;
using Vantreo.Engine;
using static Vantreo.VehiclePhysics.Tests.Scenarios;

namespace Vantreo.VehiclePhysics.Tests;

/// <summary>
/// Every setting the tuning model writes, at two values: each must change a reading of the vehicle. A setting that
/// nothing reads fails here.
/// </summary>
public class SettingsTable
{
    /// <summary>
    /// A and B prepare the car in two ways, and Run drives it and returns the reading to compare.
    /// Run is the same for both sides, otherwise the difference could come from the scenario and
    /// not from the setting. Layout applies to both cars and is rear-wheel drive unless a row says
    /// otherwise.
    /// </summary>
    sealed record Row(Action<TestCar> A, Action<TestCar> B, Func<TestCar, float> Run, DrivetrainLayout Layout = DrivetrainLayout.RWD);

    /// <summary>
    /// Built once when the class is initialised and shared by the test cases. Sharing works because
    /// the rows hold delegates and not cars: each delegate takes the car it works on as its
    /// argument.
    /// </summary>
    static readonly Dictionary<string, Row> Rows = Build();

    /// <summary>
    /// Hands out the names alone, since a string reads well in a test report while a pair of
    /// delegates cannot be told apart there. The theory turns the name back into its row through
    /// Rows.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var k in Rows.Keys) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Setting_changes_a_reading(string setting)
    {
        var row = Rows[setting];
        // Each side gets its own car and drives from the start, so burnt fuel, gear or speed
        // cannot leak from the first reading into the second.
        var a = Measure(row, row.A);
        var b = Measure(row, row.B);
        // Checked first so that NaN or infinity is reported as such. The comparison below would
        // fail on a NaN too, but with a message that points at a setting without effect.
        Assert.True(float.IsFinite(a) && float.IsFinite(b), $"{setting}: readings {a} and {b}");
        // The larger magnitude sets the scale, and the floor of 0.001 keeps it above zero when
        // both readings are 0. In that case the difference of 0 has to beat 0.00002, so the row
        // fails, as it should for a setting without effect.
        var scale = MathF.Max(MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-3f);
        // Readings of 20 and 20.3 differ by 0.3 against a limit of about 0.41 and fail; 20 and 21
        // differ by 1 against 0.42 and pass. A reading of 0 against 1 passes as well, which is how
        // the rows that return an on or off state work.
        Assert.True(MathF.Abs(a - b) > 0.02f * scale, $"{setting}: reading {a} with the first value and {b} with the second");
    }

    /// <summary>
    /// Creates the car, applies one set-up and then runs the scenario, in that order, because the
    /// set-up changes a finished car and has to be in place before the driving starts. The car is
    /// disposed on return, so Run hands back a plain number that outlives it.
    /// </summary>
    static float Measure(Row row, Action<TestCar> set)
    {
        // The layout has to be known when the car is built, unlike the values that the set-up
        // changes later. The row for the centre bias asks for AWD, because it sets
        // differentials[2] and reads the motor torque on front wheel 0.
        using var t = new TestCar(row.Layout);
        set(t);
        return row.Run(t);
    }

    /// <summary>
    /// Defines small scenario helpers and then the table that uses them. The helpers are static
    /// local functions, so they cannot capture a car or any other local, and what they need comes
    /// in through their parameters. A helper with the shape of a set-up or a run can be named
    /// directly in a row, while one with extra parameters needs a lambda around it.
    /// </summary>
    static Dictionary<string, Row> Build()
    {
        static Row R(Action<TestCar> a, Action<TestCar> b, Func<TestCar, float> run, DrivetrainLayout layout = DrivetrainLayout.RWD) => new(a, b, run, layout);
        // The ice ends at X 0, under the middle of the car, so the left wheels slip while the
        // right ones grip. How the differential shares torque between the two sides then decides
        // how the launch goes. On even ground both wheels would behave alike and the differential
        // settings would hardly show.
        static void SplitMu(TestCar t) => t.World.AddPatch(-100f, 0f, -1000f, 1000f, Ice);
        // Gives gravity a pull along the car, which the idle brake, the disabled brake and the
        // incline effect need before they can show in a reading.
        static void Slope(TestCar t)
        {
            // the car starts on a 15 % grade, nose uphill
            t.World.SlopeStart = -100f;
            // The grade starts 100 m behind the origin, so the ground at Z 0 is 100 times 0.15, or
            // 15 m, high, and the teleport to 15.6 puts the body 0.6 m above it. The pitch of
            // minus atan 0.15, about 8.5 degrees, lifts the nose to match. A different grade or
            // start needs a new height as well.
            t.World.SlopeGrade = 0.15f;
            ((FreeBody)t.Body).Teleport(new Vector3(0f, 15.6f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(0.15f)));
        }
        // Drops the car from 1.1 m so that the suspension compresses and springs back. Damping
        // does not alter the height at which a car comes to rest, so the damper rows read the body
        // height after 0.45 s and 0.6 s, in the course of this motion.
        static void Raise(TestCar t) => ((FreeBody)t.Body).Teleport(new Vector3(0f, 1.1f, 0f), Quaternion.Identity);
        // Counts what is missing from the tank, which equals what was burnt as long as the run
        // starts with a full one. The rows that use it leave the amount as it is; a part-empty
        // start would add the same number to both readings and shrink their relative difference.
        static float FuelUsed(TestCar t) => t.Car.fuel.capacity - t.Car.fuel.amount;
        // pulling from 12 m/s, where the tyres hold the power
        static float Pull(TestCar t) { ReachSpeed(t, 12f); t.Drive(3f, throttle: 1f); return t.Car.Speed; }
        // power on while turning on ice: the rear tyres spin and share their grip with cornering
        static float IceTurn(TestCar t)
        {
            // The ice has to be down before the launch, so that the rear tyres are past their grip
            // and lengthways and sideways force compete, which is what the friction circle
            // settings govern.
            IceEverywhere(t);
            Launch(t, 2f);
            t.Drive(1.5f, throttle: 1f, steer: 1f);
            // The magnitudes are added so that opposite signs on the two rear wheels cannot cancel
            // out.
            return MathF.Abs(t.Car.Wheels[2].LateralForce) + MathF.Abs(t.Car.Wheels[3].LateralForce);
        }
        // road speed at the first upshift
        static float FirstUpshift(TestCar t, float throttle)
        {
            Settle(t);
            // Waits up to 20 s for second gear or higher. The throttle comes from the row: full
            // for the upshift speed and the incline effect, half for the two variable shift
            // settings.
            var time = t.DriveUntil(() => t.Car.transmission.Gear >= 2, 20f, throttle: throttle);
            // DriveUntil answers NaN when the gear never came. Turned into 0, it still counts as a
            // finite reading and differs from a car that did shift, while two cars that never
            // shift read 0 and 0 and fail the row.
            return float.IsNaN(time) ? 0f : t.Car.Speed;
        }
        // Covers 2 km by 2 km around the origin, so the car starts far from any edge. It takes
        // just the car, so a row can use it as a complete set-up or call it before changing a
        // setting.
        static void IceEverywhere(TestCar t) => t.World.AddPatch(-1000f, 1000f, -1000f, 1000f, Ice);
        // Wraps Launch with its default arguments. A method with optional parameters does not
        // convert to the delegate type of Run by itself, so rows that want the plain launch name
        // this one.
        static float Launch4(TestCar t) => Launch(t);
        // The gear as a number to compare. One gear of difference is well over the 2 percent
        // limit: 4 against 5 differs by 1 where 0.1 is needed.
        static float Gear(TestCar t) => t.Car.transmission.Gear;
        // Leaves the car at its default, so such a row compares the default value with the one in
        // B. If the default is ever changed to the value in B, the row fails although the setting
        // still works.
        var none = new Action<TestCar>(_ => { });

        // Each key is a label that nothing checks against the field a row sets, so name and lambda
        // have to be kept in step by hand. Indexer syntax lets a repeated key replace the earlier
        // row without an error, and that row is then no longer tested. A set-up may also have to
        // create the conditions in which its setting matters, alike on both sides: the spool-up
        // row switches forced induction on in A and in B and varies just the time, 0.05 against 3.
        return new Dictionary<string, Row>
        {
            // engine
            ["engine.maxPower"] = R(t => t.Car.engine.maxPower = 60f, t => t.Car.engine.maxPower = 150f, Launch4),
            ["engine.powerCurve"] = R(none, t => t.Car.engine.powerCurve = Curve.Constant(0.3f), Launch4),
            ["engine.idleRPM"] = R(t => t.Car.engine.idleRPM = 800f, t => t.Car.engine.idleRPM = 1400f, t => { t.Car.engine.Start(); t.Drive(3f); return t.Car.engine.RPM; }),
            ["engine.revLimiterRPM"] = R(t => t.Car.engine.revLimiterRPM = 5000f, t => t.Car.engine.revLimiterRPM = 7000f, t => Rev(t)),
            ["engine.inertia"] = R(t => t.Car.engine.inertia = 0.05f, t => t.Car.engine.inertia = 1.5f, t => Rev(t, 0.3f)),
            ["engine.loss"] = R(t => t.Car.engine.loss = 0f, t => t.Car.engine.loss = 0.6f, Launch4),
            ["engine.startOnThrottle"] = R(t => t.Car.engine.startOnThrottle = true, t => t.Car.engine.startOnThrottle = false, Launch4),
            ["engine.flyingStart"] = R(t => t.Car.engine.flyingStart = false, t => t.Car.engine.flyingStart = true, t => { t.Car.engine.Start(); t.Drive(0.3f); return t.Car.engine.RPM; }),
            ["engine.engineType"] = R(t => t.Car.engine.engineType = EngineType.Combustion, t => t.Car.engine.engineType = EngineType.Electric, t => { t.Car.engine.Start(); t.Drive(2f); return t.Car.engine.RPM; }),
            ["forcedInduction.powerGainMultiplier"] = R(t => { t.Car.engine.forcedInduction.useForcedInduction = true; t.Car.engine.forcedInduction.powerGainMultiplier = 1f; },
                t => { t.Car.engine.forcedInduction.useForcedInduction = true; t.Car.engine.forcedInduction.powerGainMultiplier = 2f; }, Pull),
            ["forcedInduction.useForcedInduction"] = R(t => { t.Car.engine.forcedInduction.powerGainMultiplier = 2f; },
                t => { t.Car.engine.forcedInduction.useForcedInduction = true; t.Car.engine.forcedInduction.powerGainMultiplier = 2f; }, Pull),
            ["forcedInduction.type"] = R(t => t.Car.engine.forcedInduction.useForcedInduction = true,
                t => { t.Car.engine.forcedInduction.useForcedInduction = true; t.Car.engine.forcedInduction.type = ForcedInductionType.Supercharger; },
                t => { Launch(t, 3f); return t.Car.engine.forcedInduction.Boost; }),
            ["forcedInduction.spoolUpTime"] = R(t => { t.Car.engine.forcedInduction.useForcedInduction = true; t.Car.engine.forcedInduction.spoolUpTime = 0.05f; },
                t => { t.Car.engine.forcedInduction.useForcedInduction = true; t.Car.engine.forcedInduction.spoolUpTime = 3f; },
                t => { Launch(t, 1.5f); return t.Car.engine.forcedInduction.Boost; }),
            ["forcedInduction.hasWastegate"] = R(t => { t.Car.engine.forcedInduction.useForcedInduction = true; t.Car.engine.forcedInduction.hasWastegate = true; },
                t => { t.Car.engine.forcedInduction.useForcedInduction = true; t.Car.engine.forcedInduction.hasWastegate = false; },
                t => { Launch(t, 3f); t.Drive(0.1f); return t.Car.engine.forcedInduction.Boost; }),

            // clutch
            ["clutch.engagementRPM"] = R(t => t.Car.clutch.engagementRPM = 1100f, t => t.Car.clutch.engagementRPM = 3500f, t => { Launch(t, 1.2f); return t.Car.engine.RPM; }),
            ["clutch.slipTorque"] = R(t => t.Car.clutch.slipTorque = 9999f, t => t.Car.clutch.slipTorque = 60f, Launch4),
            ["clutch.engagementCurve"] = R(none, t => t.Car.clutch.engagementCurve = Curve.Constant(0.006f), Launch4),
            ["clutch.inertia"] = R(t => t.Car.clutch.inertia = 0.01f, t => t.Car.clutch.inertia = 3f, t => Launch(t, 2f)),

            // gearbox
            ["transmission.gearing"] = R(none, t => t.Car.transmission.gearing = new GearingProfile(new[] { 1.6f, 1.1f, 0.8f }, new[] { 3f }), t => Launch(t, 2f)),
            ["transmission.finalGearRatio"] = R(t => t.Car.transmission.finalGearRatio = 5.5f, t => t.Car.transmission.finalGearRatio = 2.5f, t => Launch(t, 2f)),
            ["transmission.mode"] = R(t => t.Car.transmission.mode = TransmissionMode.Automatic, t => t.Car.transmission.mode = TransmissionMode.Manual, t => { Launch(t, 6f); return Gear(t); }),
            ["transmission.upshiftRPM"] = R(t => { t.Car.transmission.upshiftRPM = 6000f; t.Car.transmission.downshiftRPM = 1500f; }, t => { t.Car.transmission.upshiftRPM = 3500f; t.Car.transmission.downshiftRPM = 1500f; }, t => FirstUpshift(t, 1f)),
            ["transmission.downshiftRPM"] = R(t => t.Car.transmission.downshiftRPM = 4000f, t => t.Car.transmission.downshiftRPM = 1500f,
                t => { ReachSpeed(t, 28f, 30f); t.Drive(2.5f, brake: 0.3f); return Gear(t); }),
            ["transmission.variableShiftPoint"] = R(t => t.Car.transmission.variableShiftIntensity = 1f,
                t => { t.Car.transmission.variableShiftPoint = true; t.Car.transmission.variableShiftIntensity = 1f; }, t => FirstUpshift(t, 0.5f)),
            ["transmission.variableShiftIntensity"] = R(t => { t.Car.transmission.variableShiftPoint = true; t.Car.transmission.variableShiftIntensity = 0f; },
                t => { t.Car.transmission.variableShiftPoint = true; t.Car.transmission.variableShiftIntensity = 1f; }, t => FirstUpshift(t, 0.5f)),
            ["transmission.postShiftBan"] = R(t => { t.Car.transmission.upshiftRPM = 3000f; t.Car.transmission.downshiftRPM = 1500f; t.Car.transmission.postShiftBan = 0.1f; },
                t => { t.Car.transmission.upshiftRPM = 3000f; t.Car.transmission.downshiftRPM = 1500f; t.Car.transmission.postShiftBan = 4f; }, t => { Launch(t, 6f); return Gear(t); }),
            ["transmission.directionChange"] = R(t => t.Car.transmission.directionChange = DirectionChange.Automatic, t => t.Car.transmission.directionChange = DirectionChange.Shifter,
                t => { Settle(t); t.Drive(2f, brake: 1f); return t.Car.ForwardSpeed; }),
            ["transmission.swapThrottleBrakeWhenReversing"] = R(t => t.Car.transmission.swapThrottleBrakeWhenReversing = true, t => t.Car.transmission.swapThrottleBrakeWhenReversing = false,
                t => { t.Car.transmission.directionChange = DirectionChange.Shifter; Settle(t); t.Car.ShiftIn(-1); t.Drive(2f, throttle: 1f); return t.Car.ForwardSpeed; }),
            ["transmission.inclineEffect"] = R(t => { Slope(t); t.Car.transmission.upshiftRPM = 3000f; t.Car.transmission.downshiftRPM = 1500f; t.Car.transmission.inclineEffect = 0f; },
                t => { Slope(t); t.Car.transmission.upshiftRPM = 3000f; t.Car.transmission.downshiftRPM = 1500f; t.Car.transmission.inclineEffect = 1f; }, t => FirstUpshift(t, 1f)),
            ["transmission.driftMode"] = R(t => { IceEverywhere(t); t.Car.transmission.driftMode = false; }, t => { IceEverywhere(t); t.Car.transmission.driftMode = true; }, t => { Launch(t, 3f); return Gear(t); }),
            ["transmission.inertia"] = R(t => t.Car.transmission.inertia = 0.01f, t => t.Car.transmission.inertia = 3f, t => Launch(t, 2f)),
            ["transmission.shiftDuration"] = R(t => t.Car.transmission.shiftDuration = 0.05f, t => t.Car.transmission.shiftDuration = 1f, t => Launch(t, 4f)),

            // differentials (split grip: the left wheels on ice)
            ["differential.type"] = R(SplitMu, t => { SplitMu(t); t.Car.differentials[0].type = DifferentialType.Locked; }, t => Launch(t, 3f)),
            ["differential.bias"] = R(SplitMu, t => { SplitMu(t); t.Car.differentials[0].bias = 0.9f; }, t => Launch(t, 3f)),
            ["differential.stiffness"] = R(t => { SplitMu(t); t.Car.differentials[0].type = DifferentialType.LimitedSlip; t.Car.differentials[0].stiffness = 0f; },
                t => { SplitMu(t); t.Car.differentials[0].type = DifferentialType.LimitedSlip; t.Car.differentials[0].stiffness = 1f; }, t => Launch(t, 3f)),
            ["differential.slipTorque"] = R(t => { SplitMu(t); t.Car.differentials[0].type = DifferentialType.LimitedSlip; t.Car.differentials[0].slipTorque = 20f; },
                t => { SplitMu(t); t.Car.differentials[0].type = DifferentialType.LimitedSlip; t.Car.differentials[0].slipTorque = 2500f; }, t => Launch(t, 3f)),
            ["differential.inertia"] = R(t => t.Car.differentials[0].inertia = 0.01f, t => t.Car.differentials[0].inertia = 30f, t => Launch(t, 2f)),
            ["differential.centreBias"] = R(none, t => t.Car.differentials[2].bias = 1f, t => { Launch(t, 2f); return t.Car.Wheels[0].motorTorque; }, DrivetrainLayout.AWD),

            // wheel groups
            ["group.isSolid"] = R(none, t => t.Car.wheelGroups[1].isSolid = true, t => { Corner(t); return t.Car.Wheels[2].Camber; }),
            ["group.antiRollBarForce"] = R(none, t => { t.Car.wheelGroups[0].antiRollBarForce = 40000f; t.Car.wheelGroups[1].antiRollBarForce = 40000f; }, CornerRoll),
            ["group.brakeCoefficient"] = R(none, t => { t.Car.wheelGroups[0].brakeCoefficient = 0.1f; t.Car.wheelGroups[1].brakeCoefficient = 0.1f; }, t => Brake(t)),
            ["group.handbrakeCoefficient"] = R(t => t.Car.wheelGroups[1].handbrakeCoefficient = 0f, t => t.Car.wheelGroups[1].handbrakeCoefficient = 1f, t => Brake(t, 1f, 1f)),
            ["group.steerCoefficient"] = R(none, t => t.Car.wheelGroups[0].steerCoefficient = 0.4f, t => CornerYaw(t)),

            // wheels
            ["wheel.radius"] = R(none, t => Wheels(t, w => w.radius = 0.45f), t => { Settle(t); t.Drive(1f); return t.Body.Position.Y; }),
            ["wheel.mass"] = R(t => Wheels(t, w => w.mass = 5f), t => Wheels(t, w => w.mass = 300f), t => Launch(t, 2f)),
            ["wheel.springMaxForce"] = R(none, t => Wheels(t, w => w.springMaxForce = 30000f), t => { Settle(t); t.Drive(1f); return t.Car.Wheels[0].SpringLength; }),
            ["wheel.springCurve"] = R(none, t => Wheels(t, w => w.springCurve = Curve.Linear(0f, 0f, 1f, 1f)), t => { Settle(t); t.Drive(1f); return t.Car.Wheels[0].SpringLength; }),
            ["wheel.springMaxLength"] = R(none, t => Wheels(t, w => w.springMaxLength = 0.15f), t => { Settle(t); t.Drive(1f); return t.Body.Position.Y; }),
            ["wheel.damperBumpRate"] = R(t => Wheels(t, w => w.damperBumpRate = 0f), t => Wheels(t, w => w.damperBumpRate = 12000f), t => { Raise(t); t.Drive(0.45f); return t.Body.Position.Y; }),
            ["wheel.damperReboundRate"] = R(t => Wheels(t, w => w.damperReboundRate = 0f), t => Wheels(t, w => w.damperReboundRate = 12000f), t => { Raise(t); t.Drive(0.6f); return t.Body.Position.Y; }),
            ["wheel.maxLoad"] = R(none, t => Wheels(t, w => w.maxLoad = 1200f), t => CornerYaw(t)),
            ["wheel.rollingResistanceTorque"] = R(t => Wheels(t, w => w.rollingResistanceTorque = 0f), t => Wheels(t, w => w.rollingResistanceTorque = 400f),
                t => { ReachSpeed(t, 10f); t.Car.transmission.directionChange = DirectionChange.Shifter; t.Car.ShiftIn(0); t.Drive(3f); return t.Car.Speed; }),
            ["wheel.longitudinalFrictionStiffness"] = R(none, t => Wheels(t, w => w.longitudinalFrictionStiffness = 0.4f), t => { Launch(t, 1.2f); return t.Car.Wheels[2].SlipRatio; }),
            ["wheel.longitudinalFrictionGrip"] = R(none, t => Wheels(t, w => w.longitudinalFrictionGrip = 0.3f), t => Launch(t, 2f)),
            ["wheel.lateralFrictionStiffness"] = R(none, t => Wheels(t, w => w.lateralFrictionStiffness = 0.4f), t => { Corner(t, 0.3f); return t.Car.Wheels[0].SlipAngle; }),
            ["wheel.lateralFrictionGrip"] = R(none, t => Wheels(t, w => w.lateralFrictionGrip = 0.3f), t => CornerYaw(t)),
            ["wheel.frictionCircleShape"] = R(none, t => Wheels(t, w => w.frictionCircleShape = 0.3f), IceTurn),
            ["wheel.frictionCircleStrength"] = R(none, t => Wheels(t, w => w.frictionCircleStrength = 0f), IceTurn),
            ["wheel.camber"] = R(none, t => Wheels(t, w => w.camber = -8f), t => { Settle(t); t.Drive(0.5f); return t.Car.Wheels[0].LateralForce; }),
            ["wheel.forceApplicationPointDistance"] = R(none, t => Wheels(t, w => w.forceApplicationPointDistance = 0.5f), CornerRoll),
            ["wheel.antiSquat"] = R(t => Wheels(t, w => w.antiSquat = -1f), t => Wheels(t, w => w.antiSquat = 1f),
                t => { Launch(t, 0.8f); return Vector3.Transform(Vector3.UnitZ, t.Body.Rotation).Y; }),
            ["wheel.layerMask"] = R(none, t => Wheels(t, w => w.layerMask = LayerMask.Nothing), t => { t.Drive(0.5f); return t.Car.IsGrounded ? 1f : 0f; }),
            ["wheel.applyForceToOtherBodies"] = R(t => Platform(t, true), t => Platform(t, false), t => { t.Drive(0.5f); return ((FreeBody)t.World.GroundBody!).PendingForce.Length(); }),

            // brakes
            ["brakes.maxTorque"] = R(t => t.Car.brakes.maxTorque = 500f, t => t.Car.brakes.maxTorque = 4000f, t => Brake(t)),
            ["brakes.handbrakeTorque"] = R(t => t.Car.brakes.handbrakeTorque = 300f, t => t.Car.brakes.handbrakeTorque = 8000f, t => Brake(t, 1f, 1f)),
            ["brakes.actuationTime"] = R(t => t.Car.brakes.actuationTime = 0.01f, t => t.Car.brakes.actuationTime = 1.5f, t => Brake(t, 0.5f)),
            ["brakes.brakeWhileIdle"] = R(t => { Slope(t); t.Car.brakes.brakeWhileIdle = true; }, t => { Slope(t); t.Car.brakes.brakeWhileIdle = false; }, t => { t.Drive(3f); return t.Car.ForwardSpeed; }),
            ["brakes.brakeWhileDisabled"] = R(t => { Slope(t); t.Car.brakes.brakeWhileIdle = false; t.Car.brakes.brakeWhileDisabled = true; },
                t => { Slope(t); t.Car.brakes.brakeWhileIdle = false; t.Car.brakes.brakeWhileDisabled = false; },
                t => { t.Drive(0.1f); t.Car.Enabled = false; t.Drive(3f); return t.Body.Velocity.Length(); }),
            ["brakes.brakeOnReverseDirection"] = R(t => t.Car.brakes.brakeOnReverseDirection = false, t => t.Car.brakes.brakeOnReverseDirection = true,
                t => { t.Car.transmission.directionChange = DirectionChange.Shifter; t.Car.transmission.swapThrottleBrakeWhenReversing = false; t.Car.ShiftIn(1);
                    // The car still rolls forward at about 8 m/s when reverse goes in, so gear and
                    // travel disagree, which is the case the setting is about. With the pedal swap
                    // off and no brake input given, a difference in EffectiveBrake has to come
                    // from brakeOnReverseDirection.
                    ReachSpeed(t, 8f); t.Car.ShiftIn(-1); t.Drive(0.5f, throttle: 1f); return t.Car.EffectiveBrake; }),

            // steering
            ["steering.maximumSteerAngle"] = R(none, t => t.Car.steering.maximumSteerAngle = 10f, t => { t.Drive(1.5f, steer: 1f); return t.Car.steering.Angle; }),
            ["steering.speedSensitiveSteerCurve"] = R(none, t => t.Car.steering.speedSensitiveSteerCurve = Curve.Constant(1f), t => { ReachSpeed(t, 20f); t.Drive(1.5f, throttle: 0.3f, steer: 0.3f); return t.Car.steering.Angle; }),
            ["steering.speedSensitiveSmoothingCurve"] = R(t => t.Car.steering.steeringSpeedLimit = 1000f,
                t => { t.Car.steering.steeringSpeedLimit = 1000f; t.Car.steering.speedSensitiveSmoothingCurve = Curve.Constant(0.5f); }, t => { t.Drive(0.2f, steer: 1f); return t.Car.steering.Angle; }),
            ["steering.steeringSpeedLimit"] = R(t => t.Car.steering.steeringSpeedLimit = 35f, t => t.Car.steering.steeringSpeedLimit = 360f, t => { t.Drive(0.2f, steer: 1f); return t.Car.steering.Angle; }),
            ["steering.useRawInput"] = R(t => t.Car.steering.useRawInput = false, t => t.Car.steering.useRawInput = true, t => { t.Drive(0.1f, steer: 1f); return t.Car.steering.Angle; }),
            ["steering.steeringWheelTurnRatio"] = R(none, t => t.Car.steering.steeringWheelTurnRatio = 2f, t => { t.Drive(1f, steer: 1f); return t.Car.steering.SteeringWheelAngle; }),
            ["steering.referenceSpeed"] = R(none, t => t.Car.steering.referenceSpeed = 5f, t => { ReachSpeed(t, 10f); t.Drive(1.5f, throttle: 0.3f, steer: 0.5f); return t.Car.steering.Angle; }),

            // fuel
            ["fuel.enabled"] = R(t => { t.Car.fuel.enabled = false; t.Car.fuel.amount = 0f; }, t => { t.Car.fuel.enabled = true; t.Car.fuel.amount = 0f; }, Launch4),
            ["fuel.capacity"] = R(t => { t.Car.fuel.enabled = true; t.Car.fuel.capacity = 50f; t.Car.fuel.amount = 40f; }, t => { t.Car.fuel.enabled = true; t.Car.fuel.capacity = 100f; t.Car.fuel.amount = 40f; },
                t => { Refuel(t); return t.Car.fuel.amount; }),
            ["fuel.amount"] = R(t => { t.Car.fuel.enabled = true; t.Car.fuel.amount = 50f; }, t => { t.Car.fuel.enabled = true; t.Car.fuel.amount = 0f; }, Launch4),
            ["fuel.efficiency"] = R(t => { t.Car.fuel.enabled = true; t.Car.fuel.efficiency = 0.1f; }, t => { t.Car.fuel.enabled = true; t.Car.fuel.efficiency = 0.5f; }, t => { Launch(t); return FuelUsed(t); }),
            ["fuel.idleConsumption"] = R(t => { t.Car.fuel.enabled = true; t.Car.fuel.idleConsumption = 0.1f; }, t => { t.Car.fuel.enabled = true; t.Car.fuel.idleConsumption = 500f; },
                t => { t.Car.engine.Start(); t.Drive(3f); return FuelUsed(t); }),
            ["fuel.consumptionMultiplier"] = R(t => { t.Car.fuel.enabled = true; t.Car.fuel.consumptionMultiplier = 1f; }, t => { t.Car.fuel.enabled = true; t.Car.fuel.consumptionMultiplier = 20f; }, t => { Launch(t); return FuelUsed(t); }),

            // nitrous
            ["nitrous.capacity"] = R(t => { t.Car.nitrous.capacity = 0f; t.Car.nitrous.charge = 4f; }, t => { t.Car.nitrous.capacity = 4f; t.Car.nitrous.charge = 4f; }, t => Launch(t, 4f, boost: true)),
            ["nitrous.charge"] = R(t => t.Car.nitrous.charge = 0f, t => t.Car.nitrous.charge = 4f, t => Launch(t, 4f, boost: true)),
            ["nitrous.flow"] = R(t => t.Car.nitrous.flow = 0.15f, t => t.Car.nitrous.flow = 0.6f, t => { Launch(t, 3f, boost: true); return t.Car.nitrous.charge; }),
            ["nitrous.powerCoefficient"] = R(t => t.Car.nitrous.powerCoefficient = 1f, t => t.Car.nitrous.powerCoefficient = 3f, t => Launch(t, 4f, boost: true)),

            // ABS (on ice, where locked wheels slide)
            ["abs.enabled"] = R(t => { IceEverywhere(t); t.Car.abs.enabled = true; }, t => { IceEverywhere(t); t.Car.abs.enabled = false; }, t => Brake(t, 0.6f)),
            ["abs.lowerSpeedThreshold"] = R(t => { IceEverywhere(t); t.Car.abs.lowerSpeedThreshold = 0f; }, t => { IceEverywhere(t); t.Car.abs.lowerSpeedThreshold = 100f; }, t => Brake(t, 0.6f)),
            ["abs.slipThreshold"] = R(t => { IceEverywhere(t); t.Car.abs.slipThreshold = 0.6f; }, t => { IceEverywhere(t); t.Car.abs.slipThreshold = 1.5f; }, t => Brake(t, 0.6f)),

            // speed limiter
            ["tractionControl.enabled"] = R(t => t.Car.engine.maxPower = 260f, t => { t.Car.engine.maxPower = 260f; t.Car.tractionControl.enabled = true; },
                t => { Launch(t, 1.5f); return t.Car.Wheels[2].SlipRatio; }),
            ["speedLimiter.speedLimit"] = R(t => t.Car.speedLimiter.speedLimit = 0f, t => t.Car.speedLimiter.speedLimit = 8f, t => Launch(t, 5f)),

            // effects (a burnout on ice)
            ["effects.lateralSlipThreshold"] = R(none, t => t.Car.effects.lateralSlipThreshold = 2f, t => { Corner(t, 1f, 1f); return Sum(t, t.Car.effects.SmokeRate); }),
            ["effects.longitudinalSlipThreshold"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.longitudinalSlipThreshold = 2f; }, t => { Launch(t, 1f); return Sum(t, t.Car.effects.SmokeRate); }),
            ["effects.longitudinalSlipEmissionCoefficient"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.longitudinalSlipEmissionCoefficient = 0.2f; }, t => { Launch(t, 1f); return Sum(t, t.Car.effects.SmokeRate); }),
            ["effects.lateralSlipEmissionCoefficient"] = R(none, t => t.Car.effects.lateralSlipEmissionCoefficient = 0.2f, t => { Corner(t, 1f, 1f); return Sum(t, t.Car.effects.SmokeRate); }),
            ["effects.emissionRateCoefficient"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.emissionRateCoefficient = 0.2f; }, t => { Launch(t, 1f); return Sum(t, t.Car.effects.SmokeRate); }),
            ["effects.particleSizeCoefficient"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.particleSizeCoefficient = 0.2f; }, t => { Launch(t, 1f); return Sum(t, t.Car.effects.SmokeSize); }),
            ["effects.lifetimeCoefficient"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.lifetimeCoefficient = 0.2f; }, t => { Launch(t, 1f); return Sum(t, t.Car.effects.SmokeLifetime); }),
            ["effects.continuousEmission"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.continuousEmission = false; }, t => { Launch(t, 1f); return Sum(t, t.Car.effects.SmokeRate); }),
            ["effects.maxSkidMarkTriangles"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.maxSkidMarkTriangles = 8; }, t => { Launch(t, 3f); return t.Car.effects.SkidMarks.Count; }),
            ["effects.skidMarkMaxAlpha"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.skidMarkMaxAlpha = 0.05f; }, t => { Launch(t, 3f); return MaxAlpha(t); }),
            ["effects.skidMarkGlobalIntensity"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.skidMarkGlobalIntensity = 0.05f; }, t => { Launch(t, 3f); return MaxAlpha(t); }),
            ["effects.skidMarkLowerIntensityThreshold"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.skidMarkLowerIntensityThreshold = 1.1f; }, t => { Launch(t, 3f); return t.Car.effects.SkidMarks.Count; }),
            ["effects.skidMarkSmoothing"] = R(IceEverywhere, t => { IceEverywhere(t); t.Car.effects.skidMarkSmoothing = 3f; }, t => { Launch(t, 1.2f); return Sum(t, t.Car.effects.SkidIntensity); }),

            // lights
            ["lights.automaticBrakeAndReverse"] = R(none, t => t.Car.lights.automaticBrakeAndReverse = false, t => { ReachSpeed(t, 5f); t.Drive(0.2f, brake: 1f); return t.Car.lights.brake.On ? 1f : 0f; }),

            // input
            ["input.autoSetInput"] = R(t => { t.Car.input.autoSetInput = true; t.Car.input.source = new FullThrottle(); }, t => { t.Car.input.autoSetInput = false; t.Car.input.source = new FullThrottle(); },
                t => { Settle(t); for (var i = 0; i < 150; i++) t.Host.Frames(1); return t.Car.Speed; }),

            // sound
            ["sound.masterVolume"] = R(none, t => t.Car.sound.masterVolume = 0.2f, t => { Launch(t, 1f); return RenderRms(t); }),
            ["sound.enabled"] = R(none, t => t.Car.sound.enabled = false, t => { Launch(t, 1f); return RenderRms(t); }),
            ["sound.lowPassFrequency"] = R(t => t.Car.sound.interior = true, t => { t.Car.sound.interior = true; t.Car.sound.lowPassFrequency = 100f; }, t => { Launch(t, 1f); return RenderRms(t); }),
            ["sound.lowPassQ"] = R(t => { t.Car.sound.interior = true; t.Car.sound.lowPassFrequency = 250f; }, t => { t.Car.sound.interior = true; t.Car.sound.lowPassFrequency = 250f; t.Car.sound.lowPassQ = 6f; }, t => { Launch(t, 1f); return RenderRms(t); }),
            ["sound.interiorAttenuation"] = R(t => t.Car.sound.interior = true, t => { t.Car.sound.interior = true; t.Car.sound.interiorAttenuation = 0.8f; }, t => { Launch(t, 1f); return RenderRms(t); }),
            ["sound.dopplerLevel"] = R(t => t.Car.sound.dopplerLevel = 0f, t => t.Car.sound.dopplerLevel = 1f,
                t => { ReachSpeed(t, 20f); t.Car.sound.listenerPosition = t.Body.Position + new Vector3(2f, 0f, 30f); t.Drive(0.02f, throttle: 1f); return t.Car.sound.DopplerPitch; }),
            ["sound.maxDistance"] = R(none, t => t.Car.sound.maxDistance = 10f, t => { t.Car.sound.listenerPosition = new Vector3(0f, 1f, 30f); Launch(t, 1f); return RenderRms(t); }),
            ["sound.minDistance"] = R(none, t => t.Car.sound.minDistance = 1f, t => { t.Car.sound.listenerPosition = new Vector3(0f, 1f, 30f); Launch(t, 1f); return RenderRms(t); }),
            ["sound.reverseBeep"] = R(none, t => t.Car.sound.reverseBeep = true, t => { t.Car.sound.engineSound.volume = 0f; Settle(t); t.Drive(1.5f, brake: 1f); return RenderRms(t); }),
            ["sound.reverseBeepOnNegativeVelocity"] = R(none, t => t.Car.sound.reverseBeepOnNegativeVelocity = true, t => { t.Car.sound.engineSound.volume = 0f; Settle(t); t.Drive(3f, brake: 1f); return RenderRms(t); }),
            ["sound.autoIntake"] = R(t => t.Car.engine.forcedInduction.useForcedInduction = true, t => { t.Car.engine.forcedInduction.useForcedInduction = true; t.Car.sound.autoIntake = true; },
                t => { t.Car.sound.engineSound.volume = 0f; Launch(t, 2f); return RenderRms(t); }),
            ["sound.engineSound.onLoadVolumeCurve"] = R(none, t => t.Car.sound.engineSound.onLoadVolumeCurve = Curve.Constant(0.1f), t => { Launch(t, 1f); return RenderRms(t); }),
            ["sound.engineSound.offLoadVolumeCurve"] = R(none, t => t.Car.sound.engineSound.offLoadVolumeCurve = Curve.Constant(0.02f), t => { ReachSpeed(t, 15f); t.Drive(0.5f); return RenderRms(t); }),
        };
    }

    /// <summary>
    /// Puts a separate body under the car for the wheels to push against and sets whether they pass
    /// their force on to it. The row casts GroundBody back to FreeBody to read the length of
    /// PendingForce, so the object assigned here has to be a FreeBody.
    /// </summary>
    static void Platform(TestCar t, bool apply)
    {
        t.World.GroundBody = new FreeBody(t.World, t.Scene.CreateObject("Platform").Transform, 5000f, new Vector3(10f, 1f, 10f));
        Wheels(t, w => w.applyForceToOtherBodies = apply);
    }

    /// <summary>
    /// Fills the tank and lets the car run briefly. Both cars begin with an amount of 40, so if the
    /// refill follows capacity, the reading comes out near 50 for one and near 100 for the other.
    /// </summary>
    static void Refuel(TestCar t)
    {
        t.Car.fuel.Refill();
        t.Drive(0.1f);
    }

    /// <summary>
    /// Finds the strongest skid mark laid so far, or 0 when there are none. Taking the maximum
    /// keeps the number of quads out of the reading, so the alpha and intensity rows compare
    /// opacity and not the length of the marks.
    /// </summary>
    static float MaxAlpha(TestCar t)
    {
        var m = 0f;
        foreach (var q in t.Car.effects.SkidMarks.Quads) m = MathF.Max(m, q.Alpha);
        return m;
    }

    /// <summary>
    /// Plays a driver who holds the throttle down. The autoSetInput row installs it on both cars,
    /// so the readings differ if the flag decides whether the source is used. After settling, that
    /// row steps the host frame by frame and passes no throttle of its own, which leaves this
    /// source to supply it.
    /// </summary>
    sealed class FullThrottle : IVehicleInputSource
    {
        public void Read(VehicleInputHandler input) => input.Throttle = 1f;
    }
}
