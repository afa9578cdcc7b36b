/*
 * Supplies the GLSL text that turns a region number, stored in a vertex's first texture
 * coordinate, into colour, shine and glow. Each variant pairs a block of uniform declarations with
 * a surface snippet that changes base, shine and glow. Register first forces the property ids into
 * being, then registers both variants and makes the town one the default for world materials.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The game's surface variants for the engine's lit shading: the vehicles' paint slots, glass, lamps, brake-disk glow,
/// blinkers and emergency lights by <see cref="VehicleRegion"/>, and the town's night glow and traffic-light lamps by
/// <see cref="WorldRegion"/> (the default of every world material).
/// </summary>
public static class GameShading
{
    /// <summary>
    /// The names act as keys: SetDefault picks the town variant by its string, so use these
    /// constants rather than retyping the text.
    /// </summary>
    public const string Vehicle = "vehicle";
    public const string Town = "town";

    /// <summary>Glass of a vehicle body whose renderer sets no glass colour (traffic, parked cars).</summary>
    public static readonly Vector4 DefaultGlass = new(0.12f, 0.16f, 0.2f, 0.6f);

    const string VehicleDeclarations = """
        uniform float _Blink;
        uniform vec4 _Main_color;
        uniform vec4 _Second_color;
        uniform vec4 _Third_color;
        uniform vec4 _Wheels;
        uniform float _Lights_intensity;
        uniform float _Brake_light_intensity;
        uniform float _Reverse_light_intensity;
        uniform float _Left_blinker_intensity;
        uniform float _Right_blinker_intensity;
        uniform float _Brake_disk_heat;
        uniform vec4 _Emergency_color_1;
        uniform vec4 _Emergency_color_2;
        uniform float _Emergency_light_intensity;
        """;

    /// <summary>
    /// Adding 0.5 before truncating lets an interpolated 6.999 still count as region 7. The branch
    /// numbers must stay equal to the VehicleRegion values. Tail lights take the larger source
    /// instead of the sum: lights and brakes both at 1 give 2.0, not 2.6. Brake heat 1 gives h =
    /// 0.5 and a glow of (0.95, 0.35, 0.05); heat above 2 looks the same as 2. Region 12 inverts
    /// the phase of region 11, so the two emergency lamps alternate.
    /// </summary>
    const string VehicleSurface = """
        int region = int(vUV.x + 0.5);
        if (region == 1) { base.rgb *= _Main_color.rgb; shine = 0.6; }
        else if (region == 2) { base.rgb *= _Second_color.rgb; shine = 0.6; }
        else if (region == 3) { base.rgb *= _Third_color.rgb; shine = 0.4; }
        else if (region == 4) { base.rgb = _Glass_color.rgb; shine = 1.0; }
        else if (region == 5) { base.rgb = vec3(0.85, 0.85, 0.8); glow += vec3(1.0, 0.95, 0.8) * (0.05 + 1.8 * _Lights_intensity); shine = 1.0; }
        else if (region == 6) { base.rgb = vec3(0.35, 0.02, 0.02); glow += vec3(1.0, 0.05, 0.03) * max(0.6 * _Lights_intensity, 2.0 * _Brake_light_intensity); }
        else if (region == 7) { base.rgb = vec3(0.7); glow += vec3(1.0) * 1.5 * _Reverse_light_intensity; }
        else if (region == 8) { base.rgb = vec3(0.4, 0.25, 0.02); glow += vec3(1.0, 0.55, 0.0) * 2.0 * _Left_blinker_intensity * _Blink; }
        else if (region == 9) { base.rgb = vec3(0.4, 0.25, 0.02); glow += vec3(1.0, 0.55, 0.0) * 2.0 * _Right_blinker_intensity * _Blink; }
        else if (region == 10) { float h = clamp(_Brake_disk_heat * 0.5, 0.0, 1.0); glow += mix(vec3(0.0), mix(vec3(0.9, 0.1, 0.0), vec3(1.0, 0.6, 0.1), h), h) * 2.0; }
        else if (region == 11 || region == 12)
        {
            float phase = fract(t * 2.0) < 0.5 ? 1.0 : 0.0;
            if (region == 12) phase = 1.0 - phase;
            vec3 ec = region == 11 ? _Emergency_color_1.rgb : _Emergency_color_2.rgb;
            base.rgb = ec * 0.3;
            glow += ec * 2.5 * phase * _Emergency_light_intensity;
        }
        else if (region == 13) { base.rgb *= _Wheels.rgb; shine = 0.5; }
        """;

    const string TownDeclarations = """
        uniform float _Is_night;
        uniform float _Semaphore_red;
        """;

    /// <summary>
    /// Each test accepts half a unit either side of a WorldRegion value, so 2.9 still counts as 3.
    /// Red and green share one channel and are complementary: _Semaphore_red at 1 lights only red,
    /// at 0 only green.
    /// </summary>
    const string TownSurface = """
        // lamp heads and windows painted pure white-yellow glow at night
        if (vUV.x > 1.5 && vUV.x < 2.5) glow += base.rgb * 1.5 * _Is_night;
        if (vUV.x > 2.5 && vUV.x < 3.5) glow += vec3(1.0, 0.05, 0.02) * 2.0 * _Semaphore_red;
        if (vUV.x > 3.5 && vUV.x < 4.5) glow += vec3(0.1, 1.0, 0.3) * 2.0 * (1.0 - _Semaphore_red);
        """;

    /// <summary>Registers the properties and the two variants (done once at start-up, <see cref="GameStartup"/>).</summary>
    internal static void Register()
    {
        // This discarded read runs the static initialisers of GameShaderProperty, so every
        // property is registered before the variants that use it.
        _ = GameShaderProperty.MainColor;
        // Region 4 replaces the base colour with the glass colour outright, so a renderer that
        // sets none needs this fallback.
        SurfaceVariant.Register(new SurfaceVariant(Vehicle, VehicleDeclarations, VehicleSurface).Fallback(ShaderProperty.GlassColor, DefaultGlass));
        SurfaceVariant.Register(new SurfaceVariant(Town, TownDeclarations, TownSurface));
        SurfaceVariant.SetDefault(ShaderKind.World, Town);
    }
}
