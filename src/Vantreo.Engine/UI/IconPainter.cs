/*
 * Turns shapes, given as functions that say whether a point is inside, into pixels of one texture
 * cell. Fill and Cut walk the cell, ask Coverage how much of each pixel the shape takes up, and
 * then blend a colour in or scale the alpha down. Calls paint straight onto what is already there,
 * so their order matters: a Cut only affects earlier fills. The static methods build the shape
 * functions, in the same 0..1 cell coordinates.
 */
using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Paints simple anti-aliased vector shapes (4×4 samples per pixel) into one square cell of a texture.
/// Coordinates are 0..1 across the cell, y down.
/// </summary>
public sealed class IconPainter
{
    readonly Texture texture;
    readonly int ox, oy, size;

    /// <summary>
    /// The cell must lie wholly within the texture, since its offset is added to pixel positions
    /// without a bounds check.
    /// </summary>
    public IconPainter(Texture texture, int x, int y, int size)
    {
        this.texture = texture;
        ox = x;
        oy = y;
        this.size = size;
    }

    public void Fill(Func<Vector2, bool> inside, Color color)
    {
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                var c = Coverage(inside, px, py);
                if (c > 0f) Blend(ox + px, oy + py, color, c);
            }
    }

    /// <summary>Clears coverage back to transparent (cut-outs such as a lock's keyhole).</summary>
    public void Cut(Func<Vector2, bool> inside)
    {
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                var c = Coverage(inside, px, py);
                if (c <= 0f) continue;
                // Offset of the alpha byte, the fourth of the pixel. Colour bytes stay as they
                // are: half coverage turns alpha 200 into 100.
                var i = ((oy + py) * texture.Width + ox + px) * 4 + 3;
                texture.Pixels[i] = (byte)(texture.Pixels[i] * (1f - c));
            }
    }

    /// <summary>Share of the pixel inside the shape: its corners decide when they agree, else 4×4 samples.</summary>
    float Coverage(Func<Vector2, bool> inside, int px, int py)
    {
        // The centre is tested as well as the corners, so a small shape that covers only the
        // middle of a pixel still gets sampled.
        var a = inside(new Vector2(px / (float)size, py / (float)size));
        if (a == inside(new Vector2((px + 1) / (float)size, py / (float)size)) &&
            a == inside(new Vector2(px / (float)size, (py + 1) / (float)size)) &&
            a == inside(new Vector2((px + 1) / (float)size, (py + 1) / (float)size)) &&
            a == inside(new Vector2((px + 0.5f) / size, (py + 0.5f) / size)))
            return a ? 1f : 0f;
        const int n = 4;
        var hits = 0;
        for (var sy = 0; sy < n; sy++)
            for (var sx = 0; sx < n; sx++)
                if (inside(new Vector2((px + (sx + 0.5f) / n) / size, (py + (sy + 0.5f) / n) / size))) hits++;
        // Samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel each way; 6 hits of 16 give
        // 0.375.
        return hits / (float)(n * n);
    }

    /// <summary>
    /// Lays the colour over the pixel, with alpha stored separately from colour (not
    /// premultiplied).
    /// </summary>
    void Blend(int x, int y, Color c, float coverage)
    {
        var i = (y * texture.Width + x) * 4;
        var p = texture.Pixels;
        var a = Math.Clamp(c.A * coverage, 0f, 1f);
        var da = p[i + 3] / 255f;
        var outA = a + da * (1f - a);
        // Nothing visible results, and the division by outA below would be by zero.
        if (outA <= 0f) return;
        for (var k = 0; k < 3; k++)
        {
            var src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            var dst = p[i + k] / 255f;
            // Each colour counts by its share of the final alpha. Over a transparent pixel the old
            // colour drops out, so a half-covered edge keeps the full source colour at alpha 0.5.
            var v = (src * a + dst * da * (1f - a)) / outA;
            p[i + k] = (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        }
        p[i + 3] = (byte)MathF.Round(outA * 255f);
    }

    // ---- shapes

    public static Func<Vector2, bool> Circle(float cx, float cy, float r) => p => Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;

    /// <summary>
    /// Compares squared distances, which saves a square root per test; both radii count as inside.
    /// </summary>
    public static Func<Vector2, bool> Ring(float cx, float cy, float r0, float r1) => p =>
    {
        var d = Vector2.DistanceSquared(p, new Vector2(cx, cy));
        return d >= r0 * r0 && d <= r1 * r1;
    };

    public static Func<Vector2, bool> Box(float x0, float y0, float x1, float y1) => p => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    public static Func<Vector2, bool> RoundBox(float x0, float y0, float x1, float y1, float r) => p =>
    {
        if (p.X < x0 || p.X > x1 || p.Y < y0 || p.Y > y1) return false;
        // The nearest point of the box shrunk by r: only near a corner do both axes differ from p,
        // which rounds it. The radius may be at most half the shorter side, or Clamp throws
        // because its minimum exceeds its maximum.
        var cx = Math.Clamp(p.X, x0 + r, x1 - r);
        var cy = Math.Clamp(p.Y, y0 + r, y1 - r);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
    };

    public static Func<Vector2, bool> Line(float x0, float y0, float x1, float y1, float width) => p =>
    {
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1, y1) - a;
        // Position of the nearest point along the segment, 0 to 1; the clamp gives round ends. The
        // small floor avoids 0/0 when both ends coincide, which then gives a dot of diameter
        // width.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) <= width * width * 0.25f;
    };

    /// <summary>
    /// Takes x, y pairs and joins the last point back to the first; an odd value left over is
    /// ignored.
    /// </summary>
    public static Func<Vector2, bool> Polygon(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        return p =>
        {
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i];
                var b = pts[j];
                // Even-odd rule: each edge crossed to the right of p flips the result, so areas
                // enclosed twice are outside. Level edges fail the first test, which keeps the
                // division from being by zero.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        };
    }

    /// <summary>A five-pointed star.</summary>
    public static Func<Vector2, bool> Star(float cx, float cy, float outer, float inner)
    {
        var xy = new float[20];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Ten corners 36 degrees apart, outer and inner in turn. The first is at -90 degrees,
            // which points up because y runs down: (cx, cy - outer).
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            xy[i * 2] = cx + MathF.Cos(a) * r;
            xy[i * 2 + 1] = cy + MathF.Sin(a) * r;
        }
        return Polygon(xy);
    }
}
