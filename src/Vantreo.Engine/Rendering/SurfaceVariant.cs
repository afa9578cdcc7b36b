using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Extra shading the application registers for lit surfaces: the uniforms it reads (<see cref="Declarations"/>) and a
/// block of GLSL 330 (<see cref="Surface"/>) run on every fragment before lighting, with <c>vec4 base</c>,
/// <c>vec3 glow</c>, <c>float shine</c>, <c>float alpha</c>, <c>vec2 vUV</c> (the mesh's first texture coordinate, where a
/// region number can ride) and <c>float t</c> (the "_Time_scale" global) in scope. A material names its variant
/// (<see cref="Material.Variant"/>); a kind can have a default one for materials that name none (<see cref="SetDefault"/>).
/// The uniforms are shader properties (<see cref="ShaderProperty"/>); <see cref="Fallback"/> gives one a value of its own
/// in this variant.
/// </summary>
public sealed class SurfaceVariant(string name, string declarations, string surface)
{
    static readonly Dictionary<string, SurfaceVariant> variants = new(StringComparer.Ordinal);
    static readonly Dictionary<ShaderKind, string> defaults = new();

    public string Name { get; } = name;
    public string Declarations { get; } = declarations;
    public string Surface { get; } = surface;

    readonly Dictionary<int, Vector4> fallbacks = new();

    /// <summary>The value the property has in this variant when nothing sets it.</summary>
    public SurfaceVariant Fallback(int property, Vector4 value)
    {
        fallbacks[property] = value;
        return this;
    }

    public bool TryGetFallback(int property, out Vector4 value) => fallbacks.TryGetValue(property, out value);

    /// <summary>Adds a variant, or replaces the one of that name (before the first frame is drawn with it).</summary>
    public static void Register(SurfaceVariant variant) => variants[variant.Name] = variant;

    /// <summary>The variant every material of <paramref name="kind"/> that names none is drawn with.</summary>
    public static void SetDefault(ShaderKind kind, string name) => defaults[kind] = name;

    /// <summary>The variant a material is drawn with: its own, else its kind's default; null for none.</summary>
    public static SurfaceVariant? For(Material material)
    {
        var name = material.Variant ?? defaults.GetValueOrDefault(material.Kind);
        return name != null ? variants.GetValueOrDefault(name) : null;
    }
}
