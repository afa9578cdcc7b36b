using System.Numerics;

namespace Vantreo.VehiclePhysics;

/// <summary>What a wheel's ray found under it.</summary>
public struct GroundHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    /// <summary>The surface the ray hit; null means plain asphalt.</summary>
    public GroundSurface? Surface;

    /// <summary>The other body under the wheel, when it is a moving rigid body; null for static ground.</summary>
    public IVehicleBody? Body;
}
