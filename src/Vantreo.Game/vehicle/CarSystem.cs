/*
 * Runs a vehicle from creation to destruction. OnCreate collects the physics modules and wheels
 * and subscribes to engine, gearbox and fuel events; MarkAsAI or MarkAsPlayer then sets the role
 * and retunes. OnFrame handles lamps, brake heat, flame charge, drift steering and wheel grip, and
 * updates speed near its end, so the speed ratio it uses comes from the previous frame.
 * OnPhysicsStep adds forces from those values and leaves the drift steering target for OnFrame to
 * apply. Events start exhaust flashes and the reaction to water, and PlayerExit turns lamps, boost
 * and flames off.
 */
using System.Collections;
using System.Numerics;
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// The runtime of every drivable vehicle (the player's, the store's and race opponents'): state machine,
/// marking, lamps and paint shader values, brake-disk heat, drift assist and drift score, the extra forces of
/// every physics step, exhaust flames, water contact and the fuel and nitrous hookups. It configures the
/// vehicle physics controller (see the tuning half of this class) and feeds it from the game's state.
/// </summary>
[FrameOrder(GameFrameOrder.Vehicle)]
public partial class CarSystem : GameComponent
{
    /// <summary>A brake disk that glows with heat.</summary>
    public class brakeDisk
    {
        /// <summary>Heat, 0–2.</summary>
        public float temp;
        /// <summary>
        /// Without a wheel the disk only cools.
        /// </summary>
        public WheelController? wheel;
        /// <summary>
        /// Without a mesh the heat is still tracked but not drawn.
        /// </summary>
        public MeshRenderer? mesh;
        /// <summary>Its own property block, made on first use.</summary>
        public PropertyBlock? block;
    }

    /// <summary>A body or rim renderer and which paint slots it shows.</summary>
    public class VehicleMaterials
    {
        public MeshRenderer? renderer;
        /// <summary>
        /// ChangeBodyColor writes a paint colour into the block only when the matching flag is set;
        /// glass is written regardless.
        /// </summary>
        public bool main, second, third;
    }

    /// <summary>Displayed speed per unit of body speed: 3.6 × the world scale 1.5.</summary>
    public const float SpeedFactor = 5.3999996f;
    /// <summary>
    /// Seconds that BrakeToStop takes, whatever the starting speed.
    /// </summary>
    public const float StopDuration = 1.5f;
    public const int MaxExhaustFlashes = 4;

    /// <summary>
    /// Change it through SetState, which also updates the body's constraints and ends a running
    /// stop.
    /// </summary>
    VehicleState state = VehicleState.None;
    public bool inUse;
    public bool testDrive;
    public Vehicle vehicle = new();
    public float driftScore;
    /// <summary>
    /// Chooses between the opponent's and the player's levels, paint, fuel use, smoke and friction.
    /// MarkAsAI and MarkAsPlayer set it and then retune, which is what makes the physics follow.
    /// </summary>
    public bool AI;
    public bool owned;
    /// <summary>
    /// Read directly by the frame and physics code but also built into the tuning, so a change has
    /// to be followed by UpdateTuning. A speed limit, MarkAsAI and PlayerExit clear it.
    /// </summary>
    public bool driftMode;
    /// <summary>Displayed speed: body speed × <see cref="SpeedFactor"/>.</summary>
    public float speed;
    int _smokeEmission = 1;
    /// <summary>Displayed speed limit of the speed limiter; 0 = off.</summary>
    public float speedLimit;
    public Texture? icon;
    public Transform? playerExitPoint, driverSeat;
    public VehicleController? carController;
    public Dashboard? dashboard;
    public MapIcon? mapIicon;
    public VehicleDamage? vehicleDamage;
    public FuelModule? fuel;
    public AbsModule? abs;
    public NitrousModule? nos;
    public SpeedLimiterModule? speedLimiter;
    public Transform? _transform;
    public Color mainColor = Color.White, secondColor = Color.Red, thirdColor = Color.Gray, glassColor = Color.Black, wheelsColor = Color.Black;
    public List<brakeDisk> brakeDisks = new();
    public List<VehicleMaterials> mainMaterials = new();
    public List<VehicleMaterials> wheelsMaterials = new();
    /// <summary>
    /// The order matters. The first wheel supplies the radius for the final drive, the height of
    /// the centre of mass and the distance for the drift push, and the last two decide when an
    /// opponent boosts.
    /// </summary>
    public List<WheelController> wheelControllers = new();
    public RacingAIVehicle? aIVehicle;
    /// <summary>
    /// Set once UpdateColors has run; OnFrame writes no lamp values before that.
    /// </summary>
    public bool _initColors;
    public bool isExhaustFlamePoping;
    /// <summary>Counter-steer target from the drift physics.</summary>
    public float steeringTarget;
    /// <summary>Its forward component gives the vehicle's nose point.</summary>
    public Vector3 frontOfvehicle;
    public Light? headlights;
    /// <summary>
    /// One block shared by the body and rim renderers, holding paint and lamp values together, so
    /// writing one kind keeps the other.
    /// </summary>
    public PropertyBlock? _materialPropertyBlock;
    /// <summary>0–1: probability of an exhaust pop.</summary>
    public float exhaustFlamesCharge;
    /// <summary>Exhaust flashes queued or playing (at most four).</summary>
    public float exhaustFlamesCount;
    public List<MeshRenderer> exhaustFlash = new();
    public List<AudioClip> exhaustSound = new();
    public AudioSource? exhaustPop;
    /// <summary>Holder of the flames; vehicles without one have no flames or pops.</summary>
    public SceneObject? flashContainer;
    public List<ParticleSystem> nosEmission = new();
    public IntakeSound? intakeSound;
    /// <summary>Smoothed revs, load and the gas pedal as the engine sound hears them.</summary>
    public readonly CarSound engineSoundFeed = new();

