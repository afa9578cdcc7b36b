using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vantreo.Engine;

/// <summary>An oriented box: <see cref="Size"/> is the full extent along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; MarkChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        // a flat box still needs some thickness for the solver
        s = Vector3.Max(s, new Vector3(1e-3f));
        into.Add(new ColliderShape(this, new BoxShape(s.X, s.Y, s.Z), position + Vector3.Transform(Center * scale, rotation), rotation));
    }
}
