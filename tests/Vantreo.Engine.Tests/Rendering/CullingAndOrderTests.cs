/*
 * Checks which renderers a DrawList takes from a scene's RenderList, and in what order. Put and
 * Cam fill a TestWorld with cubes and a camera at the origin looking along +Z; a test then builds
 * the list and reads Opaque, Transparent and ShadowCasters, or the IsVisible flag that the
 * visibility calls leave on a renderer. Further tests follow the RenderList itself as components
 * are disabled, re-enabled, destroyed or moved to the persistent scene.
 */
using System.Numerics;

namespace Vantreo.Engine.Tests.Rendering;

public class CullingAndOrderTests
{
    /// <summary>
    /// One mesh shared by the tests here, so a test that needs another shape assigns a new Mesh to
    /// its renderer rather than editing this one.
    /// </summary>
    static readonly Mesh cube = Primitives.Cube();

    /// <summary>
    /// Without a material the renderer gets a new one of its own, so two such objects do not fall
    /// into the same material group.
    /// </summary>
    static MeshRenderer Put(TestWorld w, string name, Vector3 pos, Material? mat = null, int layer = 0)
    {
        var o = w.Scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = cube;
        r.Material = mat ?? new Material("m");
        return r;
    }

    static Camera Cam(TestWorld w)
    {
        var c = w.Add<Camera>("cam");
        // Fixed here because the frustum cases count on it: a cube at z = 150 lies wholly beyond
        // 100.
        c.FarPlane = 100f;
        return c;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(0f, 0f, 150f, false)]   // past the far plane
    [InlineData(60f, 0f, 10f, false)]   // far off to the side
    [InlineData(6.2f, 0f, 10f, true)]   // straddling the left/right edge
    [InlineData(0f, 0f, 0.3f, true)]    // touching the near plane
    public void Frustum_keeps_what_the_camera_can_see(float x, float y, float z, bool seen)
    {
        using var w = new TestWorld();
        var cam = Cam(w);
        // The cube reaches 0.5 to each side of its position, and that extent decides the edge
        // cases: at x = 6.2 it covers 5.7 to 6.7 and straddles the side plane, at z = 0.3 it
        // covers -0.2 to 0.8 and crosses the near plane.
        var r = Put(w, "box", new Vector3(x, y, z));
        var list = new DrawList();
        var render = RenderList.For(w.Scene);
        // Begin and End bracket the builds of one frame; IsVisible is read after End, once the
        // cameras in between have had their say.
        DrawList.BeginVisibility(render);
        list.Build(render, cam);
        DrawList.EndVisibility(render);
        Assert.Equal(seen, list.Opaque.Count == 1);
        Assert.Equal(seen, r.IsVisible);
    }

    [Theory]
    [InlineData(40f, 1f, true)]      // within its draw distance
    [InlineData(40f, 0.5f, false)]   // a lower detail distance draws it nearer only
    [InlineData(70f, 1f, false)]     // past its draw distance: neither drawn nor casting a shadow
    [InlineData(70f, 1.5f, true)]    // a higher detail distance draws it further
    public void A_draw_distance_scaled_by_the_detail_distance_drops_far_small_things(float z, float detail, bool drawn)
    {
        using var w = new TestWorld();
        var cam = Cam(w);
        var r = Put(w, "prop", new Vector3(0, 0, z));
        // The limit is DrawDistance times DetailDistance: 50 * 0.5 = 25 drops the prop at 40, and
        // 50 * 1.5 = 75 keeps it at 70.
        r.DrawDistance = 50f;
        // Keeps its default draw distance at the same depth, so it shows that the prop was dropped
        // by its own limit and not by the frustum.
        var unlimited = Put(w, "house", new Vector3(3, 0, z));
        // The shadow distance is set far beyond both depths, so a missing shadow caster can be
        // blamed on the draw distance alone.
        var list = new DrawList { DetailDistance = detail, ShadowDistance = 500f };
        list.Build(RenderList.For(w.Scene), cam);
        Assert.Equal(drawn, list.Opaque.Exists(i => i.Renderer == r));
        Assert.Equal(drawn, list.ShadowCasters.Exists(i => i.Renderer == r));
        Assert.Contains(list.Opaque, i => i.Renderer == unlimited);
    }