    /// <summary>Run-time drift assist values of the last frame.</summary>
    public float driftLateralGrip, driftLateralStiffness, addSteeringAngle, speedRatio, driftAngle;

    /// <summary>
    /// The stop in progress, or null. BrakeToStop clears it when it finishes and SetState when it
    /// cuts the stop short.
    /// </summary>
    WaitingRoutine? stopRoutine;
    /// <summary>
    /// Lets one flash play at a time; the others wait for it inside Flash.
    /// </summary>
    bool flashPlaying;
    /// <summary>
    /// Null until subscribed, which tells OnDestroyed which handlers it has to remove.
    /// </summary>
    Action? popOnRevLimiter, popDownShift, popOnFlutter, outOfFuel;

    public RigidBody? Body => vehicle.body;

    public int smokeEmission
    {
        get => _smokeEmission;
        set
        {
            // Applied at once, without a full retune.
            _smokeEmission = value;
            ApplySmokeEffects();
        }
    }


    protected override void OnCreate()
    {
        _transform = Transform;
        GM ??= GameManager.Instance;
        vehicle.body ??= GetComponent<RigidBody>();
        carController ??= GetComponent<VehicleController>();
        if (carController != null)
        {
            carController.Enabled = SceneObject.ActiveInHierarchy;
            fuel = carController.fuel;
            abs = carController.abs;
            nos = carController.nitrous;
            speedLimiter = carController.speedLimiter;
            // Fills the list only when none was assigned, in wheel-group order and without
            // duplicates.
            if (wheelControllers.Count == 0)
                foreach (var g in carController.wheelGroups)
                    foreach (var w in g.wheels)
                        if (!wheelControllers.Contains(w)) wheelControllers.Add(w);
        }
        ConfigureSounds();

        // Flames need both a holder and a controller. An intake sound assigned beforehand goes
        // through SetIntakeSound here so that its flutter gets connected.
        if (flashContainer != null && carController != null)
        {
            popOnRevLimiter = PopOnRevLimiter;
            popDownShift = PopDownShift;
            carController.engine.RevLimiterCut += popOnRevLimiter;
            carController.transmission.Downshifted += popDownShift;
            if (intakeSound != null) SetIntakeSound(intakeSound);
        }
        if (fuel != null)
        {
            outOfFuel = OutOfFuel;
            fuel.OutOfFuel += outOfFuel;
        }

        // Places the centre of mass at the wheel group's local position, or the vehicle's origin,
        // and lowers it by the full spring length from the first wheel's mount. A mount at height
        // 0.4 with a 0.3 spring directly under the vehicle gives (0, 0.1, 0).
        if (vehicle.body != null && wheelControllers.Count > 0)
        {
            var first = wheelControllers[0];
            var group = first.Transform.Parent;
            var groupLocal = group != null && group != Transform ? group.LocalPosition : Vector3.Zero;
            vehicle.body.CenterOfMass = groupLocal + Vector3.UnitY * (first.Transform.LocalPosition.Y - first.springMaxLength);
        }

        foreach (var p in vehicle.payload) p.visual?.SetActive(false);
    }

