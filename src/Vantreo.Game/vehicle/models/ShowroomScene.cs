using System.Globalization;
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Models;

/// <summary>
/// Every player vehicle lined up in its factory paint on an open lot, with the trailer and the traffic models behind,
/// by day or (from 20:00 to 06:00, or with "--time HH:MM" on the command line) by night with the lamps lit.
/// The side-on scenes show one body each, for the pictures in the readme.
/// </summary>
public static class ShowroomScene
{
    [NamedScene("showroom")]
    static IEnumerable<float> Build(Scene scene) => Lot(scene, TimeFromCommandLine() ?? 12f);

    [NamedScene("showroom-night")]
    static IEnumerable<float> BuildNight(Scene scene) => Lot(scene, 23f);

    static float? TimeFromCommandLine()
    {
        var args = Environment.GetCommandLineArgs();
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--time" && TimeSpan.TryParseExact(args[i + 1], @"h\:mm", CultureInfo.InvariantCulture, out var t))
                return (float)t.TotalHours;
        return null;
    }

    static bool IsNight(float hour) => hour >= 20f || hour < 6f;

    static IEnumerable<float> Lot(Scene scene, float hour)
    {
        var night = IsNight(hour);
        var catalogue = VehicleCatalogue.Load();
        Lighting(scene, night);
        Ground(scene, 400f);
        yield return 0.2f;

        // cars in the front row, utility vehicles behind, each facing the camera at a slight angle
        var cars = catalogue.vehicles.Where(v => v.type != Vehicle.Class.Utility).ToList();
        var trucks = catalogue.vehicles.Where(v => v.type == Vehicle.Class.Utility).ToList();
        Row(scene, catalogue, cars, 0f, 3.3f, night);
        Row(scene, catalogue, trucks, -11f, 4.2f, night);
        if (catalogue.trailer != null)
        {
            var t = VehicleModelBuilder.BuildTrailer(scene, catalogue.trailer);
            t.Transform.Position = new Vector3(trucks.Count * 2.1f + 5f, 0, -12f);
            t.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.15f);
            t.SetLamps(night ? 1 : 0, 0, 0, 0, 0, 0);
        }
        yield return 0.7f;

        var cam = scene.CreateObject("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarPlane = 600f;
        cam.Transform.Position = new Vector3(0, 7.5f, 24f);
        cam.Transform.LookAt(new Vector3(0, 0.8f, -4.5f));
        yield return 1f;
    }

    static void Row(Scene scene, VehicleCatalogue catalogue, List<VehicleDefinition> list, float z, float spacing, bool night)
    {
        var x0 = -(list.Count - 1) * spacing / 2f;
        for (var i = 0; i < list.Count; i++)
        {
            var m = VehicleModelBuilder.Build(scene, list[i], catalogue);
            m.Transform.Position = new Vector3(x0 + i * spacing, 0, z);
            m.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.08f);
            m.SetLamps(night ? 1 : 0, 0, 0, 0, 0, night && list[i].emergencyLight1 != default && list[i].payload.Any(p => p.activity is Activities.EventActivity.Fuel or Activities.EventActivity.Tow or Activities.EventActivity.Waste) ? 1 : 0);
            if (i < catalogue.wheels.Count) m.SetRim(VehiclePartMeshes.Rim(catalogue.wheels[i]));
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

    static IEnumerable<float> Side(Scene scene, string? key)
    {
        var catalogue = VehicleCatalogue.Load();
        Lighting(scene, false);
        Ground(scene, 60f);
        float length;
        if (key != null && catalogue.Find(key) is { } def)
        {
            var m = VehicleModelBuilder.Build(scene, def, catalogue);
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
        var d = length * 1.75f + 1.5f;
        cam.Transform.Position = new Vector3(d, length * 0.12f + 0.5f, 0);
        cam.Transform.LookAt(new Vector3(0, length * 0.12f + 0.35f, 0));
        yield return 1f;
    }

    static void Lighting(Scene scene, bool night)
    {
        var settings = RenderSettings.For(scene);
        var sunObj = scene.CreateObject("Sun");
        sunObj.Transform.Rotation = MathUtil.FromEulerDegrees(night ? 25f : 50f, -40f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.CastsShadows = true;
        settings.Sun = sun;
        var day = new LightingPreset("Day")
        {
            SunColor = new Color(1f, 0.96f, 0.9f), SunIntensity = 1.1f,
            AmbientSky = new Color(0.55f, 0.65f, 0.85f), AmbientEquator = new Color(0.5f, 0.5f, 0.5f), AmbientGround = new Color(0.3f, 0.27f, 0.22f),
            FogColor = new Color(0.75f, 0.82f, 0.9f), FogStart = 80f, FogEnd = 600f,
        };
        var dark = new LightingPreset("Night")
        {
            SunColor = new Color(0.4f, 0.45f, 0.7f), SunIntensity = 0.12f,
            AmbientSky = new Color(0.07f, 0.09f, 0.18f), AmbientEquator = new Color(0.05f, 0.05f, 0.09f), AmbientGround = new Color(0.03f, 0.03f, 0.04f),
            FogColor = new Color(0.05f, 0.06f, 0.1f), FogStart = 30f, FogEnd = 400f,
        };
        dark.SkyValues.SetFloat(ShaderProperty.AtmosphereThickness, 1f);
        dark.SkyValues.SetColor(ShaderProperty.GroundColor, dark.FogColor);
        settings.AddPreset(day);
        settings.AddPreset(dark);
        settings.Sky = RenderSettings.CreateDefaultSky();
        settings.ApplyPreset(night ? "Night" : "Day");
        ShaderGlobals.SetFloat(ShaderProperty.IsNight, night ? 1f : 0f);
        ShaderGlobals.SetFloat(ShaderProperty.Blink, 1f);
        ShaderGlobals.SetFloat(ShaderProperty.HighQuality, 1f);
        if (night)
            foreach (var x in new[] { -14f, 0f, 14f })
            {
                var lamp = scene.CreateObject("Floodlight");
                lamp.Transform.Position = new Vector3(x, 7f, 8f);
                lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 22f; l.Intensity = 1.4f; l.Color = new Color(1f, 0.9f, 0.75f); });
            }
    }

    static void Ground(Scene scene, float size)
    {
        var b = new MeshBuilder();
        b.AddPlane(new Vector3(0, -0.01f, 0), new Vector2(size, size), 1, new Color(0.42f, 0.42f, 0.44f));
        for (var x = -20; x <= 20; x += 3)
            b.AddPlane(new Vector3(x + 1.5f, 0f, 3.5f), new Vector2(0.12f, 5f), 1, new Color(0.9f, 0.9f, 0.85f));
        var o = scene.CreateObject("Lot");
        o.AddComponent<MeshRenderer>(r => { r.Mesh = b.Build("lot"); r.Material = new Material("lot", ShaderKind.World); r.ShadowMode = ShadowMode.Off; });
    }
}
