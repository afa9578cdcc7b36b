/*
 * Sizes and positions a column or row of children in two passes. Arrange first adds up main-axis
 * sizes, spacing and stretch weights, then walks the same children again to share out spare room
 * and write each rectangle. GetSizes works out how much room the group itself wants. Both pick
 * children through TakesPart and keep a child's current Rect size on an axis the group does not
 * control. Arrange writes anchors, SizeDelta and AnchoredPosition; Rect keeps its old value until
 * the rectangles are computed again.
 */
using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Places the active children of its object in a column or a row, with padding, spacing and alignment, and
/// optionally sets their sizes from what they prefer (<see cref="ControlChildWidth"/>/<see cref="ControlChildHeight"/>),
/// stretching them into spare room with the force-expand flags. Children with a <see cref="UiLayoutElement"/>
/// that ignores layout are left alone. Laid out every frame; <see cref="UiLayout.RebuildNow"/> does it at once.
/// </summary>
public abstract class UiLayoutGroup : Component
{
    public UiPadding Padding { get; set; }
    public float Spacing { get; set; }
    public UiChildAlignment ChildAlignment { get; set; }
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>True for a column, false for a row.</summary>
    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Relies on the enum's order, three columns per row: MiddleRight is 5, so 5 % 3 * 0.5 gives 1
    /// (right) here, and 5 / 3 * 0.5 in AlignY gives 0.5 (middle) because the division is on
    /// integers.
    /// </summary>
    static float AlignX(UiChildAlignment a) => (int)a % 3 * 0.5f;
    static float AlignY(UiChildAlignment a) => (int)a / 3 * 0.5f;

    /// <summary>
    /// On false, rect is null despite its type, so callers must skip the child. A disabled
    /// UiLayoutElement does not exclude it.
    /// </summary>
    internal static bool TakesPart(SceneObject o, out UiRect rect)
    {
        rect = null!;
        if (!o.ActiveSelf || o.IsDestroyed) return false;
        var r = o.GetComponent<UiRect>();
        if (r == null) return false;
        var le = o.GetComponent<UiLayoutElement>();
        if (le != null && le.Enabled && le.IgnoreLayout) return false;
        rect = r;
        return true;
    }

    /// <summary>Size along an axis (0 width, 1 height) the group wants for its children.</summary>
    internal void GetSizes(int axis, float width, out float min, out float pref)
    {
        var along = IsVertical ? 1 : 0;
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        float sumMin = 0f, sumPref = 0f, maxMin = 0f, maxPref = 0f;
        var n = 0;
        var innerW = width - Padding.Horizontal;
        var kids = Transform.Children;
        for (var ci = 0; ci < kids.Count; ci++)
        {
            if (!TakesPart(kids[ci].SceneObject, out var r)) continue;
            float cMin, cPref;
            if (control)
            {
                // Only a column that controls widths knows the width its children will get, so
                // their heights are measured against it; otherwise the current width is used.
                var childW = axis == 1 && ControlChildWidth && IsVertical ? innerW : r.Rect.Width;
                UiLayout.GetSizes(r, axis, childW, out cMin, out cPref, out _);
            }
            else cMin = cPref = axis == 0 ? r.Rect.Width : r.Rect.Height;
            sumMin += cMin; sumPref += cPref;
            maxMin = MathF.Max(maxMin, cMin); maxPref = MathF.Max(maxPref, cPref);
            n++;
        }
        // Gaps lie between children, so one child or none adds no spacing.
        var gaps = n > 1 ? Spacing * (n - 1) : 0f;
        // Along the main axis the children add up; across it the largest one decides.
        if (axis == along) { min = pad + sumMin + gaps; pref = pad + sumPref + gaps; }
        else { min = pad + maxMin; pref = pad + maxPref; }
    }

    internal void Arrange(UiRect self)
    {
        var size = self.Rect.Size;
        var along = IsVertical ? 1 : 0;
        var across = 1 - along;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);

