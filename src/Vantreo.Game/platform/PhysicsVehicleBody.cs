/*
 * Forwards the vehicle physics' reads, writes and forces to one rigid body, and answers its ground
 * probes with a raycast in that body's scene. Wrappers come from For, which keeps them in a static
 * table that CastGround also uses for a dynamic body under the ray. Entries stay there until
 * ForgetDestroyed runs after their bodies are destroyed.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>Lets the vehicle physics push a scene rigid body and probe the ground around it.</summary>
public sealed class PhysicsVehicleBody : IVehicleBody
{
    static readonly Dictionary<RigidBody, PhysicsVehicleBody> wrappers = new();

    readonly RigidBody body;

    PhysicsVehicleBody(RigidBody body) => this.body = body;

    /// <summary>The one wrapper of a body (made once, so ground probes allocate nothing).</summary>
    public static PhysicsVehicleBody For(RigidBody body)
    {
        if (!wrappers.TryGetValue(body, out var w))
        {
            w = new PhysicsVehicleBody(body);
            wrappers[body] = w;
        }
        return w;
    }

    public RigidBody RigidBody => body;
    public Vector3 Position => body.Position;
    public Quaternion Rotation => body.Rotation;
    public Vector3 Velocity { get => body.Velocity; set => body.Velocity = value; }
    public Vector3 AngularVelocity { get => body.AngularVelocity; set => body.AngularVelocity = value; }
    public float Mass => body.Mass;
    public Vector3 WorldCenterOfMass => body.WorldCenterOfMass;

    public Vector3 GetPointVelocity(Vector3 worldPoint) => body.GetPointVelocity(worldPoint);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => body.AddForceAtPosition(force, worldPoint);

    public void AddForce(Vector3 force) => body.AddForce(force);

    public void AddTorque(Vector3 torque) => body.AddTorque(torque);

    public bool CastGround(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out GroundHit hit)
    {
        // A miss returns false with this default left in place, so read the hit only after a true
        // result.
        hit = default;
        if (!body.Scene.Physics.Raycast(origin, direction, maxDistance, mask, QueryTriggers.Ignore, body, out var h)) return false;
        hit.Point = h.Point;
        hit.Normal = h.Normal;
        hit.Distance = h.Distance;
        hit.Surface = h.Collider.GetComponent<GroundSurface>();
        var other = h.RigidBody;
        // Ground without a rigid body, or with a kinematic one, gives null; a dynamic body gets
        // its shared wrapper, allocated only the first time it is met.
        hit.Body = other != null && !other.IsKinematic ? For(other) : null;
        return true;
    }

    /// <summary>Forgets the wrappers of destroyed bodies (called when a scene unloads).</summary>
    public static void ForgetDestroyed()
    {
        // Destroyed keys are gathered first and removed afterwards, so the table does not change
        // while it is enumerated; with none destroyed, no list is made.
        List<RigidBody>? gone = null;
        foreach (var b in wrappers.Keys)
            if (b.IsDestroyed) (gone ??= new()).Add(b);
        if (gone != null) foreach (var b in gone) wrappers.Remove(b);
    }
}
