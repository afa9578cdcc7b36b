/*
 * Turns a radius and the object's scale into a single Jitter sphere, handed over through
 * BuildShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantreo.Engine;

/// <summary>A sphere; the radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; MarkChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        // Negative radii and scales count by size, and the result never drops below 0.001: radius
        // 0.5 with scale (1, -3, 2) gives 1.5.
        var r = MathF.Max(1e-3f, MathF.Abs(radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(new ColliderShape(this, new SphereShape(r), position + Vector3.Transform(Center * scale, rotation), rotation));
    }
}
