using System.Numerics;

namespace Vantreo.VehiclePhysics;

/// <summary>One piece of a skid-mark strip: corners A (rear left), B (rear right), C (front right), D (front left) on the ground.</summary>
public struct SkidMarkQuad
{
    public Vector3 A, B, C, D;
    public Vector3 Normal;
    public float Alpha;
}
