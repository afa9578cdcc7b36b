/*
 * Wraps an inner shape with a fixed offset and rotation inside the body's frame. Support and ray
 * queries are turned into the inner shape's frame, answered there and turned back, while bounds
 * pass it a combined pose. Mass data goes through MassProperties, which CalculateMassInertia
 * repacks into Jitter's types. The placement is read-only, so moving a shape means making a new
 * wrapper.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantreo.Engine;

/// <summary>A primitive placed in its body's frame, remembering the collider it was made for.</summary>
internal sealed class ColliderShape : RigidBodyShape
{
    public readonly Collider Owner;
    public readonly RigidBodyShape Inner;
    public readonly JVector Translation;
    public readonly JQuaternion Rotation;
    readonly bool identityRotation;

    public ColliderShape(Collider owner, RigidBodyShape inner, Vector3 translation, Quaternion rotation)
    {
        Owner = owner;
        Inner = inner;
        Translation = translation;
        Rotation = Quaternion.Normalize(rotation);
        // The absolute value is used because q and -q are the same rotation; for a unit quaternion
        // the threshold accepts turns below roughly 0.16 degrees.
        identityRotation = MathF.Abs(rotation.W) > 0.999999f;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (identityRotation)
        {
            Inner.SupportMap(direction, out var s0);
            result = s0 + Translation;
            return;
        }
        // A direction is only rotated, by the inverse; the support point that comes back is a
        // position, so it also gets the offset.
        var local = JVector.ConjugatedTransform(direction, Rotation);
        Inner.SupportMap(local, out var s);
        result = JVector.Transform(s, Rotation) + Translation;
    }

    public override void GetCenter(out JVector point)
    {
        Inner.GetCenter(out var c);
        point = JVector.Transform(c, Rotation) + Translation;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // Placement in the body applies first, then the body's own orientation; swapping the
        // factors would misplace turned shapes.
        var o = orientation * Rotation;
        var p = position + JVector.Transform(Translation, orientation);
        Inner.CalculateBoundingBox(o, p, out box);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // The origin loses the offset before the inverse turn, the direction is only turned.
        // Rotation keeps lengths, so lambda needs no conversion.
        var o = JVector.ConjugatedTransform(origin - Translation, Rotation);
        var d = JVector.ConjugatedTransform(direction, Rotation);
        if (!Inner.LocalRayCast(o, d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(n, Rotation);
        return true;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        MassProperties(out var i, out var c, out mass);
        com = c;
        // The tensor is symmetric, so six entries carry it all; it is taken about com, not the
        // body origin.
        inertia = new JSymmetricMatrix(i.M11, i.M12, i.M13, i.M22, i.M23, i.M33);
    }

    /// <summary>Unit-density mass, centre (body frame) and inertia about that centre (body axes).</summary>
    public void MassProperties(out Matrix4x4 inertiaAboutCenter, out Vector3 center, out float mass)
    {
        Inner.CalculateMassInertia(out var ii, out var ic, out mass);
        // inner inertia is about the inner origin; move it to the inner centre first
        var c = (Vector3)ic;
        var about = ToMatrix(ii) - ParallelAxis(mass, c);
        var r = Matrix4x4.CreateFromQuaternion(Rotation);
        // Matrix4x4 follows the row-vector convention, so the usual R·I·Rᵀ is written here with
        // the transpose on the left.
        inertiaAboutCenter = Matrix4x4.Transpose(r) * about * r;
        center = Vector3.Transform(c, (Quaternion)Rotation) + (Vector3)Translation;
        // The fourth row and column are zero up to here; a 1 in the corner keeps the 4x4 matrix
        // from being singular whenever its 3x3 part is invertible.
        inertiaAboutCenter.M44 = 1f;
    }

    internal static Matrix4x4 ToMatrix(in JSymmetricMatrix m) => new(
        m.M11, m.M12, m.M13, 0,
        m.M12, m.M22, m.M23, 0,
        m.M13, m.M23, m.M33, 0,
        0, 0, 0, 0);

    /// <summary>m(|d|²E − d dᵀ): the term added when moving an inertia tensor by d.</summary>
    internal static Matrix4x4 ParallelAxis(float m, Vector3 d)
    {
        // With m = 2 and d = (0, 3, 0), dd is 9: the X and Z diagonal entries become 18, while Y
        // stays 0 because the shift runs along that axis.
        var dd = d.LengthSquared();
        return new Matrix4x4(
            m * (dd - d.X * d.X), -m * d.X * d.Y, -m * d.X * d.Z, 0,
            -m * d.Y * d.X, m * (dd - d.Y * d.Y), -m * d.Y * d.Z, 0,
            -m * d.Z * d.X, -m * d.Z * d.Y, m * (dd - d.Z * d.Z), 0,
            0, 0, 0, 0);
    }
}
