using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A small depth picture of one perspective camera's view holding only occluder boxes, to tell which boxes stand wholly
/// behind them. Every step errs towards "seen": an occluder writes only pixels it covers whole, each with the furthest
/// depth its surface reaches inside that pixel, and a box is hidden only when every pixel its screen rectangle touches
/// holds something nearer than the box's nearest corner. Boxes reaching the near plane are always seen.
/// Depth is kept as one over the distance along the view (0 = nothing there), which runs linearly across the screen.
/// </summary>
public sealed class OcclusionBuffer
{
    /// <summary>Pixels across; the height follows the camera's aspect.</summary>
    public const int Width = 256;

    const int MaxHeight = 256;

    // tiles of 8 × 8 pixels holding their furthest depth: a box covering a whole tile is judged by one value
    const int TileShift = 3, Tile = 1 << TileShift, TilesAcross = Width / Tile;

    static readonly int Lanes = Vector<float>.Count;
    static readonly Vector<float> laneOffsets = new(Enumerable.Range(0, Vector<float>.Count).Select(static i => (float)i).ToArray());

    readonly float[] depth = new float[Width * MaxHeight];
    readonly float[] tiles = new float[TilesAcross * (MaxHeight / Tile + 1)];
    bool tilesDirty;
    Matrix4x4 view;
    float halfW, halfH, xs, ys, near;

    public int Height { get; private set; } = 144;

    /// <summary>Occluders drawn since <see cref="Begin"/>.</summary>
    public int OccluderCount { get; private set; }

    /// <summary>The depth at a pixel (one over the distance; 0 where no occluder covers it).</summary>
    public float DepthAt(int x, int y) => depth[y * Width + x];

    /// <summary>Clears the picture for <paramref name="camera"/>'s view; false (nothing can be tested) for orthographic cameras.</summary>
    public bool Begin(Camera camera)
    {
        OccluderCount = 0;
        if (camera.Orthographic) return false;
        view = camera.ViewMatrix;
        var aspect = MathF.Max(camera.Aspect, 1e-3f);
        ys = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        xs = ys / aspect;
        near = MathF.Max(camera.NearPlane, 1e-3f);
        Height = Math.Clamp((int)MathF.Round(Width / aspect), 16, MaxHeight);
        halfW = Width * 0.5f;
        halfH = Height * 0.5f;
        Array.Clear(depth, 0, Width * Height);
        tilesDirty = true;
        return true;
    }

    // corners of a box numbered by bits: 1 = +x, 2 = +y, 4 = +z; each face lists three corners spanning it
    static ReadOnlySpan<byte> FaceCorners => [0, 2, 4, 1, 3, 5, 0, 1, 4, 2, 3, 6, 0, 1, 2, 4, 5, 6];

