using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Models;

/// <summary>
/// Reads a built vehicle body (regions in uv.x) for its far stand-in: cuts it across at a point along its length into
/// the pieces where its triangles cross the cut, and from them the outline there (sill, beltline, roof, widths) and the
/// look of each side; and finds the look of the faces that face along the body near a given place (its ends).
/// </summary>
internal static class VehicleBodySection
{
    /// <summary>One piece of a cut: where a body triangle crosses it, with the triangle's region and colour.</summary>
    internal readonly record struct Piece(Vector2 A, Vector2 B, VehicleRegion Region, Color Color, bool Glass, float Up);

    /// <summary>What one cut across the body shows.</summary>
    internal struct Cut
    {
        public bool Empty;
        public float Bottom, Belt, Top, HalfWidth, CabinHalfWidth;
        public bool HasCabin;
        public (VehicleRegion Region, Color Color) Side, Shoulder, CabinSide, CabinTop;
    }


    internal static VehicleRegion[] RegionsOf(Mesh m)
    {
        var r = new VehicleRegion[m.VertexCount];
        for (var i = 0; i < r.Length; i++) r[i] = i < m.UV.Length ? (VehicleRegion)(int)MathF.Round(m.UV[i].X) : VehicleRegion.Plain;
        return r;
    }

    internal static bool IsLamp(VehicleRegion r) =>
        r is VehicleRegion.Headlight or VehicleRegion.TailLight or VehicleRegion.ReverseLight or VehicleRegion.LeftBlinker
            or VehicleRegion.RightBlinker or VehicleRegion.Emergency1 or VehicleRegion.Emergency2;

    /// <summary>Cuts the body across at <paramref name="z"/> and reads its outline off the pieces.</summary>
    internal static Cut Measure(Mesh body, VehicleRegion[] regions, float z, List<Piece> pieces)
    {
        pieces.Clear();
        var v = body.Vertices;
        var colors = body.Colors;
        var normals = body.Normals;
        Span<Vector2> hit = stackalloc Vector2[3];
        for (var s = 0; s < body.SubMeshCount; s++)
        {
            var tris = body.GetTriangles(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var region = regions[tris[t]];
                if (IsLamp(region)) continue;
                var n = 0;
                for (var e = 0; e < 3; e++)
                {
                    var a = v[tris[t + e]];
                    var c = v[tris[t + (e + 1) % 3]];
                    if ((a.Z - z) * (c.Z - z) > 0f || a.Z == c.Z) continue;
                    var f = (z - a.Z) / (c.Z - a.Z);
                    if (n < 3) hit[n++] = new Vector2(a.X + (c.X - a.X) * f, a.Y + (c.Y - a.Y) * f);
                }
                if (n < 2) continue;
                var color = tris[t] < colors.Length ? colors[tris[t]] : Color.White;
                var up = tris[t] < normals.Length ? normals[tris[t]].Y : 0f;
                pieces.Add(new Piece(hit[0], hit[1], region, color, region == VehicleRegion.Glass, up));
            }
        }
        var cut = new Cut { Empty = true };
        if (pieces.Count == 0) return cut;

        // the lower body: as wide as its widest solid point below the glass, from the lowest point of its sides
        var glassLow = float.MaxValue;
        var glassHigh = float.MinValue;
        var glassWide = 0f;
        foreach (var p in pieces)
            if (p.Glass)
            {
                glassLow = MathF.Min(glassLow, MathF.Min(p.A.Y, p.B.Y));
                glassHigh = MathF.Max(glassHigh, MathF.Max(p.A.Y, p.B.Y));
                glassWide = MathF.Max(glassWide, MathF.Max(MathF.Abs(p.A.X), MathF.Abs(p.B.X)));
            }
        var hasGlass = glassHigh > glassLow;
        var solidTop = float.MinValue;
        var half = 0f;
        foreach (var p in pieces)
        {
            if (p.Glass) continue;
            solidTop = MathF.Max(solidTop, MathF.Max(p.A.Y, p.B.Y));
            // mirrors and roof bars above the beltline do not widen the body
            if (hasGlass && MathF.Min(p.A.Y, p.B.Y) > glassLow + 0.02f) continue;
            half = MathF.Max(half, MathF.Max(MathF.Abs(p.A.X), MathF.Abs(p.B.X)));
        }
        if (half <= 0f) half = glassWide;
        if (half <= 0f) return cut;
        var bottom = float.MaxValue;
        foreach (var p in pieces)
        {
            if (p.Glass) continue;
            if (MathF.Abs(p.A.X) >= half * 0.75f) bottom = MathF.Min(bottom, p.A.Y);
            if (MathF.Abs(p.B.X) >= half * 0.75f) bottom = MathF.Min(bottom, p.B.Y);
        }
        if (bottom == float.MaxValue)
            foreach (var p in pieces) bottom = MathF.Min(bottom, MathF.Min(p.A.Y, p.B.Y));

        cut.Empty = false;
        cut.HalfWidth = half;
        cut.Bottom = bottom;
        cut.HasCabin = hasGlass;
        if (hasGlass)
        {
            cut.Belt = glassLow;
            cut.CabinHalfWidth = MathF.Min(glassWide, half);
            var top = TopAt(pieces, cut.CabinHalfWidth * 0.4f, includeGlass: true);
            cut.Top = MathF.Max(glassHigh, top.Y);
            cut.CabinTop = top.Found ? (top.Region, top.Color) : (VehicleRegion.Glass, Color.White);
            cut.CabinSide = SideAt(pieces, cut.CabinHalfWidth, glassLow, cut.Top, includeGlass: true) ?? (VehicleRegion.Glass, Color.White);
        }
        else
        {
            var top = BodyTopAt(pieces, half * 0.4f);
            cut.Belt = top.Found ? MathF.Max(top.Y, bottom + 0.05f) : solidTop;
            cut.Top = cut.Belt;
        }
        if (cut.Belt <= cut.Bottom) cut.Belt = cut.Bottom + 0.05f;
        cut.Side = SideAt(pieces, half, cut.Bottom, cut.Belt, includeGlass: false) ?? (VehicleRegion.MainPaint, Color.White);
        var shoulder = TopAt(pieces, hasGlass ? (cut.CabinHalfWidth + half) / 2 : half * 0.4f, includeGlass: false);
        cut.Shoulder = shoulder.Found && shoulder.Y <= cut.Belt + 0.1f ? (shoulder.Region, shoulder.Color) : cut.Side;
        return cut;
    }

