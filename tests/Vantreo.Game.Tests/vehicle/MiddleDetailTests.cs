/*
 * Checks what a car or beach-goer costs to draw at a given distance, by reading the draw list
 * instead of pixels. Each test builds a model into the scene, and the car tests pass it to Drawn,
 * which moves it along Z, runs a frame so its detail can settle, and returns the draws under that
 * model. Counts, triangles, meshes and property blocks are then compared between distances. The
 * camera stays at the origin except in the cabin test, so a model's Z is also its distance.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;

namespace Vantreo.Game.Tests.Vehicles;

/// <summary>
/// What a car costs between up close and its stand-in: in the middle distance its body and one draw a wheel in its own
/// paint and rims, the cabin behind the opaque glass only for a camera inside, and a beach-goer far off a stand-in in
/// the pose it holds.
/// </summary>
public class MiddleDetailTests : IDisposable
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, so they must only read from it.
    /// </summary>
    static readonly VehicleCatalogue catalogue = VehicleCatalogue.Load();
    readonly HeadlessHost host = new(frameTime: 0.02f);
    readonly Scene scene;
    readonly Camera cam;
    readonly DrawList draw = new();

    public MiddleDetailTests()
    {
        Log.ConsoleLevel = LogType.Error;
        scene = host.Runtime.CreateScene("lot");
        // The detail distances depend on quality, so it is fixed; otherwise literals such as 8 and
        // 30 could land in another level.
        QualitySettings.For(host.Runtime).Level = 1;
        cam = scene.CreateObject("camera").AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    static int Triangles(Mesh m)
    {
        var n = 0;
        for (var s = 0; s < m.SubMeshCount; s++) n += m.GetTriangles(s).Length / 3;
        return n;
    }

    /// <summary>The draws of a model, with the camera where it is and the model straight ahead at a distance.</summary>
    List<DrawItem> Drawn(VehicleModel model, float distance)
    {
        model.Transform.Position = new Vector3(0f, 0f, distance);
        // The frame has to run between the move and the gathering, or the list would still show
        // the detail of the old distance.
        host.Frames(1);
        draw.Clear();
        draw.Append(RenderList.For(scene), cam);
        // ToList copies the items out, so a caller can keep an earlier result while the next call
        // clears and refills the shared list.
        return draw.Opaque.Concat(draw.Transparent).Where(i => i.Renderer!.Transform.IsChildOf(model.Transform)).ToList();
    }

    [Theory]
    [InlineData("traffic", false)]
    [InlineData("vehicle", true)]
    public void A_car_in_the_middle_distance_is_its_body_and_a_draw_a_wheel_in_its_paint_and_rims(string kind, bool disks)
    {
        var model = kind == "traffic"
            ? VehicleModelBuilder.BuildTraffic(scene, catalogue.traffic[0], catalogue)
            : VehicleModelBuilder.Build(scene, catalogue.vehicles[0], catalogue);
        var red = new Color(0.9f, 0.1f, 0.1f);
        var gold = new Color(0.8f, 0.6f, 0.1f);
        // The first colour is expected back as the body's MainColor and the last as the wheels'
        // WheelsColor; the ones between are not checked.
        model.SetPaint(red, Color.Gray, Color.White, Color.Gray, gold);
        var close = Drawn(model, 8f);
        var middle = Drawn(model, 30f);

        Assert.Equal(1, model.detail!.CurrentLevel);
        var body = Assert.Single(middle, i => i.Renderer == model.mainMaterials[0].renderer);
        Assert.Equal(red, body.Properties!.GetColor(GameShaderProperty.MainColor, Color.White));
        var wheels = middle.Where(i => model.wheelDraws!.Middle.Contains(i.Renderer)).ToList();
        Assert.Equal(model.wheels.Count, wheels.Count);
        Assert.All(wheels, w => Assert.Equal(gold, w.Properties!.GetColor(GameShaderProperty.WheelsColor, Color.White)));
        // a driven car's disks glow when hot, so they stay; traffic's never do
        Assert.Equal(disks ? model.brakeDisks.Count : 0, middle.Count(i => model.brakeDisks.Contains(i.Renderer!)));
        // With four wheels this is 1 + 4 = 5 draws for traffic and 1 + 4 * 2 = 9 for a driven car,
        // whose disks are drawn apart.
        Assert.Equal(1 + model.wheels.Count * (disks ? 2 : 1), middle.Count);
        Assert.DoesNotContain(middle, i => i.Renderer == model.steeringWheel || i.Renderer == model.far);

        var nearTriangles = close.Sum(i => Triangles(i.Mesh));
        var middleTriangles = middle.Sum(i => Triangles(i.Mesh));
        // A driven car keeps its separate disk draws at both distances, so a smaller saving is
        // accepted. The number of draws stays equal, which means the gain is in triangles alone.
        Assert.True(middleTriangles < nearTriangles * (disks ? 0.75f : 0.5f), $"{middleTriangles} triangles against {nearTriangles} up close");
        Assert.Equal(middle.Count, close.Count);
        // the middle wheel turns and steers with the near one
        Assert.All(model.wheelDraws!.Middle, r => Assert.Contains(model.rims, rim => rim.Transform.Parent == r.Transform.Parent));
    }

    /// <summary>
    /// Tyre, rim and disk hang from different transforms, so their vertices can only be compared
    /// once brought into world space.
    /// </summary>
    static Vector3[] WorldVertices(MeshRenderer r) => r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.WorldMatrix)).ToArray();

    [Theory]
    [InlineData("traffic", true)]
    [InlineData("vehicle", false)]
    public void Up_close_a_wheel_is_one_draw_of_the_very_triangles_of_its_tyre_rim_and_disk(string kind, bool diskInside)
    {
        var model = kind == "traffic"
            ? VehicleModelBuilder.BuildTraffic(scene, catalogue.traffic[0], catalogue)
            : VehicleModelBuilder.Build(scene, catalogue.vehicles[0], catalogue);
        var close = Drawn(model, 8f);
        Assert.Equal(1 + model.wheels.Count * (diskInside ? 1 : 2), close.Count);
        var near = model.wheelDraws!.Near.ToList();
        for (var i = 0; i < model.wheels.Count; i++)
        {
            // One index pairs the wheel's rim, disk and near draw, so these lists must keep the
            // same order. The tyre is found as the rim's parent.
            var rim = model.rims[i];
            var tyre = rim.Transform.Parent!.SceneObject.GetComponent<MeshRenderer>()!;
            Assert.False(rim.Enabled || tyre.Enabled);
            Assert.Equal(!diskInside, model.brakeDisks[i].Enabled);
            // The order matters: vertices are compared index by index, so the joined mesh must
            // hold the tyre first, then the rim, then the disk if it is inside.
            MeshRenderer[] parts = diskInside ? [tyre, rim, model.brakeDisks[i]] : [tyre, rim];
            var expected = parts.SelectMany(WorldVertices).ToArray();
            var actual = WorldVertices(near[i]);
            Assert.Equal(expected.Length, actual.Length);
            for (var k = 0; k < expected.Length; k++) Assert.True(Vector3.Distance(expected[k], actual[k]) < 1e-4f, $"wheel {i} vertex {k}");
            Assert.Equal(parts.Sum(p => Triangles(p.Mesh!)), Triangles(near[i].Mesh!));
            // The block is the same object, not a copy, so a colour written to the hidden rim
            // shows on the joined draw.
            Assert.Same(rim.Properties, near[i].Properties);
        }
    }

    [Fact]
    public void The_wheel_draws_follow_a_rim_put_on_later()
    {
        var model = VehicleModelBuilder.BuildTraffic(scene, catalogue.traffic[0], catalogue);
        Drawn(model, 30f);
        var before = model.wheelDraws!.Middle.Concat(model.wheelDraws.Near).Select(r => r.Mesh).ToList();
        // Must differ from the mounted rim by key, or the swap below would change nothing and the
        // test would prove nothing.
        var other = catalogue.trafficWheels.First(r => r.key != VehiclePartMeshes.RimOf(model.rims[0].Mesh)!.key);
        // what a pooled traffic car does when it is handed out
        foreach (var rim in model.rims) rim.Mesh = VehiclePartMeshes.Rim(other);
        // Only the rims' meshes were assigned; running a frame is enough for the wheel draws to
        // take up the change.
        Drawn(model, 30f);
        var after = model.wheelDraws.Middle.Select(r => r.Mesh).ToList();
        Assert.All(after.Concat(model.wheelDraws.Near.Select(r => r.Mesh)), m => Assert.DoesNotContain(m, before));
        // One distinct mesh means the wheels share it instead of each having its own.
        Assert.Single(after.Distinct());
        // spokes a rim has, its middle wheel has: a rim of more spokes is more triangles
        Assert.Equal(VehicleWheelDraws.Mesh(other, catalogue.traffic[0].wheelRadius, 0.22f, withDisk: true), after[0]);
    }

    [Fact]
    public void The_cabin_behind_the_glass_is_drawn_only_for_a_camera_inside()
    {
        var model = VehicleModelBuilder.BuildTraffic(scene, catalogue.traffic[0], catalogue);
        var cabin = model.cabin!.Parts;
        Assert.Equal(3, cabin.Count);
        var outside = Drawn(model, 6f);
        Assert.DoesNotContain(outside, i => cabin.Contains(i.Renderer!));
        Assert.Contains(outside, i => i.Renderer == model.mainMaterials[0].renderer);

        // the first-person view: the camera at the driver's head
        cam.Transform.Position = model.driverSeat!.Position + new Vector3(0f, 0.6f, 0f);
        host.Frames(1);
        Assert.True(model.cabin.Shown);
        draw.Clear();
        draw.Append(RenderList.For(scene), cam);
        Assert.Equal(3, draw.Opaque.Count(i => cabin.Contains(i.Renderer!)));
        cam.Transform.Position = Vector3.Zero;
        host.Frames(1);
        Assert.False(model.cabin.Shown);
    }

    [Fact]
    public void A_beach_goer_far_off_is_a_stand_in_in_the_pose_it_holds()
    {
        var pos = AnimatorParameter.Id("pos");
        var model = AvatarBuilder.Build(scene, AvatarLook.Townsfolk[0], AvatarRole.BeachGoer, null, "Beach-goer");
        model.CombineMesh();
        model.AddPosedFarFigure(TownAmbient.BeachGoerFarDistance, "pos");

        Bounds In(bool value)
        {
            model.animator.SetBool(pos, value);
            host.Frames(1);
            return model.farFigure!.Mesh!.Bounds;
        }
        model.Transform.Position = new Vector3(0f, 0f, TownAmbient.BeachGoerFarDistance * 1.5f);
        var a = In(false);
        var b = In(true);
        Assert.True(model.combinedBody.Renderer!.DetailHidden);
        Assert.True(model.animator.BonesCulled);
        // one pose lies along the sand (longer than high), the other sits (lower than a standing figure, legs out)
        var (lying, sitting) = a.Max.Y < b.Max.Y ? (a, b) : (b, a);
        Assert.True(MathF.Max(lying.Size.X, lying.Size.Z) > 3f * lying.Size.Y, $"lying {lying.Size}");
        Assert.InRange(lying.Max.Y, 0.15f, 0.6f);
        Assert.InRange(sitting.Max.Y, 0.7f, 1.3f);
        Assert.True(sitting.Size.Z > 0.6f, $"sitting {sitting.Size}");
        Assert.InRange(Triangles(model.farFigure!.Mesh!), 24, 160);
    }
}
