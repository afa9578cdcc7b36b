using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Demo;

/// <summary>
/// Three flat-coloured cubes in front of a camera looking along +Z: red to the right (+X), blue to the left, green
/// above. The window tests read the screenshot to prove the picture is not mirrored or upside down.
/// </summary>
public static class OrientationScene
{
    [NamedScene("orientation")]
    static IEnumerable<float> Build(Scene scene)
    {
        var settings = RenderSettings.For(scene);
        settings.FogEnabled = false;
        Cube(scene, "right", new Vector3(3f, 0f, 10f), Color.Red);
        Cube(scene, "left", new Vector3(-3f, 0f, 10f), Color.Blue);
        // only its camera-facing side is green: if back faces were kept instead of front ones, magenta shows
        var up = scene.CreateObject("up").AddComponent<MeshRenderer>();
        up.Transform.Position = new Vector3(0f, 2.5f, 10f);
        up.Mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, [Color.Magenta, Color.Magenta, Color.Magenta, Color.Magenta, Color.Magenta, Color.Green]).Build("up");
        up.Material = new Material("up", ShaderKind.Unlit);
        // a lit cube whose sunny face must be the one turned to the camera
        var sunObj = scene.CreateObject("Sun");
        sunObj.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 0f, 1f), Vector3.UnitY);
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1f;
        settings.Sun = sun;
        settings.AmbientSky = settings.AmbientEquator = settings.AmbientGround = Color.Black;
        var lit = scene.CreateObject("lit").AddComponent<MeshRenderer>();
        lit.Transform.Position = new Vector3(0f, -2.5f, 10f);
        lit.Mesh = Primitives.Cube();
        lit.Material = new Material("lit", ShaderKind.World);
        // a mesh broken at run time (vertices shrunk under its triangles) must cost only itself
        var broken = Primitives.Cube();
        broken.Name = "Deliberately broken";
        broken.Vertices = broken.Vertices[..4];
        var bad = scene.CreateObject("broken").AddComponent<MeshRenderer>();
        bad.Transform.Position = new Vector3(0f, 0f, 10f);
        bad.Mesh = broken;
        bad.Material = new Material("broken", ShaderKind.Unlit);
        var cam = scene.CreateObject("Camera").AddComponent<Camera>();
        cam.ClearMode = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.FieldOfView = 60f;
        // a map view in the bottom-left corner, drawn after the main view: clears its own patch to yellow and looks
        // straight down, so the red cube (+X) shows on its right
        var map = scene.CreateObject("Map camera").AddComponent<Camera>();
        map.Transform.Position = new Vector3(0f, 30f, 10f);
        map.Transform.Rotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        map.Orthographic = true;
        map.OrthographicSize = 6f;
        map.Viewport = new ViewportRect(0f, 0.75f, 0.25f, 0.25f);
        map.ClearMode = CameraClear.SolidColor;
        map.BackgroundColor = Color.Yellow;
        map.Depth = 1f;
        yield return 1f;
    }

    static void Cube(Scene scene, string name, Vector3 pos, Color color)
    {
        var r = scene.CreateObject(name).AddComponent<MeshRenderer>();
        r.Transform.Position = pos;
        r.Mesh = Primitives.Cube();
        r.Material = new Material(name, ShaderKind.Unlit) { MainColor = color };
    }
}
