using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The drawn ground from the town's height grid. Most of the town is flat, so a rectangle of flat quads at one height and
/// of one colour (as drawn, to the byte) becomes a single piece: a fan round its middle through every grid point on its
/// rim. The rim keeps all its grid points, so a piece meets its neighbours corner to corner and no crack opens between
/// them; the rest of the grid stays two triangles a quad. The grid itself (physics, heights) is not changed.
/// </summary>
public static class TerrainMesher
{
    /// <summary>A run of quads drawn as one: corner quad, size in quads, the colour of every quad in it.</summary>
    public readonly record struct Piece(int X, int Z, int Width, int Depth, Color Colour);

    /// <summary>
    /// Pieces covering a grid of <paramref name="nx"/> × <paramref name="nz"/> quads exactly once. <paramref name="verts"/> are
    /// the grid's (nx+1)·(nz+1) corners row by row, <paramref name="colours"/> one per quad. A piece never crosses a line of
    /// <paramref name="tile"/>(x) or <paramref name="tile"/>(z) (so it stays in one chunk and culling cell). Quads marked in
    /// <paramref name="hidden"/> (covered by something laid on the ground) get no piece.
    /// </summary>
    public static List<Piece> Pieces(Vector3[] verts, Color[] colours, int nx, int nz, Func<int, int> tile, bool[]? hidden = null)
    {
        var keys = new (float, uint)?[nx * nz];
        for (var z = 0; z < nz; z++)
            for (var x = 0; x < nx; x++)
                if (Flat(verts, nx, x, z)) keys[z * nx + x] = Key(verts, colours, nx, x, z);
        var done = hidden != null ? (bool[])hidden.Clone() : new bool[nx * nz];
        var pieces = new List<Piece>();
        var down = new int[nx * nz];
        foreach (var (x0, x1) in Runs(nx, tile))
            foreach (var (z0, z1) in Runs(nz, tile))
            {
                // the rectangle that saves most, again and again, until none saves anything: a fan costs two triangles
                // a rim segment, so it has to beat two a quad
                while (true)
                {
                    for (var x = x0; x < x1; x++)
                        for (var z = z1 - 1; z >= z0; z--)
                        {
                            var i = z * nx + x;
                            down[i] = done[i] || keys[i] == null ? 0 : z + 1 < z1 && down[i + nx] > 0 && keys[i + nx] == keys[i] ? down[i + nx] + 1 : 1;
                        }
                    var best = (saves: 0, x: 0, z: 0, w: 0, d: 0);
                    for (var z = z0; z < z1; z++)
                        for (var x = x0; x < x1; x++)
                        {
                            var i = z * nx + x;
                            var depth = int.MaxValue;
                            for (var w = 1; x + w <= x1; w++)
                            {
                                var j = i + w - 1;
                                if (down[j] == 0 || keys[j] != keys[i]) break;
                                depth = Math.Min(depth, down[j]);
                                var saves = w * depth - w - depth;
                                if (saves > best.saves) best = (saves, x, z, w, depth);
                            }
                        }
                    if (best.saves <= 0) break;
                    for (var k = 0; k < best.d; k++)
                        for (var j = 0; j < best.w; j++) done[(best.z + k) * nx + best.x + j] = true;
                    pieces.Add(new Piece(best.x, best.z, best.w, best.d, colours[best.z * nx + best.x]));
                }
                for (var z = z0; z < z1; z++)
                    for (var x = x0; x < x1; x++)
                        if (!done[z * nx + x])
                        {
                            done[z * nx + x] = true;
                            pieces.Add(new Piece(x, z, 1, 1, colours[z * nx + x]));
                        }
            }
        return pieces;
    }

    // the stretches of 0..n over which the tile stays the same
    static IEnumerable<(int From, int To)> Runs(int n, Func<int, int> tile)
    {
        var from = 0;
        for (var i = 1; i <= n; i++)
            if (i == n || tile(i) != tile(from))
            {
                yield return (from, i);
                from = i;
            }
    }

    /// <summary>Adds a piece's triangles; a single quad exactly as the full grid draws it.</summary>
    public static void Emit(MeshBuilder m, Vector3[] verts, int nx, Piece p)
    {
        var row = nx + 1;
        Vector3 V(int x, int z) => verts[z * row + x];
        if (p.Width == 1 && p.Depth == 1)
        {
            var a = V(p.X, p.Z);
            var b = V(p.X + 1, p.Z);
            var c = V(p.X + 1, p.Z + 1);
            var d = V(p.X, p.Z + 1);
            m.AddTriangle(a, d, c, p.Colour).AddTriangle(a, c, b, p.Colour);
            return;
        }
        var mid = (V(p.X, p.Z) + V(p.X + p.Width, p.Z + p.Depth)) * 0.5f;
        // round the rim the same way as a single quad's corners: up the near side, along the far one, back down and home
        Vector3 prev = V(p.X, p.Z);
        void To(Vector3 next)
        {
            m.AddTriangle(mid, prev, next, p.Colour);
            prev = next;
        }
        for (var k = 1; k <= p.Depth; k++) To(V(p.X, p.Z + k));
        for (var j = 1; j <= p.Width; j++) To(V(p.X + j, p.Z + p.Depth));
        for (var k = p.Depth - 1; k >= 0; k--) To(V(p.X + p.Width, p.Z + k));
        for (var j = p.Width - 1; j >= 0; j--) To(V(p.X + j, p.Z));
    }

    static bool Flat(Vector3[] verts, int nx, int x, int z)
    {
        var row = nx + 1;
        var i = z * row + x;
        var h = verts[i].Y;
        return verts[i + 1].Y == h && verts[i + row].Y == h && verts[i + row + 1].Y == h;
    }

    // height and drawn colour: quads that agree on both look the same merged
    static (float, uint) Key(Vector3[] verts, Color[] colours, int nx, int x, int z)
    {
        var c = colours[z * nx + x];
        var rgba = (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;
        return (verts[z * (nx + 1) + x].Y, rgba);
    }

    static byte Byte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
}
