/*
 * Turns the object's rectangle and an optional sprite into quads for the draw list. UiGraphic.Draw
 * works out the tinted colour and calls Populate, which first fits the rectangle to the sprite's
 * shape when asked, then hands over to Sliced, to Filled (and from there to Radial) or draws one
 * plain quad. Rectangles here have y up while texture v grows downwards, so the slicing and
 * filling code flips v when it pairs the two. Only settings are kept, so a changed property shows
 * at the next Populate.
 */
using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A sprite (or plain colour without one) in the object's rectangle: simple, nine-sliced by the sprite's border,
/// or filled part-way (horizontally, vertically or radially) by <see cref="FillAmount"/>.
/// </summary>
public sealed class UiImage : UiGraphic
{
    float fill = 1f;

    public Sprite? Sprite { get; set; }
    public UiImageType Type { get; set; }
    public UiFillMethod FillMethod { get; set; }

    /// <summary>0..1.</summary>
    public float FillAmount
    {
        get => fill;
        // NaN and infinities keep the old value, because Math.Clamp would let NaN through into the
        // corner positions; 1.7 becomes 1 and -0.2 becomes 0.
        set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fill;
    }

    /// <summary>Linear fills grow from the right (horizontal) or the top (vertical) instead.</summary>
    public bool FillFromEnd { get; set; }
    /// <summary>Radial fills start here, degrees clockwise from the top.</summary>
    public float FillStartAngle { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keep the sprite's shape, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel for nine-slice borders.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>The sprite's pixel size.</summary>
    public Vector2 NativeSize => Sprite == null ? Vector2.Zero : new Vector2(Sprite.Width, Sprite.Height);

    public void SetNativeSize()
    {
        if (Sprite != null) Rect.SizeDelta = NativeSize;
    }

    protected override void Populate(UiDrawList list, Color color)
    {
        var r = Rect.Rect;
        var tex = Sprite?.Texture;
        var uv = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        if (PreserveAspect && Sprite != null && r.Width > 0f && r.Height > 0f)
        {
            // A square sprite (aspect 1) in a 200x100 rectangle gets w = 100 and moves in by 50
            // from the left; in a 100x200 one it gets h = 100 and moves up by 50.
            var a = Sprite.Aspect;
            if (r.Width / r.Height > a) { var w = r.Height * a; r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
            else { var h = r.Width / a; r = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h); }
        }
        switch (Type)
        {
            // Without a sprite or a border there is nothing to slice, so the image falls to the
            // default case and is stretched as one quad.
            case UiImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                Sliced(list, r, color, tex, uv);
                break;
            case UiImageType.Filled:
                Filled(list, r, color, tex, uv);
                break;
            default:
                list.AddRect(r, uv, color, tex);
                break;
        }
    }

    void Sliced(UiDrawList list, Rect r, Color color, Texture? tex, Rect uv)
    {
        var s = Sprite!;
        var b = s.Border * BorderScale; // left, bottom, right, top
        // shrink the borders if the rectangle is smaller than them
        var kx = b.X + b.Z > r.Width && b.X + b.Z > 0f ? r.Width / (b.X + b.Z) : 1f;
        // Both borders shrink by one factor so they meet instead of crossing: 30 + 30 in a height
        // of 40 gives ky = 2/3, so each becomes 20 and no middle row is left.
        var ky = b.Y + b.W > r.Height && b.Y + b.W > 0f ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.X, r.X + b.X * kx, r.XMax - b.Z * kx, r.XMax];
        Span<float> ys = [r.Y, r.Y + b.Y * ky, r.YMax - b.W * ky, r.YMax];
        var bu = s.Border;
        var tw = s.Texture?.Width ?? s.Width;
        var th = s.Texture?.Height ?? s.Height;
        // The cuts in the texture use the unscaled border, so BorderScale and shrinking change how
        // large a corner is drawn, not which pixels it shows.
        Span<float> us = [uv.X, uv.X + bu.X / tw, uv.XMax - bu.Z / tw, uv.XMax];
        // texture v grows downwards: bottom of the picture is uv.YMax
        Span<float> vs = [uv.YMax, uv.YMax - bu.Y / th, uv.Y + bu.W / th, uv.Y];
        for (var yi = 0; yi < 3; yi++)
            for (var xi = 0; xi < 3; xi++)
            {
                // A side without a border, or a middle squeezed away, leaves an empty cell that
                // needs no quad.
                if (xs[xi + 1] - xs[xi] <= 0f || ys[yi + 1] - ys[yi] <= 0f) continue;
                var dest = new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
                // vs falls as yi rises, so vs[yi + 1] is the upper edge in the texture and the
                // height stays positive.
                var src = new Rect(us[xi], vs[yi + 1], us[xi + 1] - us[xi], vs[yi] - vs[yi + 1]);
                list.AddRect(dest, src, color, tex);
            }
    }

