using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;

namespace Vantreo.Game.Tests.Vehicles;

/// <summary>
/// The stand-ins drawn far from the camera: every vehicle's is one small draw in its body's shape with its paint, glass
/// and lamps, a car far away is drawn as that alone in the paint and lamps of its near body, and a walking figure's is
/// one small draw in the colours of its clothes, no longer skinned.
/// </summary>
public class FarModelTests : IDisposable
{
    static readonly VehicleCatalogue catalogue = VehicleCatalogue.Load();
    readonly HeadlessHost host = new(frameTime: 0.02f);
    readonly Scene scene;

    public FarModelTests()
    {
        Log.ConsoleLevel = LogType.Error;
        scene = host.Runtime.CreateScene("lot");
        // a new game's quality: the distances as authored
        QualitySettings.For(host.Runtime).Level = 1;
    }

    public void Dispose() => host.Dispose();

    public static IEnumerable<object[]> Models() =>
        catalogue.vehicles.Select(v => new object[] { "vehicle", v.key })
            .Concat(catalogue.traffic.Select(t => new object[] { "traffic", t.key }))
            .Append(["trailer", ""]);

    VehicleModel Build(string kind, string key) => kind switch
    {
        "vehicle" => VehicleModelBuilder.Build(scene, catalogue.Find(key)!, catalogue),
        "traffic" => VehicleModelBuilder.BuildTraffic(scene, catalogue.FindTraffic(key)!, catalogue),
        _ => VehicleModelBuilder.BuildTrailer(scene, catalogue.trailer!),
    };

    static int Triangles(Mesh m)
    {
        var n = 0;
        for (var s = 0; s < m.SubMeshCount; s++) n += m.GetTriangles(s).Length / 3;
        return n;
    }

    static HashSet<VehicleRegion> Regions(Mesh m) => m.UV.Select(uv => (VehicleRegion)(int)MathF.Round(uv.X)).ToHashSet();

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_has_a_stand_in_of_one_small_draw_in_its_shape_with_its_paint_glass_and_lamps(string kind, string key)
    {
        var model = Build(kind, key);
        var far = model.far!.Mesh!;
        var body = model.lamps!.Mesh!;
        Assert.Equal(1, far.SubMeshCount);
        var nearTriangles = model.detail!.Level(0).Where(r => r.Mesh != null).Sum(r => Triangles(r.Mesh!));
        Assert.True(Triangles(far) is >= 60 and <= 450, $"{Triangles(far)} triangles");
        Assert.True(Triangles(far) * 4 < nearTriangles, $"{Triangles(far)} against {nearTriangles} up close");

        // the same size and place: the stand-in takes the body's outline and the wheels under it (a truck's mirrors,
        // sticking out a hand's width each side, it leaves off)
        var fb = far.Bounds;
        var nb = body.Bounds;
        var wheels = model.wheels.Count > 0 ? model.wheels.Min(w => w.LocalPosition.Y) : nb.Min.Y;
        var nearSize = new Vector3(nb.Size.X, nb.Max.Y - MathF.Min(nb.Min.Y, 0f), nb.Size.Z);
        var farSize = new Vector3(fb.Size.X, fb.Max.Y - MathF.Min(fb.Min.Y, 0f), fb.Size.Z);
        for (var a = 0; a < 3; a++)
            Assert.True(farSize[a] >= nearSize[a] * (a == 0 ? 0.8f : 0.85f) && farSize[a] <= nearSize[a] * 1.1f + 0.05f, $"axis {a}: {farSize} against {nearSize}");
        Assert.True(fb.Min.Y <= wheels, "the wheels reach down as far as the near ones' middles at least");

        // every paint slot, the glass and every kind of lamp of the body are there, so the block colours and lights them
        var near = Regions(body);
        var farRegions = Regions(far);
        near.ExceptWith([VehicleRegion.Plain, VehicleRegion.SecondPaint, VehicleRegion.ThirdPaint]);
        Assert.Subset(farRegions, near);
        Assert.Same(model.far.Properties, model.lamps.Properties);
    }

