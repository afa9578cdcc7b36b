/*
 * Builds real models from the loaded catalogue in a headless scene and compares them with the
 * definitions they came from. Each test case gets its own host and scene from the constructor and
 * disposes them afterwards, while the catalogue is loaded once and shared. Mesh checks read the
 * paint region stored in the UVs, so they can tell which parts a mesh contains without rendering
 * it.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;

namespace Vantreo.Game.Tests.Catalogue;

public class VehicleModelTests : IDisposable
{
    static readonly VehicleCatalogue catalogue = VehicleCatalogue.Load();
    readonly HeadlessHost host = new();
    readonly Scene scene;

    public VehicleModelTests() => scene = host.Runtime.CreateScene("models");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Supplies one theory case per vehicle in the catalogue, so a new content file is tested
    /// without changes here.
    /// </summary>
    public static TheoryData<string> Keys()
    {
        var d = new TheoryData<string>();
        foreach (var v in catalogue.vehicles) d.Add(v.key);
        return d;
    }

    /// <summary>
    /// The X of each UV holds a region number. Rounding before the cast absorbs float error, so
    /// 2.9999 still counts as region 3.
    /// </summary>
    static HashSet<VehicleRegion> Regions(MeshRenderer r) =>
        r.Mesh!.UV.Select(uv => (VehicleRegion)(int)MathF.Round(uv.X)).ToHashSet();

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_player_vehicle_builds_with_the_parts_the_game_drives(string key)
    {
        var def = catalogue.Find(key)!;
        var m = VehicleModelBuilder.Build(scene, def, catalogue);

        Assert.Equal(def.wheels.Length, m.wheels.Count);
        Assert.Equal(def.wheels.Length, m.rims.Count);
        Assert.Equal(def.wheels.Length, m.brakeDisks.Count);
        Assert.All(m.rims, r => Assert.NotNull(r.Mesh));
        Assert.Contains(m.mainMaterials, p => p.main);
        // The first main material's renderer is taken as the body shell, and the region and size
        // checks below depend on that order.
        var body = m.mainMaterials[0].renderer;
        // The body may hold further regions, but each one listed here must be present.
        Assert.Superset(new HashSet<VehicleRegion>
        {
            VehicleRegion.MainPaint, VehicleRegion.SecondPaint, VehicleRegion.ThirdPaint, VehicleRegion.Glass, VehicleRegion.Plain,
            VehicleRegion.Headlight, VehicleRegion.TailLight, VehicleRegion.ReverseLight, VehicleRegion.LeftBlinker, VehicleRegion.RightBlinker,
        }, Regions(body));
        Assert.All(m.rims, r => Assert.Equal([VehicleRegion.Rims], Regions(r)));
        Assert.All(m.brakeDisks, d => Assert.Equal([VehicleRegion.BrakeDisk], Regions(d)));
        var jobsWithBeacon = Activities.VehicleActivites.Fuel | Activities.VehicleActivites.Tow | Activities.VehicleActivites.Waste;
        // Both beacon regions must be present exactly when the vehicle takes Fuel, Tow or Waste
        // jobs.
        Assert.Equal((def.activities & jobsWithBeacon) != 0, Regions(body).Contains(VehicleRegion.Emergency1) && Regions(body).Contains(VehicleRegion.Emergency2));

        // the body fills its authored size: a car, not a box floating off its wheels
        var shell = body.Mesh!.Vertices;
        // Vector3.Min and Max work per component, so folding them over the vertices gives the
        // corners of the bounding box.
        var min = shell.Aggregate(Vector3.Min);
        var max = shell.Aggregate(Vector3.Max);
        // The margins leave room for rounded shapes and parts that stick out: a 4 m body may
        // measure 3.6 to 4.3 m.
        Assert.InRange(max.Z - min.Z, def.dimensions.length * 0.9f, def.dimensions.length + 0.3f);
        Assert.InRange(max.X - min.X, def.dimensions.width * 0.9f, def.dimensions.width + 0.7f);
        Assert.InRange(max.Y, def.dimensions.height * 0.85f, def.dimensions.height + 0.35f);
        // The lowest point lies between the ground and the top of the wheels, at most 0.6 m up for
        // a 0.3 m wheel.
        Assert.InRange(min.Y, 0f, def.wheelRadius * 2);

        Assert.Equal(def.driverSeat, m.driverSeat!.LocalPosition);
        Assert.Equal(def.playerExitPoint, m.playerExitPoint!.LocalPosition);
        var zone = m.enterExitZone!;
        Assert.Equal(Tags.CarEnterExit, zone.Tag);
        Assert.Equal(GameLayers.Trigger, zone.Layer);
        Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
        // Looks the mesh up in reverse to find which steering wheel it was made for, then compares
        // that key with the definition.
        Assert.Equal(def.steeringWheel, VehiclePartMeshes.SteeringWheelOf(m.steeringWheel!.Mesh)?.key);
        if (def.exhaustFlames) Assert.Equal(def.exhaustTips, m.exhaustFlash.Count);
        // Flashes start switched off, as does the cargo below, so a newly built vehicle shows
        // neither.
        Assert.All(m.exhaustFlash, f => Assert.False(f.Enabled));

        foreach (var p in def.payload)
        {
            Assert.False(m.payloadVisuals[p.activity].ActiveSelf);
            // A content entry exists just for payloads that define content, so code reading this
            // dictionary must expect missing keys.
            Assert.Equal(p.content != null, m.payloadContent.ContainsKey(p.activity));
        }
        Assert.Equal(def.fifthWheel != null, m.fifthWheel != null);
    }

    [Fact]
    public void Traffic_models_and_the_trailer_build()
    {
        foreach (var t in catalogue.traffic)
        {
            var m = VehicleModelBuilder.BuildTraffic(scene, t, catalogue);
            Assert.Equal(4, m.wheels.Count);
            Assert.NotNull(m.lamps);
        }
        var trailer = VehicleModelBuilder.BuildTrailer(scene, catalogue.trailer!);
        Assert.NotNull(trailer.fifthWheel);
        Assert.False(trailer.payloadVisuals[Activities.EventActivity.Wood].ActiveSelf);
    }

    [Fact]
    public void Paint_lamps_and_rims_reach_the_renderers()
    {
        var m = VehicleModelBuilder.Build(scene, catalogue.Find("pico")!, catalogue);
        // Five different colours make a mix-up visible: the first must arrive as the body's main
        // colour and the fifth as the rims' colour.
        m.SetPaint(Color.Red, Color.Green, Color.Blue, Color.Gray, Color.Yellow);
        m.SetLamps(1, 0, 1, 0, 1, 0);
        var rim = VehiclePartMeshes.Rim(catalogue.wheels[3]);
        m.SetRim(rim);

        Assert.Equal(Color.Red, m.mainMaterials[0].renderer.Properties.GetColor(GameShaderProperty.MainColor, default));
        Assert.Equal(Color.Yellow, m.rims[0].Properties.GetColor(GameShaderProperty.WheelsColor, default));
        Assert.Equal(1f, m.lamps!.Properties.GetFloat(GameShaderProperty.LightsIntensity));
        Assert.Equal(0f, m.lamps.Properties.GetFloat(GameShaderProperty.BrakeLightIntensity));
        Assert.True(m.headlights!.Enabled);
        Assert.All(m.rims, r => Assert.Same(rim, r.Mesh));
        // one shared mesh per rim model, fitted to each tyre by its object's scale
        Assert.Same(rim, VehiclePartMeshes.Rim(catalogue.wheels[3]));
        // Moves the rim's outermost corner into world space, scale included, and subtracts the
        // wheel centre. The remaining height is the fitted rim radius, which must not exceed
        // pico's 0.3 m wheel radius.
        var outer = Vector3.Transform(rim.Bounds.Max, m.rims[0].Transform.WorldMatrix) - m.wheels[0].Position;
        Assert.InRange(MathF.Abs(outer.Y), 0.15f, 0.3f);
    }
}
