using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantreo.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along walls, climbs steps up to <see cref="StepOffset"/>
/// and slopes up to <see cref="SlopeLimit"/>, slides down steeper ones and never passes through colliders
/// (static or on rigid bodies) on layers its own layer collides with (<see cref="PhysicsWorld.SetLayerCollision"/>).
/// Gravity is the caller's: add it to the motion. It takes part in triggers; rigid bodies do not bump into it.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>Layers this controller stands on and bumps into even where its own layer's rules say no
    /// (the avatar shares the vehicles' layer yet stands on the swim floor that cars sink through).</summary>
    public LayerMask AlsoCollidesWith { get; set; } = LayerMask.Nothing;

    float radius = 0.5f;
    float height = 2f;
    float stepOffset = 0.3f;
    float slopeLimit = 45f;
    float skinWidth = 0.02f;
    const int MaxSlides = 4;

    public float Radius
    {
        get => radius;
        set { if (value > 0f && float.IsFinite(value)) { radius = value; MarkChanged(); } }
    }

    /// <summary>Total height including both caps (never less than twice the radius).</summary>
    public float Height
    {
        get => height;
        set { if (value > 0f && float.IsFinite(value)) { height = value; MarkChanged(); } }
    }

    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = float.IsFinite(value) ? MathF.Max(0f, value) : stepOffset;
    }

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : slopeLimit;
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 0.5f) : skinWidth;
    }

    public bool IsGrounded { get; private set; }

    /// <summary>Speed of the last move (its displacement over the frame or step time).</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    float HalfLength => MathF.Max(0f, height * 0.5f - radius);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // the body sits at the object's origin with the object's rotation; keep the capsule upright in the world
        var up = Quaternion.Conjugate(Transform.Rotation);
        into.Add(new ColliderShape(this, new CapsuleShape(radius, HalfLength * 2f), position + Vector3.Transform(Center, up), up));
    }

    /// <summary>Moves by <paramref name="motion"/> (world metres), stopping at and sliding along what is in the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled) return CollisionFlags.None;
        if (!float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            Log.Warning($"Character move {motion} on '{Name}' ignored: not a finite vector.");
            return CollisionFlags.None;
        }
        var world = Scene.Physics;
        world.Sync();
        var self = staticBody?.J;
        var start = Transform.Position + Center;
        var pos = start;
        world.Depenetrate(self, radius, HalfLength, ref pos);

        var flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var vertical = new Vector3(0f, motion.Y, 0f);
        var cosLimit = MathF.Cos(slopeLimit * (MathF.PI / 180f));
        var done = false;

        if (horizontal.LengthSquared() > 1e-12f && stepOffset > 0f && motion.Y <= 1e-6f)
        {
            // lift, walk, then come back down: what remains under us is a step we climbed
            var p = pos;
            var f = CollisionFlags.None;
            var feet = pos.Y - HalfLength - radius;
            Slide(world, self, ref p, new Vector3(0f, stepOffset + skinWidth, 0f), false, cosLimit, ref f);
            var climbed = p.Y - pos.Y;
            f &= ~CollisionFlags.Above;
            var beforeWalk = p;
            Slide(world, self, ref p, horizontal, true, cosLimit, ref f);
            var drop = climbed + MathF.Max(0f, -motion.Y);
            if (world.CapsuleSweep(self, radius, HalfLength, p, -Vector3.UnitY, drop + skinWidth, out var d, out var n, out var at)
                && (n.Y > cosLimit || OnStepEdge(world, at, horizontal, cosLimit))
                && at.Y - feet <= stepOffset + skinWidth)
            {
                p.Y -= MathF.Max(0f, d - skinWidth);
                var walked = new Vector3(p.X - beforeWalk.X, 0f, p.Z - beforeWalk.Z).LengthSquared();
                if (walked > 1e-10f)
                {
                    pos = p;
                    flags = f | CollisionFlags.Below;
                    done = true;
                }
            }
        }
        if (!done)
        {
            Slide(world, self, ref pos, horizontal, true, cosLimit, ref flags);
            Slide(world, self, ref pos, vertical, false, cosLimit, ref flags);
            // stay in touch with the ground we stand on when not moving up
            if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0f
                && world.CapsuleSweep(self, radius, HalfLength, pos, -Vector3.UnitY, skinWidth * 2f, out _, out var gn) && gn.Y > cosLimit)
                flags |= CollisionFlags.Below;
        }

        Transform.Position = pos - Center;
        staticBody?.PullFromTransform();
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Walks at a horizontal speed (m/s) over the current frame time, falling under gravity while not grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.DeltaTime;
        if (IsGrounded) fallSpeed = 0f;
        fallSpeed += Scene.Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X, fallSpeed, speed.Z) * dt);
        return IsGrounded;
    }

    float fallSpeed;

    /// <summary>True when a steep contact is only the rounded foot on a step's edge: just past it lies walkable ground.</summary>
    bool OnStepEdge(PhysicsWorld world, Vector3 contact, Vector3 horizontal, float cosLimit)
    {
        var ahead = Vector3.Normalize(horizontal) * MathF.Min(0.05f, radius * 0.5f);
        var from = contact + ahead + new Vector3(0f, 0.05f, 0f);
        return world.SolidRay(staticBody?.J, from, -Vector3.UnitY, 0.1f, out var n) && n.Y > cosLimit;
    }

    float Slide(PhysicsWorld world, Jitter2.Dynamics.RigidBody? self, ref Vector3 pos, Vector3 motion, bool walking, float cosLimit, ref CollisionFlags flags)
    {
        var remaining = motion;
        var moved = 0f;
        var firstNormal = Vector3.Zero;
        for (var i = 0; i < MaxSlides; i++)
        {
            var dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!world.CapsuleSweep(self, radius, HalfLength, pos, dir, dist + skinWidth, out var hit, out var n))
            {
                pos += remaining;
                moved += dist;
                break;
            }
            var step = Math.Clamp(hit - skinWidth, 0f, dist);
            pos += dir * step;
            moved += step;
            remaining = dir * (dist - step);

            if (n.Y > cosLimit) flags |= CollisionFlags.Below;
            else if (n.Y < -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            if (!walking && n.Y > cosLimit && remaining.Y < 0f) break; // landed on walkable ground
            if (walking && n.Y <= cosLimit)
            {
                // too steep to walk up: treat as a wall
                var flat = new Vector3(n.X, 0f, n.Z);
                n = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : n;
            }
            remaining -= n * Vector3.Dot(remaining, n);
            // in a corner, don't slide back into the first wall
            if (i > 0 && Vector3.Dot(remaining, firstNormal) < 0f)
            {
                var crease = Vector3.Cross(firstNormal, n);
                remaining = crease.LengthSquared() > 1e-8f ? Vector3.Normalize(crease) * Vector3.Dot(remaining, Vector3.Normalize(crease)) : Vector3.Zero;
            }
            if (i == 0) firstNormal = n;
            if (walking) remaining.Y = MathF.Max(0f, remaining.Y) * (n.Y > cosLimit ? 1f : 0f);
        }
        return moved;
    }
}
