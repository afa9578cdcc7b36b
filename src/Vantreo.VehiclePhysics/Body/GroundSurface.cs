using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// Put on a collider's object to tell the wheels what they drive on: grip multiplier, rolling resistance and
/// whether the surface smokes and takes skid marks.
/// </summary>
public sealed class GroundSurface : Component
{
    /// <summary>Shared default: dry asphalt.</summary>
    public static readonly GroundSurface Asphalt = new() { surfaceName = "Asphalt" };

    public string surfaceName = "Asphalt";
    public float grip = 1f;
    public float rollingResistance = 1f;
    public bool smoke = true;
    public bool skidMarks = true;
}
