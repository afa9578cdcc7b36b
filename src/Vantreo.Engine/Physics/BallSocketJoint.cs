using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantreo.Engine;

/// <summary>
/// A ball joint (the trailer hitch): the anchors stay together, the bodies turn freely, except that with
/// <see cref="ConeLimit"/> above zero the connected body's <see cref="Axis"/> may lean at most that many degrees
/// away from this body's.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    Vector3 axis = Vector3.UnitZ;
    float coneLimit;
    BallSocket? socket;
    ConeLimit? cone;

    /// <summary>Axis of the cone in this object's frame (default forward).</summary>
    public Vector3 Axis
    {
        get => axis;
        set => axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitZ;
    }

    /// <summary>Half-angle of the cone in degrees; 0 (or 180 and above) leaves the joint free.</summary>
    public float ConeLimit
    {
        get => coneLimit;
        set => coneLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 180f) : 0f;
    }

    /// <summary>Angle in degrees between the two bodies' axes in the last step.</summary>
    public float CurrentAngle => cone != null && cone.IsValid ? (float)cone.Angle * (180f / MathF.PI) : 0f;

    internal override void CreateConstraints(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor)
    {
        socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(worldAnchor);
        // the default compliance is tuned for unit masses; cars and trailers weigh a tonne
        socket.Softness = 1e-7f;
        if (worldConnectedAnchor != worldAnchor) socket.Anchor2 = worldConnectedAnchor;
        if (coneLimit > 0f && coneLimit < 180f)
        {
            cone = world.CreateConstraint<ConeLimit>(b1, b2);
            var worldAxis = Vector3.Transform(axis, Transform.Rotation);
            cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, coneLimit));
            cone.Softness = 1e-6f;
        }
    }

    internal override void DestroyConstraints(World world)
    {
        if (socket != null && socket.IsValid) world.Remove(socket);
        if (cone != null && cone.IsValid) world.Remove(cone);
        socket = null;
        cone = null;
    }

    internal override bool ConstraintsValid => socket != null && socket.IsValid && (cone == null || cone.IsValid);

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = socket != null ? (Vector3)socket.Impulse : Vector3.Zero;
        angular = Vector3.Zero;
    }
}
