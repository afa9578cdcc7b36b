using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Physics;

/// <summary>Rays straight down onto mesh ground, where wheels and parking probes land on seams, corners and faces alike.</summary>
public class MeshRayTests
{
    // a quad bent along its diagonal: two triangles sharing the ridge from (-1,-1) to (1,1), 0.4 high
    static readonly Vector3[] BentVerts = [new(-1, 0.4f, -1), new(1, 0, -1), new(-1, 0, 1), new(1, 0.4f, 1)];
    static readonly int[] BentTris = [0, 2, 3, 0, 3, 1];

    /// <summary>A grid of 10 m cells split like the town's terrain, its corners at uneven heights.</summary>
    static (Vector3[] verts, int[] tris) Grid(int n)
    {
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
                verts[z * (n + 1) + x] = new Vector3(x * 10f, 0.05f * x + 0.7f * ((x * 7 + z * 3) % 4), z * 10f);
        var tris = new List<int>();
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var i = z * (n + 1) + x;
                tris.AddRange([i, i + n + 1, i + n + 2, i, i + n + 2, i + 1]);
            }
        return (verts, tris.ToArray());
    }

    /// <summary>Height of the mesh above (x, z), from whichever triangle covers it.</summary>
    static float SurfaceY(Vector3[] v, int[] t, float x, float z)
    {
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var den = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            var wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / den;
            var wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / den;
            var wc = 1f - wa - wb;
            if (wa >= -1e-5f && wb >= -1e-5f && wc >= -1e-5f) return wa * a.Y + wb * b.Y + wc * c.Y;
        }
        throw new InvalidOperationException($"({x}, {z}) is off the mesh");
    }

    static void AssertHitsAt(PhysicsScene w, MeshCollider mesh, Vector3[] v, int[] t, float x, float z)
    {
        var expected = SurfaceY(v, t, x, z);
        Assert.True(w.World.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, 40f, LayerMask.Everything, QueryTriggers.Ignore, out var hit),
            $"ray down at ({x}, {z}) missed the mesh");
        Assert.Same(mesh, hit.Collider);
        Assert.InRange(hit.Point.Y, expected - 1e-3f, expected + 1e-3f);
        Assert.True(hit.Normal.Y > 0.5f, $"normal at ({x}, {z}) should face up, got {hit.Normal}");
    }

    [Theory]
    [InlineData(0f, 0f)]          // middle of the shared ridge
    [InlineData(0.5f, 0.5f)]      // further along it
    [InlineData(-1f, -1f)]        // the two vertices both triangles share
    [InlineData(1f, 1f)]
    [InlineData(0.5f, -0.5f)]     // inside each triangle
    [InlineData(-0.5f, 0.5f)]
    public void Ray_down_onto_two_triangles_hits_their_shared_edge_and_vertices(float x, float z)
    {
        using var w = new PhysicsScene();
        var mesh = w.Scene.CreateObject("Panel").AddComponent<MeshCollider>(m => m.SetMesh(BentVerts, BentTris));
        AssertHitsAt(w, mesh, BentVerts, BentTris, x, z);
    }

    [Fact]
    public void Rays_down_onto_a_ten_metre_grid_hit_on_grid_lines_vertices_diagonals_and_faces()
    {
        using var w = new PhysicsScene();
        var (v, t) = Grid(4);
        var mesh = w.Scene.CreateObject("Terrain").AddComponent<MeshCollider>(m => m.SetMesh(v, t));
        float[] along = [10f, 13f, 15f, 20f, 27.5f, 30f];
        foreach (var x in along)
            foreach (var z in along)
                AssertHitsAt(w, mesh, v, t, x, z);
        // whole grid lines met at the cell edges from every side, and the cell diagonals
        for (var k = 1; k < 4; k++)
            for (var s = 0.5f; s < 40f; s += 2.5f)
            {
                AssertHitsAt(w, mesh, v, t, k * 10f, s);
                AssertHitsAt(w, mesh, v, t, s, k * 10f);
            }
        for (var s = 0.5f; s < 40f; s += 2.5f) AssertHitsAt(w, mesh, v, t, s, s);

        // where six triangles meet, listing every hit still finds the ground once
        var hits = new List<RaycastHit>();
        Assert.Equal(1, w.World.RaycastAll(new Vector3(20, 20, 20), -Vector3.UnitY, 40f, LayerMask.Everything, QueryTriggers.Ignore, hits));
        Assert.Same(mesh, hits[0].Collider);
    }
}
