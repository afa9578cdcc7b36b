using System.Numerics;

namespace Vantreo.Engine;

/// <summary>One mesh piece of a combine: the source mesh, where it goes, its materials per sub-mesh and a colour tint.</summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform, Material?[]? Materials = null, Color? Tint = null, int SubMesh = -1);

/// <summary>
/// Triangle geometry: positions, normals, per-vertex colours, two sets of texture coordinates and one index list per sub-mesh
/// (one material each). Readable and writable at run time; writes through the properties or <see cref="MarkChanged"/>
/// raise <see cref="Version"/> so the backend uploads again (the damage model dents vertices in place).
/// Triangles are front-facing when their corners run clockwise seen from the front.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Color[] colors = [];
    Vector2[] uv = [];
    Vector2[] uv2 = [];
    int[][] subMeshes = [[]];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Raised by every change; the backend compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>A hint that the mesh changes often (skid marks, damage): the backend keeps its buffers writable.</summary>
    public bool IsDynamic { get; set; }

    /// <summary>Opaque slot for the backend's GPU handle.</summary>
    public object? BackendHandle { get; set; }

    // the cells big still sub-meshes are culled by (see MeshClusters)
    internal MeshClusters?[]? clusters;

    public Bounds Bounds { get; set; } = Bounds.Empty;

    public int VertexCount => vertices.Length;
    public int SubMeshCount => subMeshes.Length;

    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in subMeshes) n += s.Length / 3;
            return n;
        }
    }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; MarkChanged(); } }

    /// <summary>Same length as <see cref="Vertices"/>, or empty (the backend then uses face normals).</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? []; MarkChanged(); } }

    /// <summary>Same length as <see cref="Vertices"/>, or empty (white).</summary>
    public Color[] Colors { get => colors; set { colors = value ?? []; MarkChanged(); } }

    public Vector2[] UV { get => uv; set { uv = value ?? []; MarkChanged(); } }

    /// <summary>Second texture coordinates, where a material's overlay and emission maps are read; same length as
    /// <see cref="Vertices"/>, or empty (the maps are then not read).</summary>
    public Vector2[] UV2 { get => uv2; set { uv2 = value ?? []; MarkChanged(); } }

    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int subMesh, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle index count must be a multiple of 3", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(triangles));
        if (subMesh >= subMeshes.Length) SubMeshCountResize(subMesh + 1);
        subMeshes[subMesh] = triangles;
        MarkChanged();
    }

    /// <summary>Changes the number of sub-meshes; new ones are empty.</summary>
    public void SubMeshCountResize(int count)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), "a mesh has at least one sub-mesh");
        var old = subMeshes;
        subMeshes = new int[count][];
        for (var i = 0; i < count; i++) subMeshes[i] = i < old.Length ? old[i] : [];
        MarkChanged();
    }

    /// <summary>Call after writing into the arrays in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        var b = Bounds.Empty;
        foreach (var v in vertices) b = b.Encapsulate(v);
        Bounds = b;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(n);
        foreach (var tris in subMeshes)
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (var i = 0; i < n.Length; i++)
        {
            var l = n[i].Length();
            n[i] = l > 1e-12f ? n[i] / l : Vector3.UnitY;
        }
        normals = n;
        MarkChanged();
    }

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            vertices = (Vector3[])vertices.Clone(), normals = (Vector3[])normals.Clone(), colors = (Color[])colors.Clone(),
            uv = (Vector2[])uv.Clone(), uv2 = (Vector2[])uv2.Clone(), Bounds = Bounds, IsDynamic = IsDynamic,
        };
        m.subMeshes = new int[subMeshes.Length][];
        for (var i = 0; i < subMeshes.Length; i++) m.subMeshes[i] = (int[])subMeshes[i].Clone();
        return m;
    }

    /// <summary>
    /// Merges many meshes into one (static town batching). Sub-meshes that share a material end up in one sub-mesh;
    /// without materials, sub-meshes are grouped by their index. Indices are 32-bit, so the result may exceed 65 535
    /// vertices. <paramref name="materials"/> receives the material of each resulting sub-mesh.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> parts, out Material?[] materials, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(parts);
        var groups = new List<(object Key, Material? Material, List<int> Indices)>();
        var totalVerts = 0;
        foreach (var p in parts)
        {
            if (p.Mesh == null) throw new ArgumentException("a combine part has no mesh", nameof(parts));
            totalVerts += p.Mesh.VertexCount;
        }
        var pos = new Vector3[totalVerts];
        var nor = new Vector3[totalVerts];
        var col = new Color[totalVerts];
        var tex = new Vector2[totalVerts];
        var anyUv2 = parts.Any(static p => p.Mesh.uv2.Length > 0);
        var tex2 = anyUv2 ? new Vector2[totalVerts] : [];
        var bounds = Bounds.Empty;
        var at = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            var xf = p.Transform;
            var normalXf = Matrix4x4.Invert(xf, out var inv) ? Matrix4x4.Transpose(inv) : xf;
            var tint = p.Tint ?? Color.White;
            for (var i = 0; i < m.vertices.Length; i++)
            {
                var v = Vector3.Transform(m.vertices[i], xf);
                pos[at + i] = v;
                bounds = bounds.Encapsulate(v);
                if (m.normals.Length == m.vertices.Length)
                {
                    var n = Vector3.TransformNormal(m.normals[i], normalXf);
                    var l = n.Length();
                    nor[at + i] = l > 1e-12f ? n / l : Vector3.UnitY;
                }
                else nor[at + i] = Vector3.UnitY;
                col[at + i] = (m.colors.Length == m.vertices.Length ? m.colors[i] : Color.White) * tint;
                tex[at + i] = m.uv.Length == m.vertices.Length ? m.uv[i] : Vector2.Zero;
                if (anyUv2) tex2[at + i] = m.uv2.Length == m.vertices.Length ? m.uv2[i] : Vector2.Zero;
            }
            // a mirroring transform turns the winding inside out
            var flip = xf.GetDeterminant() < 0f;
            for (var s = 0; s < m.subMeshes.Length; s++)
            {
                if (p.SubMesh >= 0 && s != p.SubMesh) continue;
                Material? mat = null;
                if (p.Materials is { Length: > 0 } mats) mat = mats[Math.Min(s, mats.Length - 1)];
                object key = p.Materials != null ? (object?)mat ?? "no material" : s;
                var g = groups.FindIndex(x => Equals(x.Key, key));
                if (g < 0) { groups.Add((key, mat, new List<int>())); g = groups.Count - 1; }
                var dst = groups[g].Indices;
                var src = m.subMeshes[s];
                for (var t = 0; t + 2 < src.Length; t += 3)
                {
                    dst.Add(src[t] + at);
                    if (flip) { dst.Add(src[t + 2] + at); dst.Add(src[t + 1] + at); }
                    else { dst.Add(src[t + 1] + at); dst.Add(src[t + 2] + at); }
                }
            }
            at += m.vertices.Length;
        }
        var result = new Mesh(name) { vertices = pos, normals = nor, colors = col, uv = tex, uv2 = tex2, Bounds = bounds };
        result.subMeshes = groups.Count == 0 ? [[]] : groups.Select(g => g.Indices.ToArray()).ToArray();
        materials = groups.Select(g => g.Material).ToArray();
        result.MarkChanged();
        return result;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles, {SubMeshCount} sub-meshes)";
}
