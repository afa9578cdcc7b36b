using System.Numerics;
using Vantreo.Engine;
using static Vantreo.Game.Models.VehicleBodySection;

namespace Vantreo.Game.Models;

/// <summary>
/// The stand-in drawn for a vehicle far from the camera: one mesh of a few hundred triangles for the vehicle shader,
/// measured off the built body. The body is cut across at even steps along its length; at each cut the lower body
/// (sill to beltline, full width) and the greenhouse above it (glass sides, painted or glass top) become a ring, and
/// neighbouring rings are joined, so the silhouette, the paint slots and the glass follow the near model. Wheels are
/// low prisms and every lamp of the body is a flat face with its own region, so the paint, the lamps at night and the
/// blinkers show from the same property block as the near body's.
/// </summary>
public static class VehicleFarModel
{
    /// <summary>How long one ring of the stand-in is along the body, at most.</summary>
    public const float Step = 0.3f;

    const int MinCuts = 6, MaxCuts = 14, MaxExtraCuts = 10, WheelSides = 8;
    const float JumpLimit = 0.12f, MinGap = 0.05f;

    /// <summary>How much the outline changes between two cuts, in metres.</summary>
    static float Jump(in Cut a, in Cut c)
    {
        if (a.Empty != c.Empty) return 1f;
        if (a.Empty) return 0f;
        if (a.HasCabin != c.HasCabin) return MathF.Max(MathF.Abs(a.Top - c.Top), 0.5f * JumpLimit + MathF.Abs(a.Belt - c.Belt));
        return MathF.Max(MathF.Max(MathF.Abs(a.Belt - c.Belt), MathF.Abs(a.Top - c.Top)), MathF.Max(MathF.Abs(a.Bottom - c.Bottom), MathF.Abs(a.HalfWidth - c.HalfWidth)));
    }

    /// <summary>Builds the stand-in of a body mesh (regions in uv.x) with its wheels.</summary>
    public static Mesh Build(string name, Mesh body, IReadOnlyList<Vector3> wheels, float wheelRadius, float wheelWidth)
    {
        var b = new MeshBuilder();
        var zMin = float.MaxValue;
        var zMax = float.MinValue;
        var v = body.Vertices;
        var regions = RegionsOf(body);
        for (var i = 0; i < v.Length; i++)
        {
            if (IsLamp(regions[i])) continue;
            zMin = MathF.Min(zMin, v[i].Z);
            zMax = MathF.Max(zMax, v[i].Z);
        }
        if (zMax > zMin)
        {
            var pieces = new List<Piece>();
            var count = Math.Clamp((int)MathF.Ceiling((zMax - zMin) / Step) + 1, MinCuts, MaxCuts);
            var z0 = zMin + 0.02f;
            var z1 = zMax - 0.02f;
            var zs = new List<float>();
            var cuts = new List<Cut>();
            for (var k = 0; k < count; k++)
            {
                zs.Add(z0 + (z1 - z0) * k / (count - 1));
                cuts.Add(Measure(body, regions, zs[k], pieces));
            }
            // where the outline jumps between two cuts (a cab's front, a windscreen's foot) cut again in between, so
            // the step stays a step instead of a slope
            for (var extra = 0; extra < MaxExtraCuts; extra++)
            {
                var worst = -1;
                var worstJump = JumpLimit;
                for (var k = 0; k < zs.Count - 1; k++)
                {
                    if (zs[k + 1] - zs[k] < MinGap) continue;
                    var jump = Jump(cuts[k], cuts[k + 1]);
                    if (jump > worstJump) { worstJump = jump; worst = k; }
                }
                if (worst < 0) break;
                var z = (zs[worst] + zs[worst + 1]) / 2;
                zs.Insert(worst + 1, z);
                cuts.Insert(worst + 1, Measure(body, regions, z, pieces));
            }
            var mids = new Cut[zs.Count - 1];
            for (var k = 0; k < mids.Length; k++) mids[k] = Measure(body, regions, (zs[k] + zs[k + 1]) / 2, pieces);
            var all = cuts.ToArray();
            FillGaps(all);
            Loft(b, body, regions, zs.ToArray(), all, mids);
        }
        Lamps(b, body, regions, zMin, zMax);
        foreach (var w in wheels) Wheel(b, w, wheelRadius, wheelWidth);
        var mesh = b.Build(name);
        mesh.RecalculateBounds();
        return mesh;
    }

