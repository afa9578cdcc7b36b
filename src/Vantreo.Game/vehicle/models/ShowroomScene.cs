/*
 * Stages vehicles on a marked lot for pictures. The showroom scenes all run Lot, differing in hour
 * and in whether the far detail level is held, and the side scenes all run Side with one vehicle
 * key. Both load the catalogue, then use Lighting and Ground before placing models and a camera.
 * They are iterators, so their code runs only as the caller steps through them, and the yielded
 * values rise to 1 at the end.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Models;

/// <summary>
/// Every player vehicle lined up in its factory paint on an open lot, with the trailer and the traffic models behind,
/// by day or, at night (the night scene, or "--time 23:00" on the command line), with their lamps lit.
/// The side-on scenes show one body each, for the pictures in the readme.
/// </summary>
public static class ShowroomScene
{
    [NamedScene("showroom")]
    static IEnumerable<float> Build(Scene scene) => Lot(scene, 12f);

    [NamedScene("showroom-night")]
    static IEnumerable<float> BuildNight(Scene scene) => Lot(scene, 23f);

    /// <summary>The same lot with every vehicle held at its far stand-in, to compare the two.</summary>
    [NamedScene("showroom-far")]
    static IEnumerable<float> BuildFar(Scene scene) => Lot(scene, 12f, far: true);

    [NamedScene("showroom-far-night")]
    static IEnumerable<float> BuildFarNight(Scene scene) => Lot(scene, 23f, far: true);

    static IEnumerable<float> Lot(Scene scene, float hour, bool far = false)
    {
        var catalogue = VehicleCatalogue.Load();
        var lighting = Lighting(scene, hour);
        Ground(scene, 400f);
        yield return 0.2f;

        // cars in the front row, utility vehicles behind, each turned a little towards the camera
        var lamps = scene.CreateObject("Lamps").AddComponent<ShowroomLamps>();
        // ShowroomLamps switches the lamps only when night begins or ends, so its list is filled
        // before the next yield. A vehicle added after its first frame would keep its lamps as
        // they were until the next change.
        lamps.lighting = lighting;
        var cars = catalogue.vehicles.Where(v => v.type != Vehicle.Class.Utility).ToList();
        var trucks = catalogue.vehicles.Where(v => v.type == Vehicle.Class.Utility).ToList();
        Row(scene, catalogue, cars, 0f, 3.3f, lamps);
        Row(scene, catalogue, trucks, -11f, 4.2f, lamps);
        if (catalogue.trailer != null)
        {
            var t = VehicleModelBuilder.BuildTrailer(scene, catalogue.trailer);
            // The truck row ends at (Count - 1) * 2.1, half its 4.2 spacing per gap, so the
            // trailer always stands 7.1 beyond the last truck's centre, however many there are.
            t.Transform.Position = new Vector3(trucks.Count * 2.1f + 5f, 0, -12f);
            t.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.15f);
            lamps.vehicles.Add((t, false));
        }
        yield return 0.7f;

        var cam = scene.CreateObject("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarPlane = 600f;
        cam.Transform.Position = new Vector3(0, 7.5f, 24f);
        cam.Transform.LookAt(new Vector3(0, 0.8f, -4.5f));
        // This has to wait until all models exist, as it only reaches the DetailLevels already in
        // the scene. The last index is the coarsest level, and holding it stops the distance to
        // the camera from choosing another.
        if (far)
            foreach (var detail in scene.FindComponents<DetailLevels>(true)) detail.HeldLevel = detail.LevelCount - 1;
        yield return 1f;
    }

    static void Row(Scene scene, VehicleCatalogue catalogue, List<VehicleDefinition> list, float z, float spacing, ShowroomLamps lamps)
    {
        // A vehicle with at least one of these activities gets its beacon lit along with its lamps
        // at night; the test below is a bit mask, so other activities do not matter.
        const Activities.VehicleActivites beaconJobs = Activities.VehicleActivites.Fuel | Activities.VehicleActivites.Tow | Activities.VehicleActivites.Waste;
        // Centres the row on x = 0: five vehicles 3.3 apart start at -6.6 and end at 6.6. An empty
        // list places nothing.
        var x0 = -(list.Count - 1) * spacing / 2f;
        for (var i = 0; i < list.Count; i++)
        {
            var m = VehicleModelBuilder.Build(scene, list[i], catalogue);
            m.Transform.Position = new Vector3(x0 + i * spacing, 0, z);
            m.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.08f);
            // Vehicle i shows rim i, so one row also displays the range of rims. Vehicles beyond
            // the last rim keep the ones the builder gave them.
            if (i < catalogue.wheels.Count) m.SetRim(VehiclePartMeshes.Rim(catalogue.wheels[i]));
            lamps.vehicles.Add((m, (list[i].activities & beaconJobs) != 0));
        }
    }

    // ---- side-on pictures, one body type each

    [NamedScene("side-hatchback")] static IEnumerable<float> SideHatchback(Scene s) => Side(s, "pico");
    [NamedScene("side-sedan")] static IEnumerable<float> SideSedan(Scene s) => Side(s, "caldera");
    [NamedScene("side-coupe")] static IEnumerable<float> SideCoupe(Scene s) => Side(s, "kestra");
    [NamedScene("side-musclecar")] static IEnumerable<float> SideMuscle(Scene s) => Side(s, "thunderline");
    [NamedScene("side-supercar")] static IEnumerable<float> SideSuper(Scene s) => Side(s, "falcata");
    [NamedScene("side-hypercar")] static IEnumerable<float> SideHyper(Scene s) => Side(s, "aurion");
    [NamedScene("side-suv")] static IEnumerable<float> SideSuv(Scene s) => Side(s, "ridgeback");
    [NamedScene("side-van")] static IEnumerable<float> SideVan(Scene s) => Side(s, "parcelrunner");
    [NamedScene("side-dumptruck")] static IEnumerable<float> SideDump(Scene s) => Side(s, "quarryking");
    [NamedScene("side-flatbed")] static IEnumerable<float> SideFlatbed(Scene s) => Side(s, "hookline");
    [NamedScene("side-tanker")] static IEnumerable<float> SideTanker(Scene s) => Side(s, "petrolhauler");
    [NamedScene("side-garbagetruck")] static IEnumerable<float> SideGarbage(Scene s) => Side(s, "binner");
    [NamedScene("side-trailer")] static IEnumerable<float> SideTrailer(Scene s) => Side(s, null);

    /// <summary>
    /// A null key asks for the trailer, and a key the catalogue does not know ends up there too, so
    /// a mistyped key shows the trailer rather than an error. The catalogue must then have a
    /// trailer.
    /// </summary>
    static IEnumerable<float> Side(Scene scene, string? key)
    {
        var catalogue = VehicleCatalogue.Load();
        Lighting(scene, 12f);
        Ground(scene, 60f);
        float length;
        if (key != null && catalogue.Find(key) is { } def)
        {
            var m = VehicleModelBuilder.Build(scene, def, catalogue);
            // All loads are switched on at once, so the picture shows everything this vehicle can
            // carry.
            foreach (var p in m.payloadVisuals.Values) p.SetActive(true);
            length = def.dimensions.length;
        }
        else
        {
            var t = VehicleModelBuilder.BuildTrailer(scene, catalogue.trailer!);
            foreach (var p in t.payloadVisuals.Values) p.SetActive(true);
            length = catalogue.trailer!.dimensions.length;
        }
        var cam = scene.CreateObject("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        // The distance grows with length so that the whole side fits the narrow 30 degree view: a
        // length of 4 gives 8.5. The camera stands on the +X side and looks almost level, which
        // keeps the profile free of perspective tilt.
        var d = length * 1.75f + 1.5f;
        cam.Transform.Position = new Vector3(d, length * 0.12f + 0.5f, 0);
        cam.Transform.LookAt(new Vector3(0, length * 0.12f + 0.35f, 0));
        yield return 1f;
    }

    /// <summary>Sun, sky and fog for the hour (the executable's --time moves it later); floodlights over the lot at night.</summary>
    internal static TownLighting Lighting(Scene scene, float hour)
    {
        var lighting = scene.CreateObject("Lighting").AddComponent<TownLighting>();
        lighting.hours = hour;
        lighting.fogStart = 80f;
        lighting.fogEnd = 600f;
        foreach (var x in new[] { -14f, 0f, 14f })
        {
            var lamp = scene.CreateObject("Floodlight");
            lamp.Transform.Position = new Vector3(x, 7f, 8f);
            // The floodlights are handed to the lighting as its night lights rather than switched
            // here, so they follow the hour it keeps.
            lighting.nightLights.Add(lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 22f; l.Intensity = 1.4f; l.Color = new Color(1f, 0.9f, 0.75f); }));
        }
        // Called last, once the hour, the fog range and the floodlights have been filled in.
        lighting.Setup();
        ShaderGlobals.SetFloat(ShaderProperty.Blink, 1f);
        ShaderGlobals.SetFloat(ShaderProperty.HighQuality, 1f);
        return lighting;
    }

    internal static void Ground(Scene scene, float size)
    {
        var b = new MeshBuilder();
        // The ground lies 0.01 below zero so that the painted lines at height 0 do not flicker
        // against it.
        b.AddPlane(new Vector3(0, -0.01f, 0), new Vector2(size, size), 1, new Color(0.42f, 0.42f, 0.44f));
        for (var x = -20; x <= 20; x += 3)
            b.AddPlane(new Vector3(x + 1.5f, 0f, 3.5f), new Vector2(0.12f, 5f), 1, new Color(0.9f, 0.9f, 0.85f));
        var o = scene.CreateObject("Lot");
        o.AddComponent<MeshRenderer>(r => { r.Mesh = b.Build("lot"); r.Material = new Material("lot", ShaderKind.World); r.ShadowMode = ShadowMode.Off; });
    }
}
