using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>
/// The stand-in drawn for a standing figure far from the camera: a stack of boxes measured off the baked pieces in
/// their bind pose (standing, facing +z), each in the colour that covers most of its part: shoes, shins, thighs
/// (two legs where there is a gap between them), hips, the body with its arms, the neck, the face and the hair or hat.
/// One draw of about a hundred triangles, not skinned.
/// </summary>
public static class AvatarFarModel
{
    /// <summary>Where the parts meet, as fractions of the figure's height.</summary>
    static readonly float[] Cuts = [0f, 0.06f, 0.28f, 0.5f, 0.58f, 0.8f, 0.86f, 0.94f, 1f];

    public static Mesh Build(string name, IReadOnlyList<SkinnedMeshData> pieces)
    {
        var top = 0f;
        foreach (var p in pieces)
            foreach (var v in p.Vertices) top = MathF.Max(top, v.Y);
        var b = new MeshBuilder();
        if (top <= 0f) return b.Build(name);
        for (var band = 0; band < Cuts.Length - 1; band++)
        {
            var y0 = Cuts[band] * top;
            var y1 = Cuts[band + 1] * top;
            // the legs stand apart below the hips
            var split = Cuts[band + 1] <= 0.5f;
            if (split && Measure(pieces, y0, y1, -1) is { } left && Measure(pieces, y0, y1, 1) is { } right && left.Max.X < right.Min.X - 0.01f)
            {
                b.AddBox((left.Min + left.Max) / 2, left.Max - left.Min, left.Color);
                b.AddBox((right.Min + right.Max) / 2, right.Max - right.Min, right.Color);
            }
            else if (Measure(pieces, y0, y1, 0) is { } all)
                b.AddBox((all.Min + all.Max) / 2, all.Max - all.Min, all.Color);
        }
        var mesh = b.Build(name);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The bounds (between the two heights) and the colour covering the most area of the triangles whose middle lies
    /// there, on one side of the figure (−1 left, 1 right) or both (0).
    /// </summary>
    static (Vector3 Min, Vector3 Max, Color Color)? Measure(IReadOnlyList<SkinnedMeshData> pieces, float y0, float y1, int side)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var colors = new List<(Color Color, float Area)>();
        foreach (var p in pieces)
        {
            var v = p.Vertices;
            foreach (var tris in p.SubMeshes)
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    Vector3 a = v[tris[t]], c = v[tris[t + 1]], d = v[tris[t + 2]];
                    var centre = (a + c + d) / 3;
                    if (centre.Y < y0 || centre.Y >= y1) continue;
                    if (side != 0 && MathF.Sign(centre.X) != side) continue;
                    foreach (var q in new[] { a, c, d })
                    {
                        min = Vector3.Min(min, q);
                        max = Vector3.Max(max, q);
                    }
                    var area = Vector3.Cross(c - a, d - a).Length();
                    var col = tris[t] < p.Colors.Length ? p.Colors[tris[t]] : Color.White;
                    var i = colors.FindIndex(x => Near(x.Color, col));
                    if (i < 0) colors.Add((col, area));
                    else colors[i] = (colors[i].Color, colors[i].Area + area);
                }
        }
        if (colors.Count == 0) return null;
        min.Y = MathF.Max(min.Y, y0);
        max.Y = MathF.Min(max.Y, y1);
        if (max.Y <= min.Y) return null;
        var best = colors[0];
        foreach (var c in colors)
            if (c.Area > best.Area) best = c;
        return (min, max, best.Color);
    }

    static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.06f;
}
