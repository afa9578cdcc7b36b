using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Swaps the whole town between its day and night lighting: the lighting set, the lamps lit by day or by night, the
/// light pools on the road, the windows painted on the walls and the global "_Is_night" value that lights the lamp heads.
/// </summary>
public sealed class LightMapSwitch : Component
{
    public const string UnsortedLightsWarning = "Some lights don't have any TAG, abord process";

    public BakedLighting? lightBaked;
    /// <summary>The lighting in use; <see cref="GlobalLightingStatus.None"/> until the clock's first tick.</summary>
    public GlobalLightingStatus state = GlobalLightingStatus.None;
    /// <summary>The lit world; nothing is swapped without it.</summary>
    public Transform? map;
    public List<Light> dayLights = new();
    public List<Light> nightLights = new();
    /// <summary>Lamps not classed as day or night; while any is listed the lamps are left alone.</summary>
    public List<Light> unsortedLights = new();
    /// <summary>Light-beam and light-pool meshes, shown only at night.</summary>
    public List<MeshRenderer> lightRays = new();
    /// <summary>Materials whose emission maps light up at night (the windows painted on the walls), at this strength.</summary>
    public List<Material> nightGlow = new();
    public float glowStrength = 1.5f;
    public Material? originalSkybox;
    /// <summary>The lighting set installed.</summary>
    public BakedLighting.Set? l2s;
    /// <summary>Swaps done so far.</summary>
    public int swaps;

    public bool Night => state == GlobalLightingStatus.Night;

    /// <summary>Applies the lighting of <see cref="state"/>.</summary>
    public void SwitchMap()
    {
        if (map == null || lightBaked == null) return;
        swaps++;
        SwitchLights();
        l2s = Night ? lightBaked.l2sNight : lightBaked.l2sDay;
        var settings = RenderSettings.For(Scene);
        settings.AmbientIntensity = l2s.ambientIntensity;
        settings.Sky?.SetFloat(ShaderProperty.Exposure, l2s.skyExposure);
    }

    void SwitchLights()
    {
        if (unsortedLights.Count > 0)
        {
            Log.Warning(UnsortedLightsWarning);
            return;
        }
        var night = Night;
        foreach (var l in nightLights) l.Enabled = night;
        foreach (var l in dayLights) l.Enabled = !night;
        foreach (var r in lightRays) r.Enabled = night;
        var glow = night ? new Color(glowStrength, glowStrength, glowStrength) : Color.Black;
        foreach (var m in nightGlow) m.Emission = glow;
        ShaderGlobals.SetFloat(ShaderProperty.IsNight, night ? 1f : 0f);
    }
}
