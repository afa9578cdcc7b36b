/*
 * Holds a fixed table of cars and turns a row into a drivable vehicle in a scene. Build creates
 * the body and collider, adds four wheels in two groups, lays out the drivetrain, applies the
 * tuning and then binds the physics body. Apply derives most forces from the mass and the gearing
 * from the top speed, so changing one number in the table moves several settings at once. Speeds
 * in the table are in display units and are divided by DisplayScale wherever physics needs metres
 * per second.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Bench;

/// <summary>One reference car per vehicle class, stock (no upgrades), set up the way the tuning model sets a car.</summary>
sealed record ReferenceCar(
    string Name, float Mass, float EnginePower, float TopSpeed, DrivetrainLayout Layout, float Radius, float SpringLength,
    float AntiSquat, float SuspensionForceRatio, float Grip, bool SolidAxle, float[] Gears)
{
    /// <summary>
    /// Display units per m/s. A table speed of 150 is therefore about 27.8 m/s.
    /// </summary>
    public const float DisplayScale = 5.3999996f;

    /// <summary>
    /// Forward ratios from first gear to top. Both sets end at 1.0, which FinalDrive relies on, as
    /// it leaves the gear ratio out of its sum.
    /// </summary>
    static readonly float[] Five = { 3.2f, 2.1f, 1.5f, 1.2f, 1.0f };
    static readonly float[] Six = { 3.0f, 2.1f, 1.6f, 1.3f, 1.12f, 1.0f };

    public static readonly ReferenceCar[] All =
    {
        new("Common", 1200f, 250f, 150f, DrivetrainLayout.FWD, 0.33f, 0.25f, -0.5f, 4.5f, 0.8f, false, Five),
        new("Luxury", 1700f, 450f, 190f, DrivetrainLayout.RWD, 0.36f, 0.25f, -0.4f, 4.5f, 0.9f, false, Six),
        new("Sport", 1350f, 500f, 210f, DrivetrainLayout.RWD, 0.34f, 0.22f, -0.3f, 5.0f, 1.0f, false, Six),
        new("Muscle", 1600f, 600f, 200f, DrivetrainLayout.RWD, 0.36f, 0.25f, -0.5f, 4.5f, 0.9f, false, Five),
        new("Super", 1450f, 900f, 260f, DrivetrainLayout.RWD, 0.35f, 0.18f, -0.2f, 5.5f, 1.05f, false, Six),
        new("Hyper", 1400f, 1300f, 300f, DrivetrainLayout.AWD, 0.35f, 0.16f, -0.1f, 6.0f, 1.1f, false, Six),
        new("SUV", 2100f, 550f, 180f, DrivetrainLayout.AWD, 0.40f, 0.35f, -1.0f, 4.0f, 0.9f, true, Five),
        new("Utility", 2600f, 400f, 130f, DrivetrainLayout.RWD, 0.42f, 0.30f, -1.0f, 4.4f, 0.9f, false, Five),
    };

    /// <summary>Top speed in m/s (the displayed value is m/s × 5.4).</summary>
    public float TopSpeedMetres => TopSpeed / DisplayScale;

    /// <summary>
    /// The ratio that puts the engine at 7000 rpm in a 1:1 top gear when the car is 50 display
    /// units above its top speed. For Common, 200 / 5.4 is 37.04 m/s; on a 0.33 m wheel that is
    /// about 1072 rpm, and 7000 / 1072 rounds to 6.53. The 7000 must match the rev limiter set in
    /// Apply.
    /// </summary>
    public float FinalDrive
    {
        get
        {
            var wheelRpm = (TopSpeed + 50f) / DisplayScale * 0.5f / MathF.PI * 60f / Radius;
            return MathF.Round(7000f / wheelRpm, 2, MidpointRounding.ToEven);
        }
    }

    /// <summary>Builds the car on a rigid body at a position.</summary>
    public VehicleController Build(Scene scene, Vector3 position, string? name = null)
    {
        var o = scene.CreateObject(name ?? Name);
        // Lifts the body by the wheel radius plus 80% of the spring length, so the given position
        // is the ground point. Common is raised by 0.33 + 0.2 = 0.53 m.
        o.Transform.Position = position + new Vector3(0f, Radius + SpringLength * 0.8f, 0f);
        var rb = o.AddComponent<RigidBody>(r => r.Mass = Mass);
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.8f, 0.6f, 4.2f); b.Center = new Vector3(0f, 0.55f, 0f); });
        var car = o.AddComponent<VehicleController>();
        // Keeps the car from filling in its own input, so the values a bench sets are the ones
        // used.
        car.input.autoSetInput = false;
        var front = new WheelGroup { name = "Front", steerCoefficient = 1f, brakeCoefficient = 0.6f };
        // The brakes are split 60/40 between front and rear, and the handbrake coefficient is set
        // for the rear group alone.
        var rear = new WheelGroup { name = "Rear", brakeCoefficient = 0.4f, handbrakeCoefficient = 1f, isSolid = SolidAxle };
        front.isSolid = SolidAxle;
        front.wheels.Add(Wheel(o, "FL", -0.8f, 1.35f));
        front.wheels.Add(Wheel(o, "FR", 0.8f, 1.35f));
        rear.wheels.Add(Wheel(o, "RL", -0.8f, -1.35f));
        rear.wheels.Add(Wheel(o, "RR", 0.8f, -1.35f));
        car.wheelGroups.Add(front);
        car.wheelGroups.Add(rear);
        // Has to come before Apply, which sets up the differentials and, for AWD, reaches for the
        // third one by index.
        car.ConfigureDrivetrain(Layout);
        Apply(car);
        car.Bind(new RigidBodyVehicleBody(rb));
        return car;
    }

    /// <summary>
    /// Hangs a wheel on the body at hub height zero; negative x is left and positive z is front.
    /// </summary>
    static WheelController Wheel(SceneObject body, string name, float x, float z) =>
        body.CreateChild(name, new Vector3(x, 0f, z)).AddComponent<WheelController>();

    /// <summary>
    /// Writes the whole tuning onto a car whose wheel groups and differentials already exist. Build
    /// calls it before binding the body.
    /// </summary>
    void Apply(VehicleController car)
    {
        var e = car.engine;
        // Common's 250 becomes about 64.1 here, and its inertia below becomes 0.125, so a stronger
        // engine also revs up against more inertia.
        e.maxPower = EnginePower / 3f / 1.3f;
        e.idleRPM = 1000f;
        e.revLimiterRPM = 7000f;
        e.powerCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0.7f, -2.8f, 2.8f));
        e.loss = 0.3f;
        e.inertia = EnginePower / 2000f;
        e.flyingStart = false;
        e.startOnThrottle = true;
        car.clutch.engagementRPM = 1100f;
        car.clutch.slipTorque = 9999f;
        car.clutch.engagementCurve = Curve.Linear(0f, 0f, 1f, 1f);
        car.clutch.inertia = 0.01f;
        var t = car.transmission;
        t.gearing = new GearingProfile(Gears, new[] { 3.2f });
        t.mode = TransmissionMode.Automatic;
        t.upshiftRPM = 6000f;
        t.downshiftRPM = 4000f;
        t.postShiftBan = 0.7f;
        t.inertia = 0.01f;
        t.finalGearRatio = FinalDrive;
        foreach (var d in car.differentials)
        {
            d.inertia = 0.01f;
            d.stiffness = 1f;
            d.slipTorque = 2500f;
        }
        if (Layout == DrivetrainLayout.AWD)
        {
            // Just the AWD layout touches index 2; the other layouts skip this, so they need no
            // third differential.
            car.differentials[2].type = DifferentialType.LimitedSlip;
            car.differentials[2].bias = 0.5f;
        }
        car.speedLimiter.speedLimit = TopSpeedMetres;
        // The first factor is 1, so the torque is 2.5 times the mass: 3000 for Common, and 4500
        // for the handbrake.
        var b = 4f / 4f * Mass * 2.5f;
        car.brakes.maxTorque = b;
        car.brakes.handbrakeTorque = b * 1.5f;
        car.brakes.actuationTime = 0.01f;
        car.brakes.brakeOnReverseDirection = false;
        car.steering.maximumSteerAngle = 30f;
        car.steering.steeringSpeedLimit = 35f;
        car.steering.referenceSpeed = TopSpeedMetres;
        car.abs.lowerSpeedThreshold = 0f;
        car.abs.slipThreshold = 0.6f;
        car.fuel.enabled = false;
        // The weight resting on one wheel in newtons, with the mass shared equally by four. Common
        // gives 2943, so its maximum load is 5886, its full spring force 4.5 × 2943 = 13243.5, and
        // its rebound and bump rates are 40% and 20% of that force.
        var k = Mass * 9.81f / 4f;
        // If the car's own wheel list is still empty at this point, the wheels are taken from the
        // groups, so they are tuned either way.
        foreach (var w in car.Wheels.Count > 0 ? car.Wheels : Flatten(car))
        {
            w.radius = Radius;
            w.mass = 0.02f * Mass;
            w.rollingResistanceTorque = 0.01f * Mass;
            w.maxLoad = 2f * k;
            w.springMaxLength = SpringLength;
            w.springMaxForce = SuspensionForceRatio * k;
            w.damperReboundRate = 0.4f * w.springMaxForce;
            w.damperBumpRate = 0.2f * w.springMaxForce;
            // The spring force rises steeply at first and flattens out towards full travel.
            w.springCurve = new Curve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 0f, 0f));
            w.longitudinalFrictionStiffness = 2f;
            w.longitudinalFrictionGrip = Grip;
            w.lateralFrictionStiffness = 2f;
            w.lateralFrictionGrip = Grip;
            w.frictionCircleShape = 1f;
            w.frictionCircleStrength = 1f;
            w.antiSquat = AntiSquat;
            w.forceApplicationPointDistance = 0f;
        }
    }

    /// <summary>
    /// Yields the wheels group by group in the order they were added: front left, front right, rear
    /// left, rear right.
    /// </summary>
    static IEnumerable<WheelController> Flatten(VehicleController car)
    {
        foreach (var g in car.wheelGroups)
            foreach (var w in g.wheels) yield return w;
    }
}
