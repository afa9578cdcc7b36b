/*
 * Builds the town first, then reads its finished size to place a circling camera rig around the
 * centre, adding a directional light only where the town came without one.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Demo;

/// <summary>The town as built from its data, seen from a slowly circling camera (until the game's own camera drives it).</summary>
public static class TownPreviewScene
{
    [NamedScene("town-preview")]
    static IEnumerable<float> Build(Scene scene)
    {
        // The builder's progress is scaled to end at 0.95, so 1 is reported only once the camera
        // is in place.
        foreach (var p in TownBuilder.Build(scene)) yield return p * 0.95f;
        var world = scene.FindComponent<TownWorld>();
        var size = world?.mapSize ?? new Vector2(1000f, 1000f);
        var centre = new Vector3(size.X * 0.5f, 0f, size.Y * 0.5f);
        var settings = RenderSettings.For(scene);
        // A directional light already in the scene counts too, so the town is not lit by two suns.
        if (settings.Sun == null && RenderList.For(scene).Lights.All(l => l.Type != LightType.Directional))
        {
            var sun = scene.CreateObject("Preview sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Transform.Rotation = MathUtil.FromEulerDegrees(40f, -30f, 0f);
            sun.Color = new Color(1f, 0.95f, 0.88f);
            settings.Sun = sun;
        }
        var o = scene.CreateObject("Preview camera");
        var cam = o.AddComponent<Camera>();
        cam.FarPlane = 1500f;
        var rig = o.AddComponent<DemoCameraRig>();
        rig.Target = centre;
        // A 1000 by 1000 town gives a distance of 450 and a height of 220.
        rig.Distance = MathF.Max(size.X, size.Y) * 0.45f;
        rig.Height = MathF.Max(size.X, size.Y) * 0.22f;
        rig.Yaw = 200f;
        yield return 1f;
    }
}
