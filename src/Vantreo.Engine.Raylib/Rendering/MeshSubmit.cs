using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Vantreo.Engine.Raylib.Rendering;

/// <summary>
/// Draws a run of an uploaded mesh's triangles with a program, as the window library's mesh draw does but without
/// what costs a software GL most per draw: textures are bound only when they change and left bound (not bound and
/// unbound around every draw), and the vertex array stays bound while the same mesh draws again. A run lets one draw
/// cover the cells of a cut mesh that lie next to each other in view.
/// </summary>
sealed unsafe class MeshSubmit
{
    // the material maps a surface reads: base, shadow, lamp map, overlay, (unused), emission map; each on its own unit
    const int Units = 6;
    readonly uint[] bound = new uint[Units];
    uint vao;

    /// <summary>Forgets what is bound (after others have drawn: the batch, the window library's own mesh draw).</summary>
    public void Reset()
    {
        Array.Clear(bound);
        vao = 0;
    }

    /// <summary>Unbinds what the draws left bound; call before others draw.</summary>
    public void End()
    {
        for (var i = Units - 1; i >= 0; i--)
        {
            if (bound[i] == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableVertexArray();
        Reset();
    }

    /// <summary>Points the program's samplers at their units (once per program and pass).</summary>
    public static void SetSamplers(in Shader shader)
    {
        for (var i = 0; i < Units; i++)
        {
            var loc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i];
            var unit = i;
            if (loc >= 0) Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>
    /// Draws <paramref name="count"/> triangles from <paramref name="first"/> of <paramref name="mesh"/> with the
    /// program in use (<paramref name="material"/>'s shader): its diffuse colour and first six maps, at
    /// <paramref name="world"/> (row vectors) seen through <paramref name="viewProjection"/>.
    /// </summary>
    public void Draw(in RMesh mesh, in Raylib_cs.Material material, in Matrix4x4 world, in Matrix4x4 viewProjection, int first, int count)
    {
        var shader = material.Shader;
        // a blend change flushes the library's batch, which leaves no program in use
        Rlgl.EnableShader(shader.Id);
        var locs = shader.Locs;
        var maps = material.Maps;
        var loc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (loc >= 0)
        {
            var c = maps[0].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        loc = locs[(int)ShaderLocationIndex.MatrixModel];
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(world));
        loc = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (loc >= 0)
        {
            // the inverse transposed, in the library's column layout: the inverse itself
            if (!Matrix4x4.Invert(world, out var inverse)) inverse = Matrix4x4.Identity;
            Rlgl.SetUniformMatrix(loc, inverse);
        }
        loc = locs[(int)ShaderLocationIndex.MatrixMvp];
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(world * viewProjection));
        for (var i = 0; i < Units; i++)
        {
            var id = maps[i].Texture.Id;
            if (id == bound[i]) continue;
            Rlgl.ActiveTextureSlot(i);
            if (id == 0) Rlgl.DisableTexture();
            else Rlgl.EnableTexture(id);
            bound[i] = id;
        }
        if (mesh.VaoId != vao)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
            vao = mesh.VaoId;
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(first * 3, count * 3, null);
        else Rlgl.DrawVertexArray(first * 3, count * 3);
    }
}
