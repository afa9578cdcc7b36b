using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// A raycast wheel: a ray from this object's position down the body's up axis finds the ground; a spring and damper
/// carry the load, and the tyre pushes the body through slip-based friction (longitudinal and lateral curves, combined
/// in a friction circle). Placed on a child of the vehicle body at the top of the suspension travel.
/// Inside a <see cref="VehicleController"/> the vehicle steps it with the drivetrain; on its own (traffic cars, a
/// trailer, a disabled vehicle) it steps itself from <see cref="motorTorque"/>, <see cref="brakeTorque"/> and
/// <see cref="steerAngle"/>.
/// </summary>
public sealed class WheelController : Component
{
    const float Gravity = 9.81f;
    const float CamberThrust = 0.3f;

    public float radius = 0.35f;
    public float width = 0.25f;

    /// <summary>Mass of the wheel (kg); its spin inertia is that of a disc of <see cref="radius"/>.</summary>
    public float mass = 20f;

    /// <summary>Spring force at full compression (N), shaped by <see cref="springCurve"/>.</summary>
    public float springMaxForce = 16000f;

    /// <summary>Suspension travel (world units).</summary>
    public float springMaxLength = 0.3f;

    /// <summary>Spring force share (0..1) over the compression (0 = fully extended, 1 = fully compressed).</summary>
    public Curve springCurve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Damper force per unit of compression speed, while compressing and while extending (N·s/unit).</summary>
    public float damperBumpRate = 3000f;
    public float damperReboundRate = 6000f;

    /// <summary>The tyre load (N) is capped at this; above it more spring force gives no more grip.</summary>
    public float maxLoad = 10000f;

    /// <summary>Torque (N·m) that resists the wheel's rolling.</summary>
    public float rollingResistanceTorque = 10f;

    public float longitudinalFrictionStiffness = 1f;
    public float longitudinalFrictionGrip = 1f;
    public float lateralFrictionStiffness = 1f;
    public float lateralFrictionGrip = 1f;

    /// <summary>Exponent of the friction circle: 1 = circle, above 1 squarer (combined slip keeps more grip), below 1 diamond-like.</summary>
    public float frictionCircleShape = 1f;

    /// <summary>0..1: how strongly the friction circle limits combined longitudinal and lateral force.</summary>
    public float frictionCircleStrength = 1f;

    public FrictionCurve longitudinalCurve = FrictionCurve.DefaultLongitudinal();
    public FrictionCurve lateralCurve = FrictionCurve.DefaultLateral();

    /// <summary>Camber (degrees; positive leans the top of the wheel outwards). It tilts the wheel and adds camber thrust.</summary>
    public float camber;

    /// <summary>
    /// Height above the contact patch (world units) at which the cornering force acts on the body; higher means less
    /// body roll. Drive and brake forces act at the contact patch, so the load moves between the axles as the
    /// centre-of-mass height says.
    /// </summary>
    public float forceApplicationPointDistance;

    /// <summary>
    /// Moves where drive and brake forces act: 0 at the contact patch, 1 up at the centre-of-mass height (no squat or dive),
    /// negative below the ground (more squat and dive).
    /// </summary>
    public float antiSquat;

    /// <summary>Layers the wheel can stand on.</summary>
    public LayerMask layerMask = LayerMask.Everything;

    /// <summary>Push the body under the wheel back (a car standing on another car or a moving platform).</summary>
    public bool applyForceToOtherBodies = true;

    /// <summary>Wheel mesh; posed every frame.</summary>
    public Transform? visual;

    /// <summary>Where the drawn wheel sits off its suspension point, in the vehicle's frame (a knock from a crash). Only the drawing moves.</summary>
    public Vector3 visualOffset;

    /// <summary>Drive torque (N·m). Written by the vehicle; set it yourself for a wheel that runs on its own.</summary>
    public float motorTorque;

    /// <summary>Brake torque (N·m). Written by the vehicle; set it yourself for a wheel that runs on its own.</summary>
    public float brakeTorque;

    /// <summary>Steer angle (degrees, positive turns right). Written by the vehicle; set it yourself for a wheel that runs on its own.</summary>
    public float steerAngle;