    /// <summary>The highest piece over the line x = <paramref name="x"/>.</summary>
    internal static (bool Found, float Y, VehicleRegion Region, Color Color) TopAt(List<Piece> pieces, float x, bool includeGlass)
    {
        var best = (Found: false, Y: float.MinValue, Region: VehicleRegion.MainPaint, Color: Color.White);
        foreach (var p in pieces)
        {
            if (p.Glass && !includeGlass) continue;
            var lo = MathF.Min(p.A.X, p.B.X);
            var hi = MathF.Max(p.A.X, p.B.X);
            if (x < lo - 0.01f || x > hi + 0.01f) continue;
            var y = hi - lo < 1e-4f ? MathF.Max(p.A.Y, p.B.Y) : p.A.Y + (p.B.Y - p.A.Y) * (x - p.A.X) / (p.B.X - p.A.X);
            if (y > best.Y) best = (true, y, p.Region, p.Color);
        }
        return best;
    }

    /// <summary>
    /// The top of the body over x, leaving out thin things standing clear above it (a rear wing): going down from the
    /// top, a face looking down with a gap of open air under it closes such a thing.
    /// </summary>
    internal static (bool Found, float Y, VehicleRegion Region, Color Color) BodyTopAt(List<Piece> pieces, float x)
    {
        Span<(float Y, float Up, int Index)> hits = stackalloc (float, float, int)[64];
        var n = 0;
        for (var i = 0; i < pieces.Count && n < hits.Length; i++)
        {
            var p = pieces[i];
            if (p.Glass) continue;
            var lo = MathF.Min(p.A.X, p.B.X);
            var hi = MathF.Max(p.A.X, p.B.X);
            if (x < lo - 0.01f || x > hi + 0.01f || hi - lo < 1e-4f) continue;
            hits[n++] = (p.A.Y + (p.B.Y - p.A.Y) * (x - p.A.X) / (p.B.X - p.A.X), p.Up, i);
        }
        if (n == 0) return TopAt(pieces, x, includeGlass: false);
        hits[..n].Sort(static (a, c) => c.Y.CompareTo(a.Y));
        var top = 0;
        for (var i = 0; i + 1 < n; i++)
        {
            if (hits[i].Up >= -0.5f) continue;
            // a face looking down: open air under it, and the thing above it thin, means it stands clear of the body
            if (hits[i + 1].Y < hits[i].Y - 0.1f && hits[top].Y - hits[i].Y < 0.1f) top = i + 1;
            else break;
        }
        var best = pieces[hits[top].Index];
        return (true, hits[top].Y, best.Region, best.Color);
    }

