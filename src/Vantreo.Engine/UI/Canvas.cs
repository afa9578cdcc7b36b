using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// The root of a UI tree. A screen overlay is drawn over the 3D view, above canvases with a lower
/// <see cref="SortOrder"/>, and scaled from <see cref="ReferenceResolution"/> (1920×1080) to the window by
/// <see cref="MatchWidthOrHeight"/> and the player's UI scale. A world canvas is a flat panel of
/// <see cref="WorldSize"/> metres placed by its transform (it faces -Z: x right, y up as seen from the front);
/// its units are its root rectangle's size delta.
/// </summary>
public sealed class Canvas : Component
{
    internal readonly UiDrawList drawList = new();
    internal readonly List<UiHit> hits = new();
    UiRect? root;
    UiSystem? system;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;
    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);
    /// <summary>0 scales with the width, 1 with the height, between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Metres across and up, for world canvases.</summary>
    public Vector2 WorldSize { get; set; } = new(1f, 0.5f);

    /// <summary>Screen pixels per canvas unit (screen overlays), including the UI scale.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size { get; private set; }

    public UiRect RootRect => root is { IsDestroyed: false } ? root : root = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>What the canvas drew when it was last built.</summary>
    public UiDrawList DrawList => drawList;

    Vector2 screen = new(1920f, 1080f);

    protected internal override void OnEnable()
    {
        system = UiSystem.Get(Runtime);
        system.Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    public Vector2 CanvasToScreen(Vector2 p) => new(p.X * ScaleFactor, screen.Y - p.Y * ScaleFactor);

    public Vector2 ScreenToCanvas(Vector2 s) => ScaleFactor <= 0f ? Vector2.Zero : new Vector2(s.X / ScaleFactor, (screen.Y - s.Y) / ScaleFactor);

    /// <summary>A canvas point in drawing space: screen pixels, or world metres for world canvases.</summary>
    public Vector3 CanvasToOutput(Vector2 p)
    {
        if (RenderMode == CanvasRenderMode.ScreenOverlay) return new Vector3(CanvasToScreen(p), 0f);
        var mpu = Size.X > 0f ? WorldSize.X / Size.X : 0.01f;
        var mpuY = Size.Y > 0f ? WorldSize.Y / Size.Y : mpu;
        var local = new Vector3((p.X - Size.X * 0.5f) * mpu, (p.Y - Size.Y * 0.5f) * mpuY, 0f);
        return Transform.TransformPoint(local);
    }

    /// <summary>Lays the tree out: rectangles, then layout groups and fitters, then rectangles again.</summary>
    internal void UpdateLayout(UiSystem sys)
    {
        screen = sys.ScreenSize;
        var rootRect = RootRect;
        if (RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            var rw = MathF.Max(1f, ReferenceResolution.X);
            var rh = MathF.Max(1f, ReferenceResolution.Y);
            var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            var logW = MathF.Log2(MathF.Max(1f, screen.X) / rw);
            var logH = MathF.Log2(MathF.Max(1f, screen.Y) / rh);
            ScaleFactor = MathF.Pow(2f, logW + (logH - logW) * m) * sys.UiScale;
            Size = screen / ScaleFactor;
        }
        else
        {
            ScaleFactor = 1f;
            Size = new Vector2(MathF.Max(1f, rootRect.SizeDelta.X), MathF.Max(1f, rootRect.SizeDelta.Y));
        }
        for (var pass = 0; pass < 2; pass++)
        {
            ComputeRects();
            UiLayout.RunLayout(rootRect.SceneObject);
        }
        ComputeRects();
    }

    void ComputeRects()
    {
        var r = RootRect;
        r.ComputeRoot(Size, this);
        var kids = r.Transform.Children;
        for (var i = 0; i < kids.Count; i++) ComputeRects(kids[i].SceneObject, r);
    }

    /// <summary>A canvas further down is a tree of its own: laid out and drawn by itself, not as part of this one.</summary>
    internal static bool IsOwnCanvas(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && c.Enabled && !c.IsDestroyed) return true;
        return false;
    }

    void ComputeRects(SceneObject o, UiRect parent)
    {
        if (!o.ActiveSelf || IsOwnCanvas(o)) return;
        var rect = o.GetComponent<UiRect>() ?? AutoRect(o);
        if (rect == null) return;
        rect.Compute(parent.Rect, parent.LocalToCanvas, this);
        var kids = o.Transform.Children;
        for (var i = 0; i < kids.Count; i++) ComputeRects(kids[i].SceneObject, rect);
    }

    /// <summary>UI components get their rectangle when first laid out, so one added by hand after them is the one used.</summary>
    static UiRect? AutoRect(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic or UiSelectable or UiLayoutGroup or UiScrollView or UiMask or CanvasGroup or UiContentSizeFitter)
                return o.AddComponent<UiRect>();
        return null;
    }

    /// <summary>Fills the draw list and the pointer hit list from the laid-out tree.</summary>
    internal void BuildDrawList(float time)
    {
        drawList.Begin(this);
        hits.Clear();
        Visit(RootRect.SceneObject, 1f, true, true, -1, time);
    }

    void Visit(SceneObject o, float alpha, bool interactable, bool blocks, int clip, float time)
    {
        var rect = o.GetComponent<UiRect>();
        if (rect == null) return;
        UiMask? mask = null;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.Enabled && !g.IsDestroyed)
            {
                if (g.IgnoreParentGroups) { alpha = g.Alpha; interactable = g.Interactable; blocks = g.BlocksPointer; }
                else { alpha *= g.Alpha; interactable &= g.Interactable; blocks &= g.BlocksPointer; }
            }
            else if (c is UiMask m && m.Enabled && !m.IsDestroyed) mask = m;
        }
        drawList.Alpha = alpha;
        drawList.CurrentClip = clip;
        drawList.SetTransform(rect.LocalToCanvas);
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic gr || !gr.Enabled || gr.IsDestroyed) continue;
            if (mask == null || mask.ShowGraphic) gr.Draw(drawList, time);
            if (gr.RaycastTarget && blocks) hits.Add(new UiHit(gr, clip, interactable));
        }
        if (mask != null)
        {
            var b = rect.CanvasBounds;
            Rect screenRect;
            if (RenderMode == CanvasRenderMode.ScreenOverlay)
            {
                var a = CanvasToScreen(new Vector2(b.X, b.YMax));
                screenRect = new Rect(a.X, a.Y, b.Width * ScaleFactor, b.Height * ScaleFactor);
            }
            else screenRect = b;
            if (clip >= 0) screenRect = screenRect.Intersect(drawList.Clips[clip]);
            clip = drawList.AddClip(screenRect);
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed && !IsOwnCanvas(child)) Visit(child, alpha, interactable, blocks, clip, time);
        }
    }

    /// <summary>The topmost hit-testable graphic under a screen point, or null.</summary>
    internal bool Raycast(Vector2 screenPoint, out UiHit hit)
    {
        hit = default;
        if (RenderMode != CanvasRenderMode.ScreenOverlay) return false;
        var cp = ScreenToCanvas(screenPoint);
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.Graphic.IsDestroyed || !h.Graphic.IsActiveAndEnabled) continue;
            if (h.Clip >= 0 && h.Clip < drawList.Clips.Count && !drawList.Clips[h.Clip].Contains(screenPoint)) continue;
            var r = h.Graphic.Rect;
            if (!Matrix3x2.Invert(r.LocalToCanvas, out var inv)) continue;
            if (!h.Graphic.HitTest(Vector2.Transform(cp, inv))) continue;
            hit = h;
            return true;
        }
        return false;
    }
}

internal readonly record struct UiHit(UiGraphic Graphic, int Clip, bool Interactable);
