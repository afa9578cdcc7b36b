/*
 * Turns a radius, a total height and an axis choice into one Jitter capsule in the body's frame.
 * Setters only store a changed value and call MarkChanged; BuildShapes later reads the fields
 * afresh.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantreo.Engine;

/// <summary>A capsule along a local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; MarkChanged(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; MarkChanged(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // The cast turns negatives into huge values, so one comparison refuses both -1 and 3.
            if ((uint)value > 2)
            {
                Log.Warning($"Capsule direction {value} on '{sceneObject?.Name}' refused: it must be 0, 1 or 2; keeping {direction}.");
                return;
            }
            if (direction == value) return;
            direction = value;
            MarkChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = direction == 0 ? a.X : direction == 1 ? a.Y : a.Z;
        // A capsule's cross-section stays round, so the larger of the two scales across the axis
        // sets the radius.
        float across = direction == 0 ? MathF.Max(a.Y, a.Z) : direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        var r = MathF.Max(1e-3f, MathF.Abs(radius) * across);
        // CapsuleShape takes the length between the caps: height 2 and radius 0.5 at scale 1 give
        // 1. A height below the diameter gives 0, a sphere.
        var length = MathF.Max(0f, MathF.Abs(height) * along - 2f * r);
        // the shape's own axis is Y; turn it onto the chosen axis
        var axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The axis turn applies first, then the rotation; the offset uses rotation alone, so
        // Direction never shifts the centre.
        into.Add(new ColliderShape(this, new CapsuleShape(r, length), position + Vector3.Transform(Center * scale, rotation), rotation * axis));
    }
}