    /// <summary>Hands the vehicle its intake sound; a turbo flutter then pops the exhaust.</summary>
    public void SetIntakeSound(IntakeSound sound)
    {
        // Detaches from the old sound before it is replaced, which also keeps the handler from
        // being added twice when the same sound is passed again.
        if (intakeSound != null && popOnFlutter != null) intakeSound.onFlutter -= popOnFlutter;
        intakeSound = sound;
        // Without a flame holder or controller the sound is stored, but its flutter is not
        // connected.
        if (flashContainer == null || carController == null) return;
        popOnFlutter ??= PopOnFlutter;
        sound.onFlutter += popOnFlutter;
    }

    void ConfigureSounds()
    {
        CarSound.Configure(this, Game?.audioMixerGroup);
        if (flashContainer == null) return;
        exhaustPop = flashContainer.AddComponent<AudioSource>(a =>
        {
            a.Output = Game?.audioMixerGroup;
            a.SpatialBlend = 1f;
            a.Loop = false;
            a.Volume = 0f;
            a.Rolloff = AudioRolloff.Logarithmic;
            a.DopplerLevel = 1f;
            a.MinDistance = 5f;
            a.MaxDistance = 100f;
        });
    }

    protected override void OnEnable()
    {
        // The map icon shows for opponents only. The speed limit is cleared as a field here and
        // reaches the limiter module at the next retune.
        if (mapIicon != null)
        {
            mapIicon.SceneObject.SetActive(AI);
            mapIicon.dynamic = true;
        }
        vehicle.CameraOffset = vehicle.defaultCameraOffset;
        speedLimit = 0f;
        vehicleDamage?.Repair();
    }

    protected override void OnDisable() => PlayerExit();

    protected override void OnDestroyed()
    {
        // Undoes the subscriptions of OnCreate and SetIntakeSound, so that the modules and the
        // intake sound do not go on calling a destroyed vehicle.
        if (carController != null)
        {
            if (popOnRevLimiter != null) carController.engine.RevLimiterCut -= popOnRevLimiter;
            if (popDownShift != null) carController.transmission.Downshifted -= popDownShift;
        }
        if (intakeSound != null && popOnFlutter != null) intakeSound.onFlutter -= popOnFlutter;
        if (fuel != null && outOfFuel != null) fuel.OutOfFuel -= outOfFuel;
    }

    public VehicleState GetState() => state;

    public bool CompareState(VehicleState s) => state == s;

    /// <summary>
    /// Sets the vehicle's state. <c>Frezee</c> holds it in place (no X/Z movement, no yaw); <c>BrakeOnly</c> bleeds the
    /// horizontal speed to zero over 1.5 s. A new state ends a stop still running.
    /// </summary>
    public void SetState(VehicleState newState)
    {
        state = newState;
        // Ended before the new state acts; otherwise the old stop would go on overwriting the
        // velocity.
        if (stopRoutine != null)
        {
            stopRoutine.Stop();
            stopRoutine = null;
        }
        // Only Frezee constrains the body. Every other state lifts all constraints, including any
        // that were set elsewhere.
        var body = Body;
        if (body != null)
            body.Constraints = newState == VehicleState.Frezee
                ? RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationY
                : RigidBodyConstraints.None;
        // Without a body, or while inactive, the state still changes but no stop is started.
        if (newState == VehicleState.BrakeOnly && body != null && IsActiveAndEnabled) stopRoutine = StartRoutine(BrakeToStop(body));
    }

    IEnumerator BrakeToStop(RigidBody body)
    {
        var start = body.Velocity;
        var t0 = Time.Time;
        while (true)
        {
            var elapsed = Time.Time - t0;
            if (elapsed >= StopDuration) break;
            // Falls evenly from 1 to 0. A start speed of 12 along X is 6 after 0.75 s. The
            // vertical speed is passed through unchanged, so the vehicle can still fall while it
            // stops.
            var k = 1f - elapsed / StopDuration;
            body.Velocity = new Vector3(start.X * k, body.Velocity.Y, start.Z * k);
            yield return null;
        }
        // Zeroes the vertical speed too, once the time is up.
        body.Velocity = Vector3.Zero;
        stopRoutine = null;
    }

    public void MarkAsAI()
    {
        // The role and drift mode are set before UpdateTuning because the retune reads both.
        AI = true;
        if (aIVehicle != null) aIVehicle.Enabled = true;
        driftMode = false;
        SceneObject.Tag = Tags.Car;
        UpdateTuning();
    }