    [Fact]
    public void Headless_visibility_follows_the_cameras()
    {
        using var w = new TestWorld();
        var cam = Cam(w);
        var ahead = Put(w, "ahead", new Vector3(0, 0, 10));
        var behind = Put(w, "behind", new Vector3(0, 0, -10));
        var draw = new DrawList();
        // UpdateVisibility takes the scene and finds the cameras itself, so the flags can be kept
        // up without building a draw list for a camera.
        draw.UpdateVisibility(w.Scene);
        Assert.True(ahead.IsVisible);
        Assert.False(behind.IsVisible);
        cam.Transform.Rotation = MathUtil.FromEulerDegrees(0, 180, 0);
        draw.UpdateVisibility(w.Scene);
        Assert.False(ahead.IsVisible);
        Assert.True(behind.IsVisible);
        // With no enabled camera left, the flag set by the previous update has to be cleared, not
        // merely left alone.
        cam.Enabled = false;
        draw.UpdateVisibility(w.Scene);
        Assert.False(behind.IsVisible);
    }

    [Fact]
    public void Culling_mask_and_shadow_only_renderers()
    {
        using var w = new TestWorld();
        var cam = Cam(w);
        cam.CullingMask = LayerMask.Of(0);
        // Left out by the mask, and absent from the shadow casters below as well.
        Put(w, "hidden layer", new Vector3(0, 0, 10), layer: 5);
        var head = Put(w, "head", new Vector3(0, 0, 2));
        head.ShadowMode = ShadowMode.ShadowsOnly;
        var noShadow = Put(w, "glass box", new Vector3(0, 0, 5));
        noShadow.ShadowMode = ShadowMode.Off;
        var list = new DrawList();
        list.Build(RenderList.For(w.Scene), cam);
        // Despite its name the glass box has a default material, so it counts as opaque. The head
        // is missing here because ShadowsOnly keeps it out of the drawn items.
        Assert.Single(list.Opaque);
        Assert.Same(noShadow, list.Opaque[0].Renderer);
        Assert.Single(list.ShadowCasters);
        Assert.Same(head, list.ShadowCasters[0].Renderer);
    }

    [Fact]
    public void Opaque_groups_by_material_near_to_far_and_transparent_goes_far_to_near()
    {
        using var w = new TestWorld();
        var cam = Cam(w);
        var a = new Material("a");
        var b = new Material("b");
        var glass = new Material("glass", ShaderKind.Glass);
        var sky = new Material("sky", ShaderKind.Sky);
        // Added in mixed order, so the expected sequences can only come from sorting.
        Put(w, "b far", new Vector3(0, 0, 40), b);
        Put(w, "a far", new Vector3(0, 0, 30), a);
        Put(w, "b near", new Vector3(0, 0, 5), b);
        Put(w, "a near", new Vector3(0, 0, 10), a);
        Put(w, "sky", new Vector3(0, 0, 50), sky);
        Put(w, "glass near", new Vector3(0, 0, 8), glass);
        Put(w, "glass far", new Vector3(0, 0, 20), glass);
        var list = new DrawList();
        list.Build(RenderList.For(w.Scene), cam);
        // Material goes before distance: "b near" at 5 is closer than both a's, yet it waits for
        // their group to end. The sky leads although it is the farthest at 50.
        Assert.Equal(new[] { "sky", "a near", "a far", "b near", "b far" }, list.Opaque.Select(i => i.Renderer!.Name));
        // Blending needs what lies behind to be drawn first, hence 20 before 8.
        Assert.Equal(new[] { "glass far", "glass near" }, list.Transparent.Select(i => i.Renderer!.Name));
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_material_and_the_last_one_covers_the_rest()
    {
        using var w = new TestWorld();
        var cam = Cam(w);
        var b = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One);
        b.SubMesh = 1; b.AddBox(Vector3.UnitY, Vector3.One);
        b.SubMesh = 2; b.AddBox(Vector3.UnitY * 2, Vector3.One);
        var r = Put(w, "car", new Vector3(0, 0, 10));
        r.Mesh = b.Build();
        var body = new Material("body");
        var glass = new Material("glass", ShaderKind.Glass);
        // Two materials for three sub-meshes: index 2 has none of its own and falls back to the
        // last, glass, which gives one opaque and two transparent items.
        r.Materials = [body, glass];
        var list = new DrawList();
        list.Build(RenderList.For(w.Scene), cam);
        Assert.Single(list.Opaque);
        Assert.Equal(2, list.Transparent.Count);
        Assert.All(list.Transparent, i => Assert.Same(glass, i.Material));
    }

