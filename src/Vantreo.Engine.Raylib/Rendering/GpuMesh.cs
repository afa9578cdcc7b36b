using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copy of an engine mesh: one vertex array per sub-mesh, unrolled to plain triangles so there is no
/// 16-bit index limit and flat-shaded faces keep their own normals. Uploaded again when the mesh's version moves.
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
        var needNew = parts.Length != m.SubMeshCount;
        if (!needNew)
            for (var s = 0; s < parts.Length; s++)
                if (parts[s].VertexCount != m.GetTriangles(s).Length) { needNew = true; break; }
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
            }
        }
        UploadedVersion = m.Version;
    }


    void Fill(ref RMesh rm, int s)
    {
        var m = Source;
        var tris = m.GetTriangles(s);
        var v = m.Vertices;
        var n = m.Normals;
        var c = m.Colors;
        var uv = m.UV;
        var hasN = n.Length == v.Length;
        var hasC = c.Length == v.Length;
        var hasUv = uv.Length == v.Length;
        var pos = new Span<Vector3>(rm.Vertices, tris.Length);
        var nor = new Span<Vector3>(rm.Normals, tris.Length);
        var col = new Span<byte>(rm.Colors, tris.Length * 4);
        var tex = new Span<Vector2>(rm.TexCoords, tris.Length);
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
        UploadedVersion = int.MinValue;
    }
}