    /// <summary>What covers most of the +x side between two heights, near the outer edge.</summary>
    internal static (VehicleRegion, Color)? SideAt(List<Piece> pieces, float half, float from, float to, bool includeGlass)
    {
        Span<float> length = stackalloc float[16];
        Span<Color> color = stackalloc Color[16];
        length.Clear();
        var any = false;
        foreach (var p in pieces)
        {
            if (p.Glass && !includeGlass) continue;
            if (p.A.X < half * 0.7f || p.B.X < half * 0.7f) continue;
            var lo = MathF.Max(MathF.Min(p.A.Y, p.B.Y), from);
            var hi = MathF.Min(MathF.Max(p.A.Y, p.B.Y), to);
            if (hi <= lo) continue;
            var r = (int)p.Region & 15;
            if (hi - lo > length[r]) color[r] = p.Color;
            length[r] += hi - lo;
            any = true;
        }
        if (!any) return null;
        var best = 0;
        for (var r = 1; r < length.Length; r++)
            if (length[r] > length[best]) best = r;
        return ((VehicleRegion)best, color[best]);
    }

    /// <summary>Cuts that found nothing (a gap in the body) take the nearest cut's outline.</summary>
    internal static void FillGaps(Cut[] cuts)
    {
        for (var k = 0; k < cuts.Length; k++)
        {
            if (!cuts[k].Empty) continue;
            for (var d = 1; d < cuts.Length; d++)
            {
                if (k - d >= 0 && !cuts[k - d].Empty) { cuts[k] = cuts[k - d]; break; }
                if (k + d < cuts.Length && !cuts[k + d].Empty) { cuts[k] = cuts[k + d]; break; }
            }
        }
    }

    /// <summary>The look covering the most area among the faces that look along <paramref name="dir"/> near one end, between two heights.</summary>
    internal static (VehicleRegion, Color)? EndLook(Mesh body, VehicleRegion[] regions, float dir, float endZ, float y0, float y1, bool includeGlass = false)
    {
        var v = body.Vertices;
        var colors = body.Colors;
        var normals = body.Normals;
        Span<float> area = stackalloc float[16];
        Span<Color> color = stackalloc Color[16];
        area.Clear();
        var any = false;
        for (var s = 0; s < body.SubMeshCount; s++)
        {
            var tris = body.GetTriangles(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var region = regions[tris[t]];
                if (IsLamp(region) || (region == VehicleRegion.Glass && !includeGlass)) continue;
                Vector3 a = v[tris[t]], c = v[tris[t + 1]], d = v[tris[t + 2]];
                var twice = Vector3.Cross(c - a, d - a).Length();
                // facing out of that end (the backs of boxes inside it face the other way)
                var facing = tris[t] < normals.Length ? normals[tris[t]].Z * dir : 0f;
                if (twice < 1e-6f || facing < 0.7f) continue;
                var centre = (a + c + d) / 3;
                if (MathF.Abs(centre.Z - endZ) > 0.45f) continue;
                // a big face counts in each band by the share of its height inside it
                var lo = MathF.Min(a.Y, MathF.Min(c.Y, d.Y));
                var hi = MathF.Max(a.Y, MathF.Max(c.Y, d.Y));
                var inside = MathF.Min(hi, y1) - MathF.Max(lo, y0);
                if (inside <= 0f) continue;
                var share = twice * inside / MathF.Max(hi - lo, 1e-4f);
                var r = (int)region & 15;
                if (share > area[r]) color[r] = tris[t] < colors.Length ? colors[tris[t]] : Color.White;
                area[r] += share;
                any = true;
            }
        }
        if (!any) return null;
        var best = 0;
        for (var r = 1; r < area.Length; r++)
            if (area[r] > area[best]) best = r;
        return ((VehicleRegion)best, color[best]);
    }
}
