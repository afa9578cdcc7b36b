/*
 * Measures UI objects, resizes them and sets their layout groups to work. RunLayout walks the tree
 * from the leaves up, and on each object Fit sets the rectangle's size before the layout group
 * arranges it. Fit takes its numbers from GetSizes, which merges what the object's components ask
 * for, and calls Recompute after each axis so the next step reads the new size.
 */
namespace Vantreo.Engine;

/// <summary>Layout sizes of UI objects and the immediate layout rebuild.</summary>
public static class UiLayout
{
    /// <summary>Lays out the whole canvas of <paramref name="rect"/> now, so sizes and positions can be read in the same frame.</summary>
    public static void RebuildNow(UiRect rect)
    {
        // Falls back to searching the parents when the rectangle has no canvas or a destroyed one.
        var canvas = rect.Canvas is { IsDestroyed: false } c ? c : rect.GetComponentInParent<Canvas>(true);
        if (canvas == null || canvas.sceneObject == null) return;
        canvas.UpdateLayout(UiSystem.Get(canvas.Runtime));
    }

    /// <summary>Minimum, preferred and flexible size of an object along an axis (0 width, 1 height) at a given width.</summary>
    public static void GetSizes(UiRect r, int axis, float width, out float min, out float pref, out float flex)
    {
        min = 0f; pref = 0f; flex = 0f;
        var o = r.SceneObject;
        var comps = o.components;
        var any = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is UiLayoutGroup g)
            {
                g.GetSizes(axis, width, out var gm, out var gp);
                // The largest request wins, not the sum: a group wanting 120 beside a source
                // wanting 80 gives 120. Groups add nothing to flex.
                min = MathF.Max(min, gm); pref = MathF.Max(pref, gp);
                any = true;
            }
            else if (c is IUiLayoutSource s)
            {
                min = MathF.Max(min, axis == 0 ? s.MinWidth : s.MinHeight);
                // Preferred height depends on the width passed in, so the width has to be settled
                // before axis 1 is measured.
                pref = MathF.Max(pref, axis == 0 ? s.PreferredWidth : s.GetPreferredHeight(width));
                flex = MathF.Max(flex, axis == 0 ? s.FlexibleWidth : s.FlexibleHeight);
                any = true;
            }
        }
        _ = any;
        var le = o.GetComponent<UiLayoutElement>();
        if (le != null && le.Enabled)
        {
            var m = axis == 0 ? le.MinWidth : le.MinHeight;
            var p = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            var f = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            // A layout element replaces the measured value, even with a smaller one; a negative
            // value leaves the measurement alone, while 0 counts as set.
            if (m >= 0f) min = m;
            if (p >= 0f) pref = p;
            if (f >= 0f) flex = f;
        }
        // The minimum has the last word: min 80 with an overridden preferred size of 50 gives 80.
        pref = MathF.Max(pref, min);
    }

    /// <summary>Runs fitters and layout groups under <paramref name="o"/>, children first.</summary>
    internal static void RunLayout(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        var rect = o.GetComponent<UiRect>();
        // An object without a UiRect ends the walk here, so its descendants are not laid out
        // either.
        if (rect == null) return;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (!Canvas.IsOwnCanvas(children[i].SceneObject)) RunLayout(children[i].SceneObject);
        UiContentSizeFitter? fitter = null;
        UiLayoutGroup? group = null;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            // With several enabled fitters or groups on one object, the last in component order is
            // used.
            if (comps[i] is UiContentSizeFitter f && f.Enabled) fitter = f;
            else if (comps[i] is UiLayoutGroup g && g.Enabled) group = g;
        }
        // Fitting comes first because the group arranges within the rectangle's final size.
        if (fitter != null) Fit(rect, fitter);
        group?.Arrange(rect);
    }

    static void Fit(UiRect rect, UiContentSizeFitter f)
    {
        var parent = rect.Transform.Parent?.SceneObject.GetComponent<UiRect>();
        // Without a parent rectangle, the object's own size stands in as the parent size.
        var parentSize = parent?.Rect.Size ?? rect.Rect.Size;
        if (f.HorizontalFit != UiFitMode.Unconstrained)
        {
            GetSizes(rect, 0, rect.Rect.Width, out var min, out var pref, out _);
            rect.SetSize(0, f.HorizontalFit == UiFitMode.MinSize ? min : pref, parentSize);
            Recompute(rect, parent);
        }
        if (f.VerticalFit != UiFitMode.Unconstrained)
        {
            // The width is read again here, so after a horizontal fit the height is measured at
            // the new width.
            GetSizes(rect, 1, rect.Rect.Width, out var min, out var pref, out _);
            rect.SetSize(1, f.VerticalFit == UiFitMode.MinSize ? min : pref, parentSize);
            Recompute(rect, parent);
        }
    }

    static void Recompute(UiRect rect, UiRect? parent)
    {
        if (parent != null && rect.Canvas != null) rect.Compute(parent.Rect, parent.LocalToCanvas, rect.Canvas);
    }
}
