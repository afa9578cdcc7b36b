using System.Numerics;

namespace Vantreo.Engine;

/// <summary>A half-line from a camera into the world; <see cref="Direction"/> is unit length.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the plane y = <paramref name="height"/>, or null when the ray never meets it ahead.</summary>
    public float? HitHeight(float height)
    {
        if (MathF.Abs(Direction.Y) < 1e-8f) return null;
        var t = (height - Origin.Y) / Direction.Y;
        return t >= 0f ? t : null;
    }
}