    static void Loft(MeshBuilder b, Mesh body, VehicleRegion[] regions, float[] zs, Cut[] cuts, Cut[] mids)
    {
        for (var k = 0; k < zs.Length - 1; k++)
        {
            var a = cuts[k];
            var c = cuts[k + 1];
            if (a.Empty || c.Empty) continue;
            var m = mids[k].Empty ? a : mids[k];
            float za = zs[k], zc = zs[k + 1];
            // lower body: both sides and the shoulder on top
            foreach (var s in new[] { -1f, 1f })
                Face(b, m.Side, new(s * a.HalfWidth, a.Bottom, za), new(s * a.HalfWidth, a.Belt, za), new(s * c.HalfWidth, c.Belt, zc), new(s * c.HalfWidth, c.Bottom, zc), new Vector3(s, 0, 0));
            // a steep step in the beltline (a cab's front over its bumper) looks along the body: it takes the look of
            // what faces that way there
            var shoulder = m.Shoulder;
            var step = c.Belt - a.Belt;
            if (MathF.Abs(step) > 0.15f && MathF.Abs(step) > 1.5f * (zc - za))
                shoulder = EndLook(body, regions, step < 0f ? 1f : -1f, (za + zc) / 2, MathF.Min(a.Belt, c.Belt), MathF.Max(a.Belt, c.Belt)) ?? shoulder;
            Face(b, shoulder, new(-a.HalfWidth, a.Belt, za), new(a.HalfWidth, a.Belt, za), new(c.HalfWidth, c.Belt, zc), new(-c.HalfWidth, c.Belt, zc), Vector3.UnitY);

            // greenhouse: a cut without glass closes it down onto its neighbour's beltline, which makes the screens' rake
            if (!a.HasCabin && !c.HasCabin) continue;
            var ca = a.HasCabin ? (w: a.CabinHalfWidth, low: a.Belt, top: a.Top) : (w: c.CabinHalfWidth, low: c.Belt, top: c.Belt);
            var cc = c.HasCabin ? (w: c.CabinHalfWidth, low: c.Belt, top: c.Top) : (w: a.CabinHalfWidth, low: a.Belt, top: a.Belt);
            var cabin = mids[k].HasCabin ? mids[k] : (a.HasCabin ? a : c);
            foreach (var s in new[] { -1f, 1f })
                Face(b, cabin.CabinSide, new(s * ca.w, ca.low, za), new(s * ca.w, ca.top, za), new(s * cc.w, cc.top, zc), new(s * cc.w, cc.low, zc), new Vector3(s, 0, 0));
            var rise = (cc.top - ca.top) / MathF.Max(zc - za, 1e-3f);
            var topLook = mids[k].HasCabin ? mids[k].CabinTop : (VehicleRegion.Glass, Color.White);
            // a steep rise is a windscreen: glass, whatever the roof over the middle is
            if (MathF.Abs(rise) > 0.9f) topLook = (VehicleRegion.Glass, Color.White);
            Face(b, topLook, new(-ca.w, ca.top, za), new(ca.w, ca.top, za), new(cc.w, cc.top, zc), new(-cc.w, cc.top, zc), new Vector3(0, 1, -rise));
        }
        // the two ends, in bands by height each in the look of what faces that way there (bumper, grille, paint)
        foreach (var (k, dir) in new[] { (0, -1f), (zs.Length - 1, 1f) })
        {
            var e = cuts[k];
            if (e.Empty) continue;
            var z = zs[k];
            for (var band = 0; band < EndBands; band++)
            {
                var y0 = e.Bottom + (e.Belt - e.Bottom) * band / EndBands;
                var y1 = e.Bottom + (e.Belt - e.Bottom) * (band + 1) / EndBands;
                var look = EndLook(body, regions, dir, z, y0, y1) ?? e.Side;
                Face(b, look, new(-e.HalfWidth, y0, z), new(e.HalfWidth, y0, z), new(e.HalfWidth, y1, z), new(-e.HalfWidth, y1, z), new Vector3(0, 0, dir));
            }
            if (e.HasCabin && e.Top > e.Belt + 0.02f)
                for (var band = 0; band < CabinEndBands; band++)
                {
                    var y0 = e.Belt + (e.Top - e.Belt) * band / CabinEndBands;
                    var y1 = e.Belt + (e.Top - e.Belt) * (band + 1) / CabinEndBands;
                    var look = EndLook(body, regions, dir, z, y0, y1, includeGlass: true) ?? (VehicleRegion.Glass, Color.White);
                    Face(b, look, new(-e.CabinHalfWidth, y0, z), new(e.CabinHalfWidth, y0, z), new(e.CabinHalfWidth, y1, z), new(-e.CabinHalfWidth, y1, z), new Vector3(0, 0, dir));
                }
        }
    }

