namespace Vantreo.Engine;

/// <summary>
/// What a lit surface's shader does for one draw, each a part compiled in or left out: a software GL pays per pixel for
/// every part a shader has, taken or not, so a draw gets the shader made without what its material and pass lack.
/// </summary>
[Flags]
public enum SurfaceFeatures
{
    None = 0,
    /// <summary>The material's main texture is read.</summary>
    Texture = 1,
    /// <summary>Painted detail over the surface (windows on a wall).</summary>
    Overlay = 2,
    /// <summary>The emission map shapes the glow (only while the material glows).</summary>
    EmissionMap = 4,
    /// <summary>The sun's shadow is drawn this pass.</summary>
    Shadow = 8,
    /// <summary>The still lamps' light map is lit this pass.</summary>
    LampMap = 16,
    /// <summary>Lamps lit per pixel reach the draw.</summary>
    Lights = 32,
    /// <summary>Distance fog.</summary>
    Fog = 64,
}

/// <summary>Picks the <see cref="SurfaceFeatures"/> a draw needs.</summary>
public static class SurfaceShading
{
    /// <summary>One more than the largest set of features (for tables indexed by a set).</summary>
    public const int Combinations = 128;

    /// <summary>
    /// The features a draw of <paramref name="material"/> needs in a pass with the given sun shadow, lamp map and fog, lit
    /// by <paramref name="lights"/> lamps per pixel. Unlit and glowing kinds take no light, so none of the lighting parts.
    /// </summary>
    public static SurfaceFeatures For(Material material, bool shadow, bool lampMap, bool fog, int lights)
    {
        var f = SurfaceFeatures.None;
        if (material.MainTexture != null) f |= SurfaceFeatures.Texture;
        if (material.OverlayTexture != null) f |= SurfaceFeatures.Overlay;
        var e = material.Emission;
        if (material.EmissionMap != null && (e.R > 0f || e.G > 0f || e.B > 0f)) f |= SurfaceFeatures.EmissionMap;
        if (fog) f |= SurfaceFeatures.Fog;
        if (!Lit(material.Kind)) return f;
        if (shadow) f |= SurfaceFeatures.Shadow;
        if (lampMap) f |= SurfaceFeatures.LampMap;
        if (lights > 0) f |= SurfaceFeatures.Lights;
        return f;
    }

    /// <summary>Whether the kind takes the sun's and the lamps' light.</summary>
    public static bool Lit(ShaderKind kind) => kind is not (ShaderKind.Unlit or ShaderKind.Emissive or ShaderKind.Sky);
}
