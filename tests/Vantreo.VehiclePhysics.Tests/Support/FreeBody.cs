using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics.Tests;

/// <summary>
/// A small rigid body for tests that do not need the scene's physics: box inertia, gravity, semi-implicit Euler,
/// and ground rays against a <see cref="FlatWorld"/>. It writes its pose into the vehicle object's transform.
/// </summary>
sealed class FreeBody : IVehicleBody
{
    readonly FlatWorld world;
    readonly Transform transform;
    Vector3 force, torque;
    readonly Vector3 inverseInertia;

    public FreeBody(FlatWorld world, Transform transform, float mass, Vector3 size)
    {
        this.world = world;
        this.transform = transform;
        Mass = mass;
        var ix = mass / 12f * (size.Y * size.Y + size.Z * size.Z);
        var iy = mass / 12f * (size.X * size.X + size.Z * size.Z);
        var iz = mass / 12f * (size.X * size.X + size.Y * size.Y);
        inverseInertia = new Vector3(1f / ix, 1f / iy, 1f / iz);
        Position = transform.Position;
        Rotation = transform.Rotation;
    }

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float Mass { get; }
    public Vector3 WorldCenterOfMass => Position;

    /// <summary>Held in place on X and Z (like a frozen vehicle), when set.</summary>
    public bool FreezeHorizontal { get; set; }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint)
    {
        force += f;
        torque += Vector3.Cross(worldPoint - Position, f);
    }

    public void AddForce(Vector3 f) => force += f;

    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
        transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Force added since the last integration (for a body that is never integrated: a platform).</summary>
    public Vector3 PendingForce => force;

    public void AddTorque(Vector3 t) => torque += t;

    public bool CastGround(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out GroundHit hit) =>
        world.Raycast(origin, direction, maxDistance, mask, out hit);

    public void Integrate(float dt)
    {
        Velocity += (force / Mass + new Vector3(0f, -9.81f, 0f)) * dt;
        if (FreezeHorizontal) Velocity = new Vector3(0f, Velocity.Y, 0f);
        var local = Vector3.Transform(torque, Quaternion.Inverse(Rotation)) * inverseInertia;
        AngularVelocity += Vector3.Transform(local, Rotation) * dt;
        Position += Velocity * dt;
        var w = AngularVelocity;
        var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * Rotation;
        Rotation = Quaternion.Normalize(new Quaternion(
            Rotation.X + 0.5f * dt * spin.X, Rotation.Y + 0.5f * dt * spin.Y,
            Rotation.Z + 0.5f * dt * spin.Z, Rotation.W + 0.5f * dt * spin.W));
        // the body's own collider: it cannot sink through the ground
        var floor = world.HeightAt(Position) + 0.25f;
        if (Position.Y < floor)
        {
            Position = new Vector3(Position.X, floor, Position.Z);
            if (Velocity.Y < 0f) Velocity = new Vector3(Velocity.X * 0.98f, 0f, Velocity.Z * 0.98f);
        }
        force = torque = Vector3.Zero;
        transform.SetPositionAndRotation(Position, Rotation);
    }
}
