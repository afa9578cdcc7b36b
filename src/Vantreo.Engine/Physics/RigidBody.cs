/*
 * Bridges a component and its Jitter body. Setters store a value in a field and also write it to
 * the live body when there is one; OnBodyCreated copies the stored values in, and OnBodyRemoved
 * saves a dynamic body's velocities. Continuous forces gather in fields until PreStep turns them
 * into velocity, while impulses change velocity at once. PreStep also converts kinematic targets
 * into the speeds that reach them in one step. PostStep then writes frozen axes back to the locked
 * pose, which is captured anew whenever constraints are applied or the body is teleported.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vantreo.Engine;

/// <summary>
/// Makes its object a simulated body. The colliders on the object and its children (down to the next rigid body)
/// make up its shape. After each physics step the body writes its pose to its transform; moving the transform from
/// game code teleports the body at the next step. Forces added during a step act on that step.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>
    /// Null while there is no simulated body. This class never assigns it, so members either test
    /// it or, like PreStep, rely on the caller.
    /// </summary>
    internal PhysicsBody? body;
    internal float mass = 1f;
    /// <summary>
    /// Null means the centre follows the shapes; a value overrides them.
    /// </summary>
    internal Vector3? userCenterOfMass;
    internal Vector3? userInertia;
    internal Vector3 autoInertia = Vector3.One;
    float linearDrag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    RigidBodyConstraints constraints;
    Vector3 velocity, angularVelocity; // kept while not in the world

    /// <summary>
    /// World-space sums, with torque taken about the centre of mass. PreStep spends and clears
    /// them.
    /// </summary>
    Vector3 force, torque;
    bool hasForce;
    /// <summary>
    /// Pending kinematic targets. A null one leaves that half of the pose as it is.
    /// </summary>
    Vector3? movePosition;
    Quaternion? moveRotation;
    bool kinematicMoved;
    /// <summary>
    /// The locked position is the centre of mass in world space, not the object's origin.
    /// </summary>
    Vector3 lockedPosition;
    Quaternion lockedRotation = Quaternion.Identity;
    /// <summary>
    /// The dt that the body's damping was computed for; -1 matches no real step, so PreStep
    /// recomputes.
    /// </summary>
    float dampingDt = -1f;

    public float Mass
    {
        get => mass;
        set
        {
            // Mass is a divisor in AddForce and PreStep, so zero, negative, NaN and infinite
            // values are turned away and the old mass stays.
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Mass {value} on '{sceneObject?.Name}' refused: it must be positive; keeping {mass}.");
                return;
            }
            mass = value;
            // Skipped while a rebuild is pending; the new mass is kept in the field either way.
            if (body != null && !body.NeedsRebuild) body.UpdateMass();
        }
    }

    /// <summary>Centre of mass in the object's frame. Setting it fixes it; <see cref="ResetCenterOfMass"/> returns to the shapes' centre.</summary>
    public Vector3 CenterOfMass
    {
        get => body?.Com ?? userCenterOfMass ?? Vector3.Zero;
        set
        {
            userCenterOfMass = value;
            if (body == null) return;
            // The object's pose is read before Com changes and set again afterwards. The body is
            // positioned by its centre of mass, so a new offset alone would shift the object.
            GetPose(out var p, out var r);
            body.Com = value;
            body.NeedsRebuild = true;
            body.World.RequestRebuild(body);
            body.SetPose(p, r);
        }
    }

    public void ResetCenterOfMass()
    {
        userCenterOfMass = null;
        // Only requests a rebuild; the live Com is not changed here, so CenterOfMass still reports
        // the old value right after this call.
        if (body != null) { body.NeedsRebuild = true; body.World.RequestRebuild(body); }
    }

    public Vector3 WorldCenterOfMass => body != null ? (Vector3)body.J.Position : Transform.TransformPoint(CenterOfMass);

    /// <summary>Diagonal inertia tensor in the body frame (kg·m²). Setting it fixes it; <see cref="ResetInertiaTensor"/> returns to the shapes'.</summary>
    public Vector3 InertiaTensor
    {
        get => userInertia ?? autoInertia;
        set
        {
            // One NaN or infinite axis makes the sum non-finite, so a single test covers all
            // three. Finite axes so large that their sum overflows are refused too.
            if (!float.IsFinite(value.X + value.Y + value.Z) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                Log.Warning($"Inertia tensor {value} on '{sceneObject?.Name}' refused: every axis must be positive.");
                return;
            }
            userInertia = value;
            if (body != null && !body.NeedsRebuild) body.UpdateMass();
        }
    }

    public void ResetInertiaTensor()
    {
        userInertia = null;
        if (body != null && !body.NeedsRebuild) body.UpdateMass();
    }

    public Vector3 Velocity
    {
        // a kinematic body reports the speed of its last move
        get => body != null ? (Vector3)body.J.Velocity : velocity;
        set
        {
            if (!Finite(value)) { Log.Warning($"Velocity {value} on '{sceneObject?.Name}' refused."); return; }
            // Stored for a kinematic body as well, though its live velocity is left alone because
            // PreStep steers it.
            velocity = value;
            if (body != null && !isKinematic) body.J.Velocity = value;
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.J.AngularVelocity : angularVelocity;
        set
        {
            if (!Finite(value)) { Log.Warning($"Angular velocity {value} on '{sceneObject?.Name}' refused."); return; }
            angularVelocity = value;
            if (body != null && !isKinematic) body.J.AngularVelocity = value;
        }
    }

    /// <summary>Linear drag per second: velocity is scaled by 1/(1 + drag·dt) each step.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        // Negative and non-finite drag become 0. Resetting dampingDt makes the next PreStep
        // recompute the damping even if dt is unchanged.
        set { linearDrag = MathF.Max(0f, float.IsFinite(value) ? value : 0f); dampingDt = -1f; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, float.IsFinite(value) ? value : 0f); dampingDt = -1f; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) body.J.AffectedByGravity = value; }
    }

    /// <summary>Sweeps the body between steps so a fast one cannot pass through thin walls (costs more per contact).</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (body != null) body.J.EnableCcd = value; }
    }
    bool continuous;

    /// <summary>Friction of this body's surfaces (0 slides freely; default 0.6).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            // A negative value becomes 0, but a non-finite one keeps the previous friction.
            friction = float.IsFinite(value) ? MathF.Max(0f, value) : friction;
            if (body != null) body.J.Friction = friction;
        }
    }
    float friction = 0.6f;

    /// <summary>A kinematic body is moved only by game code (<see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            // Without this return, setting the same value again would zero a moving kinematic
            // body's speed, or relock and wake a dynamic one.
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            body.J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                body.J.Velocity = JVector.Zero;
                body.J.AngularVelocity = JVector.Zero;
            }
            else
            {
                // PostStep ignores kinematic bodies, so the locked pose may be out of date by now;
                // ApplyConstraints captures the current one before the body is woken.
                body.UpdateMass();
                ApplyConstraints();
                body.J.SetActivationState(true);
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about; held exactly while set.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            // re-setting the same locks must not wake the body or reset its solver state
            if (constraints == value) return;
            constraints = value;
            if (body != null) ApplyConstraints();
        }
    }

    /// <summary>Pose of the object (not the centre of mass). Setting it teleports the body.</summary>
    public Vector3 Position
    {
        get { if (body == null) return Transform.Position; GetPose(out var p, out _); return p; }
        // The current rotation is passed along, so only the position changes.
        set => Teleport(value, Rotation);
    }

    public Quaternion Rotation
    {
        get { if (body == null) return Transform.Rotation; GetPose(out _, out var r); return r; }
        set => Teleport(Position, value);
    }

    public bool IsSleeping => body != null && !body.J.IsActive;

    public void Sleep()
    {
        if (body == null) return;
        // Pending forces are dropped along with the speeds, since a set hasForce would make the
        // next PreStep wake the body again.
        body.J.Velocity = JVector.Zero;
        body.J.AngularVelocity = JVector.Zero;
        force = torque = Vector3.Zero;
        hasForce = false;
        // bodies touching it go to sleep with it: a group sleeps or wakes as one
        body.World.JWorld.ForceSleepIsland(body.J.Island);
    }

    public void WakeUp() => body?.J.SetActivationState(true);

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        // The vector is checked first, so a bad one is logged even when there is no body to push.
        if (!Check(f, nameof(AddForce)) || body == null || isKinematic) return;
        // With f = 10 along X, mass 2 and dt 0.02, Force adds 0.1 to the velocity at the next
        // PreStep and Acceleration adds 0.2; Impulse adds 5 and VelocityChange 10 immediately.
        switch (mode)
        {
            case ForceMode.Force: force += f; hasForce = true; break;
            case ForceMode.Acceleration: force += f * mass; hasForce = true; break;
            case ForceMode.Impulse: ChangeVelocity(f / mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(f); break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Check(f, nameof(AddForceAtPosition)) || !Check(worldPoint, nameof(AddForceAtPosition)) || body == null || isKinematic) return;
        // The lever arm starts at the centre of mass, so a push straight through it causes no
        // spin. A force of 10 along Y applied 1 to the +X side gives a torque of 10 about Z.
        var arm = worldPoint - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                force += f; torque += Vector3.Cross(arm, f); hasForce = true; break;
            case ForceMode.Acceleration:
                force += f * mass; torque += Vector3.Cross(arm, f * mass); hasForce = true; break;
            case ForceMode.Impulse:
                ChangeVelocity(f / mass); ChangeAngular(Vector3.Cross(arm, f)); break;
            case ForceMode.VelocityChange:
                // ChangeAngular expects an impulse, so the velocity change is first multiplied by
                // mass.
                ChangeVelocity(f); ChangeAngular(Vector3.Cross(arm, f * mass)); break;
        }
    }

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (!Check(t, nameof(AddTorque)) || body == null || isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; hasForce = true; break;
            // Multiplying by inertia here cancels the inverse inertia PreStep applies, leaving the
            // requested angular acceleration.
            case ForceMode.Acceleration: torque += WorldInertia(t); hasForce = true; break;
            case ForceMode.Impulse: ChangeAngular(t); break;
            case ForceMode.VelocityChange: SetAngular(AngularVelocity + t); break;
        }
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        var v = isKinematic ? KinematicVelocity() : (Vector3)body.J.Velocity;
        var w = (Vector3)body.J.AngularVelocity;
        // Spin adds w × arm: turning at 2 rad/s about Y, a point 1 along X from the centre gains
        // -2 along Z.
        return v + Vector3.Cross(w, worldPoint - WorldCenterOfMass);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Moves a kinematic body to a pose by the next step, pushing what is in the way; other bodies are placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Check(position, nameof(MovePosition))) return;
        // Only the latest target before a step counts. A dynamic body, or one not in the world,
        // goes through Position and is placed at once.
        if (isKinematic && body != null) { movePosition = position; return; }
        Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic && body != null) { moveRotation = Quaternion.Normalize(rotation); return; }
        Rotation = rotation;
    }

    // ---- world side ----

    protected internal override void OnEnable() => Scene.Physics.AddRigidBody(this);

    protected internal override void OnDisable() => Scene.Physics.RemoveRigidBody(this);

    /// <summary>
    /// Needs body to be set and already posed, because ApplyConstraints takes the current pose as
    /// the one to hold.
    /// </summary>
    internal void OnBodyCreated()
    {
        var j = body!.J;
        j.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = useGravity;
        j.Friction = friction;
        j.EnableCcd = continuous;
        if (!isKinematic)
        {
            j.Velocity = velocity;
            j.AngularVelocity = angularVelocity;
        }
        dampingDt = -1f;
        ApplyConstraints();
    }

    /// <summary>
    /// Must run while body still refers to the live body. A kinematic body's speeds only describe
    /// its last move, so they are not saved.
    /// </summary>
    internal void OnBodyRemoved()
    {
        if (body == null) return;
        if (!isKinematic)
        {
            velocity = body.J.Velocity;
            angularVelocity = body.J.AngularVelocity;
        }
    }

    void GetPose(out Vector3 p, out Quaternion r) => body!.GetPose(out p, out r);

    void Teleport(Vector3 p, Quaternion r)
    {
        if (!Check(p, "Position")) return;
        if (body == null) { Transform.SetPositionAndRotation(p, r); return; }
        body.SetPose(p, r);
        body.PushToTransform();
        // Current and previous pose both take the target, leaving no leftover motion between them.
        body.CurPos = body.PrevPos = p;
        body.CurRot = body.PrevRot = Quaternion.Normalize(r);
        body.TeleportedStep = body.World.StepIndex + 1; // counts for the coming step's overlap pass
        // The locks move with the body; otherwise PostStep would pull frozen axes back to where
        // they were before the teleport.
        lockedPosition = body.J.Position;
        lockedRotation = body.J.Orientation;
    }

    /// <summary>
    /// Takes the body's present pose as the locked one, as Teleport does for itself.
    /// </summary>
    internal void OnTeleported()
    {
        if (body == null) return;
        lockedPosition = body.J.Position;
        lockedRotation = body.J.Orientation;
    }

    void ApplyConstraints()
    {
        var j = body!.J;
        // Starts with every axis free and clears one flag per frozen axis. The full pose is
        // captured below, including axes that are not frozen.
        var m = MotionAxes.All;
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        j.AllowedMotion = m;
        lockedPosition = j.Position;
        lockedRotation = j.Orientation;
    }

    void ChangeVelocity(Vector3 dv)
    {
        var j = body!.J;
        j.Velocity = (Vector3)j.Velocity + dv;
        // A sleeping body would not act on its new velocity until something woke it.
        if (!j.IsActive) j.SetActivationState(true);
    }

    void ChangeAngular(Vector3 angularImpulse)
    {
        var j = body!.J;
        // The world-space inverse inertia turns an angular impulse into a change of angular
        // velocity, so the same impulse spins a body less about its heavier axes.
        var inv = j.Data.InverseInertiaWorld;
        SetAngular((Vector3)j.AngularVelocity + (Vector3)JVector.Transform(angularImpulse, inv));
    }

    void SetAngular(Vector3 w)
    {
        var j = body!.J;
        j.AngularVelocity = w;
        if (!j.IsActive) j.SetActivationState(true);
    }

    Vector3 WorldInertia(Vector3 angularAcceleration)
    {
        // torque = R I Rᵀ a, with I diagonal in the body frame
        var r = Rotation;
        // The acceleration is taken into the body frame, scaled per axis and turned back. With no
        // rotation and inertia (1, 2, 4), an acceleration of 3 about Z needs a torque of 12.
        var local = Vector3.Transform(angularAcceleration, Quaternion.Conjugate(r));
        return Vector3.Transform(local * InertiaTensor, r);
    }

    Vector3 KinematicVelocity() => body != null ? (Vector3)body.J.Velocity : Vector3.Zero;

    /// <summary>Turns this step's forces into velocity, steers kinematic moves and keeps drag in step with dt.</summary>
    internal void PreStep(float dt)
    {
        var j = body!.J;
        // Damping depends on dt, so it is refreshed only when the step length changes or a drag
        // setter has reset dampingDt.
        if (dampingDt != dt)
        {
            dampingDt = dt;
            // Jitter takes the fraction of speed to remove per step: drag 1 at dt 0.02 gives 1 -
            // 1/1.02, about 0.0196, and zero drag gives 0.
            var lin = 1f - 1f / (1f + linearDrag * dt);
            var ang = 1f - 1f / (1f + angularDrag * dt);
            j.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        }
        if (isKinematic)
        {
            kinematicMoved = movePosition.HasValue || moveRotation.HasValue;
            if (!kinematicMoved)
            {
                // With no new target the body stops, or the speed of its last move would carry it
                // on. Speeds that are already zero are not rewritten.
                if (j.Velocity != JVector.Zero) j.Velocity = JVector.Zero;
                if (j.AngularVelocity != JVector.Zero) j.AngularVelocity = JVector.Zero;
                return;
            }
            GetPose(out var p, out var r);
            var targetRot = moveRotation ?? r;
            var targetPos = movePosition ?? p;
            // Velocity acts on the centre of mass, so the target is converted to it using the new
            // rotation. With Com at (1, 0, 0), a 90° turn about Y in place still moves the centre
            // to (0, 0, -1).
            var targetCom = targetPos + Vector3.Transform(body.Com, targetRot);
            // The exact speed to arrive in one step: 0.1 units at dt 0.02 gives 5 per second. dt
            // must be above zero.
            j.Velocity = (targetCom - (Vector3)j.Position) / dt;
            var dq = targetRot * Quaternion.Conjugate(r);
            // q and -q are the same rotation; choosing W ≥ 0 takes the short way, so a 270° turn
            // becomes 90° the other way.
            if (dq.W < 0) dq = -dq;
            var s = new Vector3(dq.X, dq.Y, dq.Z);
            var sinHalf = s.Length();
            // The angle is 2·atan2(sin, cos) of the half angle: 90° at dt 0.02 gives about 78.5
            // rad/s. Below the threshold the axis cannot be normalised reliably, so no spin is
            // set.
            var w = sinHalf > 1e-7f ? s / sinHalf * (2f * MathF.Atan2(sinHalf, dq.W) / dt) : Vector3.Zero;
            j.AngularVelocity = w;
            // Each target lasts one step.
            movePosition = null;
            moveRotation = null;
            return;
        }
        // Returning here lets a body without new forces stay asleep.
        if (!hasForce) return;
        hasForce = false;
        if (!j.IsActive) j.SetActivationState(true);
        var invMass = 1f / mass;
        // Velocity gains force / mass · dt, and below it angular velocity gains inverse inertia ·
        // torque · dt. The sums are then cleared so that they act on this step only.
        var v = (Vector3)j.Velocity + force * (invMass * dt);
        var inv = j.Data.InverseInertiaWorld;
        var wv = (Vector3)j.AngularVelocity + (Vector3)JVector.Transform(torque * dt, inv);
        j.Velocity = v;
        j.AngularVelocity = wv;
        force = torque = Vector3.Zero;
    }

    /// <summary>Holds frozen axes exactly against solver drift.</summary>
    internal void PostStep()
    {
        if (constraints == RigidBodyConstraints.None || isKinematic) return;
        // A reference into the body's own data, so the assignments below change the simulated
        // state directly.
        ref var d = ref body!.J.Data;
        if ((constraints & RigidBodyConstraints.FreezePosition) != 0)
        {
            var p = d.Position;
            if ((constraints & RigidBodyConstraints.FreezePositionX) != 0) { p.X = lockedPosition.X; d.Velocity.X = 0; }
            if ((constraints & RigidBodyConstraints.FreezePositionY) != 0) { p.Y = lockedPosition.Y; d.Velocity.Y = 0; }
            if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0) { p.Z = lockedPosition.Z; d.Velocity.Z = 0; }
            d.Position = p;
        }
        if ((constraints & RigidBodyConstraints.FreezeRotation) != 0)
        {
            // Spin about each frozen axis is zeroed, but orientation is restored only when all
            // three axes are frozen or Y alone is. Other combinations rely on the zeroed spin and
            // AllowedMotion.
            if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) d.AngularVelocity.X = 0;
            if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) d.AngularVelocity.Y = 0;
            if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) d.AngularVelocity.Z = 0;
            if ((constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation) d.Orientation = lockedRotation;
            else if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0 && (constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotationY)
                d.Orientation = KeepYaw(d.Orientation, lockedRotation);
        }
    }

    /// <summary>Replaces the heading of <paramref name="q"/> with that of <paramref name="locked"/>, keeping its pitch and roll.</summary>
    static JQuaternion KeepYaw(Quaternion q, Quaternion locked)
    {
        var yawNow = Heading(q);
        var yawLocked = Heading(locked);
        // The correction multiplies from the left, so it turns about world Y after q and leaves
        // the tilt alone. A heading of 10° with 30° locked is turned by 20°.
        var fix = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawLocked - yawNow);
        return Quaternion.Normalize(fix * q);
    }

    static float Heading(Quaternion q)
    {
        // Heading is the direction of the rotated Z axis on the XZ plane; a pure 90° yaw sends Z
        // to +X, and atan2(1, 0) gives 90°.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-8f)
        {
            // When Z points almost straight up or down its horizontal part is too short to give an
            // angle, so the X axis is used. For a pure yaw both formulas agree.
            var r = Vector3.Transform(Vector3.UnitX, q);
            return MathF.Atan2(-r.Z, r.X);
        }
        return MathF.Atan2(f.X, f.Z);
    }

    internal void AfterStep()
    {
        if (isKinematic && kinematicMoved)
        {
            kinematicMoved = false;
        }
    }

    /// <summary>
    /// Callers give up when this returns false, which keeps NaN and infinity out of the force sums
    /// and the pose.
    /// </summary>
    bool Check(Vector3 v, string what)
    {
        if (Finite(v)) return true;
        Log.Warning($"{what} with {v} on '{sceneObject?.Name}' ignored: not a finite vector.");
        return false;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
