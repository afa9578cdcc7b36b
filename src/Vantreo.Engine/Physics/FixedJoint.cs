using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vantreo.Engine;

/// <summary>Holds the body rigidly to <see cref="Joint.ConnectedBody"/> (or the world) until the load passes its break limits.</summary>
public sealed class FixedJoint : Joint
{
    BallSocket? socket;
    FixedAngle? angle;

    internal override void CreateConstraints(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor)
    {
        socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(worldAnchor);
        // the default compliance is tuned for unit masses; roadside objects weigh far more
        socket.Softness = 1e-7f;
        if (worldConnectedAnchor != worldAnchor) socket.Anchor2 = worldConnectedAnchor;
        angle = world.CreateConstraint<FixedAngle>(b1, b2);
        angle.Initialize();
        angle.Softness = 1e-6f;
    }

    internal override void DestroyConstraints(World world)
    {
        if (socket != null && socket.IsValid) world.Remove(socket);
        if (angle != null && angle.IsValid) world.Remove(angle);
        socket = null;
        angle = null;
    }

    internal override bool ConstraintsValid => socket != null && socket.IsValid && angle != null && angle.IsValid;

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = socket != null ? (Vector3)socket.Impulse : Vector3.Zero;
        angular = angle != null ? (Vector3)angle.Impulse : Vector3.Zero;
    }
}
