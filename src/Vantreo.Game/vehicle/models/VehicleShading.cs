using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>
/// How vehicle meshes speak to the vehicle shader. Every vertex carries its part in uv.x (<see cref="VehicleRegion"/>):
/// paint slots, glass, lamp kinds, brake disks and rims. While a body is built its painted shapes are coloured with
/// <see cref="MainSlot"/>, <see cref="SecondSlot"/> or <see cref="ThirdSlot"/>; <see cref="MergeBody"/> turns those into
/// regions and puts paint, trim, glass and lamps into one mesh, so a body is one draw with one property block.
/// </summary>
public static class VehicleShading
{
    public static readonly Color MainSlot = new(1f, 0f, 0f);
    public static readonly Color SecondSlot = new(0f, 1f, 0f);
    public static readonly Color ThirdSlot = new(0f, 0f, 1f);

    public static readonly Material Body = new("vehicle body") { Variant = GameShading.Vehicle };
    public static readonly Material Trim = new("vehicle trim", ShaderKind.World);
    public static readonly Material Rim = new("vehicle rim") { Variant = GameShading.Vehicle };
    public static readonly Material BrakeDisk = new("vehicle brake disk") { Variant = GameShading.Vehicle };
    public static readonly Material Flame = new("exhaust flame", ShaderKind.Emissive) { MainColor = new Color(1f, 0.55f, 0.15f), Emission = new Color(1f, 0.5f, 0.1f) };

    // trim colours
    public static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Plastic = new(0.12f, 0.12f, 0.13f);
    public static readonly Color Chrome = new(0.78f, 0.8f, 0.83f);
    public static readonly Color Interior = new(0.16f, 0.15f, 0.15f);
    public static readonly Color Seat = new(0.22f, 0.2f, 0.19f);
    public static readonly Color Steel = new(0.45f, 0.46f, 0.48f);

    // lamp colours
    public static readonly Color HeadColor = new(1f, 0.97f, 0.85f);
    public static readonly Color TailColor = new(0.75f, 0.04f, 0.04f);
    public static readonly Color BrakeColor = new(1f, 0.08f, 0.05f);
    public static readonly Color ReverseColor = new(0.95f, 0.95f, 0.95f);
    public static readonly Color BlinkerColor = new(1f, 0.55f, 0.05f);

    /// <summary>Lamp colour of a kind, for its unlit face.</summary>
    public static Color LampColor(VehicleRegion kind) => kind switch
    {
        VehicleRegion.Headlight => HeadColor,
        VehicleRegion.TailLight => TailColor,
        VehicleRegion.ReverseLight => ReverseColor,
        VehicleRegion.LeftBlinker or VehicleRegion.RightBlinker => BlinkerColor,
        _ => Color.White,
    };

    /// <summary>Paint (slot colours → paint regions, white), trim (plain), glass and lamps (their regions) in one mesh.</summary>
    public static Mesh MergeBody(string name, Mesh paint, Mesh trim, Mesh glass, Mesh lamps)
    {
        var parts = new[] { paint, trim, glass, lamps };
        var count = parts.Sum(p => p.VertexCount);
        var v = new Vector3[count];
        var n = new Vector3[count];
        var c = new Color[count];
        var uv = new Vector2[count];
        var tris = new List<int>();
        var at = 0;
        for (var k = 0; k < parts.Length; k++)
        {
            var m = parts[k];
            for (var i = 0; i < m.VertexCount; i++)
            {
                var j = at + i;
                v[j] = m.Vertices[i];
                n[j] = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
                var col = i < m.Colors.Length ? m.Colors[i] : Color.White;
                VehicleRegion region;
                switch (k)
                {
                    case 0:
                        region = col.G > col.R && col.G > col.B ? VehicleRegion.SecondPaint : col.B > col.R ? VehicleRegion.ThirdPaint : VehicleRegion.MainPaint;
                        col = Color.White;
                        break;
                    case 1: region = VehicleRegion.Plain; break;
                    case 2: region = VehicleRegion.Glass; col = Color.White; break;
                    default: region = (VehicleRegion)(int)MathF.Round(i < m.UV.Length ? m.UV[i].X : 0f); break;
                }
                c[j] = col;
                uv[j] = new Vector2((float)region, 0f);
            }
            for (var s = 0; s < m.SubMeshCount; s++)
                foreach (var t in m.GetTriangles(s)) tris.Add(at + t);
            at += m.VertexCount;
        }
        var mesh = new Mesh(name) { Vertices = v, Normals = n, Colors = c, UV = uv };
        mesh.SubMeshCountResize(1);
        mesh.SetTriangles(0, tris.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Stamps one region into every vertex of a mesh.</summary>
    public static Mesh WithRegion(Mesh mesh, VehicleRegion region)
    {
        var uv = new Vector2[mesh.VertexCount];
        Array.Fill(uv, new Vector2((float)region, 0f));
        mesh.UV = uv;
        return mesh;
    }
}
