/*
 * Turns pointer positions into a bounded value and shows it through the fill and handle anchors.
 * Pressing or dragging runs FromPointer, which sets NormalizedValue, then Value, and ends in Set,
 * where value changes are limited, stored, drawn and announced. Changing a bound or calling
 * SetValueWithoutNotify takes the same path silently. Direction and the two rectangles are plain
 * properties, so a new one shows at the next Set.
 */
using System.Numerics;

namespace Vantreo.Engine;

public enum UiSliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider's rectangle. <see cref="FillRect"/> is stretched to the value and <see cref="HandleRect"/> placed at it.
/// </summary>
public sealed class UiSlider : UiSelectable, IPointerDownHandler, IPointerUpHandler, IDragHandler, IBeginDragHandler
{
    float value;
    float min, max = 1f;

    public UiRect? FillRect { get; set; }
    public UiRect? HandleRect { get; set; }
    public UiSliderDirection Direction { get; set; }
    public bool WholeNumbers { get; set; }

    public event Action<float>? ValueChanged;
    /// <summary>The pointer let go of the slider (pedal sliders spring back here).</summary>
    public event Action? Released;

    public float MinValue { get => min; set { min = value; Set(this.value, false); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, false); } }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. Reversed bounds work too: min 10,
        // max 0 and value 7.5 give 0.25.
        get => MathF.Abs(max - min) < 1e-9f ? 0f : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        // The bounds may be reversed, and Math.Clamp throws when its minimum exceeds its maximum.
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        // Runs even when the value is unchanged, since a new bound moves its normalized position,
        // and before the event so handlers see current visuals.
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    void UpdateVisuals()
    {
        var t = NormalizedValue;
        var axis = Direction is UiSliderDirection.LeftToRight or UiSliderDirection.RightToLeft ? 0 : 1;
        var reverse = Direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var amin = Vector2.Zero;
            var amax = Vector2.One;
            if (axis == 0) { if (reverse) amin.X = 1f - t; else amax.X = t; }
            else { if (reverse) amin.Y = 1f - t; else amax.Y = t; }
            FillRect.AnchorMin = amin;
            FillRect.AnchorMax = amax;
            // With no extra size or offset, the anchors alone set the fill's extent.
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect != null)
        {
            var p = reverse ? 1f - t : t;
            var a = axis == 0 ? new Vector2(p, 0f) : new Vector2(0f, p);
            var b = axis == 0 ? new Vector2(p, 1f) : new Vector2(1f, p);
            // Pinned along the slider and stretched across it; SizeDelta is kept, so the handle
            // holds its own thickness.
            HandleRect.AnchorMin = a;
            HandleRect.AnchorMax = b;
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    void FromPointer(PointerEvent e)
    {
        var local = Rect.ScreenToLocal(e.Position);
        var r = Rect.Rect;
        var axis = Direction is UiSliderDirection.LeftToRight or UiSliderDirection.RightToLeft ? 0 : 1;
        // Local coordinates start at the pivot, so the near edge is subtracted: width 200, centred
        // pivot and local x 50 give 150 / 200 = 0.75, or 0.25 right to left. Positions past the
        // ends are clamped by NormalizedValue.
        var t = axis == 0 ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        if (Direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }

    public void OnPointerDown(PointerEvent e)
    {
        IsPressed = true;
        FromPointer(e);
    }

    public void OnBeginDrag(PointerEvent e) => FromPointer(e);

    public void OnDrag(PointerEvent e) => FromPointer(e);

    public void OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        Released?.Invoke();
    }

    protected internal override void OnDisable()
    {
        // Read before the base call clears it, so a slider disabled while held still raises
        // Released.
        var was = IsPressed;
        base.OnDisable();
        if (was) Released?.Invoke();
    }
}
