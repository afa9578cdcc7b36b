/*
 * Forwards the vehicle code's reads, writes and forces straight to one scene rigid body, so no
 * motion state is copied here. The real work is in CastGround, which turns a physics hit into a
 * GroundHit and looks up the surface and any moving body under the wheel. Both lookups are kept in
 * per-instance dictionaries, since the same colliders come up again and again.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>Binds a vehicle or wheel to the scene's <see cref="RigidBody"/>; ground rays skip the body's own colliders.</summary>
public sealed class RigidBodyVehicleBody : IVehicleBody
{
    /// <summary>
    /// A null result is stored too, so bare ground is searched only once; a GroundSurface added
    /// after a collider's first hit isn't noticed.
    /// </summary>
    readonly Dictionary<Collider, GroundSurface?> surfaces = new();
    readonly Dictionary<RigidBody, RigidBodyVehicleBody> others = new();

    public RigidBodyVehicleBody(RigidBody body) => RigidBody = body;

    public RigidBody RigidBody { get; }

    /// <summary>The rigid body on the component's object or its nearest parent, bound; null when there is none.</summary>
    public static IVehicleBody? For(Component component)
    {
        var rb = component.GetComponentInParent<RigidBody>(true);
        return rb == null ? null : new RigidBodyVehicleBody(rb);
    }

    public Vector3 Position => RigidBody.Position;
    public Quaternion Rotation => RigidBody.Rotation;

    public Vector3 Velocity
    {
        get => RigidBody.Velocity;
        set => RigidBody.Velocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => RigidBody.AngularVelocity;
        set => RigidBody.AngularVelocity = value;
    }

    public float Mass => RigidBody.Mass;
    public Vector3 WorldCenterOfMass => RigidBody.WorldCenterOfMass;

    public Vector3 GetPointVelocity(Vector3 worldPoint) => RigidBody.GetPointVelocity(worldPoint);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => RigidBody.AddForceAtPosition(force, worldPoint);

    public void AddForce(Vector3 force) => RigidBody.AddForce(force);

    public void AddTorque(Vector3 torque) => RigidBody.AddTorque(torque);

    public bool CastGround(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out GroundHit hit)
    {
        // Clears the result first, so a miss leaves no point or surface behind, and Surface and
        // Body stay null unless set below.
        hit = default;
        if (!RigidBody.Scene.Physics.Raycast(origin, direction, maxDistance, mask, QueryTriggers.Ignore, RigidBody, out var h)) return false;
        hit.Point = h.Point;
        hit.Normal = h.Normal;
        hit.Distance = h.Distance;
        var collider = h.Collider;
        if (collider != null)
        {
            if (!surfaces.TryGetValue(collider, out var surface))
            {
                surface = collider.GetComponentInParent<GroundSurface>();
                surfaces[collider] = surface;
            }
            hit.Surface = surface;
            var other = h.RigidBody;
            // Kinematic bodies count as static ground: Body stays null for them.
            if (other != null && other != RigidBody && !other.IsKinematic)
            {
                // One wrapper per body, so repeated hits on it return the same instance without
                // allocating.
                if (!others.TryGetValue(other, out var wrapped))
                {
                    wrapped = new RigidBodyVehicleBody(other);
                    others[other] = wrapped;
                }
                hit.Body = wrapped;
            }
        }
        return true;
    }
}