    public void MarkAsPlayer()
    {
        AI = false;
        if (aIVehicle != null) aIVehicle.Enabled = false;
        // Shows again what UpdateTuning hides on an opponent's vehicle.
        playerExitPoint?.SceneObject.SetActive(true);
        dashboard?.SceneObject.SetActive(true);
        if (carController != null) carController.input.autoSetInput = false;
        SceneObject.Tag = Tags.Vehicle;
        UpdateTuning();
    }

    /// <summary>Hands the body to the scene root's safe teleport; the rotation is <paramref name="yaw"/> degrees about the vertical.</summary>
    /// <summary>Starts a safe teleport; false when none could start (then <paramref name="onTeleport"/> is never called).</summary>
    public bool Teleport(Vector3 position, float yaw, Action? onTeleport)
    {
        var body = Body;
        var gm = Game;
        if (body == null || gm == null)
        {
            // A missing body is the reason reported even when the scene root is missing as well.
            Log.Warning($"Teleport of '{Name}' skipped: it has {(body == null ? "no rigid body" : "no scene root")}.");
            return false;
        }
        return gm.TeleportVehicle(body, position, MathUtil.FromEulerDegrees(0f, yaw, 0f), onTeleport);
    }

    /// <summary>Opens the gas-station refuel dialog (the tank ran dry).</summary>
    public void OutOfFuel() => GasStationManager.Instance?.OpenDialog();

    /// <summary>The nose point race events measure from.</summary>
    public Vector3 GetPositionInEvents() => Transform.Position + Transform.Forward * frontOfvehicle.Z;

    public void ShiftIn(int gear) => carController?.ShiftIn(gear);

    protected override void OnFrame()
    {
        var cc = carController;
        var dt = Time.DeltaTime;
        // Runs before speed is updated below, so the engine sound gets the previous frame's speed.
        engineSoundFeed.Feed(this);
        // Any status other than Day counts as night, and a missing clock counts as Day.
        var night = (Game?.gametime?.globalLightingStatus ?? GlobalLightingStatus.Day) != GlobalLightingStatus.Day;

        if (AI && cc != null)
        {
            cc.lights.lowBeam.On = night;
            cc.lights.tail.On = night;
            if (aIVehicle != null && aIVehicle.hasNos)
            {
                // An opponent boosts while its last two wheels together slip sideways by less than
                // 0.1: 0.04 + 0.05 boosts, 0.06 + 0.05 does not. A negative sum is clamped to 0
                // and so allows the boost.
                var n = wheelControllers.Count;
                var slip = 0f;
                if (n >= 2) slip = wheelControllers[n - 1].LateralSlip + wheelControllers[n - 2].LateralSlip;
                else if (n == 1) slip = wheelControllers[0].LateralSlip;
                cc.input.Boost = Math.Clamp(slip, 0f, 1f) < 0.1f;
            }
        }

        if ((inUse || AI) && _initColors && cc != null && _materialPropertyBlock != null) UpdateLampValues(cc);

        for (var i = 0; i < brakeDisks.Count; i++) HeatBrakeDisk(brakeDisks[i], dt);

        if (headlights != null && cc != null)
            headlights.Enabled = AI ? (Game?.allowAIHeadlights ?? false) && night : cc.lights.lowBeam.On;

        if (cc != null)
        {
            var boosting = cc.nitrous.IsBoosting;
            // Follows the tuned power without the turbo gain: 650 at the peak of the curve aims
            // for 0.5, and nitrous doubles that to 1. The charge closes in on the target at a rate
            // of 1 per second at full throttle and 0.3 with the throttle closed.
            var target = currentEnginePower * cc.engine.powerCurve.Evaluate(cc.engine.RPMFraction) / 1300f * (boosting ? 2f : 1f);
            var rate = Math.Clamp((0.3f + 0.7f * Math.Clamp(cc.input.Throttle, 0f, 1f)) * dt, 0f, 1f);
            exhaustFlamesCharge = Math.Clamp(exhaustFlamesCharge + (target - exhaustFlamesCharge) * rate, 0f, 1f);
        }

        // Guards against division by zero before the vehicle has been tuned with a top speed.
        speedRatio = currentMaxSpeed > 0f ? Math.Clamp(speed / currentMaxSpeed, 0f, 1f) : 0f;
        // At top speed with handling, suspension and brakes at level 3 this is 0.04; at rest it is
        // 0.
        var j = HandlingTerm();
        if (speedRatio > 0f && driftMode && cc != null)
        {
            // Moves from j + 0.5 at rest to j + grip at top speed. With j at 0.01 and grip at 0.8,
            // half the top speed gives 0.51 + 0.5 × 0.3 = 0.66.
            driftLateralGrip = (j + 0.5f) + speedRatio * ((j + grip) - (j + 0.5f));
            driftLateralStiffness = 1f + speedRatio;
            // Scales the target to the steering range. With a maximum angle of 45, a target of 30
            // gives 30 / 60 = 0.5.
            addSteeringAngle = Math.Clamp(steeringTarget / (cc.steering.maximumSteerAngle + 15f), -1f, 1f);
            var input = Game?.inputManager;
            // In the Realistic mode the correction goes to the steering wheel's input instead of
            // being added to the driver's steering.
            if (input != null && input.inputType == VehicleInputKest.Realistic)
            {
                if (input.steeringWheel != null) input.steeringWheel.input = addSteeringAngle;
            }
            else cc.input.Steering += addSteeringAngle;
        }

        if (cc != null) SetWheelFriction(cc, j);

        var body = Body;
        speed = body != null ? body.Velocity.Length() * SpeedFactor : 0f;

        if (nosEmission.Count > 0 && cc != null)
        {
            // The nitrous trail needs boost, throttle and a gear in place, so it breaks off during
            // a shift.
            var emit = cc.nitrous.IsBoosting && cc.input.Throttle > 0f && !cc.transmission.IsShifting ? 20f : 0f;
            for (var i = 0; i < nosEmission.Count; i++) nosEmission[i].RateOverDistance = emit;
        }
    }