    [Fact]
    public void A_car_far_away_is_drawn_as_its_stand_in_alone_in_the_paint_and_lamps_set_on_its_body()
    {
        scene.BeginBuild();
        var cam = scene.CreateObject("camera").AddComponent<Camera>();
        var model = VehicleModelBuilder.BuildTraffic(scene, catalogue.traffic[0], catalogue);
        scene.EndBuild();
        var red = new Color(0.9f, 0.1f, 0.1f);
        // a pooled car's random paint and the lamps written into its body's block as it drives
        var body = model.mainMaterials[0].renderer;
        body.Properties.SetColor(GameShaderProperty.MainColor, red);
        model.SetLamps(1f, 1f, 0f, 1f, 0f, 0f);
        var draw = new DrawList();

        List<DrawItem> Drawn(float distance)
        {
            model.Transform.Position = new Vector3(0f, 0f, distance);
            host.Frames(1);
            draw.Clear();
            draw.Append(RenderList.For(scene), cam);
            return draw.Opaque.Concat(draw.Transparent).Where(i => i.Renderer!.Transform.IsChildOf(model.Transform)).ToList();
        }

        var close = Drawn(15f);
        Assert.True(close.Count >= 1 + model.wheels.Count, $"{close.Count} draws up close");
        Assert.DoesNotContain(close, i => i.Renderer == model.far);
        var distant = Drawn(VehicleModelBuilder.FarDistance * 1.3f);
        var item = Assert.Single(distant);
        Assert.Same(model.far, item.Renderer);
        Assert.True(item.Mesh.GetTriangles(0).Length / 3 < 450);
        Assert.Equal(red, item.Properties!.GetColor(GameShaderProperty.MainColor, Color.White));
        Assert.Equal(1f, item.Properties.GetFloat(GameShaderProperty.LightsIntensity));
        Assert.Equal(1f, item.Properties.GetFloat(GameShaderProperty.LeftBlinkerIntensity));
        // painted again while far away, it shows at once
        model.SetPaint(Color.Blue, Color.Gray, Color.White, Color.Gray, Color.White);
        Assert.Equal(Color.Blue, Drawn(VehicleModelBuilder.FarDistance * 1.3f).Single().Properties!.GetColor(GameShaderProperty.MainColor, Color.White));
    }

    [Fact]
    public void A_walking_figure_far_away_is_one_small_draw_in_the_colours_of_its_clothes_and_is_not_skinned()
    {
        scene.BeginBuild();
        var cam = scene.CreateObject("camera").AddComponent<Camera>();
        var model = AvatarBuilder.Build(scene, AvatarLook.Townsfolk[0], AvatarRole.Pedestrian, null, "Pedestrian");
        model.CombineMesh();
        model.AddFarFigure(TrafficSetup.PedestrianFarDistance);
        scene.EndBuild();

        var far = model.farFigure!.Mesh!;
        Assert.Equal(1, far.SubMeshCount);
        var nearTriangles = Triangles(model.combinedHead.Output!) + Triangles(model.combinedBody.Output!);
        Assert.InRange(Triangles(far), 24, 160);
        Assert.True(Triangles(far) * 4 < nearTriangles, $"{Triangles(far)} against {nearTriangles} up close");
        // its colours are the clothes', skin's and hair's (shoes, trousers, shirt, skin, hair at least)
        var baked = model.combinedHead.SharedMesh!.Colors.Concat(model.combinedBody.SharedMesh!.Colors).ToHashSet();
        var colours = far.Colors.Distinct().ToList();
        Assert.True(colours.Count >= 4, $"{colours.Count} colours");
        Assert.All(colours, c => Assert.Contains(c, baked));
        var size = far.Bounds.Size;
        Assert.InRange(size.Y, 1.5f, 1.95f);

        model.Transform.Position = new Vector3(0f, 0f, 10f);
        host.Frames(1);
        Assert.Equal(0, model.detail!.CurrentLevel);
        model.Transform.Position = new Vector3(0f, 0f, TrafficSetup.PedestrianFarDistance * 1.3f);
        host.Frames(1);
        Assert.Equal(1, model.detail.CurrentLevel);
        Assert.True(model.combinedBody.Renderer!.DetailHidden);
        var pose = (Vector3[])model.combinedBody.Output!.Vertices.Clone();
        host.Frames(10);
        Assert.Equal(pose, model.combinedBody.Output.Vertices);
    }
}