    /// <summary>Sub-steps of the spin integration when the wheel runs on its own.</summary>
    public int standaloneSubsteps = 1;

    // bound by the vehicle or found at start
    internal VehicleController? owner;
    IVehicleBody? body;
    float massShare = 250f;
    bool isLeft;

    // run-time state
    float angularVelocity;
    float xDef, yDef;
    float springLength;
    bool prepared;
    float prevSpringLength = -1f;
    float compressionVelocity;
    float suspensionForce;
    float load;
    float vx, vy;
    float lateralForceRaw;
    float scaleX = 1f, scaleY = 1f;
    float fxSum, fySum;
    int substepCount;
    float brakeSum, driveSum;
    float spin;
    float effectiveCamber;
    Vector3 up = Vector3.UnitY, forwardDir = Vector3.UnitZ, sideDir = Vector3.UnitX;
    Vector3 normal = Vector3.UnitY;
    Vector3 contactPoint;
    Vector3 mountPoint;
    Quaternion bodyRotation = Quaternion.Identity;
    GroundHit hit;
    IVehicleBody? groundBody;
    float bumpStopForce;

    internal float driveTorqueThisSubstep;
    internal float absFactor = 1f;
    internal float camberOverride = float.NaN;

    public float AngularVelocity => angularVelocity;
    public float RPM => angularVelocity * 60f / (2f * MathF.PI);
    public bool IsGrounded { get; private set; }
    public Vector3 HitPoint => contactPoint;
    public Vector3 HitNormal => normal;
    public GroundSurface Surface { get; private set; } = GroundSurface.Asphalt;

    /// <summary>Length of the spring now (0 = fully compressed).</summary>
    public float SpringLength => springLength;

    /// <summary>0 = fully extended, 1 = fully compressed.</summary>
    public float Compression => springMaxLength > 1e-4f ? MathUtil.Clamp01(1f - springLength / springMaxLength) : (IsGrounded ? 1f : 0f);

    /// <summary>Vertical tyre load (N).</summary>
    public float Load => load;
    public float SuspensionForce => suspensionForce;
    public float LongitudinalForce { get; private set; }
    public float LateralForce { get; private set; }

    /// <summary>Slip ratio: (wheel surface speed − road speed) / road speed; positive when spinning, −1 when locked.</summary>
    public float SlipRatio { get; private set; }

    /// <summary>Slip angle (degrees).</summary>
    public float SlipAngle { get; private set; }

    /// <summary>Longitudinal slip normalised to 0..1: 0.5 at the tyre's peak, 1 when spinning or locked.</summary>
    public float LongitudinalSlip { get; private set; }

    /// <summary>Lateral slip normalised to 0..1: 0.5 at the tyre's peak, 1 when sliding sideways.</summary>
    public float LateralSlip { get; private set; }

    /// <summary>Speed of the ground under the wheel along its heading (m/s).</summary>
    public float ForwardSpeed => vx;

    /// <summary>Camber in use (degrees), including a solid axle's tilt.</summary>
    public float Camber => effectiveCamber;

    /// <summary>Spin inertia (kg·m²): the wheel's own plus its share of the differential it hangs on.</summary>
    public float Inertia => MathF.Max(0.5f * MathF.Max(mass, 0f) * radius * radius + drivetrainInertia, 0.05f);

    internal float drivetrainInertia;

