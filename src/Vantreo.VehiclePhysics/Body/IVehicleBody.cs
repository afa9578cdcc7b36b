using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// The rigid body a vehicle or a wheel pushes. The scene's rigid body is bound through <see cref="VehicleBodies.Resolve"/>;
/// tools may bind any other implementation.
/// </summary>
public interface IVehicleBody
{
    Vector3 Position { get; }
    Quaternion Rotation { get; }
    Vector3 Velocity { get; set; }
    Vector3 AngularVelocity { get; set; }
    float Mass { get; }
    Vector3 WorldCenterOfMass { get; }
    Vector3 GetPointVelocity(Vector3 worldPoint);
    void AddForceAtPosition(Vector3 force, Vector3 worldPoint);
    void AddForce(Vector3 force);
    void AddTorque(Vector3 torque);

    /// <summary>Casts a ray against the scene, ignoring this body's own colliders.</summary>
    bool CastGround(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out GroundHit hit);
}
