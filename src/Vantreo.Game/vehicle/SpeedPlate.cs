using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A boost pad on the road: a vehicle driving over it is pushed along the pad's forward axis. Every vehicle gets
/// the same gain in speed whatever it weighs, once per pass however many of its colliders cross the pad.
/// </summary>
public class SpeedPlate : Component
{
    /// <summary>Speed added along the pad's forward axis, m/s.</summary>
    public float pushSpeed = 10f;

    // colliders of each body inside the pad: the push is given when the first one enters
    readonly Dictionary<RigidBody, int> inside = new();

    /// <summary>Pushes given so far.</summary>
    public int pushes;

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Vehicle) && !contact.CompareTag(Tags.Car) && contact.OtherOwner.Tag is not (Tags.Vehicle or Tags.Car)) return;
        var body = contact.OtherRigidBody;
        if (body == null || body.IsKinematic) return;
        inside.TryGetValue(body, out var n);
        inside[body] = n + 1;
        if (n > 0) return;
        body.AddForce(Transform.Forward * pushSpeed, ForceMode.VelocityChange);
        pushes++;
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        var body = contact.OtherRigidBody;
        if (body == null || !inside.TryGetValue(body, out var n)) return;
        if (n <= 1) inside.Remove(body);
        else inside[body] = n - 1;
    }

    protected override void OnDisable() => inside.Clear();
}
