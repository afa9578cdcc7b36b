using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A roadside part (a sign, a fence panel, a bin) held to its base by a breakable joint: a hard enough knock breaks
/// it off and it tumbles freely until <see cref="ResetObject"/> puts it back and joins it again.
/// </summary>
public class OnHitDetach : Component
{
    /// <summary>The part that breaks off.</summary>
    public RigidBody? body;
    /// <summary>The object that holds it (carries the joint).</summary>
    public SceneObject? parent;

    Vector3 initialPosition;
    Quaternion initialRotation;
    FixedJoint? joint;
    WaitingRoutine? resetting;

    /// <summary>The part is off its base.</summary>
    public bool IsDetached => joint == null || joint.IsBroken || joint.IsDestroyed;

    /// <summary>Break force and torque per kilogram of the part.</summary>
    public const float BreakPerKilogram = 500f;

    protected override void OnCreate()
    {
        if (body == null || parent == null)
        {
            Log.Warning($"Breakable '{Name}' has no part or no base; it stays as it is.");
            return;
        }
        initialPosition = body.Transform.Position;
        initialRotation = body.Transform.Rotation;
        Attach();
    }

    void Attach()
    {
        if (body == null || parent == null) return;
        if (parent.GetComponent<FixedJoint>() is { IsDestroyed: false, IsBroken: false } existing) { joint = existing; return; }
        joint = parent.AddComponent<FixedJoint>(j =>
        {
            j.ConnectedBody = body;
            j.BreakForce = BreakPerKilogram * body.Mass;
            j.BreakTorque = BreakPerKilogram * body.Mass;
        });
        body.IsKinematic = false;
    }

    /// <summary>Stops the part, moves it back on the next physics step and joins it again on the step after.</summary>
    public void ResetObject()
    {
        if (body == null || parent == null || !IsActiveAndEnabled) return;
        resetting?.Stop();
        resetting = StartRoutine(Reset());
    }

    IEnumerator Reset()
    {
        body!.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        yield return Wait.PhysicsStep;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Position = initialPosition;
        body.Rotation = initialRotation;
        yield return Wait.PhysicsStep;
        Attach();
        resetting = null;
    }
}
