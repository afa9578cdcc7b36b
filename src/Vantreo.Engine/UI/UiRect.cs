using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rectangle by anchors, pivot, anchored position and size
/// delta (canvas units, x right, y up). Anchors are fractions of the parent (0,0 bottom-left, 1,1 top-right); with
/// both anchors equal the size delta is the size, with stretched anchors it is added to the stretched span.
/// The canvas computes <see cref="Rect"/> and <see cref="LocalToCanvas"/> every frame before input and drawing;
/// <see cref="UiLayout.RebuildNow"/> does it at once.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>The rectangle in its own space (origin at the pivot).</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Own space → canvas space (canvas origin bottom-left, y up).</summary>
    public Matrix3x2 LocalToCanvas { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The canvas this rectangle was last laid out under.</summary>
    public Canvas? Canvas { get; internal set; }

    public Vector2 Size => Rect.Size;

    /// <summary>Stretch to fill the parent with the given insets.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Anchor and pivot at one point of the parent (0..1 each), at a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Sets the size along one axis whatever the anchors.</summary>
    public void SetSize(int axis, float size, Vector2 parentSize)
    {
        var d = SizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (AnchorMax.X - AnchorMin.X);
        else d.Y = size - parentSize.Y * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Corner of the rectangle in canvas space (0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right).</summary>
    public Vector2 CanvasCorner(int i)
    {
        var r = Rect;
        var p = i switch { 0 => new Vector2(r.X, r.Y), 1 => new Vector2(r.X, r.YMax), 2 => new Vector2(r.XMax, r.YMax), _ => new Vector2(r.XMax, r.Y) };
        return Vector2.Transform(p, LocalToCanvas);
    }

    /// <summary>Axis-aligned bounds in canvas space.</summary>
    public Rect CanvasBounds
    {
        get
        {
            var a = CanvasCorner(0); var b = CanvasCorner(1); var c = CanvasCorner(2); var d = CanvasCorner(3);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Centre of the rectangle in screen pixels (origin top-left, y down), for screen-space canvases.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var c = Vector2.Transform(Rect.Center, LocalToCanvas);
            return Canvas?.CanvasToScreen(c) ?? c;
        }
    }

    /// <summary>Whether a screen point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (Canvas == null) return false;
        var c = Canvas.ScreenToCanvas(screen);
        return ContainsCanvasPoint(c);
    }

    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    /// <summary>A screen point in this rectangle's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var c = Canvas?.ScreenToCanvas(screen) ?? screen;
        return Matrix3x2.Invert(LocalToCanvas, out var inv) ? Vector2.Transform(c, inv) : Vector2.Zero;
    }

    internal void Compute(Rect parentRect, Matrix3x2 parentToCanvas, Canvas canvas)
    {
        var amin = parentRect.Min + parentRect.Size * AnchorMin;
        var amax = parentRect.Min + parentRect.Size * AnchorMax;
        var size = amax - amin + SizeDelta;
        var pivotPos = amin + (amax - amin) * Pivot + AnchoredPosition;
        Rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pivotPos);
        LocalToCanvas = local * parentToCanvas;
        Canvas = canvas;
    }

    internal void ComputeRoot(Vector2 canvasSize, Canvas canvas)
    {
        Rect = new Rect(-Pivot.X * canvasSize.X, -Pivot.Y * canvasSize.Y, canvasSize.X, canvasSize.Y);
        LocalToCanvas = Matrix3x2.CreateTranslation(Pivot * canvasSize);
        Canvas = canvas;
    }
}
