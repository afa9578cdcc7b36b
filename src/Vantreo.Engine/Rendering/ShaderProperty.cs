using System.Numerics;

namespace Vantreo.Engine;

/// <summary>Whether a shader property is handed to the shader as one float or as a four-component vector (colours, positions).</summary>
public enum ShaderValueType { Float, Vector }

/// <summary>
/// Shader property names resolved to small integer ids once, so per-frame code never looks anything up by name. Each
/// property has a type and the value a shader sees when no renderer, material or global sets it; the application
/// registers its own (<see cref="Register"/>); the engine's sky, glass and global values are registered here.
/// </summary>
public static class ShaderProperty
{
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> names = new();
    static readonly List<(ShaderValueType type, Vector4 fallback, bool materialColor)> info = new();

    /// <summary>The id of a property, registering it as a float defaulting to 0 the first time the name is seen.</summary>
    public static int Id(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (ids.TryGetValue(name, out var id)) return id;
        id = names.Count;
        names.Add(name);
        info.Add((ShaderValueType.Float, Vector4.Zero, false));
        ids[name] = id;
        return id;
    }

    /// <summary>
    /// Registers (or re-types) a property: its type and the value a shader sees when nothing sets it; with
    /// <paramref name="fromMaterialColor"/> that value is the drawn material's main colour instead.
    /// </summary>
    public static int Register(string name, ShaderValueType type, Vector4 fallback = default, bool fromMaterialColor = false)
    {
        var id = Id(name);
        info[id] = (type, fallback, fromMaterialColor);
        return id;
    }

    public static string NameOf(int id) => (uint)id < (uint)names.Count ? names[id] : throw new ArgumentOutOfRangeException(nameof(id), $"no shader property has id {id}");

    public static ShaderValueType TypeOf(int id) => (uint)id < (uint)info.Count ? info[id].type : ShaderValueType.Float;

    /// <summary>The value a shader sees when nothing sets the property, for a material of main colour <paramref name="materialColor"/>.</summary>
    public static Vector4 FallbackOf(int id, Color materialColor) =>
        (uint)id >= (uint)info.Count ? Vector4.Zero : info[id].materialColor ? materialColor.ToVector4() : info[id].fallback;

    /// <summary>Ids handed out so far (the backend sizes its per-shader location tables with it).</summary>
    public static int Count => names.Count;

    /// <summary>Tint of the glass kind; the glass material's own colour unless set.</summary>
    public static readonly int GlassColor = Register("_Glass_color", ShaderValueType.Vector, fromMaterialColor: true);

    // globals
    public static readonly int Blink = Id("_Blink");
    public static readonly int TimeScale = Id("_Time_scale");
    public static readonly int IsNight = Id("_Is_night");
    public static readonly int HighQuality = Id("_High_Quality");
    public static readonly int Danger = Id("_Danger");
    public static readonly int PlayerPos = Register("_Player_pos", ShaderValueType.Vector);

    // sky
    public static readonly int AtmosphereThickness = Register("_AtmosphereThickness", ShaderValueType.Float, Vector4.One);
    /// <summary>The horizon colour; the fog colour unless set.</summary>
    public static readonly int GroundColor = Register("_GroundColor", ShaderValueType.Vector);
    public static readonly int CloudsTint = Register("_CTint", ShaderValueType.Vector, Vector4.One);
    public static readonly int Exposure = Register("_Exposure", ShaderValueType.Float, Vector4.One);
}
