namespace Vantreo.Engine;

/// <summary>A named set of scene lighting values, swapped in whole for day and night.</summary>
public sealed class LightingPreset
{
    public LightingPreset(string name) => Name = name;

    public string Name { get; }
    public Color SunColor { get; set; } = new(0.9f, 0.9f, 1f);
    public float SunIntensity { get; set; } = 1f;
    public Color AmbientSky { get; set; } = new(0.55f, 0.65f, 0.8f);
    public Color AmbientEquator { get; set; } = new(0.45f, 0.45f, 0.45f);
    public Color AmbientGround { get; set; } = new(0.25f, 0.22f, 0.2f);
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);
    public float FogStart { get; set; }
    public float FogEnd { get; set; } = 500f;

    /// <summary>Sky values written into the sky material ("_AtmosphereThickness", "_GroundColor", "_CTint", "_Exposure").</summary>
    public PropertyBlock SkyValues { get; } = new();
}

/// <summary>
/// Per-scene lighting: the sun, the ambient hemisphere (sky, equator, ground), linear fog and the sky material.
/// Named presets can be registered and applied at run time.
/// </summary>
public sealed class RenderSettings
{
    readonly Dictionary<string, LightingPreset> presets = new(StringComparer.Ordinal);

    public static RenderSettings For(Scene scene) => scene.GetService(static _ => new RenderSettings());

    /// <summary>The directional light that lights and shadows the world; the first directional light is used when unset.</summary>
    public Light? Sun { get; set; }
    public Color AmbientSky { get; set; } = new(0.55f, 0.65f, 0.8f);
    public Color AmbientEquator { get; set; } = new(0.45f, 0.45f, 0.45f);
    public Color AmbientGround { get; set; } = new(0.25f, 0.22f, 0.2f);
    public float AmbientIntensity { get; set; } = 1f;
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);
    public float FogStart { get; set; }
    public float FogEnd { get; set; } = 500f;

    /// <summary>The sky dome material (a <see cref="ShaderKind.Sky"/> material); cameras clearing to the sky draw it.</summary>
    public Material? Sky { get; set; } = CreateDefaultSky();

    public string? ActivePreset { get; private set; }
    public IReadOnlyDictionary<string, LightingPreset> Presets => presets;

    public static Material CreateDefaultSky()
    {
        var m = new Material("Sky", ShaderKind.Sky) { MainColor = new Color(0.36f, 0.55f, 0.85f) };
        m.SetFloat(ShaderProperty.AtmosphereThickness, 1f);
        m.SetColor(ShaderProperty.GroundColor, new Color(0.7f, 0.78f, 0.86f));
        m.SetColor(ShaderProperty.CloudsTint, Color.White);
        m.SetFloat(ShaderProperty.Exposure, 1.2f);
        return m;
    }

    public void AddPreset(LightingPreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        presets[preset.Name] = preset;
    }

    /// <summary>Applies a registered preset; an unknown name is logged and changes nothing.</summary>
    public bool ApplyPreset(string name)
    {
        if (!presets.TryGetValue(name, out var p))
        {
            Log.Warning($"Lighting preset '{name}' is not registered; lighting left as it was.");
            return false;
        }
        Apply(p);
        return true;
    }

    public void Apply(LightingPreset p)
    {
        AmbientSky = p.AmbientSky;
        AmbientEquator = p.AmbientEquator;
        AmbientGround = p.AmbientGround;
        FogEnabled = p.FogEnabled;
        FogColor = p.FogColor;
        FogStart = p.FogStart;
        FogEnd = p.FogEnd;
        var sun = Sun;
        if (sun != null)
        {
            sun.Color = p.SunColor;
            sun.Intensity = p.SunIntensity;
        }
        Sky?.Values.MergeFrom(p.SkyValues);
        ActivePreset = p.Name;
    }

    /// <summary>The sun to use this frame: <see cref="Sun"/> when active, else the first active directional light.</summary>
    public Light? ResolveSun(RenderList list)
    {
        if (Sun != null && Sun.IsActiveAndEnabled) return Sun;
        var lights = list.lights;
        for (var i = 0; i < lights.Count; i++)
            if (lights[i].Type == LightType.Directional) return lights[i];
        return null;
    }
}
