using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantreo.Engine;

/// <summary>
/// A triangle mesh (vertices in the object's local frame, three indices per triangle). Used for static terrain with
/// many triangles as well as for a body's dented shell: call <see cref="Rebuild"/> after changing the arrays in place.
/// Rays hit a triangle's front face only (its corners wound counter-clockwise seen from that side); a ray down a
/// shared edge or through a shared corner hits the mesh like one through a face.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] triangles = Array.Empty<int>();
    internal TriangleMesh? mesh;

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    public int[] Triangles
    {
        get => triangles;
        set { triangles = value ?? Array.Empty<int>(); MarkChanged(); }
    }

    public int TriangleCount => mesh?.Indices.Length ?? 0;

    /// <summary>Sets both arrays at once.</summary>
    public void SetMesh(Vector3[] newVertices, int[] newTriangles)
    {
        vertices = newVertices ?? Array.Empty<Vector3>();
        triangles = newTriangles ?? Array.Empty<int>();
        MarkChanged();
    }

    /// <summary>Rebuilds the collision shape from the current arrays at the next step.</summary>
    public void Rebuild() => MarkChanged();

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        mesh = null;
        if (triangles.Length < 3 || vertices.Length < 3) return;
        var count = triangles.Length / 3 * 3;
        if (count != triangles.Length)
            Log.Warning($"Mesh collider on '{Name}': {triangles.Length} indices is not a multiple of 3; the last {triangles.Length - count} are ignored.");
        var verts = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            verts[i] = Vector3.Transform(vertices[i] * scale, rotation) + position;
        var idx = triangles.AsSpan(0, count);
        foreach (var i in idx)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                Log.Error($"Mesh collider on '{Name}' has index {i} outside its {vertices.Length} vertices; it collides with nothing until fixed.");
                return;
            }
        }
        try
        {
            mesh = new TriangleMesh(verts, idx, true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Mesh collider on '{Name}' could not be built: {e.Message}");
            return;
        }
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangleShape(mesh, i));
    }
}


/// <summary>
/// One mesh triangle whose ray test counts its own edges and corners as inside. Ground is a grid of these, and a
/// wheel or a parking probe straight down a grid line must not fall through the seam between two of them.
/// </summary>
internal sealed class MeshTriangleShape(TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    // how far outside an edge, as a fraction of the triangle, still counts as on it (0.1 mm on a 10 m cell)
    const float EdgeSlack = 1e-5f;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var t = ref Mesh.Indices[Index];
        Vector3 a = Mesh.Vertices[t.IndexA], b = Mesh.Vertices[t.IndexB], c = Mesh.Vertices[t.IndexC];
        Vector3 o = origin, d = direction;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        // det > 0: the ray meets the front face; back faces and rays in the triangle's plane miss
        var det = Vector3.Dot(e1, p);
        var n = Vector3.Cross(e1, e2);
        if (det <= 1e-12f * n.Length() * d.Length()) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack) return false;
        var hit = Vector3.Dot(e2, q) * inv;
        if (hit < 0f) return false;
        lambda = hit;
        normal = Vector3.Normalize(n);
        return true;
    }
}