        // total along the main axis
        var controlMain = along == 0 ? ControlChildWidth : ControlChildHeight;
        var expandMain = along == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float total = 0f, weights = 0f;
        var n = 0;
        var kids = Transform.Children;
        for (var ci = 0; ci < kids.Count; ci++)
        {
            if (!TakesPart(kids[ci].SceneObject, out var r)) continue;
            // Must measure as the second pass does, or the shared-out room would not match the
            // sizes placed.
            total += MainSize(r, along, CrossOrWidth(r, inner), out var flex);
            weights += Weight(flex, expandMain);
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        var spare = (along == 0 ? inner.X : inner.Y) - total;
        // Without control of the main axis children keep their size, and spare room only shifts
        // the whole run by the alignment.
        var expanding = controlMain && spare > 0f && weights > 0f;
        // For example, an inner height of 300 with children of 50 and 100 and spacing 10 leaves
        // 140 spare; at weight 1 each they become 120 and 170.
        var perWeight = expanding ? spare / weights : 0f;
        var alignMain = along == 0 ? AlignX(ChildAlignment) : AlignY(ChildAlignment);
        // Children that overflow start at the padding edge, as negative spare counts as zero.
        var pos = (along == 0 ? Padding.Left : Padding.Top) + (expanding ? 0f : MathF.Max(0f, spare) * alignMain);

        for (var ci = 0; ci < kids.Count; ci++)
        {
            if (!TakesPart(kids[ci].SceneObject, out var r)) continue;
            var crossSize = CrossOrWidth(r, inner);
            var main = MainSize(r, along, along == 1 ? crossSize : 0f, out var flex);
            if (expanding) main += perWeight * Weight(flex, expandMain);
            if (along == 1) crossSize = CrossSize(r, 0, inner.X);
            else crossSize = CrossSize(r, 1, inner.Y);
            var alignCross = across == 0 ? AlignX(ChildAlignment) : AlignY(ChildAlignment);
            var crossInner = across == 0 ? inner.X : inner.Y;
            var crossPos = (across == 0 ? Padding.Left : Padding.Top) + (crossInner - crossSize) * alignCross;
            float x, y, w, h;
            if (along == 1) { x = crossPos; y = pos; w = crossSize; h = main; }
            else { x = pos; y = crossPos; w = main; h = crossSize; }
            // Both anchors go to the parent's top-left corner, which makes SizeDelta the plain
            // size and lets x and y count right and down from there.
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(0f, 1f);
            r.SizeDelta = new Vector2(w, h);
            // Converts the top-left corner to the pivot's position, with y negated because the
            // parent's y points up: x 10, y 20, size 100 by 40 and a centred pivot give (60, -40).
            r.AnchoredPosition = new Vector2(x + w * r.Pivot.X, -(y + h * (1f - r.Pivot.Y)));
            pos += main + Spacing;
        }
    }

    /// <summary>
    /// A positive flexible size beats the flag's weight of 1, so a child with 2 beside one with 1
    /// gets two thirds of the spare room.
    /// </summary>
    static float Weight(float flex, bool expand) => flex > 0f ? flex : expand ? 1f : 0f;

    float CrossOrWidth(UiRect r, Vector2 inner) => IsVertical ? CrossSize(r, 0, inner.X) : r.Rect.Width;

    float MainSize(UiRect r, int along, float width, out float flex)
    {
        var control = along == 0 ? ControlChildWidth : ControlChildHeight;
        UiLayout.GetSizes(r, along, width > 0f ? width : r.Rect.Width, out var min, out var pref, out flex);
        if (!control) { flex = 0f; return along == 0 ? r.Rect.Width : r.Rect.Height; }
        return MathF.Max(min, pref);
    }

    float CrossSize(UiRect r, int axis, float inner)
    {
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        if (!control) return axis == 0 ? r.Rect.Width : r.Rect.Height;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        UiLayout.GetSizes(r, axis, axis == 0 ? r.Rect.Width : inner, out var min, out var pref, out var flex);
        // Fills the inner span but never goes below the child's minimum, so it can stick out of a
        // small group.
        if (expand || flex > 0f) return MathF.Max(min, inner);
        return MathF.Max(min, pref);
    }
}
