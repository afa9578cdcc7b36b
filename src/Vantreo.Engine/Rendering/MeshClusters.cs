using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A big still sub-mesh cut into square cells on the ground plane, each with the box of its own triangles, so a view
/// draws only the cells it sees (a merged block of a town is mostly outside any one view). The mesh itself is not
/// changed: the cells are an order of its triangles, and the backend uploads each cell as its own part.
/// </summary>
public sealed class MeshClusters
{
    /// <summary>Cell side in the mesh's own units.</summary>
    public const float CellSize = 64f;

    /// <summary>Sub-meshes with fewer triangles are drawn whole: cutting them saves less than the extra draws cost.</summary>
    public const int MinTriangles = 512;

    /// <summary>Cells with fewer triangles join the next cell in order (few draws of a handful of triangles each).</summary>
    public const int MinCellTriangles = 256;

    MeshClusters(int version, int[] order, Cell[] cells)
    {
        Version = version;
        TriangleOrder = order;
        Cells = cells;
    }

    /// <summary>One cell: a run of <see cref="TriangleOrder"/> and the box around its triangles.</summary>
    public readonly record struct Cell(int FirstTriangle, int TriangleCount, Bounds Bounds);

    /// <summary>The mesh version the cells were cut from.</summary>
    public int Version { get; }

    /// <summary>The sub-mesh's triangle numbers (not indices) in cell order.</summary>
    public int[] TriangleOrder { get; }

    public Cell[] Cells { get; }

    /// <summary>
    /// The cells of a sub-mesh, cut on first use and again after the mesh changes; null when it is drawn whole (small,
    /// dynamic, or all in one cell).
    /// </summary>
    public static MeshClusters? For(Mesh mesh, int subMesh)
    {
        if (mesh.IsDynamic) return null;
        var cache = mesh.clusters;
        if (cache == null || cache.Length != mesh.SubMeshCount) mesh.clusters = cache = new MeshClusters?[mesh.SubMeshCount];
        var c = cache[subMesh];
        if (c != null && c.Version == mesh.Version) return c.Cells.Length > 1 ? c : null;
        c = Cut(mesh, subMesh);
        cache[subMesh] = c;
        return c.Cells.Length > 1 ? c : null;
    }

    static MeshClusters Cut(Mesh mesh, int subMesh)
    {
        var tris = mesh.GetTriangles(subMesh);
        var v = mesh.Vertices;
        var n = tris.Length / 3;
        if (n < MinTriangles) return new MeshClusters(mesh.Version, [], []);
        for (var i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)v.Length) return new MeshClusters(mesh.Version, [], []);
        // each triangle goes to the cell its centre lies in
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var centres = new Vector2[n];
        for (var t = 0; t < n; t++)
        {
            var c = (v[tris[t * 3]] + v[tris[t * 3 + 1]] + v[tris[t * 3 + 2]]) / 3f;
            var xz = new Vector2(c.X, c.Z);
            centres[t] = xz;
            min = Vector2.Min(min, xz);
            max = Vector2.Max(max, xz);
        }
        var nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize + 1e-4f));
        var nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize + 1e-4f));
        if ((long)nx * nz > 4096 || nx * nz == 1) return new MeshClusters(mesh.Version, [], []);
        var key = new int[n];
        var counts = new int[nx * nz];
        for (var t = 0; t < n; t++)
        {
            var cx = Math.Min(nx - 1, (int)((centres[t].X - min.X) / CellSize));
            var cz = Math.Min(nz - 1, (int)((centres[t].Y - min.Y) / CellSize));
            key[t] = cz * nx + cx;
            counts[key[t]]++;
        }
        // a counting sort keeps the mesh's own order inside a cell
        var starts = new int[counts.Length];
        for (int k = 0, sum = 0; k < counts.Length; k++) { starts[k] = sum; sum += counts[k]; }
        var order = new int[n];
        var fill = (int[])starts.Clone();
        for (var t = 0; t < n; t++) order[fill[key[t]]++] = t;

        var cells = new List<Cell>();
        int first = 0, count = 0;
        var box = Bounds.Empty;
        for (var k = 0; k < counts.Length; k++)
        {
            if (counts[k] == 0) continue;
            for (var i = starts[k]; i < starts[k] + counts[k]; i++)
            {
                var t = order[i];
                box = box.Encapsulate(v[tris[t * 3]]).Encapsulate(v[tris[t * 3 + 1]]).Encapsulate(v[tris[t * 3 + 2]]);
            }
            count += counts[k];
            if (count < MinCellTriangles) continue;
            cells.Add(new Cell(first, count, box));
            first += count;
            count = 0;
            box = Bounds.Empty;
        }
        if (count > 0)
        {
            // the small remainder joins the last cell
            if (cells.Count > 0)
            {
                var last = cells[^1];
                cells[^1] = new Cell(last.FirstTriangle, last.TriangleCount + count, last.Bounds.Encapsulate(box));
            }
            else cells.Add(new Cell(first, count, box));
        }
        return new MeshClusters(mesh.Version, order, [.. cells]);
    }
}
