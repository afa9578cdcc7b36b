using System.Numerics;

namespace Vantreo.Engine.Tests.Rendering;

/// <summary>What stands wholly behind an occluder is not drawn; everything a player could see a pixel of still is.</summary>
public class OcclusionTests
{
    static readonly Mesh cube = Primitives.Cube();

    static MeshRenderer Put(TestWorld w, string name, Vector3 pos, Vector3? scale = null)
    {
        var o = w.Scene.CreateObject(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = cube;
        r.Material = new Material("m");
        return r;
    }

    // a drawn wall 10 m wide, 6 m high and 1 m thick, 10 m ahead of the camera, with an occluder just inside it
    static (TestWorld, Camera, MeshRenderer) Street(Vector3 eye)
    {
        var w = new TestWorld();
        var cam = w.Add<Camera>("cam");
        cam.FarPlane = 500f;
        cam.Transform.Position = eye;
        var wall = Put(w, "wall", new Vector3(0, 0, 10), new Vector3(10, 6, 1));
        wall.SceneObject.AddComponent<Occluder>(o => o.Size = new Vector3(0.98f, 0.98f, 0.9f));
        return (w, cam, wall);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, false, false)]     // right behind the wall
    [InlineData(-3f, 1f, 40f, false, false)]    // further behind, smaller on screen
    [InlineData(14f, 0f, 20f, true, true)]      // beside it
    [InlineData(0f, 8f, 20f, true, true)]       // above it
    [InlineData(9.8f, 0f, 20f, true, true)]     // one edge peeks past the wall's end
    [InlineData(0f, 6.2f, 20f, true, true)]     // its top peeks over the wall
    [InlineData(9f, 0f, 20f, false, true)]      // about to come out past the wall's end: seen a moment early
    [InlineData(0f, 0f, 6f, true, true)]        // in front of the wall
    [InlineData(0f, 0f, 9.2f, true, true)]      // poking out of the wall's face
    [InlineData(0f, 0f, 10.6f, false, true)]    // just behind the wall's face, inside the wall (within the margin of its face)
    public void A_box_is_culled_only_when_wholly_behind_the_wall(float x, float y, float z, bool drawn, bool seen)
    {
        var (w, cam, wall) = Street(Vector3.Zero);
        using var _ = w;
        var box = Put(w, "box", new Vector3(x, y, z));
        var list = new DrawList { ShadowDistance = 500f };
        var render = RenderList.For(w.Scene);
        DrawList.BeginVisibility(render);
        list.Build(render, cam);
        DrawList.EndVisibility(render);
        Assert.Equal(drawn, list.Opaque.Exists(i => i.Renderer == box));
        Assert.Equal(seen, box.IsVisible);
        Assert.Equal(drawn ? 0 : 1, list.OccludedCount);
        // the wall never hides itself, and hidden things still cast their shadows
        Assert.Contains(list.Opaque, i => i.Renderer == wall);
        Assert.Contains(list.ShadowCasters, i => i.Renderer == box);

        // switched off, everything in view is drawn
        var all = new DrawList { OcclusionCulling = false };
        all.Build(render, cam);
        Assert.Contains(all.Opaque, i => i.Renderer == box);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]     // the camera in the wall
    [InlineData(0f, 2.9f, 10.2f)] // in it, near its top
    [InlineData(0f, 0f, 9.4f)]    // the occluder across the near plane
    public void A_camera_in_or_at_an_occluder_hides_nothing_with_it(float x, float y, float z)
    {
        var (w, cam, _) = Street(new Vector3(x, y, z));
        using var _w = w;
        cam.NearPlane = 0.3f;
        var box = Put(w, "box", new Vector3(0, 0, 20));
        var list = new DrawList();
        list.Build(RenderList.For(w.Scene), cam);
        Assert.Contains(list.Opaque, i => i.Renderer == box);
        Assert.Equal(0, list.OccludedCount);
    }