    /// <summary>J: the handling term, speed ratio × (handling × 0.02 + suspension × 0.01 + brakes × 0.01).</summary>
    internal float HandlingTerm() => speedRatio * (handlingRatio * 0.02f + suspensionRatio * 0.01f + brakesRatio * 0.01f);

    void UpdateLampValues(VehicleController cc)
    {
        // Not null here because OnFrame checks it before calling.
        var block = _materialPropertyBlock!;
        var input = Game?.inputManager;
        block.SetFloat(GameShaderProperty.LightsIntensity, cc.lights.lowBeam.On ? 1f : 0f);
        block.SetFloat(GameShaderProperty.BrakeLightIntensity, cc.lights.brake.On ? 1f : 0f);
        block.SetFloat(GameShaderProperty.ReverseLightIntensity, cc.lights.reverse.On ? 1f : 0f);
        // The blinkers come from the player's input, so an opponent's vehicle gets 0 and does not
        // mirror them.
        block.SetFloat(GameShaderProperty.LeftBlinkerIntensity, !AI && input != null && input.leftBlinker ? 1f : 0f);
        block.SetFloat(GameShaderProperty.RightBlinkerIntensity, !AI && input != null && input.rightBlinker ? 1f : 0f);
        block.SetColor(GameShaderProperty.EmergencyColor1, vehicle.emergencyLight1);
        block.SetColor(GameShaderProperty.EmergencyColor2, vehicle.emergencyLight2);
        block.SetFloat(GameShaderProperty.EmergencyLightIntensity, vehicle.emergencyLights ? 1f : 0f);
        for (var i = 0; i < mainMaterials.Count; i++) mainMaterials[i].renderer?.SetPropertyBlock(block);
    }

    void HeatBrakeDisk(brakeDisk disk, float dt)
    {
        // A disk loses 0.15 a second and gains up to 3 a second at full brake torque with the
        // wheel turning at 200 or more. From cold it reaches the cap of 2 in about 0.7 s, and it
        // needs about 13 s to cool down again.
        disk.temp -= 0.15f * dt;
        var w = disk.wheel;
        var maxTorque = carController?.brakes.maxTorque ?? 0f;
        if (w != null && maxTorque > 0f)
            disk.temp += dt * (w.brakeTorque * MathF.Min(MathF.Abs(w.AngularVelocity) / 200f, 1f) * 3f / maxTorque);
        disk.temp = Math.Clamp(disk.temp, 0f, 2f);
        if (disk.mesh == null) return;
        // Each disk has its own block because the disks differ in heat while the body's block is
        // shared.
        disk.block ??= new PropertyBlock();
        disk.block.SetFloat(GameShaderProperty.BrakeDiskHeat, disk.temp);
        disk.mesh.SetPropertyBlock(disk.block);
    }