    [Fact]
    public void Disabled_renderers_leave_the_list_and_the_rest_stay_reachable()
    {
        using var w = new TestWorld();
        var r1 = Put(w, "1", Vector3.Zero);
        var r2 = Put(w, "2", Vector3.Zero);
        var r3 = Put(w, "3", Vector3.Zero);
        var list = RenderList.For(w.Scene);
        Assert.Equal(3, list.Renderers.Count);
        r1.Enabled = false;      // r3 moves into r1's slot
        // Removing r3 now has to use the slot it was moved to; with its old slot remembered, the
        // wrong entry would go or the index would be out of range.
        r3.SceneObject.SetActive(false);
        Assert.Equal(new[] { r2 }, list.Renderers);
        r1.Enabled = true;
        r3.SceneObject.SetActive(true);
        w.Scene.Destroy(r2.SceneObject);
        // Both sides are sorted by name because removal by swapping does not keep the order of the
        // list.
        Assert.Equal(new[] { r1, r3 }.OrderBy(r => r.Name), list.Renderers.OrderBy(r => r.Name));
    }

    [Fact]
    public void Skid_marks_are_drawn_as_transparent_world_geometry()
    {
        using var w = new TestWorld();
        var cam = Cam(w);
        var trail = w.Add<TrailMesh>("skid");
        // A trail needs two points for its first piece; one point alone gives nothing to draw.
        trail.AddPoint(new Vector3(0, 0, 5), Vector3.UnitY, 0.3f);
        trail.AddPoint(new Vector3(0, 0, 6), Vector3.UnitY, 0.3f);
        var list = new DrawList();
        list.Build(RenderList.For(w.Scene), cam);
        Assert.Single(list.Transparent);
        Assert.Same(trail.Mesh, list.Transparent[0].Mesh);
    }
}

/// <summary>
/// Checks that keeping an object across scenes takes its render components out of the scene's
/// RenderList and into the one of Runtime.Persistent.
/// </summary>
public class RenderListSceneTests
{
    [Fact]
    public void Objects_kept_across_scenes_move_to_the_persistent_list()
    {
        using var w = new TestWorld();
        var car = w.Scene.CreateObject("car");
        var r = car.AddComponent<MeshRenderer>();
        // The camera sits on a child, so the move has to reach the whole subtree and not just the
        // object named in the call.
        var cam = car.CreateChild("cam").AddComponent<Camera>();
        w.Runtime.KeepAcrossScenes(car);
        Assert.Empty(RenderList.For(w.Scene).Renderers);
        Assert.Empty(RenderList.For(w.Scene).Cameras);
        Assert.Equal(new[] { r }, RenderList.For(w.Runtime.Persistent).Renderers);
        Assert.Equal(new[] { cam }, RenderList.For(w.Runtime.Persistent).Cameras);
        // Disabling after the move shows that the renderer leaves the list it is in now, not the
        // one it first joined.
        r.Enabled = false;
        Assert.Empty(RenderList.For(w.Runtime.Persistent).Renderers);
    }
}
