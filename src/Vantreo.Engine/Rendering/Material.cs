using System.Numerics;

namespace Vantreo.Engine;

/// <summary>Which of the backend's shaders draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Lit by sun, ambient hemisphere and nearby lamps, with fog; per-vertex colours.</summary>
    World,
    /// <summary>Colour and texture only, no light, with fog.</summary>
    Unlit,
    /// <summary>Lit and alpha blended, drawn back to front.</summary>
    Transparent,
    /// <summary>Tinted, shiny and alpha blended (windows, windscreens).</summary>
    Glass,
    /// <summary>Glows by its own colour at full strength (lamp heads, signs).</summary>
    Emissive,
    /// <summary>The sky dome.</summary>
    Sky,
    /// <summary>Soft camera-facing sprites, alpha blended, no depth writes.</summary>
    Particle,
}

/// <summary>Standard draw order values: lower draws first.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    /// <summary>Everything at or above this is blended and drawn back to front.</summary>
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>How a surface is drawn: the shader kind, its colours, texture and named values.</summary>
public sealed class Material
{
    static int nextId;
    int? renderQueue;

    public Material(string name, ShaderKind kind = ShaderKind.World)
    {
        Name = name;
        Kind = kind;
        Id = ++nextId;
    }

    public string Name { get; set; }
    public ShaderKind Kind { get; set; }

    /// <summary>The registered <see cref="SurfaceVariant"/> it is drawn with; null for its kind's default.</summary>
    public string? Variant { get; set; }

    /// <summary>Unique per material; draws are grouped by it.</summary>
    public int Id { get; }

    public Color MainColor { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off by itself (added after lighting); with an <see cref="EmissionMap"/>, its colour
    /// scaled by this.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Painted over the surface's own colour by its alpha, read along the mesh's second texture coordinates
    /// (<see cref="Mesh.UV2"/>): window panes on a wall, the wall's colour showing between them. Lit like the rest.
    /// </summary>
    public Texture? OverlayTexture { get; set; }

    /// <summary>Where and in which colour the surface glows, times <see cref="Emission"/>, read along the mesh's second
    /// texture coordinates; not read while the emission is black.</summary>
    public Texture? EmissionMap { get; set; }
    public bool DoubleSided { get; set; }

    /// <summary>Cull-free alpha-blended drawing is implied by the kind (transparent, glass, particle) or a queue at <see cref="Engine.RenderQueue.Transparent"/> and above.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? DefaultQueue(Kind);
        set => renderQueue = value;
    }

    public bool IsTransparent => RenderQueue >= Engine.RenderQueue.Transparent;

    /// <summary>Named values for the shader ("_Exposure", "_Danger", …); overridden by a renderer's property block.</summary>
    public PropertyBlock Values { get; } = new();

    public void SetFloat(string name, float value) => Values.SetFloat(name, value);
    public void SetFloat(int id, float value) => Values.SetFloat(id, value);
    public void SetColor(string name, Color value) => Values.SetColor(name, value);
    public void SetColor(int id, Color value) => Values.SetColor(id, value);
    public float GetFloat(string name, float fallback = 0f) => Values.GetFloat(name, fallback);
    public Color GetColor(string name, Color fallback) => Values.GetColor(name, fallback);

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Kind)
        {
            Variant = Variant,
            MainColor = MainColor, MainTexture = MainTexture, TextureScale = TextureScale, Emission = Emission, DoubleSided = DoubleSided,
            OverlayTexture = OverlayTexture, EmissionMap = EmissionMap,
        };
        m.renderQueue = renderQueue;
        m.Values.CopyFrom(Values);
        return m;
    }

    public static int DefaultQueue(ShaderKind kind) => kind switch
    {
        ShaderKind.Sky => Engine.RenderQueue.Background,
        ShaderKind.Transparent or ShaderKind.Glass or ShaderKind.Particle => Engine.RenderQueue.Transparent,
        _ => Engine.RenderQueue.Geometry,
    };

    public override string ToString() => $"{Name} ({Kind})";
}
