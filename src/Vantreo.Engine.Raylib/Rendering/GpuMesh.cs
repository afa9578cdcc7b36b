using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copy of an engine mesh: one vertex array per sub-mesh. A still mesh whose triangles share vertices (welded,
/// <see cref="Mesh.WeldVertices"/>) is sent with 16-bit indices so each shared corner is shaded once; others, and any
/// sub-mesh of more than 65 536 vertices, are unrolled to plain triangles. Uploaded again when the mesh's version moves.
/// </summary>
sealed unsafe class GpuMesh
{
    RMesh[] parts = [];

    public GpuMesh(Mesh source) => Source = source;

    public Mesh Source { get; }
    public int UploadedVersion { get; private set; } = int.MinValue;
    public int LastUsedFrame;

    public int SubMeshCount => parts.Length;

    public ref RMesh Part(int subMesh) => ref parts[subMesh];

    public bool HasPart(int subMesh) => (uint)subMesh < (uint)parts.Length && parts[subMesh].VertexCount > 0;

    int failedVersion = int.MinValue;

    /// <summary>Uploads the mesh if it changed; a mesh whose triangles point past its vertices is logged and skipped until it changes again.</summary>
    public bool Sync()
    {
        if (UploadedVersion == Source.Version) return true;
        if (failedVersion == Source.Version) return false;
        if (!IsConsistent(Source))
        {
            failedVersion = Source.Version;
            Log.Error($"Mesh '{Source.Name}' has triangles that point past its {Source.VertexCount} vertices; it is not drawn until it changes.");
            return false;
        }
        Upload();
        return true;
    }

    static bool IsConsistent(Mesh m)
    {
        var n = m.VertexCount;
        for (var s = 0; s < m.SubMeshCount; s++)
        {
            var tris = m.GetTriangles(s);
            if (tris.Length % 3 != 0) return false;
            foreach (var i in tris)
                if ((uint)i >= (uint)n) return false;
        }
        return true;
    }

    void Upload()
    {
        var m = Source;
        var hasMap = m.UV2.Length == m.VertexCount && m.VertexCount > 0;
        var needNew = parts.Length != m.SubMeshCount || mapped != hasMap;
        if (!needNew)
            for (var s = 0; s < parts.Length; s++)
                if (indexed[s] || parts[s].VertexCount != m.GetTriangles(s).Length) { needNew = true; break; }
        if (needNew)
        {
            Release();
            parts = new RMesh[m.SubMeshCount];
            indexed = new bool[m.SubMeshCount];
            mapped = hasMap;
            for (var s = 0; s < parts.Length; s++)
            {
                var n = m.GetTriangles(s).Length;
                if (n == 0) continue;
                // a still mesh whose triangles share corners is sent once per corner, with an index list
                var shared = m.IsDynamic ? -1 : Share(s);
                RMesh rm;
                if (shared > 0)
                {
                    rm = new RMesh(shared, n / 3);
                    Alloc(ref rm, hasMap);
                    rm.AllocIndices();
                    FillShared(ref rm, s, hasMap);
                    indexed[s] = true;
                }
                else
                {
                    rm = new RMesh(n, n / 3);
                    Alloc(ref rm, hasMap);
                    Fill(ref rm, s, hasMap);
                }
                RL.UploadMesh(ref rm, m.IsDynamic || UploadedVersion != int.MinValue);
                parts[s] = rm;
            }
        }
        else
        {
            for (var s = 0; s < parts.Length; s++)
            {
                ref var rm = ref parts[s];
                if (rm.VertexCount == 0) continue;
                Fill(ref rm, s, hasMap);
                RL.UpdateMeshBuffer(rm, 0, rm.Vertices, rm.VertexCount * 12, 0);
                RL.UpdateMeshBuffer(rm, 1, rm.TexCoords, rm.VertexCount * 8, 0);
                RL.UpdateMeshBuffer(rm, 2, rm.Normals, rm.VertexCount * 12, 0);
                RL.UpdateMeshBuffer(rm, 3, rm.Colors, rm.VertexCount * 4, 0);
                if (hasMap) RL.UpdateMeshBuffer(rm, 5, rm.TexCoords2, rm.VertexCount * 8, 0);
            }
        }
        UploadedVersion = m.Version;
    }

    bool[] indexed = [];
    bool mapped;
    // the sub-mesh's own numbering of the vertices it uses (-1: unused), kept between uploads
    int[] local = [];
    readonly List<int> used = new();

    static void Alloc(ref RMesh rm, bool map)
    {
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocTexCoords();
        if (map) rm.AllocTexCoords2();
    }

    /// <summary>How many vertices the sub-mesh uses if it is worth sending them once each (its triangles share corners,
    /// it has its own normals and fits 16-bit indices); 0 otherwise.</summary>
    int Share(int s)
    {
        var m = Source;
        var tris = m.GetTriangles(s);
        if (m.Normals.Length != m.VertexCount) return 0;
        if (local.Length < m.VertexCount) local = new int[m.VertexCount];
        Array.Fill(local, -1, 0, m.VertexCount);
        used.Clear();
        foreach (var i in tris)
        {
            if (local[i] >= 0) continue;
            local[i] = used.Count;
            used.Add(i);
        }
        return used.Count < tris.Length && used.Count <= ushort.MaxValue + 1 ? used.Count : 0;
    }

    // after Share: the used vertices in their new order, and the triangles renumbered
    void FillShared(ref RMesh rm, int s, bool map)
    {
        var m = Source;
        var tris = m.GetTriangles(s);
        var v = m.Vertices;
        var n = m.Normals;
        var c = m.Colors;
        var uv = m.UV;
        var uv2 = m.UV2;
        var hasC = c.Length == v.Length;
        var hasUv = uv.Length == v.Length;
        var count = used.Count;
        var pos = new Span<Vector3>(rm.Vertices, count);
        var nor = new Span<Vector3>(rm.Normals, count);
        var col = new Span<byte>(rm.Colors, count * 4);
        var tex = new Span<Vector2>(rm.TexCoords, count);
        var tex2 = map ? new Span<Vector2>(rm.TexCoords2, count) : default;
        for (var k = 0; k < count; k++)
        {
            var i = used[k];
            pos[k] = v[i];
            nor[k] = n[i];
            tex[k] = hasUv ? uv[i] : Vector2.Zero;
            if (map) tex2[k] = uv2[i];
            PutColor(col, k, hasC ? c[i] : Color.White);
        }
        var idx = new Span<ushort>(rm.Indices, tris.Length);
        for (var t = 0; t < tris.Length; t++) idx[t] = (ushort)local[tris[t]];
    }

    void Fill(ref RMesh rm, int s, bool map)
    {
        var m = Source;
        var tris = m.GetTriangles(s);
        var v = m.Vertices;
        var n = m.Normals;
        var c = m.Colors;
        var uv = m.UV;
        var uv2 = m.UV2;
        var hasN = n.Length == v.Length;
        var hasC = c.Length == v.Length;
        var hasUv = uv.Length == v.Length;
        var pos = new Span<Vector3>(rm.Vertices, tris.Length);
        var nor = new Span<Vector3>(rm.Normals, tris.Length);
        var col = new Span<byte>(rm.Colors, tris.Length * 4);
        var tex = new Span<Vector2>(rm.TexCoords, tris.Length);
        var tex2 = map ? new Span<Vector2>(rm.TexCoords2, tris.Length) : default;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], d = tris[i + 2];
            pos[i] = v[a]; pos[i + 1] = v[b]; pos[i + 2] = v[d];
            if (hasN) { nor[i] = n[a]; nor[i + 1] = n[b]; nor[i + 2] = n[d]; }
            else
            {
                var f = Vector3.Cross(v[b] - v[a], v[d] - v[a]);
                f = f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
                nor[i] = nor[i + 1] = nor[i + 2] = f;
            }
            if (hasUv) { tex[i] = uv[a]; tex[i + 1] = uv[b]; tex[i + 2] = uv[d]; }
            else tex[i] = tex[i + 1] = tex[i + 2] = Vector2.Zero;
            if (map) { tex2[i] = uv2[a]; tex2[i + 1] = uv2[b]; tex2[i + 2] = uv2[d]; }
            PutColor(col, i, hasC ? c[a] : Color.White);
            PutColor(col, i + 1, hasC ? c[b] : Color.White);
            PutColor(col, i + 2, hasC ? c[d] : Color.White);
        }
    }

    static void PutColor(Span<byte> dst, int vertex, Color c)
    {
        dst[vertex * 4] = ToByte(c.R);
        dst[vertex * 4 + 1] = ToByte(c.G);
        dst[vertex * 4 + 2] = ToByte(c.B);
        dst[vertex * 4 + 3] = ToByte(c.A);
    }

    public static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    public void Release()
    {
        for (var s = 0; s < parts.Length; s++)
            if (parts[s].VertexCount > 0) RL.UnloadMesh(parts[s]);
        parts = [];
        indexed = [];
        UploadedVersion = int.MinValue;
    }
}
