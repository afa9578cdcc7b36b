/*
 * Sets up light, background and camera, then places one subject chosen by an environment variable:
 * a rim with its tyre, or a complete vehicle. A rim request whose key matches no rim falls through
 * to the vehicle lookup, and a key found in neither only logs a warning and leaves the scene
 * empty.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Models;

/// <summary>
/// Authoring scene for the store and garage icons: one vehicle three-quarter on, or one rim face on, on a plain
/// background. Which one comes from $VANTREO_ICON ("vehicle:KEY" or "rim:KEY"); docs/vehicles/README.md shows how to take them all.
/// </summary>
public static class IconScene
{
    [NamedScene("icon")]
    static IEnumerable<float> Build(Scene scene)
    {
        var what = Environment.GetEnvironmentVariable("VANTREO_ICON") ?? "vehicle:pico";
        var kind = what.Split(':')[0];
        // "rim:a:b" gives the key "a:b", since only the first colon splits. Without a colon the
        // whole text is both kind and key, so a bare "pico" still finds the vehicle.
        var key = what.Contains(':') ? what[(what.IndexOf(':') + 1)..] : what;
        var catalogue = VehicleCatalogue.Load();
        var settings = RenderSettings.For(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(40f, -30f, 0f);
        settings.Sun = sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.CastsShadows = true; });
        settings.FogEnabled = false;
        ShaderGlobals.SetFloat(ShaderProperty.IsNight, 0f);
        var cam = scene.CreateObject("Camera").AddComponent<Camera>(c => { c.ClearMode = CameraClear.SolidColor; c.BackgroundColor = new Color(0.93f, 0.93f, 0.95f); c.FieldOfView = 30f; });

        if (kind == "rim" && catalogue.wheels.Concat(catalogue.trafficWheels).FirstOrDefault(r => r.key == key) is { } rim)
        {
            var o = scene.CreateObject("Rim");
            o.AddComponent<MeshRenderer>(r => { r.Mesh = VehiclePartMeshes.Rim(rim); r.Material = VehicleShading.Rim; });
            // The quarter turn brings the rim's +X side round to +Z, where the camera stands; the
            // tyre copies it to stay aligned.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
            var t = scene.CreateObject("Tyre");
            t.AddComponent<MeshRenderer>(r => { r.Mesh = VehiclePartMeshes.Tyre(VehiclePartMeshes.RimReferenceRadius, VehiclePartMeshes.RimReferenceWidth); r.Material = VehicleShading.Body; });
            t.Transform.Rotation = o.Transform.Rotation;
            cam.Transform.Position = new Vector3(0, 0, 2.2f);
            cam.Transform.LookAt(Vector3.Zero);
        }
        else if (catalogue.Find(key) is { } def)
        {
            var m = VehicleModelBuilder.Build(scene, def, catalogue);
            m.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.22f);
            // The camera offset grows with the vehicle's length, so short and long vehicles fill
            // the picture alike: length 4 puts it at (3.6, 2.2, 6.4).
            var l = def.dimensions.length;
            cam.Transform.Position = new Vector3(l * 0.9f, l * 0.55f, l * 1.6f);
            cam.Transform.LookAt(new Vector3(0, def.dimensions.height * 0.4f, 0));
        }
        else Log.Warning($"Icon scene: nothing called '{what}' in the vehicle content.");
        yield return 1f;
    }
}
