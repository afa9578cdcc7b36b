using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Day and night for the town until the game clock drives it: the sun's path, the ambient light and fog, and the things
/// lit only at night (street lamps, window light, lamp heads).
/// </summary>
public sealed class TownLighting : Component
{
    public Light? sun;
    /// <summary>Lights that are on only at night (street lamps).</summary>
    public List<Light> nightLights = new();
    public float hours = 13f;
    public float fogStart = 150f, fogEnd = 900f;
    public bool IsNight => hours < 6.5f || hours >= 19.5f;

    public void Setup()
    {
        if (sun == null)
        {
            var o = SceneObject.CreateChild("Sun");
            sun = o.AddComponent<Light>(l => { l.Type = LightType.Directional; l.CastsShadows = true; });
        }
        RenderSettings.For(Scene).Sun = sun;
        SetTime(hours);
    }

    /// <summary>Sets the time of day in hours (0 … 24) and the lighting that goes with it.</summary>
    public void SetTime(float h)
    {
        hours = ((h % 24f) + 24f) % 24f;
        var settings = RenderSettings.For(Scene);
        // the sun rises in the east at 6, stands in the south at noon and sets in the west at 18
        var angle = (hours - 6f) / 12f * MathF.PI;
        var elevation = MathF.Sin(angle);
        var dir = Vector3.Normalize(new Vector3(-MathF.Cos(angle), -MathF.Max(elevation, 0.15f), 0.45f));
        var day = Math.Clamp(elevation * 3f, 0f, 1f);
        if (sun != null)
        {
            sun.Transform.Forward = dir;
            sun.Color = Color.Lerp(new Color(0.35f, 0.42f, 0.7f), Color.Lerp(new Color(1f, 0.72f, 0.45f), new Color(1f, 0.97f, 0.9f), Math.Clamp(elevation * 2f, 0f, 1f)), day);
            sun.Intensity = 0.12f + 0.78f * day;
        }
        settings.AmbientSky = Color.Lerp(new Color(0.1f, 0.13f, 0.25f), new Color(0.4f, 0.48f, 0.62f), day);
        settings.AmbientEquator = Color.Lerp(new Color(0.08f, 0.09f, 0.15f), new Color(0.36f, 0.36f, 0.35f), day);
        settings.AmbientGround = Color.Lerp(new Color(0.04f, 0.04f, 0.06f), new Color(0.2f, 0.18f, 0.15f), day);
        settings.FogColor = Color.Lerp(new Color(0.05f, 0.07f, 0.14f), new Color(0.72f, 0.82f, 0.92f), day);
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;
        if (settings.Sky != null)
        {
            settings.Sky.MainColor = Color.Lerp(new Color(0.03f, 0.05f, 0.13f), new Color(0.32f, 0.56f, 0.92f), day);
            settings.Sky.SetFloat(ShaderProperty.AtmosphereThickness, 1f - 0.45f * day);
            settings.Sky.SetColor(ShaderProperty.GroundColor, settings.FogColor);
            settings.Sky.SetColor(ShaderProperty.CloudsTint, Color.Lerp(new Color(0.5f, 0.5f, 0.6f), Color.White, day));
            settings.Sky.SetFloat(ShaderProperty.Exposure, 1.1f);
        }
        var night = IsNight;
        // lit windows and lamp heads are marked as night-glow parts of the merged meshes
        ShaderGlobals.SetFloat(ShaderProperty.IsNight, night ? 1f : 0f);
        foreach (var l in nightLights) l.Enabled = night;
    }
}
