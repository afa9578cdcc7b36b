using System.Numerics;

namespace Vantreo.Engine;

/// <summary>Six inward-facing planes (left, right, bottom, top, near, far): a point p is inside when n·p + d ≥ 0 for all.</summary>
public readonly struct Frustum
{
    readonly Vector4 l, r, b, t, n, f;

    Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        this.l = Norm(l); this.r = Norm(r); this.b = Norm(b); this.t = Norm(t); this.n = Norm(n); this.f = Norm(f);
    }

    /// <summary>Planes of a row-vector view-projection matrix with GL depth (−w ≤ z ≤ w).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    static Vector4 Norm(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    public bool Contains(Vector3 p) =>
        D(l, p) >= 0 && D(r, p) >= 0 && D(b, p) >= 0 && D(t, p) >= 0 && D(n, p) >= 0 && D(f, p) >= 0;

    /// <summary>False only when the box lies wholly outside one plane (so it may keep a few boxes just outside a corner).</summary>
    public bool Intersects(in Bounds box)
    {
        if (box.IsEmpty) return false;
        return Test(l, box) && Test(r, box) && Test(b, box) && Test(t, box) && Test(n, box) && Test(f, box);
    }

    public bool IntersectsSphere(Vector3 center, float radius) =>
        D(l, center) >= -radius && D(r, center) >= -radius && D(b, center) >= -radius && D(t, center) >= -radius && D(n, center) >= -radius && D(f, center) >= -radius;

    static float D(Vector4 p, Vector3 v) => p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W;

    static bool Test(Vector4 p, in Bounds box)
    {
        // the corner furthest along the plane normal
        var v = new Vector3(p.X >= 0 ? box.Max.X : box.Min.X, p.Y >= 0 ? box.Max.Y : box.Min.Y, p.Z >= 0 ? box.Max.Z : box.Min.Z);
        return D(p, v) >= 0f;
    }
}