    [Fact]
    public void Orthographic_cameras_and_other_cameras_see_for_themselves()
    {
        var (w, cam, _) = Street(Vector3.Zero);
        using var _w = w;
        var box = Put(w, "box", new Vector3(0, 0, 20));
        var draw = new DrawList();
        draw.UpdateVisibility(w.Scene);
        Assert.False(box.IsVisible);

        // a second camera off to the side sees round the wall: seen by any camera is seen
        var side = w.Add<Camera>("side");
        side.FarPlane = 500f;
        side.Transform.Position = new Vector3(20, 0, 0);
        side.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f);
        draw.UpdateVisibility(w.Scene);
        Assert.True(box.IsVisible);
        side.Enabled = false;
        draw.UpdateVisibility(w.Scene);
        Assert.False(box.IsVisible);

        cam.Orthographic = true;
        cam.OrthographicSize = 20f;
        draw.UpdateVisibility(w.Scene);
        Assert.True(box.IsVisible);
    }

    [Fact]
    public void A_merged_block_loses_the_cell_behind_the_wall_and_keeps_its_neighbour_in_view()
    {
        var (w, cam, _) = Street(Vector3.Zero);
        using var _w = w;
        // two clumps of small houses 100 m out in one mesh: one behind the wall, one well off to its right
        var b = new MeshBuilder();
        for (var i = 0; i < 30; i++)
        {
            b.AddBox(new Vector3(-20f + i % 6 * 8f, 1f, 100f + i / 6 * 4f), new Vector3(3f, 2f, 2f));
            b.AddBox(new Vector3(70f + i % 6 * 6f, 1f, 100f + i / 6 * 4f), new Vector3(3f, 2f, 2f));
        }
        var block = w.Scene.CreateObject("block").AddComponent<MeshRenderer>();
        block.Mesh = b.Build("block");
        block.Material = new Material("walls");
        var cells = MeshClusters.For(block.Mesh, 0);
        Assert.NotNull(cells);
        Assert.Equal(2, cells.Cells.Length);
        var behind = cells.Cells[0].Bounds.Center.X < 40f ? 0 : 1;

        var list = new DrawList { ShadowDistance = 500f };
        list.Build(RenderList.For(w.Scene), cam);
        var drawn = Assert.Single(list.Opaque, i => i.Renderer == block);
        Assert.Equal((1 - behind, 1), (drawn.Cell, drawn.CellCount));
        Assert.Equal(1, list.OccludedCells);
        Assert.Equal(0, list.OccludedCount);
        Assert.Equal(2, list.ShadowCasters.Find(i => i.Renderer == block).CellCount);

        // stepped to the left, past the wall's end, both cells show
        cam.Transform.Position = new Vector3(-30f, 0f, 0f);
        list.Build(RenderList.For(w.Scene), cam);
        Assert.Equal(2, list.Opaque.Find(i => i.Renderer == block).CellCount);
    }

    [Fact]
    public void Occlusion_allocates_nothing_once_warm()
    {
        var (w, cam, _) = Street(Vector3.Zero);
        using var _w = w;
        for (var i = 0; i < 100; i++) Put(w, $"r{i}", new Vector3(i % 20 - 10, 0, 5 + i / 20 * 6));
        for (var i = 0; i < 20; i++)
            w.Scene.CreateObject($"house {i}").AddComponent<Occluder>(o =>
            {
                o.Transform.Position = new Vector3(i * 7f - 70f, 0f, 14f);
                o.Size = new Vector3(5f, 8f, 5f);
            });
        var list = RenderList.For(w.Scene);
        var draw = new DrawList();
        void Frame()
        {
            DrawList.BeginVisibility(list);
            draw.Clear();
            draw.Append(list, cam);
            draw.Sort();
            DrawList.EndVisibility(list);
        }
        for (var i = 0; i < 20; i++) Frame();
        // a frame that allocates does so every time; the runtime's own one-off work (code swapped in while warming) does not
        var fewest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++) Frame();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(draw.OccludedCount > 0);
        Assert.Equal(0, fewest);
    }
}