    void SetWheelFriction(VehicleController cc, float j)
    {
        var maxSteer = cc.steering.maximumSteerAngle;
        for (var i = 0; i < wheelControllers.Count; i++)
        {
            var w = wheelControllers[i];
            var local = w.Transform.LocalPosition;
            var rear = local.Z < 0f;
            var driftRear = driftMode && rear;
            // Drifting rear wheels lose lengthwise grip: with grip at 1 and a modifier of 0.5 they
            // get 0.425. All other wheels get the class grip plus the handling term.
            w.longitudinalFrictionGrip = driftRear ? 0.85f * grip * driftSlipModifier : j + grip;
            w.lateralFrictionStiffness = driftRear ? driftLateralStiffness : 2f;
            // Opponents get the handling term twice, which gives them slightly more sideways grip
            // at speed.
            w.lateralFrictionGrip = driftRear ? driftLateralGrip : AI ? grip + 2f * j : grip + j;
            // Steering leans the wheels by up to 6, with opposite signs left and right. Half of
            // full lock on a wheel at positive X gives 3, and drift mode takes the drift level off
            // every wheel.
            var side = local.X < 0f ? -6f : 6f;
            var steerShare = maxSteer > 0f ? w.steerAngle / maxSteer : 0f;
            w.camber = (driftMode ? -driftUpgrade : 0f) + steerShare * side;
        }
    }

    protected override void OnPhysicsStep()
    {
        var body = Body;
        var cc = carController;
        if (body == null || cc == null) return;
        var dt = Time.DeltaTime;
        var mass = body.Mass;
        var t = Transform;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var velocity = body.Velocity;
        var grounded = cc.IsGrounded;

        if (driftMode)
        {
            // Normalizing a near-zero velocity would yield invalid numbers, so a standing vehicle
            // uses a zero direction, which fails the forward test below.
            var dir = velocity.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(velocity);
            driftAngle = Math.Clamp(MathUtil.SignedAngle(dir, forward, up), -90f, 90f);
            var lateral = Vector3.Dot(velocity, right);
            var s = Math.Clamp(speed / 100f, 0f, 1f);
            // The assist acts only while the vehicle rolls forward on its wheels at more than 10
            // displayed.
            if (Vector3.Dot(dir, forward) > 0f && speed > 10f && grounded)
            {
                if (MathF.Abs(driftAngle) > 10f)
                {
                    var frontZ = wheelControllers.Count > 0 ? wheelControllers[0].Transform.LocalPosition.Z : 0f;
                    // As far behind the origin as the first wheel sits in front of it, so the push
                    // turns the vehicle as well as moving it.
                    var point = t.Position - forward * frontZ;
                    // The angle is beyond 10 here, so the clamp to ±1 only supplies its sign. At
                    // 45 degrees, 5 units of sideways speed, 1500 kg and drift level 3 the push is
                    // 3750; at drift level 0 it is 0.
                    var push = MathF.Abs(driftAngle) / 45f * MathF.Abs(lateral) * mass * 0.5f * Math.Clamp(driftAngle, -1f, 1f) * driftRatio;
                    body.AddForceAtPosition(right * push, point);
                    // Scaled by time, so the step length does not matter: 30 degrees at 100
                    // displayed or more with drift level 3 scores 30 a second.
                    driftScore += driftRatio * s * MathF.Abs(driftAngle) * dt;
                    steeringTarget = driftRatio * -driftAngle;
                }
                else steeringTarget = 0f;
            }
            // The allowed yaw rate falls from 2 at rest to 1 at 100 displayed and above. Only the
            // part about the vertical is corrected; pitch and roll rates stay as they are.
            var limit = 2f - s;
            var w = body.AngularVelocity;
            var yaw = Vector3.Dot(w, up);
            var clamped = Math.Clamp(yaw, -limit, limit);
            if (clamped != yaw) body.AngularVelocity = w + up * (clamped - yaw);
            // Drift mode skips everything below: the yaw push, the levelling in the air and the
            // downforce.
            return;
        }

        var yawRate = Vector3.Dot(body.AngularVelocity, up);
        // Slow turning, up to 0.2, is left alone. Above that the force grows with the yaw rate:
        // 750 for 1500 kg at a rate of 1.
        if (MathF.Abs(yawRate) > 0.2f) body.AddForceAtPosition(right * (yawRate * mass * 0.5f), t.Position - forward * 1.5f);

        if (!grounded && speed > 1f)
        {
            var e = t.LocalEulerAngles;
            // Levels the vehicle in the air. The torque reaches its cap, the mass, at an angle of
            // 2, so larger tilts are not corrected any harder.
            var p = Math.Clamp(MathUtil.WrapAngle(-e.X) * mass * 0.5f, -mass, mass);
            var r = Math.Clamp(MathUtil.WrapAngle(-e.Z) * mass * 0.5f, -mass, mass);
            body.AddTorque(right * p + forward * r);
            // Applied per step and not scaled by time: ten steps leave about 35 % of the spin, so
            // another step rate changes how fast it dies out.
            body.AngularVelocity *= 0.9f;
        }

        // the push down is per step, scaled so it is as strong as one push per frame at 60 frames a second
        if (grounded) body.AddForce(-up * (mass * speedRatio * downForce * downforceRatio * DownforceFrameRate * dt));
    }

