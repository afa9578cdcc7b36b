using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>
/// A compiled shader with its uniform locations resolved once: the fixed lighting uniforms and a table from shader
/// property id to location for the named values (paint, lamps, globals) it declares.
/// </summary>
sealed unsafe class GpuProgram : IDisposable
{
    int[] propertyLocations = [];
    int resolvedIds;

    public GpuProgram(string name, string vertex, string fragment)
    {
        Name = name;
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        Valid = RL.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error($"Shader '{name}' failed to compile; surfaces drawn with it fall back to the default shader.");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
        CamPos = Loc("camPos");
        SunDir = Loc("sunDir");
        SunColor = Loc("sunColor");
        AmbSky = Loc("ambSky");
        AmbEquator = Loc("ambEquator");
        AmbGround = Loc("ambGround");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
        LightCount = Loc("lightCount");
        LightPos = Loc("lightPos");
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        Emission = Loc("emission");
        TexScale = Loc("texScale");
        LightVP = Loc("lightVP");
        ShadowTexel = Loc("shadowTexel");
        var shadowMap = Loc("shadowMap");
        // the shadow map rides in the second material map slot, which the mesh draw binds to texture unit 1
        if (shadowMap >= 0) Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = shadowMap;
        // and the still lamps' light map in the third, on unit 2
        var lampMap = Loc("lampMap");
        if (lampMap >= 0) Shader.Locs[(int)ShaderLocationIndex.MapNormal] = lampMap;
        // the overlay on the fourth slot (unit 3), the emission map on the sixth (unit 5)
        var overlayMap = Loc("overlayMap");
        if (overlayMap >= 0) Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = overlayMap;
        var emissionMap = Loc("emissionMap");
        if (emissionMap >= 0) Shader.Locs[(int)ShaderLocationIndex.MapEmission] = emissionMap;
        LampMapRect = Loc("lampMapRect");
        ResolveProperties();
    }

    public string Name { get; }
    public Shader Shader;
    public Raylib_cs.Material Material;
    public bool Valid { get; }
    public readonly int CamPos, SunDir, SunColor, AmbSky, AmbEquator, AmbGround, FogColor, FogParams;
    public readonly int LightCount, LightPos, LightDir, LightColor, Emission, TexScale, LightVP, ShadowTexel, LampMapRect;

    /// <summary>The pass its pass values were last set for, and the lamps (a bit each of the view's eight) last set.</summary>
    public int PassStamp, Lights;

    /// <summary>Material map slots the overlay and the emission map ride in.</summary>
    public const int OverlaySlot = 3, EmissionSlot = 5;

    /// <summary>Locations of the named properties this shader declares, in id order (−1 for those it does not).</summary>
    public ReadOnlySpan<int> PropertyLocations => propertyLocations;

    public int Loc(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>Picks up names registered since the last call (done at load and when new ids appear, never per draw).</summary>
    public void ResolveProperties()
    {
        var count = ShaderProperty.Count;
        if (count == resolvedIds) return;
        var old = propertyLocations;
        propertyLocations = new int[count];
        old.CopyTo(propertyLocations, 0);
        for (var id = resolvedIds; id < count; id++) propertyLocations[id] = Loc(ShaderProperty.NameOf(id));
        resolvedIds = count;
    }

    public void Use() => Rlgl.EnableShader(Shader.Id);

    public void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Set(int loc, Color c) => Set(loc, new Vector3(c.R, c.G, c.B));

    public void Set(int loc, ReadOnlySpan<Vector4> values, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, count);
    }

    /// <summary>Row-vector matrix in, column-vector matrix to GL.</summary>
    public void SetMatrix(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    public void Dispose()
    {
        if (Valid) RL.UnloadShader(Shader);
    }
}