    /// <summary>
    /// Draws the box <paramref name="center"/> ± <paramref name="size"/>/2 placed by <paramref name="world"/>. A box
    /// reaching the near plane or behind the camera is left out (the camera is at or in it). True when drawn.
    /// </summary>
    public bool Draw(in Matrix4x4 world, Vector3 center, Vector3 size)
    {
        var m = world * view;
        var e = size * 0.5f;
        Span<Vector3> v = stackalloc Vector3[8];
        Span<Vector3> s = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) != 0 ? e.X : -e.X, (i & 2) != 0 ? e.Y : -e.Y, (i & 4) != 0 ? e.Z : -e.Z);
            var p = Vector3.Transform(local, m);
            if (!(p.Z >= near)) return false;
            v[i] = p;
            s[i] = Project(p);
        }
        var mid = Vector3.Transform(center, m);

        // the front faces' depth planes over the screen: inside the outline the surface is the nearest of them
        Span<Vector3> planes = stackalloc Vector3[3];
        var planeCount = 0;
        var faces = FaceCorners;
        for (var f = 0; f < 6 && planeCount < 3; f++)
        {
            int a = faces[f * 3], b = faces[f * 3 + 1], c = faces[f * 3 + 2];
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // outward: away from the box's middle
            if (Vector3.Dot(n, v[a] - mid) < 0f) n = -n;
            if (Vector3.Dot(n, v[a]) >= 0f) continue; // faces away from the camera
            var ps = Vector3.Cross(s[b] - s[a], s[c] - s[a]);
            if (MathF.Abs(ps.Z) < 1e-9f) continue; // seen edge on
            var pa = -ps.X / ps.Z;
            var pb = -ps.Y / ps.Z;
            planes[planeCount++] = new Vector3(pa, pb, s[a].Z - pa * s[a].X - pb * s[a].Y);
        }
        if (planeCount == 0) return false;

        // the outline: the convex hull of the corners on screen
        Span<Vector2> hull = stackalloc Vector2[16];
        var hullCount = Hull(s, hull);
        if (hullCount < 3) return false;
        Span<Vector3> edges = stackalloc Vector3[8];
        var centroid = Vector2.Zero;
        for (var i = 0; i < hullCount; i++) centroid += hull[i];
        centroid /= hullCount;
        float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        for (var i = 0; i < hullCount; i++)
        {
            var p = hull[i];
            var q = hull[(i + 1) % hullCount];
            // a·x + b·y + c ≥ 0 inside; each edge is shifted in by half a pixel's reach so only whole pixels pass
            float ea = p.Y - q.Y, eb = q.X - p.X;
            var ec = -(ea * p.X + eb * p.Y);
            if (ea * centroid.X + eb * centroid.Y + ec < 0f) { ea = -ea; eb = -eb; ec = -ec; }
            edges[i] = new Vector3(ea, eb, ec - 0.5f * (MathF.Abs(ea) + MathF.Abs(eb)));
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        Span<float> slack = stackalloc float[3];
        Span<float> rowPart = stackalloc float[3];
        for (var k = 0; k < planeCount; k++) slack[k] = 0.5f * (MathF.Abs(planes[k].X) + MathF.Abs(planes[k].Y));
        var wrote = false;
        for (var y = y0; y <= y1; y++)
        {
            var cy = y + 0.5f;
            float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
            var empty = false;
            for (var i = 0; i < hullCount; i++)
            {
                var ed = edges[i];
                var r = -(ed.Y * cy + ed.Z);
                if (ed.X > 1e-9f) lo = MathF.Max(lo, r / ed.X);
                else if (ed.X < -1e-9f) hi = MathF.Min(hi, r / ed.X);
                else if (r > 0f) { empty = true; break; }
            }
            if (empty || lo > hi) continue;
            var x0 = Math.Max(0, (int)MathF.Ceiling(MathF.Max(lo - 0.5f, -1f)));
            var x1 = Math.Min(Width - 1, (int)MathF.Floor(MathF.Min(hi - 0.5f, Width)));
            var row = y * Width;
            if (x0 <= x1) wrote = true;
            var x = x0;
            if (Vector.IsHardwareAccelerated)
            {
                // a run of pixels at a time: the same sums over lanes
                for (var k = 0; k < planeCount; k++) rowPart[k] = planes[k].Y * cy + planes[k].Z - slack[k];
                for (; x + Lanes - 1 <= x1; x += Lanes)
                {
                    var cx = new Vector<float>(x + 0.5f) + laneOffsets;
                    var d = cx * planes[0].X + new Vector<float>(rowPart[0]);
                    for (var k = 1; k < planeCount; k++) d = Vector.Min(d, cx * planes[k].X + new Vector<float>(rowPart[k]));
                    d *= 0.9999f;
                    Vector.Max(new Vector<float>(depth, row + x), d).CopyTo(depth, row + x);
                }
            }
            for (; x <= x1; x++)
            {
                var cx = x + 0.5f;
                var d = float.PositiveInfinity;
                for (var k = 0; k < planeCount; k++)
                {
                    var pl = planes[k];
                    d = MathF.Min(d, pl.X * cx + pl.Y * cy + pl.Z - slack[k]);
                }
                // a hair further still, against rounding
                d *= 0.9999f;
                if (d > depth[row + x]) depth[row + x] = d;
            }
        }
        if (wrote)
        {
            OccluderCount++;
            tilesDirty = true;
        }
        return wrote;
    }

    /// <summary>Whether the world box stands wholly behind what has been drawn.</summary>
    public bool IsHidden(in Bounds box)
    {
        if (OccluderCount == 0 || box.IsEmpty) return false;
        var o = Vector3.Transform(box.Min, view);
        var size = box.Max - box.Min;
        var ax = new Vector3(view.M11, view.M12, view.M13) * size.X;
        var ay = new Vector3(view.M21, view.M22, view.M23) * size.Y;
        var az = new Vector3(view.M31, view.M32, view.M33) * size.Z;
        float minZ = float.PositiveInfinity, minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            var p = o;
            if ((i & 1) != 0) p += ax;
            if ((i & 2) != 0) p += ay;
            if ((i & 4) != 0) p += az;
            if (!(p.Z >= near)) return false;
            var sp = Project(p);
            minZ = MathF.Min(minZ, p.Z);
            minX = MathF.Min(minX, sp.X);
            maxX = MathF.Max(maxX, sp.X);
            minY = MathF.Min(minY, sp.Y);
            maxY = MathF.Max(maxY, sp.Y);
        }
        var nearest = 1f / minZ;
        if (!(maxX >= 0f && minX < Width && maxY >= 0f && minY < Height)) return false; // off the picture: not ours to judge
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor(maxX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(Height - 1, (int)MathF.Floor(maxY));
        if (tilesDirty) MakeTiles();
        for (var ty = y0 >> TileShift; ty <= y1 >> TileShift; ty++)
        {
            int py0 = Math.Max(y0, ty << TileShift), py1 = Math.Min(y1, (ty << TileShift) + Tile - 1);
            var wholeRows = py0 == ty << TileShift && py1 == Math.Min(Height - 1, (ty << TileShift) + Tile - 1);
            for (var tx = x0 >> TileShift; tx <= x1 >> TileShift; tx++)
            {
                int px0 = Math.Max(x0, tx << TileShift), px1 = Math.Min(x1, (tx << TileShift) + Tile - 1);
                if (wholeRows && px0 == tx << TileShift && px1 == (tx << TileShift) + Tile - 1)
                {
                    // the whole tile is in the rectangle: its furthest pixel decides
                    if (tiles[ty * TilesAcross + tx] <= nearest) return false;
                    continue;
                }
                if (tiles[ty * TilesAcross + tx] > nearest) continue;
                for (var y = py0; y <= py1; y++)
                {
                    var row = y * Width;
                    for (var x = px0; x <= px1; x++)
                        if (depth[row + x] <= nearest) return false;
                }
            }
        }
        return true;
    }

    void MakeTiles()
    {
        tilesDirty = false;
        var rows = (Height + Tile - 1) >> TileShift;
        for (var ty = 0; ty < rows; ty++)
        {
            var yEnd = Math.Min(Height, (ty + 1) << TileShift);
            for (var tx = 0; tx < TilesAcross; tx++)
            {
                var m = float.PositiveInfinity;
                for (var y = ty << TileShift; y < yEnd; y++)
                {
                    var row = y * Width + (tx << TileShift);
                    for (var x = 0; x < Tile; x++) m = MathF.Min(m, depth[row + x]);
                }
                tiles[ty * TilesAcross + tx] = m;
            }
        }
    }

    Vector3 Project(Vector3 p)
    {
        var iz = 1f / p.Z;
        return new Vector3(halfW * (1f + xs * p.X * iz), halfH * (1f - ys * p.Y * iz), iz);
    }

    // monotone chain over the eight corners; returns the hull's corner count
    static int Hull(ReadOnlySpan<Vector3> pts, Span<Vector2> hull)
    {
        Span<Vector2> p = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++) p[i] = new Vector2(pts[i].X, pts[i].Y);
        for (var i = 1; i < 8; i++)
        {
            var c = p[i];
            var j = i - 1;
            while (j >= 0 && (p[j].X > c.X || (p[j].X == c.X && p[j].Y > c.Y))) { p[j + 1] = p[j]; j--; }
            p[j + 1] = c;
        }
        var k = 0;
        for (var i = 0; i < 8; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0f) k--;
            hull[k++] = p[i];
        }
        for (int i = 6, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0f) k--;
            hull[k++] = p[i];
        }
        return k - 1;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
