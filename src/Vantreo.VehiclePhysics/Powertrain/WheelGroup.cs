namespace Vantreo.VehiclePhysics;

/// <summary>
/// An axle or a set of wheels sharing steering, brake share, handbrake, an anti-roll bar and optionally a solid axle.
/// The first wheel is the left one, the second the right one.
/// </summary>
public sealed class WheelGroup
{
    public string name = "Axle";
    public List<WheelController> wheels = new();

    /// <summary>Share of the steer angle this group takes (1 = front steering, 0 = none, negative = rear steering).</summary>
    public float steerCoefficient;

    /// <summary>Share of the brake torque this group gets (the brake split).</summary>
    public float brakeCoefficient = 1f;

    /// <summary>Share of the handbrake torque (rear groups 1, front 0).</summary>
    public float handbrakeCoefficient;

    /// <summary>Both wheels on one rigid beam: they stay parallel to each other, so body roll turns into camber.</summary>
    public bool isSolid;

    /// <summary>Force (N) per unit of difference in spring compression between the two sides.</summary>
    public float antiRollBarForce;

    public WheelController? Left => wheels.Count > 0 ? wheels[0] : null;
    public WheelController? Right => wheels.Count > 1 ? wheels[1] : null;
}
