/*
 * Compares the merged ground mesh with the plain height grid it is made from. Fixture supplies
 * heights and quad colours, Build turns them into one mesh by way of Pieces and Emit, and Under
 * finds the triangle below a point, to be set against GridHeight and the colour table. The other
 * two tests look at how triangles share edges and at the pieces themselves. Vertices are stored
 * row by row with nx + 1 to a row, quads with nx.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

/// <summary>The drawn ground: merged where flat, the same surface as the full grid, and without cracks.</summary>
public sealed class TerrainMesherTests
{
    static readonly Color Green = Color.FromHex("#79b552"), Sand = Color.FromHex("#dcc283");

    /// <summary>A 24 × 20 grid of 10 m quads: flat, with a bump, a patch of sand and a step down in the south.</summary>
    static (Vector3[] Verts, Color[] Colours, int Nx, int Nz) Fixture()
    {
        const int nx = 24, nz = 20;
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        for (var z = 0; z <= nz; z++)
            for (var x = 0; x <= nx; x++)
            {
                // Vertex rows 0 and 1 lie at -1 and the rest at 2, so quad row 1 is a slope of 3 m
                // over 10 m.
                var h = z < 2 ? -1f : 2f;
                if (x == 8 && z == 6) h += 1.5f;
                if (x >= 18 && z >= 15) h += (x - 18) * 0.5f;
                verts[z * (nx + 1) + x] = new Vector3(x * 10f, h, z * 10f);
            }
        var colours = new Color[nx * nz];
        for (var z = 0; z < nz; z++)
            for (var x = 0; x < nx; x++)
                // a colour that differs only below a byte merges; sand does not
                colours[z * nx + x] = x is >= 2 and < 4 && z is >= 3 and < 7 ? Sand : Color.Lerp(Green, Sand, (x + z) % 2 * 0.0005f);
        return (verts, colours, nx, nz);
    }

    // a 2 × 2 patch under a yard
    static bool Hidden(int x, int z) => x is 14 or 15 && z is 12 or 13;

    /// <summary>
    /// A quad's index splits back into x = i % nx and z = i / nx. The hidden patch covers 140 to
    /// 160 m in x and 120 to 140 m in z, numbers that OnRim repeats.
    /// </summary>
    static bool[] HiddenQuads(int nx, int nz) => Enumerable.Range(0, nx * nz).Select(i => Hidden(i % nx, i / nx)).ToArray();

    /// <summary>
    /// tileQuads sets the tile edges that pieces may not cross: 5 gives tile columns of 5, 5, 5, 5
    /// and 4 quads, while 100 puts the whole grid in one tile.
    /// </summary>
    static Mesh Build(Vector3[] verts, Color[] colours, int nx, int nz, int tileQuads)
    {
        var m = new MeshBuilder();
        foreach (var p in TerrainMesher.Pieces(verts, colours, nx, nz, i => i / tileQuads, HiddenQuads(nx, nz))) TerrainMesher.Emit(m, verts, nx, p);
        return m.Build("ground");
    }

    // the full grid's surface: two triangles a quad, split along the quad's a-c diagonal
    static float GridHeight(Vector3[] verts, int nx, float x, float z)
    {
        // Example in quad (7, 5), where just c is raised, to 3.5: at x = 75, z = 55 both u and v
        // are 0.5 and the result is 2 + 1.5 * 0.5 = 2.75. A split along b-d would give 2 there, so
        // the diagonal matters. The point must lie inside the grid, as nothing is clamped.
        int qx = (int)(x / 10f), qz = (int)(z / 10f);
        float u = x / 10f - qx, v = z / 10f - qz;
        var row = nx + 1;
        float a = verts[qz * row + qx].Y, b = verts[qz * row + qx + 1].Y, c = verts[(qz + 1) * row + qx + 1].Y, d = verts[(qz + 1) * row + qx].Y;
        return v >= u ? a + (d - a) * v + (c - d) * u : a + (b - a) * u + (c - b) * v;
    }

    /// <summary>
    /// Works out the point's barycentric weights in the XZ plane and returns the first triangle
    /// that holds it, or null over a hole. The colour is read from one corner, which is enough
    /// while a triangle has a single colour.
    /// </summary>
    static (float Height, Color Colour)? Under(Mesh mesh, float x, float z)
    {
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var den = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(den) < 1e-6f) continue;
            var l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / den;
            var l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / den;
            var l3 = 1f - l1 - l2;
            // The small slack keeps a point on a shared edge from falling between both triangles.
            if (l1 < -1e-4f || l2 < -1e-4f || l3 < -1e-4f) continue;
            return (l1 * a.Y + l2 * b.Y + l3 * c.Y, mesh.Colors[t[i]]);
        }
        return null;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(100)]
    public void Merged_ground_has_the_grid_heights_and_colours_with_fewer_triangles(int tileQuads)
    {
        var (verts, colours, nx, nz) = Fixture();
        var mesh = Build(verts, colours, nx, nz, tileQuads);
        // Unmerged, the 480 quads make 960 triangles, so the limit is 720.
        Assert.True(mesh.TriangleCount < nx * nz * 2 * 0.75f, $"{mesh.TriangleCount} triangles for {nx * nz} quads");
        for (var z = 0.5f; z < nz * 10f; z += 3.7f)
            for (var x = 0.5f; x < nx * 10f; x += 2.9f)
            {
                var hit = Under(mesh, x, z);
                // Close to a grid line the slack in Under may pick a neighbour's triangle, so a
                // hit within 0.1 m of one is let through at the yard.
                var onLine = MathF.Abs(x / 10f - MathF.Round(x / 10f)) < 0.01f || MathF.Abs(z / 10f - MathF.Round(z / 10f)) < 0.01f;
                if (Hidden((int)(x / 10f), (int)(z / 10f)))
                {
                    Assert.True(hit == null || onLine, $"ground drawn under the yard at {x},{z}");
                    continue;
                }
                Assert.True(hit != null, $"hole at {x},{z}");
                Assert.Equal(GridHeight(verts, nx, x, z), hit.Value.Height, 3);
                var want = colours[(int)(z / 10f) * nx + (int)(x / 10f)];
                Assert.True(MathF.Abs(want.R - hit.Value.Colour.R) < 0.002f && MathF.Abs(want.G - hit.Value.Colour.G) < 0.002f, $"colour at {x},{z}");
            }
    }

    [Fact]
    public void Every_inner_edge_is_shared_by_two_triangles_so_no_crack_opens()
    {
        var (verts, colours, nx, nz) = Fixture();
        var mesh = Build(verts, colours, nx, nz, 6);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        for (var i = 0; i < t.Length; i += 3)
            for (var k = 0; k < 3; k++)
            {
                Vector3 p = v[t[i + k]], q = v[t[i + (k + 1) % 3]];
                // The ends are ordered by X, then Z, so triangles that run along an edge in
                // opposite directions share a key. Keys are positions, not indices, so corners
                // doubled between pieces still match, while a long edge beside two short ones
                // leaves counts of 1 and shows as a crack.
                var key = p.X < q.X || (p.X == q.X && p.Z < q.Z) ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        // the map's edge and the yard's are open on one side
        static bool OnRim(Vector3 p, Vector3 q, float w, float d) =>
            (p.X == q.X && (p.X is 0f or 140f or 160f || p.X == w)) || (p.Z == q.Z && (p.Z is 0f or 120f or 140f || p.Z == d));
        var open = edges.Where(e => e.Value != 2 && !(e.Value == 1 && OnRim(e.Key.Item1, e.Key.Item2, nx * 10f, nz * 10f))).ToList();
        Assert.True(open.Count == 0, "open edges: " + string.Join(", ", open.Take(4).Select(e => $"{e.Key} x{e.Value}")));
        Assert.All(Enumerable.Range(0, mesh.VertexCount), i => Assert.True(mesh.Normals[i].Y > 0.3f, "faces up"));
    }

    [Fact]
    public void Pieces_cover_every_quad_but_the_hidden_ones_once_and_stay_inside_their_tile()
    {
        var (verts, colours, nx, nz) = Fixture();
        var pieces = TerrainMesher.Pieces(verts, colours, nx, nz, i => i / 7, HiddenQuads(nx, nz));
        var count = new int[nx * nz];
        foreach (var p in pieces)
        {
            Assert.Equal(p.X / 7, (p.X + p.Width - 1) / 7);
            Assert.Equal(p.Z / 7, (p.Z + p.Depth - 1) / 7);
            for (var z = p.Z; z < p.Z + p.Depth; z++)
                for (var x = p.X; x < p.X + p.Width; x++) count[z * nx + x]++;
        }
        for (var i = 0; i < count.Length; i++) Assert.Equal(Hidden(i % nx, i / nx) ? 0 : 1, count[i]);
        // Without this, pieces of one quad each would pass as well.
        Assert.Contains(pieces, p => p.Width * p.Depth > 1);
    }
}
