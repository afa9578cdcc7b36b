using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Splits a mesh's long edges at their midpoints until none is longer than a given length, so a coarse mesh can be
/// bent smoothly (dented, say). Whether an edge splits depends only on its two end positions, so two triangles that
/// share an edge, even through separate vertices, split it alike and no cracks open when the vertices later move.
/// Normals, colours and texture coordinates are interpolated; sub-meshes keep their order.
/// </summary>
public static class MeshSubdivision
{
    public static Mesh Subdivide(Mesh source, float maxEdge, int maxPasses = 4, int maxTriangles = 60000)
    {
        var pos = new List<Vector3>(source.Vertices);
        var nor = source.Normals.Length == pos.Count ? new List<Vector3>(source.Normals) : null;
        var col = source.Colors.Length == pos.Count ? new List<Color>(source.Colors) : null;
        var uv = source.UV.Length == pos.Count ? new List<Vector2>(source.UV) : null;
        var subs = new List<int[]>();
        for (var s = 0; s < source.SubMeshCount; s++) subs.Add(source.GetTriangles(s));
        var limit = maxEdge * maxEdge;

        for (var pass = 0; pass < maxPasses; pass++)
        {
            var any = false;
            var total = 0;
            foreach (var t in subs) total += t.Length / 3;
            if (total * 4 > maxTriangles) break;
            // one midpoint vertex per directed vertex pair, so a triangle's own edges reuse theirs
            var mids = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (mids.TryGetValue(key, out var m)) return m;
                m = pos.Count;
                pos.Add((pos[a] + pos[b]) * 0.5f);
                if (nor != null)
                {
                    var n = nor[a] + nor[b];
                    nor.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : nor[a]);
                }
                col?.Add(new Color((col[a].R + col[b].R) * 0.5f, (col[a].G + col[b].G) * 0.5f, (col[a].B + col[b].B) * 0.5f, (col[a].A + col[b].A) * 0.5f));
                uv?.Add((uv[a] + uv[b]) * 0.5f);
                mids[key] = m;
                return m;
            }
            bool Long(int a, int b) => Vector3.DistanceSquared(pos[a], pos[b]) > limit;

            for (var s = 0; s < subs.Count; s++)
            {
                var tris = subs[s];
                var output = new List<int>(tris.Length * 2);
                for (var i = 0; i + 2 < tris.Length; i += 3)
                {
                    int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                    bool ab = Long(a, b), bc = Long(b, c), ca = Long(c, a);
                    var n = (ab ? 1 : 0) + (bc ? 1 : 0) + (ca ? 1 : 0);
                    if (n == 0) { output.Add(a); output.Add(b); output.Add(c); continue; }
                    any = true;
                    if (n == 3)
                    {
                        int mab = Mid(a, b), mbc = Mid(b, c), mca = Mid(c, a);
                        Add(output, a, mab, mca); Add(output, mab, b, mbc); Add(output, mca, mbc, c); Add(output, mab, mbc, mca);
                    }
                    else if (n == 1)
                    {
                        // rotate so the long edge is a-b
                        if (bc) (a, b, c) = (b, c, a);
                        else if (ca) (a, b, c) = (c, a, b);
                        var m = Mid(a, b);
                        Add(output, a, m, c); Add(output, m, b, c);
                    }
                    else
                    {
                        // rotate so the short edge is c-a: a-b and b-c split
                        if (!ab) (a, b, c) = (b, c, a);
                        else if (!bc) (a, b, c) = (c, a, b);
                        int mab = Mid(a, b), mbc = Mid(b, c);
                        Add(output, mab, b, mbc); Add(output, a, mab, mbc); Add(output, a, mbc, c);
                    }
                }
                subs[s] = output.ToArray();
            }
            if (!any) break;
        }

        var mesh = new Mesh(source.Name)
        {
            Vertices = pos.ToArray(),
            Normals = nor?.ToArray() ?? [],
            Colors = col?.ToArray() ?? [],
            UV = uv?.ToArray() ?? [],
            IsDynamic = source.IsDynamic,
        };
        mesh.SubMeshCountResize(subs.Count);
        for (var s = 0; s < subs.Count; s++) mesh.SetTriangles(s, subs[s]);
        mesh.RecalculateBounds();
        return mesh;
    }

    static void Add(List<int> output, int a, int b, int c)
    {
        output.Add(a); output.Add(b); output.Add(c);
    }
}
