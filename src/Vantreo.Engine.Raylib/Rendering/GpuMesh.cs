using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copy of an engine mesh: one vertex array per sub-mesh, unrolled to plain triangles so there is no
/// 16-bit index limit and flat-shaded faces keep their own normals; a still mesh shares the corners its triangles have
/// in common, and a big still sub-mesh is laid out in the order of its <see cref="MeshClusters"/>, so a run of cells
/// is a run of triangles. Uploaded again when the mesh's version moves.
/// </summary>
sealed unsafe class GpuMesh
{
    RMesh[] parts = [];
    // laid out by cells: built anew on every change
    bool cut;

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
        var byCells = false;
        for (var s = 0; s < m.SubMeshCount && !byCells; s++) byCells = MeshClusters.For(m, s) != null;
        // a still mesh's first upload shares the corners its triangles have in common; one that changes afterwards
        // (a dent) goes back to plain triangles below, which can be updated in place
        if (byCells || cut || UploadedVersion == int.MinValue && !m.IsDynamic)
        {
            UploadShared(m, byCells);
            return;
        }
        var needNew = parts.Length != m.SubMeshCount;
        if (!needNew)
            for (var s = 0; s < parts.Length; s++)
                if (parts[s].VertexCount != m.GetTriangles(s).Length || Mapped(m) != (parts[s].TexCoords2 != null)) { needNew = true; break; }
        if (needNew)
        {
            Release();
            parts = new RMesh[m.SubMeshCount];
            for (var s = 0; s < parts.Length; s++)
            {
                var n = m.GetTriangles(s).Length;
                if (n == 0) continue;
                var rm = new RMesh(n, n / 3);
                rm.AllocVertices();
                rm.AllocNormals();
                rm.AllocColors();
                rm.AllocTexCoords();
                if (Mapped(m)) rm.AllocTexCoords2();
                Fill(ref rm, s);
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
                Fill(ref rm, s);
                RL.UpdateMeshBuffer(rm, 0, rm.Vertices, rm.VertexCount * 12, 0);
                RL.UpdateMeshBuffer(rm, 1, rm.TexCoords, rm.VertexCount * 8, 0);
                RL.UpdateMeshBuffer(rm, 2, rm.Normals, rm.VertexCount * 12, 0);
                RL.UpdateMeshBuffer(rm, 3, rm.Colors, rm.VertexCount * 4, 0);
                if (rm.TexCoords2 != null) RL.UpdateMeshBuffer(rm, 5, rm.TexCoords2, rm.VertexCount * 8, 0);
            }
        }
        UploadedVersion = m.Version;
    }


    // a mesh with cut sub-meshes is built anew on every change: such meshes are still, they change at load only
    void UploadShared(Mesh m, bool byCells)
    {
        Release();
        parts = new RMesh[m.SubMeshCount];
        for (var s = 0; s < parts.Length; s++)
        {
            var tris = m.GetTriangles(s);
            if (tris.Length == 0) continue;
            parts[s] = New(tris.Length, s, MeshClusters.For(m, s)?.TriangleOrder, 0);
        }
        cut = byCells;
        UploadedVersion = m.Version;
    }

    RMesh New(int vertices, int s, int[]? order, int firstTriangle)
    {
        var rm = new RMesh(vertices, vertices / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocTexCoords();
        if (Mapped(Source)) rm.AllocTexCoords2();
        Fill(ref rm, s, order, firstTriangle);
        if (Share(rm) is { } shared)
        {
            RL.UnloadMesh(rm);
            rm = shared;
        }
        RL.UploadMesh(ref rm, false);
        return rm;
    }

    readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, uint Color, Vector2 Uv2);

    // the mesh carries second texture coordinates (for a material's overlay and emission maps)
    static bool Mapped(Mesh m) => m.UV2.Length == m.VertexCount && m.VertexCount > 0;

    // the GL shades a vertex once however many triangles use it: plain triangles as indexed corners, each corner kept
    // once; null when nothing is shared or there are more corners than 16-bit indices reach
    static RMesh? Share(in RMesh flat)
    {
        var n = flat.VertexCount;
        var pos = new ReadOnlySpan<Vector3>(flat.Vertices, n);
        var nor = new ReadOnlySpan<Vector3>(flat.Normals, n);
        var tex = new ReadOnlySpan<Vector2>(flat.TexCoords, n);
        var col = new ReadOnlySpan<uint>(flat.Colors, n);
        var mapped = flat.TexCoords2 != null;
        var tex2 = mapped ? new ReadOnlySpan<Vector2>(flat.TexCoords2, n) : default;
        var seen = new Dictionary<Corner, int>(n / 2);
        var index = new int[n];
        var unique = new List<int>(n / 2);
        for (var i = 0; i < n; i++)
        {
            var k = new Corner(pos[i], nor[i], tex[i], col[i], mapped ? tex2[i] : default);
            if (!seen.TryGetValue(k, out var at))
            {
                at = unique.Count;
                if (at > ushort.MaxValue) return null;
                seen.Add(k, at);
                unique.Add(i);
            }
            index[i] = at;
        }
        if (unique.Count >= n * 15 / 16) return null;
        var rm = new RMesh(unique.Count, n / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocTexCoords();
        rm.AllocIndices();
        if (mapped) rm.AllocTexCoords2();
        var m2 = mapped ? new Span<Vector2>(rm.TexCoords2, unique.Count) : default;
        var p2 = new Span<Vector3>(rm.Vertices, unique.Count);
        var n2 = new Span<Vector3>(rm.Normals, unique.Count);
        var t2 = new Span<Vector2>(rm.TexCoords, unique.Count);
        var c2 = new Span<uint>(rm.Colors, unique.Count);
        for (var u = 0; u < unique.Count; u++)
        {
            var i = unique[u];
            p2[u] = pos[i];
            n2[u] = nor[i];
            t2[u] = tex[i];
            c2[u] = col[i];
            if (mapped) m2[u] = tex2[i];
        }
        var idx = new Span<ushort>(rm.Indices, n);
        for (var i = 0; i < n; i++) idx[i] = (ushort)index[i];
        return rm;
    }

    void Fill(ref RMesh rm, int s) => Fill(ref rm, s, null, 0);

    // the sub-mesh's triangles in order, or rm's share of them taken through a cell order from firstTriangle on
    void Fill(ref RMesh rm, int s, int[]? order, int firstTriangle)
    {
        var m = Source;
        var all = m.GetTriangles(s);
        ReadOnlySpan<int> tris = all;
        int[]? picked = null;
        if (order != null)
        {
            picked = new int[rm.VertexCount];
            for (var i = 0; i < rm.VertexCount / 3; i++)
            {
                var t = order[firstTriangle + i];
                picked[i * 3] = all[t * 3];
                picked[i * 3 + 1] = all[t * 3 + 1];
                picked[i * 3 + 2] = all[t * 3 + 2];
            }
            tris = picked;
        }
        var v = m.Vertices;
        var n = m.Normals;
        var c = m.Colors;
        var uv = m.UV;
        var hasN = n.Length == v.Length;
        var hasC = c.Length == v.Length;
        var hasUv = uv.Length == v.Length;
        var uv2 = m.UV2;
        var map = rm.TexCoords2 != null && uv2.Length == v.Length;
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
        cut = false;
        UploadedVersion = int.MinValue;
    }
}
