using System.Numerics;

namespace Vantreo.Engine.Tests.Rendering;

/// <summary>A big merged block of a town is drawn cell by cell: what a view sees is always drawn, what lies outside it is not.</summary>
public class CellCullingTests
{
    // a 400 m square of 20 × 20 houses of different heights in one mesh, as a town merges its blocks
    static Mesh Block()
    {
        var b = new MeshBuilder();
        for (var x = 0; x < 20; x++)
            for (var z = 0; z < 20; z++)
                b.AddBox(new Vector3(-200f + x * 20f + 10f, 0f, -200f + z * 20f + 10f), new Vector3(8f, 4f + (x * 7 + z * 3) % 30, 8f));
        return b.Build("block");
    }

    static (TestWorld, Camera, MeshRenderer) Scene(Mesh mesh, Vector3 eye, float yaw, float pitch)
    {
        var w = new TestWorld();
        var cam = w.Add<Camera>("cam");
        cam.FarPlane = 600f;
        cam.Transform.Position = eye;
        cam.Transform.Rotation = MathUtil.FromEulerDegrees(pitch, yaw, 0f);
        // placed off the origin and turned: the cells' boxes are the mesh's own and must follow the object
        var o = w.Scene.CreateObject("block");
        o.Transform.Position = new Vector3(40f, 0f, -25f);
        o.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 30f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("walls");
        r.ShadowMode = ShadowMode.Off;
        return (w, cam, r);
    }

    [Fact]
    public void The_cells_hold_every_triangle_once_inside_their_boxes_and_small_or_changing_meshes_stay_whole()
    {
        var mesh = Block();
        var cells = MeshClusters.For(mesh, 0);
        Assert.NotNull(cells);
        Assert.True(cells.Cells.Length > 4, $"{cells.Cells.Length} cells");
        var tris = mesh.GetTriangles(0);
        var seen = new bool[tris.Length / 3];
        foreach (var c in cells.Cells)
            for (var i = c.FirstTriangle; i < c.FirstTriangle + c.TriangleCount; i++)
            {
                var t = cells.TriangleOrder[i];
                Assert.False(seen[t], $"triangle {t} in two cells");
                seen[t] = true;
                for (var k = 0; k < 3; k++) Assert.True(c.Bounds.Contains(mesh.Vertices[tris[t * 3 + k]]), $"triangle {t} sticks out of its cell");
            }
        Assert.All(seen, Assert.True);
        Assert.Same(cells, MeshClusters.For(mesh, 0));

        // a change cuts again; a mesh that changes all the time, or a small one, is drawn whole
        mesh.MarkChanged();
        Assert.NotSame(cells, MeshClusters.For(mesh, 0));
        mesh.IsDynamic = true;
        Assert.Null(MeshClusters.For(mesh, 0));
        Assert.Null(MeshClusters.For(Primitives.Cube(), 0));
    }

    [Theory]
    [InlineData(0f, 30f, 0f, 0f, 15f)]        // in the middle of the block, looking along it
    [InlineData(0f, 30f, 0f, 135f, 15f)]      // the other way, across a corner
    [InlineData(-260f, 60f, -260f, 45f, 20f)] // from outside a corner, over the whole block
    [InlineData(150f, 2f, 150f, 200f, 0f)]    // at street level near one edge
    [InlineData(0f, 300f, 0f, 0f, 89f)]       // straight down from high up
    public void A_triangle_in_view_is_always_drawn_and_cells_out_of_view_are_not(float x, float y, float z, float yaw, float pitch)
    {
        var mesh = Block();
        var (w, cam, r) = Scene(mesh, new Vector3(x, y, z), yaw, pitch);
        using (w)
        {
            var list = new DrawList();
            list.Build(RenderList.For(w.Scene), cam);
            var frustum = cam.GetFrustum();
            var drawn = new HashSet<int>(list.Opaque.SelectMany(CellsOf));
            var cells = MeshClusters.For(mesh, 0)!;
            var tris = mesh.GetTriangles(0);
            var world = r.Transform.WorldMatrix;
            var v = mesh.Vertices.Select(p => Vector3.Transform(p, world)).ToArray();
            for (var c = 0; c < cells.Cells.Length; c++)
            {
                var cell = cells.Cells[c];
                var visible = false;
                for (var i = cell.FirstTriangle; i < cell.FirstTriangle + cell.TriangleCount && !visible; i++)
                {
                    var t = cells.TriangleOrder[i];
                    visible = frustum.Contains(v[tris[t * 3]]) || frustum.Contains(v[tris[t * 3 + 1]]) || frustum.Contains(v[tris[t * 3 + 2]]);
                }
                if (visible) Assert.True(drawn.Contains(c), $"cell {c} has a corner in view but was culled");
                if (!frustum.Intersects(cell.Bounds.Transformed(world))) Assert.False(drawn.Contains(c), $"cell {c} lies outside the view but was drawn");
            }
            Assert.All(list.Opaque, i => Assert.Same(cells, i.Clusters));
        }
    }