    /// <summary>The frame rate whose once-per-frame downforce push the per-step push matches.</summary>
    public const float DownforceFrameRate = 60f;

    public void PopOnRevLimiter()
    {
        if (Runtime.Random.Value < exhaustFlamesCharge) StartFlash(true);
    }

    public void PopOnFlutter()
    {
        if (Runtime.Random.Value < exhaustFlamesCharge) StartFlash(true);
    }

    public void PopDownShift()
    {
        // Needs a gear above 1, so changes down to first, neutral or reverse do not pop if the
        // gear has already changed when the event arrives.
        if (carController != null && carController.transmission.Gear > 1 && Runtime.Random.Value < exhaustFlamesCharge) StartFlash(true);
    }

    void StartFlash(bool chain)
    {
        if (flashContainer == null || !IsActiveAndEnabled) return;
        if (exhaustFlamesCount >= MaxExhaustFlashes) return;
        // Raised before the routine starts, so flashes still waiting count towards the limit.
        // Flash lowers it when it ends.
        exhaustFlamesCount++;
        StartRoutine(Flash(chain));
    }

    IEnumerator Flash(bool chain)
    {
        while (flashPlaying) yield return null;
        flashPlaying = true;
        isExhaustFlamePoping = true;
        // Stretches the flame along Z only: twice its length with nitrous, 1.3 times without.
        var target = (carController?.nitrous.IsBoosting ?? false) ? 2f : 1.3f;
        var volume = Runtime.Random.Range(0.6f, 1f);
        if (exhaustPop != null)
        {
            exhaustPop.Output ??= Game?.audioMixerGroup;
            var clip = exhaustSound.Count > 0 ? exhaustSound[Runtime.Random.Range(0, exhaustSound.Count)] : null;
            exhaustPop.PlayOneShot(clip, volume);
        }
        carController?.sound.PlayExhaustPop(volume);
        SetFlames(true, Vector3.Zero);

        var t0 = Time.Time;
        float e;
        // Grows from nothing to full size in 0.1 s.
        while ((e = Time.Time - t0) < 0.1f)
        {
            var g = e / 0.1f;
            SetFlames(true, new Vector3(g, g, g * target));
            yield return null;
        }
        while ((e = Time.Time - t0) < 0.15f)
        {
            // Shrinks from 1 to 0.25 by 0.15 s, after which the flame is hidden. The pause that
            // follows separates it from the next flash.
            var f = 1f - 1.5f * (e - 0.1f) / 0.1f;
            SetFlames(true, new Vector3(f, f, f * target));
            yield return null;
        }
        SetFlames(false, Vector3.Zero);
        yield return Wait.Seconds(0.1f);
        flashPlaying = false;
        isExhaustFlamePoping = false;
        // a chained flash always brings one more, which itself chains on only now and then
        if (chain) StartFlash(Runtime.Random.Value < 0.3f);
        // Given back only after the chained start above, so with four flashes counted the chain is
        // refused and ends.
        exhaustFlamesCount--;
    }