    /// <summary>World pose of the wheel centre, for placing a mesh (follows the drawn pose of the body).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var frame = Transform.Parent?.Rotation ?? bodyRotation;
        var u = Vector3.Transform(Vector3.UnitY, frame);
        var length = prepared ? springLength : MathF.Max(float.IsFinite(springMaxLength) ? springMaxLength : 0f, 0f);
        position = Transform.Position - u * length;
        var angle = float.IsFinite(steerAngle) ? steerAngle : 0f;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (isLeft ? 1f : -1f) * effectiveCamber * MathUtil.Deg2Rad);
        var spinQ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
        rotation = Quaternion.Normalize(frame * steer * roll * spinQ);
        if (!float.IsFinite(rotation.W)) rotation = frame;
    }

    protected override void OnStart()
    {
        if (owner == null) BindStandalone();
    }

    // a wheel switched back on (a pooled car placed somewhere new) starts from rest, not from where it was left
    protected override void OnEnable() => ResetState();

    protected override void OnPhysicsStep()
    {
        if (owner != null && owner.IsActiveAndEnabled && owner.Body != null) return;
        if (body == null) BindStandalone();
        if (body == null) return;
        var dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        Prepare(body, dt);
        var n = Math.Clamp(standaloneSubsteps, 1, 20);
        var h = dt / n;
        for (var i = 0; i < n; i++)
        {
            driveTorqueThisSubstep = motorTorque;
            Substep(h, MathF.Max(brakeTorque, 0f));
        }
        Finish(body, dt);
    }

    protected override void OnLateFrame()
    {
        if (visual == null || (owner != null && owner.IsActiveAndEnabled)) return;
        UpdateVisual();
    }

    internal void UpdateVisual()
    {
        if (visual == null) return;
        GetWorldPose(out var p, out var r);
        if (visualOffset != Vector3.Zero) p += Vector3.Transform(visualOffset, Transform.Parent?.Rotation ?? bodyRotation);
        visual.SetPositionAndRotation(p, r);
    }

    void BindStandalone()
    {
        body = VehicleBodies.Resolve(this);
        if (body == null) return;
        var count = 0;
        var parent = Transform.Parent;
        if (parent != null)
            foreach (var c in parent.Children)
                if (c.SceneObject.GetComponent<WheelController>() != null) count++;
        Bind(body, body.Mass / Math.Max(count, 1));
    }

    internal void Bind(IVehicleBody b, float share)
    {
        body = b;
        massShare = float.IsFinite(share) && share > 0.01f ? share : 1f;
        var local = Vector3.Transform(Transform.Position - b.Position, Quaternion.Inverse(b.Rotation));
        isLeft = local.X < 0f;
    }

    internal void ResetState()
    {
        angularVelocity = xDef = yDef = 0f;
        prevSpringLength = -1f;
        scaleX = scaleY = 1f;
    }

    /// <summary>Ray, suspension and the lateral tyre state, once per physics step.</summary>
    internal void Prepare(IVehicleBody b, float dt)
    {
        prepared = true;
        bodyRotation = b.Rotation;
        up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        mountPoint = Transform.Position;
        fxSum = fySum = brakeSum = driveSum = 0f;
        substepCount = 0;
        bumpStopForce = 0f;
        effectiveCamber = float.IsFinite(camberOverride) ? camberOverride : (float.IsFinite(camber) ? camber : 0f);
        var maxLength = MathF.Max(float.IsFinite(springMaxLength) ? springMaxLength : 0f, 0f);
        var r = MathF.Max(float.IsFinite(radius) ? radius : 0f, 0.01f);
        var grounded = b.CastGround(mountPoint, -up, maxLength + r, layerMask, out hit)
            && float.IsFinite(hit.Distance) && float.IsFinite(hit.Point.X);
        IsGrounded = grounded;
        if (!grounded)
        {
            springLength = maxLength;
            prevSpringLength = maxLength;
            compressionVelocity = 0f;
            suspensionForce = load = 0f;
            xDef = yDef = 0f;
            vx = vy = 0f;
            lateralForceRaw = 0f;
            SlipRatio = SlipAngle = LongitudinalSlip = LateralSlip = 0f;
            LongitudinalForce = LateralForce = 0f;
            Surface = GroundSurface.Asphalt;
            groundBody = null;
            contactPoint = mountPoint - up * (maxLength + r);
            normal = up;
            return;
        }
        Surface = hit.Surface ?? GroundSurface.Asphalt;
        groundBody = hit.Body;
        normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : up;
        contactPoint = hit.Point;
        springLength = Math.Clamp(hit.Distance - r, 0f, maxLength);
        if (prevSpringLength < 0f) prevSpringLength = springLength;
        compressionVelocity = (prevSpringLength - springLength) / dt;
        prevSpringLength = springLength;

        var m = massShare;
        var compression = maxLength > 1e-4f ? 1f - springLength / maxLength : 1f;
        var spring = MathF.Max(springMaxForce, 0f) * MathF.Max(springCurve.Evaluate(compression), 0f);
        var rate = compressionVelocity > 0f ? damperBumpRate : damperReboundRate;
        // a damper stiffer than the step can carry would overshoot; cap it
        rate = Math.Clamp(float.IsFinite(rate) ? rate : 0f, 0f, 0.9f * m / dt);
        var damper = rate * compressionVelocity;
        var force = spring + damper;
        if (!float.IsFinite(force) || force < 0f) force = 0f;

        // bump stop: the tyre is pressed into the ground beyond the spring's travel (always so with no travel at all)
        var pointVelocity = b.GetPointVelocity(contactPoint);
        if (groundBody != null) pointVelocity -= groundBody.GetPointVelocity(contactPoint);
        var penetration = r - hit.Distance;
        if (penetration > 0f)
        {
            var vn = Vector3.Dot(pointVelocity, normal);
            var stop = m * MathF.Max(-vn, 0f) / dt * 0.6f + m * penetration / (dt * dt) * 0.15f;
            bumpStopForce = Math.Clamp(float.IsFinite(stop) ? stop : 0f, 0f, m * Gravity * 40f);
        }
        suspensionForce = force;
        var verticalLoad = (force + bumpStopForce) * MathF.Max(Vector3.Dot(up, normal), 0f);
        load = Math.Clamp(verticalLoad, 0f, MathF.Max(maxLoad, 0f));

        // tyre frame on the ground plane
        var heading = Vector3.Transform(Vector3.UnitZ, bodyRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float.IsFinite(steerAngle) ? steerAngle : 0f) * MathUtil.Deg2Rad));
        var f = heading - normal * Vector3.Dot(heading, normal);
        forwardDir = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.Transform(Vector3.UnitZ, bodyRotation);
        sideDir = Vector3.Cross(normal, forwardDir);
        vx = Vector3.Dot(pointVelocity, forwardDir);
        vy = Vector3.Dot(pointVelocity, sideDir);
        if (!float.IsFinite(vx)) vx = 0f;
        if (!float.IsFinite(vy)) vy = 0f;

        // lateral: contact-patch deflection that relaxes over a rolling distance (a spring at a standstill)
        var relax = RelaxationLength;
        var yOld = yDef;
        yDef = (yDef + vy * dt) / (1f + dt * MathF.Abs(vx) / relax);
        yDef = Math.Clamp(yDef, -relax, relax);
        var muY = MathF.Max(lateralFrictionGrip, 0f) * MathF.Max(Surface.grip, 0f);
        var stY = MathF.Max(lateralFrictionStiffness, 0.01f);
        var limitY = muY * load;
        var slipTan = yDef / relax;
        var fy = -MathF.Sign(yDef) * limitY * lateralCurve.Evaluate(stY * MathF.Abs(slipTan));
        var cy = Damping(limitY * stY * lateralCurve.InitialSlope / relax, load, dt);
        fy -= cy * (yDef - yOld) / dt;
        // camber thrust towards the side the top of the wheel leans to
        var outward = isLeft ? -1f : 1f;
        fy += load * CamberThrust * MathF.Sin(effectiveCamber * MathUtil.Deg2Rad) * outward;
        lateralForceRaw = float.IsFinite(fy) ? Math.Clamp(fy, -limitY, limitY) : 0f;

        var alpha = MathF.Atan2(vy, MathF.Max(MathF.Abs(vx), 0.5f));
        SlipAngle = alpha * MathUtil.Rad2Deg;
        LateralSlip = MathUtil.Clamp01(MathF.Abs(MathF.Tan(Math.Clamp(alpha, -1.4f, 1.4f))) * stY / (2f * lateralCurve.PeakSlip));
        if (MathF.Abs(vx) < 0.5f && MathF.Abs(vy) < 0.3f) LateralSlip *= MathF.Abs(vy) / 0.3f;
    }

    float RelaxationLength => MathF.Max(MathF.Max(radius, 0f), 0.15f);

    /// <summary>Damping for a tyre spring of stiffness k carrying a load: about a third of critical, and never more than the step can carry.</summary>
    static float Damping(float k, float loadN, float dt)
    {
        var m = MathF.Max(loadN / Gravity, 0.01f);
        var c = 0.6f * MathF.Sqrt(MathF.Max(k, 0f) * m);
        c = MathF.Min(c, 0.5f * m / dt);
        return float.IsFinite(c) ? c : 0f;
    }

    float ForceX(float x, float xOld, float h, float limit, float st, float c)
    {
        var relax = RelaxationLength;
        return MathF.Sign(x) * limit * longitudinalCurve.Evaluate(st * MathF.Abs(x) / relax) + c * (x - xOld) / h;
    }

    /// <summary>One spin sub-step: drive torque (in <see cref="driveTorqueThisSubstep"/>), brake torque and the tyre's longitudinal force.</summary>
    internal void Substep(float h, float brake)
    {
        var drive = driveTorqueThisSubstep;
        driveTorqueThisSubstep = 0f;
        if (!float.IsFinite(drive)) drive = 0f;
        if (!float.IsFinite(brake)) brake = 0f;
        var r = MathF.Max(radius, 0.01f);
        var inertia = Inertia;
        var resist = MathF.Max(rollingResistanceTorque, 0f) * MathF.Max(Surface.rollingResistance, 0f) * (IsGrounded ? 1f : 0.1f);
        substepCount++;
        brakeSum += brake;
        driveSum += drive;
        if (!IsGrounded)
        {
            var free = angularVelocity + drive * h / inertia;
            angularVelocity = Friction(free, (brake + resist) * h / inertia);
            scaleX = scaleY = 1f;
            return;
        }
        var relax = RelaxationLength;
        var a = h * MathF.Abs(vx) / relax;
        var muX = MathF.Max(longitudinalFrictionGrip, 0f) * MathF.Max(Surface.grip, 0f);
        var stX = MathF.Max(longitudinalFrictionStiffness, 0.01f);
        var limit = muX * load;
        var c = Damping(limit * stX * longitudinalCurve.InitialSlope / relax, load, h) * 0.5f;
        var xOld = xDef;

        var xPred = Math.Clamp((xOld + (angularVelocity * r - vx) * h) / (1f + a), -relax, relax);
        var f0Raw = ForceX(xPred, xOld, h, limit, stX, c);
        var f0 = Math.Clamp(f0Raw, -limit, limit) * scaleX;
        // slope of the force against the wheel speed, for an implicit spin update (none once the tyre slides)
        var k = 0f;
        if (MathF.Abs(f0Raw) < limit)
        {
            var u = stX * MathF.Abs(xPred) / relax;
            var dCurve = MathF.Max((longitudinalCurve.Evaluate(u + 0.002f) - longitudinalCurve.Evaluate(u)) / 0.002f, 0f);
            var dFdx = limit * stX / relax * dCurve + c / h;
            k = dFdx * r * h / (1f + a) * scaleX;
        }
        var denom = inertia + h * r * k;
        var freeW = angularVelocity + h * (drive - r * f0) / denom;
        angularVelocity = Friction(freeW, h * (brake + resist) / denom);

        xDef = Math.Clamp((xOld + (angularVelocity * r - vx) * h) / (1f + a), -relax, relax);
        var fx = Math.Clamp(ForceX(xDef, xOld, h, limit, stX, c), -limit, limit);
        if (!float.IsFinite(fx)) { fx = 0f; xDef = 0f; }

        // combined slip: both directions share one slip budget, so a spinning or locked tyre loses cornering grip
        var stY = MathF.Max(lateralFrictionStiffness, 0.01f);
        var px = longitudinalCurve.PeakSlip;
        var py = lateralCurve.PeakSlip;
        var ux = stX * MathF.Abs(xDef) / relax / px;
        var uy = stY * MathF.Abs(yDef) / relax / py;
        var p = 2f * Math.Clamp(frictionCircleShape, 0.25f, 4f);
        var combined = MathF.Pow(MathF.Pow(ux, p) + MathF.Pow(uy, p), 1f / p);
        float sx = 1f, sy = 1f;
        if (combined > 1e-4f)
        {
            sx = ux > 1e-4f ? longitudinalCurve.Evaluate(combined * px) / longitudinalCurve.Evaluate(ux * px) * (ux / combined)
                : longitudinalCurve.Evaluate(combined * px) / (longitudinalCurve.InitialSlope * px * combined);
            sy = uy > 1e-4f ? lateralCurve.Evaluate(combined * py) / lateralCurve.Evaluate(uy * py) * (uy / combined)
                : lateralCurve.Evaluate(combined * py) / (lateralCurve.InitialSlope * py * combined);
        }
        var strength = MathUtil.Clamp01(frictionCircleStrength);
        sx = 1f + (Math.Clamp(float.IsFinite(sx) ? sx : 1f, 0f, 1f) - 1f) * strength;
        sy = 1f + (Math.Clamp(float.IsFinite(sy) ? sy : 1f, 0f, 1f) - 1f) * strength;
        scaleX = sx;
        scaleY = sy;
        fxSum += fx * sx;
        fySum += lateralForceRaw * sy;
    }

    /// <summary>Normalised slip of a braking wheel right now (0 when the wheel is not turning slower than the road).</summary>
    internal float BrakingSlip()
    {
        if (!IsGrounded) return 0f;
        var surface = angularVelocity * MathF.Max(radius, 0.01f);
        var slip = surface - vx;
        if (MathF.Sign(slip) == MathF.Sign(vx) || MathF.Abs(vx) < 0.1f) return 0f;
        var ratio = MathF.Abs(slip) / MathF.Max(MathF.Abs(vx), 1f);
        return MathUtil.Clamp01(ratio * MathF.Max(longitudinalFrictionStiffness, 0.01f) / (2f * longitudinalCurve.PeakSlip));
    }

    static float Friction(float w, float dw)
    {
        if (!float.IsFinite(w)) return 0f;
        if (MathF.Abs(w) <= dw) return 0f;
        return w - MathF.Sign(w) * dw;
    }

    /// <summary>Pushes the body with the suspension and the averaged tyre forces of this step.</summary>
    internal void Finish(IVehicleBody b, float dt)
    {
        var n = Math.Max(substepCount, 1);
        motorTorque = owner != null && owner.IsActiveAndEnabled ? driveSum / n : motorTorque;
        if (owner != null && owner.IsActiveAndEnabled) brakeTorque = brakeSum / n;
        spin += angularVelocity * dt;
        if (spin > MathF.PI * 2f || spin < -MathF.PI * 2f) spin %= MathF.PI * 2f;
        if (!float.IsFinite(angularVelocity)) angularVelocity = 0f;
        var r = MathF.Max(radius, 0.01f);
        SlipRatio = IsGrounded ? (angularVelocity * r - vx) / MathF.Max(MathF.Abs(vx), 1f) : 0f;
        var stX = MathF.Max(longitudinalFrictionStiffness, 0.01f);
        LongitudinalSlip = IsGrounded ? MathUtil.Clamp01(MathF.Abs(SlipRatio) * stX / (2f * longitudinalCurve.PeakSlip)) : 0f;
        if (!IsGrounded) return;

        var fx = fxSum / n;
        var fy = fySum / n;
        LongitudinalForce = fx;
        LateralForce = fy;
        var point = contactPoint + up * (float.IsFinite(forceApplicationPointDistance) ? forceApplicationPointDistance : 0f);
        // drive and brake forces act from the contact patch, below the centre of mass, so they move load between the
        // axles; antiSquat moves them up towards the centre-of-mass height (less squat) or below the ground (more)
        var comHeight = MathF.Max(Vector3.Dot(b.WorldCenterOfMass - contactPoint, up), 0f);
        var drivePoint = contactPoint + up * ((float.IsFinite(antiSquat) ? antiSquat : 0f) * comHeight);
        var suspension = up * suspensionForce + normal * bumpStopForce;
        var lateral = sideDir * fy;
        var longitudinal = forwardDir * fx;
        if (!IsFinite(suspension) || !IsFinite(lateral) || !IsFinite(longitudinal))
        {
            ResetState();
            return;
        }
        b.AddForceAtPosition(suspension + lateral, point);
        b.AddForceAtPosition(longitudinal, drivePoint);
        if (applyForceToOtherBodies && groundBody != null)
            groundBody.AddForceAtPosition(-(suspension + lateral + longitudinal), contactPoint);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
