using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantreo.Engine;

/// <summary>
/// A triangle mesh (vertices in the object's local frame, three indices per triangle). Used for static terrain with
/// many triangles as well as for a body's dented shell: call <see cref="Rebuild"/> after changing the arrays in place.
/// Triangles are one-sided for the solver only at shared edges; rays hit both faces.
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
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }
}