    void SetFlames(bool show, Vector3 scale)
    {
        for (var i = 0; i < exhaustFlash.Count; i++)
        {
            var r = exhaustFlash[i];
            r.Enabled = show;
            r.Transform.LocalScale = scale;
        }
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        // Contacts made by the vehicle's own trigger colliders are ignored; its solid colliders
        // are what count.
        if (!contact.Self.IsTrigger && contact.CompareTag(Tags.Water)) TouchWater();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.OtherObject.CompareTag(Tags.Water)) TouchWater();
    }

    /// <summary>The player's vehicle went into water: what happens depends on what the player is doing.</summary>
    void TouchWater()
    {
        if (AI) return;
        var gm = Game;
        var screen = gm?.uIManager?.loadingScreen;
        // A reset may already be running behind the loading screen, so further contacts are
        // ignored until it closes.
        if (screen != null && screen.IsOpen) return;
        UiUtilities.Instance?.PlaySound("Water");
        var player = gm?.player;
        if (player == null) return;
        switch (player.action)
        {
            // Stops the vehicle and keeps the gas from restarting the engine until a retune sets
            // startOnThrottle again. The action then becomes Wait, which has no case here, so
            // further contacts do not add more notifications.
            case Player.Action.None:
                SetState(VehicleState.BrakeOnly);
                if (carController != null)
                {
                    carController.engine.startOnThrottle = false;
                    carController.engine.Stop();
                }
                gm!.uIManager?.notificationDialog?.AddNotification("Warning", "Your car is flooded!", "Reset vehicle", () => gm.inputManager?.ResetVehicle());
                player.action = Player.Action.Wait;
                break;
            case Player.Action.Job:
                gm!.inputManager?.ResetVehicle();
                break;
            case Player.Action.Race:
                var race = gm!.currentRaceEvent;
                if (race == null) break;
                // With a loading screen the reset is handed to it as a callback; without one it
                // runs directly.
                if (screen != null) screen.Open(null, race.ResetVehicle, null, true, true, false);
                else race.ResetVehicle();
                break;
        }
    }

    /// <summary>Switches the lamps, boost and flames off when the player leaves (or the vehicle is disabled).</summary>
    public void PlayerExit()
    {
        if (_materialPropertyBlock != null)
        {
            _materialPropertyBlock.SetFloat(GameShaderProperty.LightsIntensity, 0f);
            _materialPropertyBlock.SetFloat(GameShaderProperty.BrakeLightIntensity, 0f);
            _materialPropertyBlock.SetFloat(GameShaderProperty.ReverseLightIntensity, 0f);
            _materialPropertyBlock.SetFloat(GameShaderProperty.LeftBlinkerIntensity, 0f);
            _materialPropertyBlock.SetFloat(GameShaderProperty.RightBlinkerIntensity, 0f);
            for (var i = 0; i < mainMaterials.Count; i++) mainMaterials[i].renderer?.SetPropertyBlock(_materialPropertyBlock);
        }
        if (headlights != null) headlights.Enabled = false;
        if (carController != null) carController.input.Boost = false;
        // Grip, steering and shift points were tuned for drifting, so clearing the flag needs a
        // retune.
        if (driftMode)
        {
            driftMode = false;
            UpdateTuning();
        }
        for (var i = 0; i < exhaustFlash.Count; i++) exhaustFlash[i].Enabled = false;
    }

    /// <summary>Writes the paint (the opponent set for <see cref="AI"/>) into the body and rim renderers.</summary>
    public void UpdateColors()
    {
        // Made on first use, so the paint methods can be called in any order.
        _materialPropertyBlock ??= new PropertyBlock();
        if (AI)
        {
            ChangeBodyColor(mainColorAI, secondColorAI, thirdColorAI, glassColorAI);
            ChangeRimColor(wheelsColorAI);
        }
        else
        {
            ChangeBodyColor(mainColor, secondColor, thirdColor, glassColor);
            ChangeRimColor(wheelsColor);
        }
        // From here on OnFrame may write lamp values into the block.
        _initColors = true;
    }

    public void ChangeBodyColor(Color main, Color second, Color third, Color glass)
    {
        _materialPropertyBlock ??= new PropertyBlock();
        var block = _materialPropertyBlock;
        foreach (var m in mainMaterials)
        {
            // The block carries over from one renderer to the next, so a slot that is not flagged
            // keeps the colour last written to it.
            if (m.main) block.SetColor(GameShaderProperty.MainColor, main);
            if (m.second) block.SetColor(GameShaderProperty.SecondColor, second);
            if (m.third) block.SetColor(GameShaderProperty.ThirdColor, third);
            block.SetColor(ShaderProperty.GlassColor, glass);
            m.renderer?.SetPropertyBlock(block);
        }
    }

    public void ChangeRimColor(Color rim)
    {
        // Uses the same block as the body, so the rims also receive the paint and lamp values it
        // holds.
        _materialPropertyBlock ??= new PropertyBlock();
        _materialPropertyBlock.SetColor(GameShaderProperty.WheelsColor, rim);
        foreach (var m in wheelsMaterials) m.renderer?.SetPropertyBlock(_materialPropertyBlock);
    }
}
