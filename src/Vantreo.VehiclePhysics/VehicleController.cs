/*
 * Runs the whole vehicle from three callbacks. OnStart resolves the body and builds the wheel
 * list; OnPhysicsStep reads input, settles throttle and brake, prepares the wheels, exchanges
 * torque between engine, clutch and wheels in sub-steps, then finishes the wheels and updates the
 * gearbox, fuel and lights; OnFrame updates visuals, effects and sound. The differentials form a
 * tree whose root is transmission.output, and RefreshWheels derives the flat wheel list, inertia
 * shares and driven radius from that tree and the wheel groups. Call it with force after changing
 * differentials, because its change check looks at the wheel groups alone.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

public enum DrivetrainLayout { FWD, RWD, AWD }

/// <summary>
/// A drivable vehicle on a rigid body: torque flows engine → clutch → gearbox → differentials → wheels, and the
/// raycast wheels push the body through their tyres. The drivetrain is sub-stepped inside each physics step.
/// Wheel groups list the wheels (group 0 front, group 1 rear for a car); <see cref="ConfigureDrivetrain(DrivetrainLayout)"/>
/// builds the differentials for the usual layouts.
/// </summary>
public sealed class VehicleController : Component
{
    /// <summary>
    /// Multiplying rad/s by this (about 9.55) gives RPM; dividing goes back.
    /// </summary>
    const float RadToRpm = 60f / (2f * MathF.PI);

    public VehicleEngine engine = new();
    public Clutch clutch = new();
    public Transmission transmission = new();
    public List<Differential> differentials = new();
    public List<WheelGroup> wheelGroups = new();
    public Brakes brakes = new();
    public Steering steering = new();
    public VehicleInputHandler input = new();
    public LightsManager lights = new();
    public EffectsManager effects = new();
    public SoundManager sound = new();
    public FuelModule fuel = new();
    public NitrousModule nitrous = new();
    public AbsModule abs = new();
    public SpeedLimiterModule speedLimiter = new();
    public TractionControlModule tractionControl = new();

    /// <summary>Drivetrain sub-steps per physics step.</summary>
    public int substeps = 4;

    /// <summary>
    /// Flat list without nulls or duplicates. The group at the same index in wheelGroupOf is the
    /// first one that listed the wheel, so both lists must be changed together.
    /// </summary>
    readonly List<WheelController> wheels = new();
    readonly List<WheelGroup> wheelGroupOf = new();
    int wheelSignature = -1;
    /// <summary>
    /// Mean radius of the wheels on the differentials, kept at 0.01 m or more when computed because
    /// road RPM divides by it.
    /// </summary>
    float drivenRadius = 0.35f;
    bool warnedNoBody;
    bool warnedBadState;

    public IVehicleBody? Body { get; private set; }
    public IReadOnlyList<WheelController> Wheels => wheels;

    /// <summary>At least one wheel touches the ground.</summary>
    public bool IsGrounded { get; private set; }
    public bool AllWheelsGrounded { get; private set; }

    /// <summary>Body speed (m/s).</summary>
    public float Speed { get; private set; }

    /// <summary>Speed along the body's forward axis (m/s; negative when rolling backwards).</summary>
    public float ForwardSpeed { get; private set; }
    public Vector3 Velocity { get; private set; }
    public Vector3 LocalVelocity { get; private set; }

    /// <summary>Throttle and brake after direction change, swapping, limiter and idle hold.</summary>
    public float EffectiveThrottle { get; private set; }
    public float EffectiveBrake { get; private set; }

    /// <summary>Top speed (m/s) the gearing allows at the rev limiter in the top gear.</summary>
    public float GearingTopSpeed
    {
        get
        {
            var top = transmission.GearRatio(transmission.ForwardGearCount) * transmission.finalGearRatio;
            // At 7000 RPM the crank turns at 733 rad/s; an overall ratio of 4 leaves 183 rad/s at
            // the wheels, and a radius of 0.35 m makes that about 64 m/s.
            return top > 1e-4f ? engine.revLimiterRPM / RadToRpm / top * drivenRadius : 0f;
        }
    }

    /// <summary>Binds the body this vehicle drives (done at start from the scene when not bound).</summary>
    public void Bind(IVehicleBody body)
    {
        Body = body;
        // Forced because the wheels must be bound to the new body and given their share of its
        // mass, even though the wheel lists have not changed.
        RefreshWheels(true);
    }

    /// <summary>Recomputes the engine's peak power and torque readings.</summary>
    public void RefreshPeakPowerAndTorque() => engine.RefreshPeaks();

    public void ShiftIn(int gear) => transmission.ShiftIn(gear);

    /// <summary>Builds the differentials for a two-axle vehicle: group 0 is the front axle, group 1 the rear.</summary>
    public void ConfigureDrivetrain(DrivetrainLayout layout)
    {
        differentials.Clear();
        var front = Axle(0, "Front");
        var rear = Axle(1, "Rear");
        switch (layout)
        {
            case DrivetrainLayout.FWD:
                differentials.Add(front);
                transmission.output = front;
                break;
            case DrivetrainLayout.RWD:
                differentials.Add(rear);
                transmission.output = rear;
                break;
            default:
                var centre = new Differential { name = "Centre", differentialA = front, differentialB = rear };
                differentials.Add(front);
                differentials.Add(rear);
                differentials.Add(centre);
                // The gearbox drives the centre differential, which passes torque to both axles;
                // the axles are in the list too so that their own inertia is shared out.
                transmission.output = centre;
                break;
        }
        RefreshWheels(true);
    }

    /// <summary>
    /// Builds the differentials for any number of driven groups: one per driven group (in the order given), then
    /// inter-axle differentials joining them from the last pair forwards. The last differential receives the gearbox output.
    /// </summary>
    public void ConfigureDrivetrain(params int[] drivenGroups)
    {
        differentials.Clear();
        Differential? chain = null;
        var axles = new List<Differential>();
        foreach (var g in drivenGroups)
        {
            var d = Axle(g, "Axle " + g);
            axles.Add(d);
            differentials.Add(d);
        }
        // Builds the chain from the back. For three groups, the last two axles are joined first,
        // then the first axle is joined to that pair, and this final joint takes the gearbox
        // output. A single group is driven directly, and an empty list leaves the output null, so
        // no torque reaches the wheels.
        for (var i = axles.Count - 1; i >= 0; i--)
        {
            if (chain == null) { chain = axles[i]; continue; }
            var joint = new Differential { name = "Inter-axle " + i, differentialA = axles[i], differentialB = chain };
            differentials.Add(joint);
            chain = joint;
        }
        transmission.output = chain;
        RefreshWheels(true);
    }

    /// <summary>
    /// A group with one wheel feeds it from both sides. An index outside the list gives a
    /// differential with no wheels rather than an exception.
    /// </summary>
    Differential Axle(int group, string name)
    {
        var d = new Differential { name = name };
        if (group >= 0 && group < wheelGroups.Count)
        {
            d.wheelA = wheelGroups[group].Left;
            d.wheelB = wheelGroups[group].Right ?? wheelGroups[group].Left;
        }
        return d;
    }

    protected override void OnStart()
    {
        Body ??= VehicleBodies.Resolve(this);
        input.source ??= new KeyboardVehicleInput(Input);
        // Reads the fuel state whenever it is called, so running dry or switching the fuel module
        // off takes effect without rebinding.
        engine.canRun = () => !fuel.enabled || fuel.amount > 0f;
        engine.RefreshPeaks();
        RefreshWheels(true);
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < wheels.Count; i++) wheels[i].motorTorque = 0f;
    }

    /// <summary>
    /// Leaves the wheels with no drive torque and with either the full brake torque or none. Group
    /// brake shares are not applied here, so brakeWhileDisabled holds each wheel equally.
    /// </summary>
    protected override void OnDisable()
    {
        engine.Stop();
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.motorTorque = 0f;
            w.brakeTorque = brakes.brakeWhileDisabled ? MathF.Max(brakes.maxTorque, 0f) : 0f;
        }
        nitrous.Step(0f, false, 0f, false);
    }

    /// <summary>
    /// Rebuilds what depends on the wheel lists. Without force it returns early while the
    /// signature, a hash over group sizes and wheel identities in order, is unchanged, so calling
    /// it every physics step stays cheap.
    /// </summary>
    void RefreshWheels(bool force)
    {
        var sig = 17;
        for (var g = 0; g < wheelGroups.Count; g++)
        {
            var grp = wheelGroups[g];
            sig = sig * 31 + grp.wheels.Count;
            for (var i = 0; i < grp.wheels.Count; i++)
                sig = sig * 31 + (grp.wheels[i]?.GetHashCode() ?? 0);
        }
        if (!force && sig == wheelSignature) return;
        wheelSignature = sig;
        wheels.Clear();
        wheelGroupOf.Clear();
        foreach (var g in wheelGroups)
            foreach (var w in g.wheels)
                if (w != null && !wheels.Contains(w))
                {
                    wheels.Add(w);
                    wheelGroupOf.Add(g);
                }
        foreach (var w in wheels) w.owner = this;
        if (Body != null)
        {
            // Splits the body mass evenly: 1200 kg on four wheels gives 300 kg each. The floor of
            // one avoids dividing by zero for a vehicle without wheels.
            var share = Body.Mass / Math.Max(wheels.Count, 1);
            foreach (var w in wheels) w.Bind(Body, share);
        }
        // ShareInertia adds to these values, so they must start from zero or each refresh would
        // pile more inertia on.
        foreach (var w in wheels) w.drivetrainInertia = 0f;
        // a differential's inertia turns with the wheels it feeds: share it out down the tree
        foreach (var d in differentials) ShareInertia(d, MathF.Max(float.IsFinite(d.inertia) ? d.inertia : 0f, 0f), 0);
        float sum = 0f;
        var count = 0;
        foreach (var d in differentials)
        {
            if (d.wheelA != null) { sum += d.wheelA.radius; count++; }
            if (d.wheelB != null) { sum += d.wheelB.radius; count++; }
        }
        drivenRadius = count > 0 ? MathF.Max(sum / count, 0.01f) : (wheels.Count > 0 ? MathF.Max(wheels[0].radius, 0.01f) : 0.35f);
        effects.Resize(wheels.Count);
    }

    /// <summary>
    /// Halves the inertia at each level until it reaches wheels. A centre differential with 0.2
    /// gives 0.1 to each axle and 0.05 to each wheel. A child differential takes precedence over a
    /// wheel on the same side, and the depth limit ends the recursion if differentials are linked
    /// in a loop.
    /// </summary>
    static void ShareInertia(Differential d, float inertia, int depth)
    {
        if (depth > 16 || inertia <= 0f) return;
        var half = inertia * 0.5f;
        if (d.differentialA != null) ShareInertia(d.differentialA, half, depth + 1);
        else if (d.wheelA != null) d.wheelA.drivetrainInertia += half;
        if (d.differentialB != null) ShareInertia(d.differentialB, half, depth + 1);
        else if (d.wheelB != null) d.wheelB.drivetrainInertia += half;
    }

    protected override void OnPhysicsStep()
    {
        var body = Body;
        if (body == null)
        {
            // Retried each step, so a body that appears after start is still picked up; the
            // warning is logged once.
            Body = body = VehicleBodies.Resolve(this);
            if (body == null)
            {
                if (!warnedNoBody) Log.Warning($"Vehicle '{Name}' has no rigid body to drive; it does nothing.");
                warnedNoBody = true;
                return;
            }
            RefreshWheels(true);
        }
        RefreshWheels(false);
        var dt = Time.DeltaTime;
        // Written as a negated test so that a NaN step is rejected along with zero and negative
        // ones.
        if (!(dt > 0f)) return;

        var rotation = body.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Velocity = body.Velocity;
        // Checked before anything is derived from the body, because one NaN would spread into the
        // engine, the wheels and the forces.
        if (!IsFinite(Velocity) || !IsFinite(body.AngularVelocity) || !IsFinite(body.Position))
        {
            RecoverBadState(body);
            return;
        }
        ForwardSpeed = Vector3.Dot(Velocity, forward);
        Speed = Velocity.Length();
        LocalVelocity = Vector3.Transform(Velocity, Quaternion.Inverse(rotation));

        // driver input
        input.Poll();
        var request = input.TakeShiftRequest();
        if (request > 0) transmission.ShiftUp();
        else if (request < 0) transmission.ShiftDown();
        var into = input.TakeShiftIntoRequest();
        if (into.HasValue) transmission.ShiftIn(into.Value);
        var rawThrottle = input.Throttle;
        var rawBrake = input.Brakes;
        var stopped = MathF.Abs(ForwardSpeed) < 1f;
        // Works on the raw pedals, before any swap. Near standstill the brake selects reverse and
        // the throttle selects first, each requiring the other pedal to be released. From neutral,
        // throttle selects first at any speed.
        if (transmission.directionChange == DirectionChange.Automatic)
        {
            var g = transmission.Gear;
            if (g >= 0 && stopped && rawBrake > 0.1f && rawThrottle < 0.05f && transmission.ReverseGearCount > 0) transmission.ShiftIn(-1);
            else if (g < 0 && stopped && rawThrottle > 0.1f && rawBrake < 0.05f) transmission.ShiftIn(1);
            else if (g == 0 && rawThrottle > 0.05f) transmission.ShiftIn(1);
        }
        var reversing = transmission.Gear < 0;
        float throttle = rawThrottle, brake = rawBrake;
        if (reversing && transmission.swapThrottleBrakeWhenReversing)
        {
            throttle = rawBrake;
            brake = rawThrottle;
        }
        // Kept apart from the automatic braking added below, so that the brake lights show the
        // driver's pedal alone.
        var driverBrake = brake;
        if (brakes.brakeOnReverseDirection && throttle > 0.05f)
        {
            // Throttle against the direction of travel becomes braking. In first gear while
            // rolling back at 2 m/s, a throttle of 0.6 gives a brake of at least 0.6 and no drive.
            // The 0.5 m/s margin stops it from triggering around standstill.
            var against = (transmission.Gear > 0 && ForwardSpeed < -0.5f) || (transmission.Gear < 0 && ForwardSpeed > 0.5f);
            if (against) { brake = MathF.Max(brake, throttle); throttle = 0f; }
        }
        if (brakes.coastBrake > 0f && throttle < 0.05f && driverBrake < 0.05f && Speed < brakes.coastBrakeSpeed) brake = MathF.Max(brake, brakes.coastBrake);
        // Runs after the coast brake and overrides it with full braking.
        if (brakes.brakeWhileIdle && throttle < 0.05f && Speed < brakes.idleSpeed) brake = 1f;
        throttle = speedLimiter.Apply(throttle, ForwardSpeed);
        // Uses the slip left by the previous step, since the wheels have not been updated yet.
        throttle = tractionControl.Apply(throttle, DrivenWheelSpin(), dt);
        EffectiveThrottle = throttle;
        EffectiveBrake = brake;

        // engine, boost, clutch, brakes, steering
        nitrous.Step(dt, input.Boost, throttle, engine.IsRunning);
        // Must be set before BeginStep and the sub-steps so that the boost counts in this step.
        engine.PowerMultiplierExtra = nitrous.PowerMultiplier;
        engine.BeginStep(dt, throttle);
        clutch.Update(engine, transmission.IsShifting || transmission.Gear == 0 || transmission.output == null, throttle, transmission.Gear > 0);
        // Largest change of brake input in this step: with dt 0.02 and an actuation time of 0.1 it
        // is 0.2, so full braking takes five steps. With no actuation time the input jumps at
        // once.
        var actuation = brakes.actuationTime > 1e-4f ? dt / brakes.actuationTime : 1f;
        brakes.Input = MathUtil.MoveTowards(brakes.Input, brake, actuation);
        // Falls back to the gearing's top speed when no reference is set; the floor of 1 keeps the
        // division below valid.
        var reference = steering.referenceSpeed > 0f ? steering.referenceSpeed : MathF.Max(GearingTopSpeed, 1f);
        steering.Step(dt, input.Steering, Speed / reference);

        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.steerAngle = steering.Angle * wheelGroupOf[i].steerCoefficient;
            w.Prepare(body, dt);
        }

        // drivetrain sub-steps
        var n = Math.Clamp(substeps, 1, 32);
        var h = dt / n;
        var root = transmission.output;
        var ratio = transmission.TotalRatio;
        // False in neutral or with nothing to drive. The ratio test also protects the division by
        // ratio squared in the loop.
        var coupled = root != null && root.HasOutputs && MathF.Abs(ratio) > 1e-4f;
        var handbrake = input.Handbrake;
        var absOn = abs.enabled && Speed > abs.lowerSpeedThreshold;
        var absActive = false;
        float clutchTorque = 0f;
        for (var s = 0; s < n; s++)
        {
            var te = engine.ComputeTorque();
            var tc = 0f;
            // a clutch that holds carries its own and the gearbox's inertia on the crank
            var carried = coupled && !clutch.IsSlipping ? MathF.Max(clutch.inertia, 0f) + MathF.Max(transmission.inertia, 0f) : 0f;
            var ie = MathF.Max(engine.inertia, 0.01f) + carried;
            // the bite follows the crank speed the engine is heading for in this sub-step
            clutch.Evaluate((engine.AngularVelocity + te * h / ie) * RadToRpm);
            var engaged = coupled && clutch.Engagement > 0f;
            // Evaluate may have just opened the clutch, and Integrate must then see the engine
            // without the gearbox inertia.
            if (!engaged) carried = 0f;
            if (engaged)
            {
                // Brings the driveline to the crank side: speed is multiplied by the ratio and
                // inertia divided by its square. At ratio 8, 50 rad/s becomes 400 rad/s and an
                // inertia of 16 becomes 0.25.
                var dlSpeed = root!.AngularVelocity * ratio;
                var dlInertia = root.Inertia / (ratio * ratio);
                // Torque that would close the speed gap within this sub-step. A gap of 20 rad/s, h
                // of 0.005 s and inertias of 0.2 on both sides give 20 / (0.005 × 10) = 400 Nm,
                // which moves each side by 10 rad/s.
                var sync = (engine.AngularVelocity - dlSpeed) / (h * (1f / ie + 1f / MathF.Max(dlInertia, 1e-4f)));
                var cap = clutch.Capacity;
                // taking up the load, the clutch slips rather than pull the engine down below its bite point
                var drive = MathF.Min(cap, clutch.HoldLimit(te, engine.AngularVelocity, ie, h));
                // Positive torque drives the wheels and negative torque is engine braking. Only
                // the driving side is held to the bite-point limit; engine braking can use the
                // full capacity.
                tc = Math.Clamp(float.IsFinite(sync) ? sync : 0f, -cap, drive);
                // Read again at the top of the next sub-step, where it decides whether the crank
                // carries the gearbox inertia.
                clutch.IsSlipping = sync > drive || sync < -cap;
            }
            else clutch.IsSlipping = false;
            clutchTorque = tc;
            engine.Integrate(te, tc, h, carried);
            // while the clutch is open for a shift the engine is brought to the speed of the gear it goes into
            if (transmission.IsShifting && root != null && MathF.Abs(ratio) > 1e-4f)
                engine.MatchSpeed(MathF.Abs(root.AngularVelocity * ratio), h / MathF.Max(transmission.shiftDuration * 0.5f, h));
            // The ratio that divides speed multiplies torque: 100 Nm at ratio 8 puts 800 Nm into
            // the root differential. This comes before the wheels' sub-step, so they integrate
            // with the current drive torque.
            if (engaged) root!.Distribute(tc * ratio, h);
            for (var i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                var g = wheelGroupOf[i];
                var service = brakes.Input * MathF.Max(brakes.maxTorque, 0f) * MathF.Max(g.brakeCoefficient, 0f);
                if (absOn && service > 0f)
                {
                    // release quickly while the wheel slips past the threshold, build pressure again more slowly
                    if (w.BrakingSlip() > abs.slipThreshold) w.absFactor = MathF.Max(w.absFactor - h / abs.releaseTime, 0f);
                    else w.absFactor = MathF.Min(w.absFactor + h / abs.applyTime, 1f);
                    // Stays set for the rest of the step once any wheel has its brake torque
                    // reduced in any sub-step.
                    if (w.absFactor < 1f) absActive = true;
                    service *= w.absFactor;
                }
                else w.absFactor = 1f;
                // Added after the ABS factor, so the handbrake can still lock a wheel while ABS is
                // working.
                var hand = handbrake * MathF.Max(brakes.handbrakeTorque, 0f) * MathF.Max(g.handbrakeCoefficient, 0f);
                w.Substep(h, service + hand);
            }
        }
        // Reports the torque of the last sub-step, not an average.
        clutch.Torque = clutchTorque;
        abs.IsActive = absActive;

        var grounded = 0;
        for (var i = 0; i < wheels.Count; i++)
        {
            wheels[i].Finish(body, dt);
            if (wheels[i].IsGrounded) grounded++;
        }
        IsGrounded = grounded > 0;
        AllWheelsGrounded = wheels.Count > 0 && grounded == wheels.Count;
        // Needs the grounded state and spring values after all wheels have finished.
        ApplyAxles(body);

        // gearbox
        transmission.Step(dt);
        // Engine speed the road would impose with the clutch closed: 20 m/s on a 0.35 m radius at
        // ratio 8 is about 4365 RPM. The ratio is the one used in the sub-steps, read before the
        // gearbox was stepped.
        var roadRPM = MathF.Abs(ForwardSpeed) / drivenRadius * MathF.Abs(ratio) * RadToRpm;
        transmission.Automatic(engine.RPM, roadRPM, throttle, forward.Y, engine.revLimiterRPM);

        fuel.Step(dt, engine.IsRunning, engine.Power);
        lights.Step(driverBrake > 0.05f, transmission.Gear < 0);
    }

    /// <summary>The largest normalised slip of a grounded wheel spinning the way the drivetrain drove it last step.</summary>
    float DrivenWheelSpin()
    {
        if (!tractionControl.enabled) return 0f;
        var spin = 0f;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            // Slip opposing the motor torque comes from braking or overrun, and a zero product
            // means no drive or no slip; neither should cut the throttle.
            if (!w.IsGrounded || w.motorTorque * w.SlipRatio <= 0f) continue;
            spin = MathF.Max(spin, w.LongitudinalSlip);
        }
        return spin;
    }

    void ApplyAxles(IVehicleBody body)
    {
        for (var g = 0; g < wheelGroups.Count; g++)
        {
            var grp = wheelGroups[g];
            var l = grp.Left;
            var r = grp.Right;
            if (l == null || r == null || l == r) continue;
            if (grp.antiRollBarForce > 0f && float.IsFinite(grp.antiRollBarForce) && l.IsGrounded && r.IsGrounded)
            {
                var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
                // Equal and opposite forces resist roll without adding net lift. At 20000 N per
                // unit, compressions of 0.6 and 0.4 push up on the left and down on the right with
                // 4000 N.
                var f = grp.antiRollBarForce * (l.Compression - r.Compression);
                body.AddForceAtPosition(up * f, l.Transform.Position);
                body.AddForceAtPosition(-up * f, r.Transform.Position);
            }
            if (grp.isSolid)
            {
                // the beam keeps both wheels parallel: a spring-length difference tilts them together
                var track = Vector3.Distance(l.Transform.Position, r.Transform.Position);
                // A left spring 0.05 m longer over a 1.5 m track tilts the beam by about 1.9
                // degrees, added to the left camber and subtracted from the right. A track near
                // zero gives no tilt.
                var tilt = track > 1e-3f ? MathF.Atan2(l.SpringLength - r.SpringLength, track) * MathUtil.Rad2Deg : 0f;
                l.camberOverride = l.camber + tilt;
                r.camberOverride = r.camber - tilt;
            }
            else
            {
                // Written every step, so switching isSolid off also discards the last beam tilt.
                l.camberOverride = float.NaN;
                r.camberOverride = float.NaN;
            }
        }
    }

    /// <summary>
    /// Stops the body and clears the state of wheels, engine and traction control, which may hold
    /// values computed from the bad motion. The caller then skips the rest of the step. The reset
    /// repeats whenever needed, but the warning is logged once.
    /// </summary>
    void RecoverBadState(IVehicleBody body)
    {
        if (!warnedBadState) Log.Warning($"Vehicle '{Name}' had a non-finite body state; its motion was reset.");
        warnedBadState = true;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        foreach (var w in wheels) w.ResetState();
        engine.ResetState();
        tractionControl.ResetState();
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < wheels.Count; i++) wheels[i].UpdateVisual();
        if (steering.steeringWheel != null)
            steering.steeringWheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -steering.SteeringWheelAngle * MathUtil.Deg2Rad);
        var dt = Time.DeltaTime;
        effects.Update(this, dt);
        // The sound reads the engine, gear and speed left by the latest physics step.
        sound.Update(this, dt);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