    void Filled(UiDrawList list, Rect r, Color color, Texture? tex, Rect uv)
    {
        if (fill <= 0f) return;
        switch (FillMethod)
        {
            case UiFillMethod.Horizontal:
            {
                var w = r.Width * fill;
                // The texture is cut by the same share as the rectangle, so the picture is
                // uncovered rather than squashed: fill 0.25 of a width of 200 draws 50 units with
                // a quarter of the picture.
                var uw = uv.Width * fill;
                if (FillFromEnd) list.AddRect(new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height), color, tex);
                else list.AddRect(new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, uw, uv.Height), color, tex);
                break;
            }
            case UiFillMethod.Vertical:
            {
                var h = r.Height * fill;
                var vh = uv.Height * fill;
                if (FillFromEnd) list.AddRect(new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, vh), color, tex);
                else list.AddRect(new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.YMax - vh, uv.Width, vh), color, tex);
                break;
            }
            default:
                Radial(list, r, color, tex, uv);
                break;
        }
    }

    void Radial(UiDrawList list, Rect r, Color color, Texture? tex, Rect uv)
    {
        if (fill >= 1f) { list.AddRect(r, uv, color, tex); return; }
        var center = r.Center;
        // A full turn has 48 steps of 7.5 degrees, so fill 0.25 makes 12 triangles.
        var segments = Math.Max(1, (int)MathF.Ceiling(fill * 48f));
        var total = fill * MathF.Tau;
        var dir = FillClockwise ? 1f : -1f;
        var a0 = FillStartAngle * MathF.PI / 180f;
        var prev = Edge(r, a0);
        for (var i = 1; i <= segments; i++)
        {
            // Each angle is worked out from the start, not added to the last one, so rounding
            // errors don't build up along the sweep.
            var a = a0 + dir * total * i / segments;
            var p = Edge(r, a);
            list.AddTriangle(center, prev, p, Uv(center, r, uv), Uv(prev, r, uv), Uv(p, r, uv), color, tex);
            prev = p;
        }
    }

    /// <summary>Point on the rectangle's edge in the direction <paramref name="angle"/> (radians clockwise from up).</summary>
    static Vector2 Edge(Rect r, float angle)
    {
        // Sine goes to x and cosine to y because angle 0 points up and grows clockwise; 90 degrees
        // gives (1, 0).
        var d = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var hx = r.Width * 0.5f;
        var hy = r.Height * 0.5f;
        // tx and ty are the distances to the side edges and to the top or bottom; the nearer is
        // where the ray leaves. A direction along one axis gets MaxValue for the other, which
        // avoids dividing by almost zero.
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return r.Center + d * MathF.Min(tx, ty);
    }

    static Vector2 Uv(Vector2 p, Rect r, Rect uv)
    {
        var fx = r.Width > 0f ? (p.X - r.X) / r.Width : 0f;
        var fy = r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f;
        return new Vector2(uv.X + uv.Width * fx, uv.YMax - uv.Height * fy);
    }
}
