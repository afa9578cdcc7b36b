using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A lighter dent-on-impact for roadside objects (a bin, a barrier): vertices within a metre of the contact give
/// way along the impulse. At most one dent every half second, and only for hits faster than 0.5 m/s.
/// </summary>
public class MeshDeformation : Component
{
    public readonly List<MeshRenderer> meshFilters = new();
    /// <summary>Optional: the mesh collider that follows the same index of <see cref="meshFilters"/>.</summary>
    public readonly List<MeshCollider?> colliders = new();
    public readonly List<Vector3[]> originalVertices = new();
    public float nextTimeDeform;

    readonly List<Mesh> working = new();
    readonly List<Vector3[]> originalNormals = new();

    protected override void OnCreate()
    {
        foreach (var r in meshFilters)
        {
            // our own copy, so objects built from one shared mesh dent one at a time
            var m = r.Mesh?.Clone() ?? new Mesh();
            m.IsDynamic = true;
            r.Mesh = m;
            working.Add(m);
            originalVertices.Add((Vector3[])m.Vertices.Clone());
            originalNormals.Add((Vector3[])m.Normals.Clone());
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0 || collision.RelativeVelocity.Length() <= 0.5f || Time.Time < nextTimeDeform) return;
        nextTimeDeform = Time.Time + 0.5f;
        Deform(collision.Contacts[0].Point, collision.Impulse * 0.005f);
    }

    /// <summary>Pushes vertices near <paramref name="point"/> (world) along <paramref name="push"/>.</summary>
    public void Deform(Vector3 point, Vector3 push)
    {
        for (var i = 0; i < working.Count; i++)
        {
            var r = meshFilters[i];
            var local = r.Transform.InverseTransformPoint(point);
            var p = r.Transform.InverseTransformDirection(push) * 0.03f;
            var v = working[i].Vertices;
            var moved = false;
            for (var j = 0; j < v.Length; j++)
            {
                var d = Vector3.Distance(v[j], local);
                if (d >= 1f) continue;
                v[j] += p * (1f - d) * 0.7f;
                moved = true;
            }
            if (!moved) continue;
            WriteBack(i, v, recalc: true);
        }
    }

    /// <summary>Puts every mesh back as it was made.</summary>
    public void Restore()
    {
        for (var i = 0; i < working.Count; i++)
        {
            working[i].Normals = (Vector3[])originalNormals[i].Clone();
            WriteBack(i, (Vector3[])originalVertices[i].Clone(), recalc: false);
        }
    }

    void WriteBack(int i, Vector3[] verts, bool recalc)
    {
        var m = working[i];
        m.Vertices = verts;
        if (recalc) m.RecalculateNormals();
        m.RecalculateBounds();
        if (i < colliders.Count && colliders[i] is { IsDestroyed: false } col) col.SetMesh((Vector3[])verts.Clone(), col.Triangles);
    }
}
