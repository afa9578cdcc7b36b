using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging and by the mouse wheel, with inertia after
/// a drag. The content is kept inside the viewport; put a <see cref="UiMask"/> on the viewport to clip it.
/// The content's top-left should be anchored to the viewport's top-left.
/// </summary>
public sealed class UiScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 velocity;
    bool dragging;

    public UiRect? Content { get; set; }
    /// <summary>Defaults to this object's rectangle.</summary>
    public UiRect? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public Vector2 Velocity => velocity;

    UiRect View => Viewport ?? GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var range = Range();
            var p = Content.AnchoredPosition;
            return new Vector2(range.X > 0f ? -p.X / range.X : 0f, range.Y > 0f ? p.Y / range.Y : 0f);
        }
        set
        {
            if (Content == null) return;
            var range = Range();
            Content.AnchoredPosition = new Vector2(Horizontal ? -Math.Clamp(value.X, 0f, 1f) * range.X : Content.AnchoredPosition.X,
                Vertical ? Math.Clamp(value.Y, 0f, 1f) * range.Y : Content.AnchoredPosition.Y);
            velocity = Vector2.Zero;
        }
    }

    /// <summary>Jumps back to the top-left and stops coasting.</summary>
    public void ResetPosition() => NormalizedPosition = Vector2.Zero;

    Vector2 Range()
    {
        if (Content == null) return Vector2.Zero;
        var v = View.Rect.Size;
        var c = Content.Rect.Size;
        return new Vector2(MathF.Max(0f, c.X - v.X), MathF.Max(0f, c.Y - v.Y));
    }

    void MoveBy(Vector2 canvasDelta)
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        if (Horizontal) p.X += canvasDelta.X;
        if (Vertical) p.Y += canvasDelta.Y;
        var range = Range();
        // content moves left (negative x) and up (positive y) to show later parts
        p.X = Math.Clamp(p.X, -range.X, 0f);
        p.Y = Math.Clamp(p.Y, 0f, range.Y);
        if (!Horizontal) p.X = Content.AnchoredPosition.X;
        if (!Vertical) p.Y = Content.AnchoredPosition.Y;
        Content.AnchoredPosition = p;
    }

    Vector2 ToCanvasDelta(Vector2 screenDelta)
    {
        var scale = View.Canvas?.ScaleFactor ?? 1f;
        return scale > 0f ? new Vector2(screenDelta.X / scale, -screenDelta.Y / scale) : Vector2.Zero;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        var d = ToCanvasDelta(e.Delta);
        MoveBy(d);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f) velocity = Vector2.Lerp(velocity, d / dt, MathF.Min(1f, dt * 10f));
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    public void OnScroll(PointerEvent e)
    {
        var d = e.ScrollDelta;
        // wheel away from the player shows earlier content
        MoveBy(new Vector2(-d.X, -d.Y) * ScrollSensitivity);
        velocity = Vector2.Zero;
    }

    protected internal override void OnFrame()
    {
        if (dragging || Content == null) return;
        if (!Inertia) { velocity = Vector2.Zero; return; }
        if (velocity.LengthSquared() < 1f) { velocity = Vector2.Zero; return; }
        var dt = Time.UnscaledDeltaTime;
        MoveBy(velocity * dt);
        velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
    }
}
