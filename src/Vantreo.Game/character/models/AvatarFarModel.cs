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

    /// <summary>
    /// The stand-in of a figure in a held pose (sitting, lying): its skinned meshes as posed, cut across their longest
    /// side into <paramref name="bands"/> even slices, each a box in the colour covering most of it, so a figure lying
    /// down is a row of boxes from its shoes to its hair, and one sitting is its legs along the ground under its body.
    /// </summary>
    public static Mesh BuildPosed(string name, IReadOnlyList<Mesh> posed, int bands = 8)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in posed)
            foreach (var v in m.Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        var b = new MeshBuilder();
        var size = max - min;
        if (!(size.X > 0f) || !(size.Y > 0f) || !(size.Z > 0f)) return b.Build(name);
        var axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        for (var band = 0; band < bands; band++)
        {
            var lo = min[axis] + size[axis] * band / bands;
            var hi = band == bands - 1 ? float.PositiveInfinity : min[axis] + size[axis] * (band + 1) / bands;
            if (MeasurePosed(posed, axis, lo, hi) is not { } slice) continue;
            var (sMin, sMax) = (slice.Min, slice.Max);
            sMin[axis] = MathF.Max(sMin[axis], lo);
            sMax[axis] = MathF.Min(sMax[axis], min[axis] + size[axis] * (band + 1) / bands);
            if (!(sMax[axis] > sMin[axis])) continue;
            b.AddBox((sMin + sMax) / 2, sMax - sMin, slice.Color);
        }
        var mesh = b.Build(name);
        mesh.RecalculateBounds();
        return mesh;
    }

    static (Vector3 Min, Vector3 Max, Color Color)? MeasurePosed(IReadOnlyList<Mesh> posed, int axis, float lo, float hi)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var colors = new List<(Color Color, float Area)>();
        foreach (var m in posed)
        {
            var v = m.Vertices;
            for (var s = 0; s < m.SubMeshCount; s++)
            {
                var tris = m.GetTriangles(s);
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    Vector3 a = v[tris[t]], c = v[tris[t + 1]], d = v[tris[t + 2]];
                    var centre = (a + c + d) / 3;
                    if (centre[axis] < lo || centre[axis] >= hi) continue;
                    min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(c, d)));
                    max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(c, d)));
                    var area = Vector3.Cross(c - a, d - a).Length();
                    var col = tris[t] < m.Colors.Length ? m.Colors[tris[t]] : Color.White;
                    var i = colors.FindIndex(x => Near(x.Color, col));
                    if (i < 0) colors.Add((col, area));
                    else colors[i] = (colors[i].Color, colors[i].Area + area);
                }
            }
        }
        if (colors.Count == 0) return null;
        var best = colors[0];
        foreach (var c in colors)
            if (c.Area > best.Area) best = c;
        return (min, max, best.Color);
    }

    static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.06f;
}