    [Fact]
    public void Looking_away_from_most_of_the_block_draws_a_fraction_of_it_and_shadows_come_from_near_cells_only()
    {
        var mesh = Block();
        var (w, cam, r) = Scene(mesh, new Vector3(-190f, 20f, -190f), 225f, 10f);
        using (w)
        {
            r.ShadowMode = ShadowMode.On;
            var list = new DrawList { ShadowDistance = 100f };
            list.Build(RenderList.For(w.Scene), cam);
            var cells = MeshClusters.For(mesh, 0)!;
            var drawnTriangles = list.Opaque.Sum(i => i.Triangles(mesh.TriangleCount).Count);
            // looking out of the block from its corner: little of it is in view
            Assert.InRange(drawnTriangles, 1, mesh.TriangleCount / 4);
            Assert.True(list.CulledCells > cells.Cells.Length / 2, $"{list.CulledCells} of {cells.Cells.Length} cells culled");
            // a cell behind the camera still casts its shadow when near; far ones do not
            var inView = list.Opaque.SelectMany(CellsOf).ToHashSet();
            Assert.Contains(list.ShadowCasters.SelectMany(CellsOf), c => !inView.Contains(c));
            Assert.All(list.ShadowCasters, i => Assert.True(i.DistanceSq <= 100f * 100f));
            Assert.True(list.ShadowCasters.SelectMany(CellsOf).Count() < cells.Cells.Length);
        }
    }

    static IEnumerable<int> CellsOf(DrawItem i) => Enumerable.Range(i.Cell, i.CellCount);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.6f)]
    public void A_draw_distance_drops_the_far_cells_of_a_block_and_keeps_the_near_ones(float detail)
    {
        var mesh = Block();
        var (w, cam, r) = Scene(mesh, new Vector3(40f, 900f, -25f), 0f, 90f);
        using (w)
        {
            cam.FarPlane = 2000f;
            // from straight above the whole block is in view; only the distance decides
            cam.Transform.Position = new Vector3(40f, 60f, -25f);
            cam.FieldOfView = 170f;
            r.DrawDistance = 120f;
            var list = new DrawList { DetailDistance = detail };
            list.Build(RenderList.For(w.Scene), cam);
            var cells = MeshClusters.For(mesh, 0)!;
            var world = r.Transform.WorldMatrix;
            var reach = 120f * detail;
            var drawn = list.Opaque.SelectMany(CellsOf).ToHashSet();
            Assert.NotEmpty(drawn);
            for (var c = 0; c < cells.Cells.Length; c++)
            {
                var d = MathF.Sqrt(cells.Cells[c].Bounds.Transformed(world).SqrDistance(cam.Transform.Position));
                if (d > reach) Assert.DoesNotContain(c, drawn);
            }
            Assert.True(drawn.Count < cells.Cells.Length, "every cell drawn though some lie past the draw distance");
        }
    }

    [Fact]
    public void Cells_next_to_each_other_in_view_are_one_draw_of_their_triangles()
    {
        var mesh = Block();
        var (w, cam, _) = Scene(mesh, new Vector3(40f, 900f, -25f), 0f, 90f);
        using (w)
        {
            cam.FarPlane = 2000f;
            var list = new DrawList();
            list.Build(RenderList.For(w.Scene), cam);
            // the whole block below: every cell kept, in one run
            var item = Assert.Single(list.Opaque);
            Assert.Equal((0, mesh.TriangleCount), item.Triangles(mesh.TriangleCount));
            Assert.Equal(MeshClusters.For(mesh, 0)!.Cells.Length, item.CellCount);
        }
    }
}
