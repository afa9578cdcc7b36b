/*
 * Sets up a display scene of avatars for checking looks and poses by eye. Build is an iterator:
 * light and ground are made before its first yield, then the row of figures, the car with its
 * driver and the camera before the second. The figures come from AvatarBuilder with looks taken
 * from AvatarLook, and CombineMesh bakes the row's figures.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Models;

/// <summary>The avatar's looks side by side: walking, running, idle, on the sand and at the wheel of a car.</summary>
public static class AvatarLineupScene
{
    [NamedScene("avatars")]
    static IEnumerable<float> Build(Scene scene)
    {
        var settings = RenderSettings.For(scene);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(45f, -30f, 0f);
        settings.Sun = sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.CastsShadows = true; });
        ShaderGlobals.SetFloat(ShaderProperty.IsNight, 0f);
        var ground = new MeshBuilder().AddPlane(new Vector3(0, -0.01f, 0), new Vector2(80, 80), 1, new Color(0.78f, 0.72f, 0.55f)).Build("sand");
        scene.CreateObject("Ground").AddComponent<MeshRenderer>(r => { r.Mesh = ground; r.Material = new Material("sand", ShaderKind.World); });
        yield return 0.3f;

        var looks = new List<AvatarLook> { new() { shirt = 1, pants = 0, shoes = 0, hair = 0, beard = 0 } };
        looks.AddRange(AvatarLook.Townsfolk);
        // Seven looks (one built here plus six Townsfolk) stand 1.1 apart, from x = -3.85 to 2.75,
        // which leaves room for the car at 5.5.
        for (var i = 0; i < looks.Count; i++)
        {
            // Indexes 2 and 5 become beach-goers. One is even and the other odd, so "pos" below is
            // true for the first and false for the second, and both poses are seen.
            var role = i % 3 == 2 ? AvatarRole.BeachGoer : AvatarRole.Pedestrian;
            var m = AvatarBuilder.Build(scene, looks[i], role, name: "Avatar " + i);
            m.Transform.Position = new Vector3((i - looks.Count / 2f) * 1.1f, 0, role == AvatarRole.BeachGoer ? -0.8f : 0f);
            m.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            m.animator.SetBool("walk", i % 3 == 0);
            m.animator.SetBool("pos", i % 2 == 0);
            m.CombineMesh();
        }

        var catalogue = VehicleCatalogue.Load();
        var car = VehicleModelBuilder.Build(scene, catalogue.Find("rondo")!, catalogue);
        car.Transform.Position = new Vector3(5.5f, 0, -1.5f);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.2f);
        var driver = AvatarBuilder.Build(scene, looks[1], AvatarRole.SeatedDriver, car.driverSeat!.SceneObject, "Driver");
        driver.Transform.LocalScale = new Vector3(0.9f);
        // HoldSteeringWheel copies the wheel's position and rotation once, so the car must already
        // stand in its final place.
        driver.HoldSteeringWheel(car.steeringWheel!);
        foreach (var glass in new[] { car.glass }) glass!.Properties.SetColor(ShaderProperty.GlassColor, new Color(0.5f, 0.6f, 0.7f));

        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>(c => c.FieldOfView = 40f);
        cam.Transform.Position = new Vector3(0.5f, 2.2f, 8.5f);
        cam.Transform.LookAt(new Vector3(0.5f, 0.8f, 0));
        yield return 1f;
    }
}
