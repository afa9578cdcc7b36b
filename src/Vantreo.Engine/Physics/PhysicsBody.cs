using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantreo.Engine;

/// <summary>One simulated body: a rigid body's, a character controller's or a static collider's.</summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld World;
    public readonly JBody J;
    public readonly Transform Transform;
    public readonly RigidBody? Rigid;
    public readonly Collider? StaticOwner;
    public readonly List<Collider> Colliders = new();
    readonly List<RigidBodyShape> scratch = new();

    public int SyncedVersion = int.MinValue;
    public bool NeedsRebuild = true;
    public bool Removed;
    public long TeleportedStep = -1;
    public int ListIndex = -1;

    /// <summary>Centre of mass in the object's frame (rotation only, no scale).</summary>
    public Vector3 Com;

    // poses of the last two steps (object origin), for drawing between steps
    public Vector3 PrevPos, CurPos;
    public Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;
    public bool HasPoses;

    // velocities and centre of mass before the current step, for the closing speed of collisions
    public Vector3 PreVel, PreAngVel, PreCom;

    public PhysicsBody(PhysicsWorld world, JBody j, Transform transform, RigidBody? rigid, Collider? staticOwner)
    {
        World = world;
        J = j;
        Transform = transform;
        Rigid = rigid;
        StaticOwner = staticOwner;
        j.Tag = this;
    }

    public bool IsStatic => Rigid == null && J.MotionType == MotionType.Static;

    /// <summary>Object-origin pose from the simulated body.</summary>
    public void GetPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = J.Orientation;
        position = (Vector3)J.Position - Vector3.Transform(Com, rotation);
    }

    public void SetPose(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        J.Orientation = rotation;
        J.Position = position + Vector3.Transform(Com, rotation);
        if (J.MotionType == MotionType.Static && J.Shapes.Count > 0) SettleStaticShapes();
    }

    void SettleStaticShapes()
    {
        var tree = World.JWorld.DynamicTree;
        foreach (var s in J.Shapes)
        {
            s.UpdateWorldBoundingBox(0f);
            tree.Update(s);
            if (tree.IsActive(s)) tree.DeactivateProxy(s);
        }
    }

    /// <summary>Takes the pose of the transform (a teleport by game code).</summary>
    public void PullFromTransform()
    {
        SetPose(Transform.Position, Transform.Rotation);
        SyncedVersion = Transform.Version;
        CurPos = PrevPos = Transform.Position;
        CurRot = PrevRot = Transform.Rotation;
        HasPoses = true;
    }

    /// <summary>Writes the simulated pose to the transform.</summary>
    public void PushToTransform()
    {
        GetPose(out var p, out var r);
        Transform.SetPositionAndRotation(p, r);
        SyncedVersion = Transform.Version;
    }

    public void Rebuild()
    {
        NeedsRebuild = false;
        // a pose set by game code is taken here rather than by the step's teleport check: remember it as one
        if (SyncedVersion != int.MinValue && Transform.Version != SyncedVersion) TeleportedStep = World.StepIndex + 1;
        var bodyPos = Transform.Position;
        var bodyRot = Transform.Rotation;
        var inv = Quaternion.Conjugate(bodyRot);

        foreach (var s in J.Shapes) World.ForgetShape(s);
        J.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in Colliders) c.shapes.Clear();

        var com = Vector3.Zero;
        if (Rigid != null)
            com = Rigid.userCenterOfMass ?? AutoCenter(bodyPos, inv);
        Com = com;

        scratch.Clear();
        foreach (var c in Colliders)
        {
            var start = scratch.Count;
            var ct = c.Transform;
            var relPos = Vector3.Transform(ct.Position - bodyPos, inv) - com;
            var relRot = Quaternion.Normalize(inv * ct.Rotation);
            c.builtRelPos = relPos + com;
            c.builtRelRot = relRot;
            c.builtScale = ct.LossyScale;
            c.shapesStale = false;
            try { c.BuildShapes(scratch, relPos, relRot, ct.LossyScale); }
            catch (Exception e) { Log.Exception(e, $"building the shape of {c}"); }
            for (var i = start; i < scratch.Count; i++)
            {
                c.shapes.Add(scratch[i]);
                World.RememberShape(scratch[i], c);
            }
        }
        if (scratch.Count > 0) J.AddShapes(scratch, MassInertiaUpdateMode.Preserve);
        scratch.Clear();

        // keep the object where it is while the centre of mass moves under it
        J.Orientation = bodyRot;
        J.Position = bodyPos + Vector3.Transform(com, bodyRot);
        SyncedVersion = Transform.Version;
        if (Rigid != null) UpdateMass();
        // a still body's shapes must leave the broadphase's moving set, or terrain triangles pair up with each other every step
        else if (J.MotionType == MotionType.Static) SettleStaticShapes();
    }

    Vector3 AutoCenter(Vector3 bodyPos, Quaternion inv)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c is MeshCollider || c is CharacterController) continue;
            scratch.Clear();
            var ct = c.Transform;
            try { c.BuildShapes(scratch, Vector3.Transform(ct.Position - bodyPos, inv), Quaternion.Normalize(inv * ct.Rotation), ct.LossyScale); }
            catch (Exception) { continue; }
            foreach (var s in scratch)
            {
                if (s is not ColliderShape cs) continue;
                cs.MassProperties(out _, out var center, out var m);
                sum += center * m;
                total += m;
            }
        }
        scratch.Clear();
        return total > 1e-9f ? sum / total : Vector3.Zero;
    }

    /// <summary>True when a child collider was moved, turned or scaled relative to the body since its shapes were built.</summary>
    public bool ChildCollidersMoved()
    {
        Quaternion inv = default;
        var have = false;
        foreach (var c in Colliders)
        {
            var ct = c.Transform;
            if (ct == Transform) continue;
            if (!have) { inv = Quaternion.Conjugate(Transform.Rotation); have = true; }
            var relPos = Vector3.Transform(ct.Position - Transform.Position, inv);
            if (Vector3.DistanceSquared(relPos, c.builtRelPos) > 1e-6f) return true;
            if (MathF.Abs(Quaternion.Dot(Quaternion.Normalize(inv * ct.Rotation), c.builtRelRot)) < 0.999999f) return true;
            if (Vector3.DistanceSquared(ct.LossyScale, c.builtScale) > 1e-8f) return true;
        }
        return false;
    }

    /// <summary>Mass and inertia from the rigid body's settings and its solid shapes.</summary>
    public void UpdateMass()
    {
        var rb = Rigid!;
        var mass = rb.mass;
        Vector3 diag;
        if (rb.userInertia is { } user) diag = user;
        else
        {
            var sum = Matrix4x4.Identity * 0f;
            var total = 0f;
            foreach (var c in Colliders)
            {
                if (c.IsTrigger) continue;
                foreach (var s in c.shapes)
                {
                    if (s is not ColliderShape cs) continue;
                    cs.MassProperties(out var ic, out var center, out var m);
                    ic.M44 = 0f;
                    sum += ic + ColliderShape.ParallelAxis(m, center);
                    total += m;
                }
            }
            if (total > 1e-9f)
            {
                var k = mass / total;
                diag = new Vector3(sum.M11, sum.M22, sum.M33) * k;
                // off-diagonal terms are dropped: the inertia is kept diagonal in the body frame
            }
            else diag = new Vector3(mass * 0.4f * 0.25f);
        }
        diag = Vector3.Max(diag, new Vector3(1e-6f));
        rb.autoInertia = diag;
        J.SetMassInertia(new JSymmetricMatrix(diag.X, 0, 0, diag.Y, 0, diag.Z), mass, false);
    }
}