    const int EndBands = 3, CabinEndBands = 2;

    static void Face(MeshBuilder b, (VehicleRegion Region, Color Color) look, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        if (Vector3.Cross(p1 - p0, p2 - p0).LengthSquared() < 1e-8f && Vector3.Cross(p2 - p0, p3 - p0).LengthSquared() < 1e-8f) return;
        b.Region = (int)look.Region;
        // paint and glass take their colour from the block; trim keeps its own
        var color = look.Region == VehicleRegion.Plain ? look.Color : Color.White;
        b.AddQuadFacing(p0, p1, p2, p3, outward, color);
    }

    /// <summary>Each lamp of the body (by kind and side, front or back) as one face just outside the body's end.</summary>
    static void Lamps(MeshBuilder b, Mesh body, VehicleRegion[] regions, float zMin, float zMax)
    {
        var v = body.Vertices;
        var colors = body.Colors;
        var groups = new Dictionary<(VehicleRegion, int, bool), (Vector3 Min, Vector3 Max, Color Color)>();
        var mid = (zMin + zMax) / 2;
        for (var i = 0; i < v.Length; i++)
        {
            if (!IsLamp(regions[i])) continue;
            var side = MathF.Abs(v[i].X) < 0.05f ? 0 : MathF.Sign(v[i].X);
            var key = (regions[i], side, v[i].Z > mid);
            var col = i < colors.Length ? colors[i] : Color.White;
            groups[key] = groups.TryGetValue(key, out var g) ? (Vector3.Min(g.Min, v[i]), Vector3.Max(g.Max, v[i]), g.Color) : (v[i], v[i], col);
        }
        foreach (var ((kind, _, front), (min, max, col)) in groups)
        {
            b.Region = (int)kind;
            var z = front ? MathF.Max(max.Z, zMax - 0.02f) + 0.015f : MathF.Min(min.Z, zMin + 0.02f) - 0.015f;
            b.AddQuadFacing(new(min.X, min.Y, z), new(max.X, min.Y, z), new(max.X, max.Y, z), new(min.X, max.Y, z), new Vector3(0, 0, front ? 1 : -1), col);
        }
    }

    /// <summary>A wheel as a low prism across the car standing on a flat, its outer face grading from the hub to the tyre.</summary>
    static void Wheel(MeshBuilder b, Vector3 at, float radius, float width)
    {
        var outSide = at.X < 0 ? -1f : 1f;
        b.Region = (int)VehicleRegion.Plain;
        Span<Vector3> inner = stackalloc Vector3[WheelSides];
        Span<Vector3> outer = stackalloc Vector3[WheelSides];
        // corners a little further out, so the flats (one of them underneath) touch the tyre's radius
        var corner = radius / MathF.Cos(MathF.PI / WheelSides);
        for (var i = 0; i < WheelSides; i++)
        {
            var a = MathF.PI * 2 * (i + 0.5f) / WheelSides;
            var p = new Vector3(0, MathF.Sin(a) * corner, MathF.Cos(a) * corner);
            inner[i] = at + p + new Vector3(-outSide * width / 2, 0, 0);
            outer[i] = at + p + new Vector3(outSide * width / 2, 0, 0);
        }
        for (var i = 0; i < WheelSides; i++)
        {
            var j = (i + 1) % WheelSides;
            var a = MathF.PI * 2 * (i + 1) / WheelSides;
            b.AddQuadFacing(inner[i], inner[j], outer[j], outer[i], new Vector3(0, MathF.Sin(a), MathF.Cos(a)), VehicleShading.Rubber);
        }
        var hub = at + new Vector3(outSide * width / 2, 0, 0);
        for (var i = 0; i < WheelSides; i++)
        {
            var j = (i + 1) % WheelSides;
            var outward = new Vector3(outSide, 0, 0);
            if (Vector3.Dot(Vector3.Cross(outer[i] - hub, outer[j] - hub), outward) >= 0f)
                b.AddTriangle(hub, outer[i], outer[j], VehicleShading.Steel, VehicleShading.Rubber, VehicleShading.Rubber);
            else
                b.AddTriangle(hub, outer[j], outer[i], VehicleShading.Steel, VehicleShading.Rubber, VehicleShading.Rubber);
        }
    }
}
