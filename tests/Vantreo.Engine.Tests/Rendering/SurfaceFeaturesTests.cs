namespace Vantreo.Engine.Tests.Rendering;

public class SurfaceFeaturesTests
{
    static readonly Texture Tex = new("t", 2, 2);

    public static TheoryData<ShaderKind, bool, bool, bool, bool, SurfaceFeatures> Cases => new()
    {
        // a plain lit wall by day: nothing but fog; its emission map is not read while it gives off nothing
        { ShaderKind.World, false, false, false, false, SurfaceFeatures.Fog },
        // a windowed facade at night: its overlay, the glow map while it glows, the lamp map and the lamps reaching it
        { ShaderKind.World, true, true, true, true, SurfaceFeatures.Texture | SurfaceFeatures.Overlay | SurfaceFeatures.EmissionMap | SurfaceFeatures.Fog | SurfaceFeatures.Shadow | SurfaceFeatures.LampMap | SurfaceFeatures.Lights },
        { ShaderKind.World, false, false, true, false, SurfaceFeatures.EmissionMap | SurfaceFeatures.Fog },
        // glass and see-through surfaces take light like walls
        { ShaderKind.Glass, false, false, false, true, SurfaceFeatures.Fog | SurfaceFeatures.Shadow | SurfaceFeatures.LampMap | SurfaceFeatures.Lights },
        { ShaderKind.Transparent, true, false, false, true, SurfaceFeatures.Texture | SurfaceFeatures.Fog | SurfaceFeatures.Shadow | SurfaceFeatures.LampMap | SurfaceFeatures.Lights },
        // unlit and glowing kinds never pay for shadow or lamps, whatever the pass has
        { ShaderKind.Unlit, true, false, false, true, SurfaceFeatures.Texture | SurfaceFeatures.Fog },
        { ShaderKind.Emissive, false, true, true, true, SurfaceFeatures.Overlay | SurfaceFeatures.EmissionMap | SurfaceFeatures.Fog },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_draw_gets_only_the_shading_its_material_and_pass_need(ShaderKind kind, bool texture, bool overlay, bool glowing, bool pass, SurfaceFeatures expected)
    {
        var m = new Material("m", kind)
        {
            MainTexture = texture ? Tex : null,
            OverlayTexture = overlay ? Tex : null,
            EmissionMap = Tex,
            Emission = glowing ? new Color(1f, 0.9f, 0.6f) : Color.Black,
        };
        Assert.Equal(expected, SurfaceShading.For(m, shadow: pass, lampMap: pass, fog: true, lights: pass ? 2 : 0));
    }

    [Fact]
    public void Every_set_of_features_fits_the_program_tables()
    {
        var all = SurfaceFeatures.None;
        foreach (var f in Enum.GetValues<SurfaceFeatures>()) all |= f;
        Assert.True((int)all < SurfaceShading.Combinations);
    }
}
