using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// The UI of one runtime: its canvases, fonts and inline sprites, the screen size and player's UI scale, and the
/// pointer routing. At the start of every frame (after input is read) it lays the canvases out and sends pointer
/// events: enter/exit to the element under the pointer, down/up to the pressed element, a click when the pointer
/// comes up over the element it went down on without having been dragged past the threshold, and drag events to
/// the first drag handler above the pressed element (a scroll view behind a button, say). The topmost hit-testable
/// graphic takes the pointer; elements under a non-interactable canvas group get no events, groups that do not
/// block the pointer let it through.
/// </summary>
public sealed class UiSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly PointerState[] states = new PointerState[InputState.MaxPointers];
    readonly Runtime runtime;
    bool sortDirty = true;
    float uiScale = 1f;
    SpriteSheet? sprites;
    int atlasVersion = -1;

    sealed class PointerState
    {
        public PointerState(int id) => Event = new PointerEvent(id);
        public readonly PointerEvent Event;
        public Component? Hover, Down, Click, Drag;
        public bool Dragging, Eligible, WasDown;
    }

    UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        for (var i = 0; i < states.Length; i++) states[i] = new PointerState(i);
        runtime.Input.FrameStarted += OnFrameStarted;
    }

    /// <summary>The UI system of a runtime (made on first use).</summary>
    public static UiSystem Get(Runtime runtime)
    {
        var s = runtime.GetService<UiSystem>();
        if (s != null) return s;
        s = new UiSystem(runtime);
        runtime.SetService(s);
        return s;
    }

    Vector2 screenSize = new(1920f, 1080f);
    bool builtSinceFrame;

    /// <summary>Window size in pixels; the desktop backend sets it every frame (1920×1080 without a window).</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 1f || value.Y < 1f) return;
            if (value != screenSize) builtSinceFrame = false;
            screenSize = value;
        }
    }

    /// <summary>The player's interface scale, 0.5..1.5 (50–150 %).</summary>
    public float UiScale
    {
        get => uiScale;
        set
        {
            if (!float.IsFinite(value)) return;
            uiScale = Math.Clamp(value, 0.5f, 1.5f);
        }
    }

    public FontSet Fonts { get; set; } = FontSet.CreatePlaceholder();

    /// <summary>Named sprites for inline text sprites and icons; the generated icon atlas (redrawn after new registrations) unless replaced.</summary>
    public SpriteSheet Sprites
    {
        get
        {
            if (sprites == null || (atlasVersion >= 0 && atlasVersion != IconAtlas.Version))
            {
                atlasVersion = IconAtlas.Version;
                sprites = IconAtlas.Generate();
            }
            return sprites;
        }
        set
        {
            sprites = value;
            atlasVersion = -1;
        }
    }

    /// <summary>Canvases in drawing order (lowest sort order first, world canvases before screen overlays).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (sortDirty) Sort();
            return sorted;
        }
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        sortDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        sortDirty = true;
        foreach (var s in states)
        {
            if (s.Hover != null && s.Hover.Scene == c.Scene && !s.Hover.IsActiveAndEnabled) s.Hover = null;
        }
    }

    void Sort()
    {
        sorted.Clear();
        sorted.AddRange(canvases);
        // insertion sort keeps equal orders in registration order and allocates nothing
        for (var i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var j = i - 1;
            while (j >= 0 && Key(sorted[j]) > Key(c)) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        sortDirty = false;

        static long Key(Canvas c) => (c.RenderMode == CanvasRenderMode.World ? 0L : 1L << 40) + c.SortOrder;
    }

    /// <summary>Marks the drawing order stale (after changing a canvas's sort order or mode).</summary>
    public void SortOrderChanged() => sortDirty = true;

    /// <summary>Lays out every canvas and rebuilds its draw list (the backend calls this right before drawing).</summary>
    public void Rebuild()
    {
        builtSinceFrame = true;
        var time = runtime.Clock.UnscaledTime;
        var list = Canvases;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.UpdateLayout(this);
                c.BuildDrawList(time);
            }
            catch (Exception e) { Log.Exception(e, $"laying out canvas '{c.Name}'"); }
        }
    }

    void OnFrameStarted()
    {
        sortDirty = true;
        // the pointer is routed against what was drawn last; lay out again only if nothing was drawn since
        if (!builtSinceFrame) Rebuild();
        builtSinceFrame = false;
        for (var i = 0; i < states.Length; i++) Route(runtime.Input.GetPointer(i), states[i]);
    }

    /// <summary>The topmost graphic under a screen point over all screen canvases, or null.</summary>
    public UiGraphic? Raycast(Vector2 screenPoint) => Raycast(screenPoint, out var hit, out _) ? hit.Graphic : null;

    /// <summary>Whether the pointer is over any hit-testable UI (so the game can ignore that touch).</summary>
    public bool IsPointerOverUi(int pointerId = 0) => Raycast(runtime.Input.GetPointer(pointerId).Position) != null;

    bool Raycast(Vector2 p, out UiHit hit, out Canvas? canvas)
    {
        var list = Canvases;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.Raycast(p, out hit)) { canvas = c; return true; }
        }
        hit = default;
        canvas = null;
        return false;
    }

    enum EventKind { InitializeDrag, Enter, Exit, Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

    void Route(Pointer p, PointerState s)
    {
        var e = s.Event;
        if (!p.Active && !s.WasDown && s.Hover == null) return;
        var over = Raycast(p.Position, out var hit, out var canvas);
        e.Position = p.Position;
        e.Delta = p.Delta;
        e.Dragging = p.Dragging;
        e.Hovered = over ? hit.Graphic.SceneObject : null;
        e.Canvas = canvas;
        e.ScrollDelta = Vector2.Zero;
        var start = over && hit.Interactable ? hit.Graphic.SceneObject : null;

        // hover
        var hover = p.Active ? Find<IPointerEnterHandler>(start) ?? Find<IPointerExitHandler>(start) : null;
        if (hover != s.Hover)
        {
            if (s.Hover != null && Alive(s.Hover)) Dispatch(s.Hover, EventKind.Exit, e);
            s.Hover = hover;
            if (hover != null) Dispatch(hover, EventKind.Enter, e);
        }

        if (p.Pressed)
        {
            e.PressPosition = p.PressPosition;
            s.Dragging = false;
            s.Eligible = true;
            s.Click = Find<IPointerClickHandler>(start);
            s.Down = Find<IPointerDownHandler>(start) ?? s.Click;
            s.Drag = Find<IDragHandler>(start) ?? Find<IBeginDragHandler>(start);
            e.PressTarget = s.Down?.SceneObject ?? start;
            e.UseDragThreshold = true;
            if (s.Drag is IInitializeDragHandler) Dispatch(s.Drag, EventKind.InitializeDrag, e);
            if (s.Down != null) Dispatch(s.Down, EventKind.Down, e);
        }

        var tracking = s.WasDown || p.Pressed;
        if ((p.Down || p.Released) && tracking)
        {
            if (p.Dragging) s.Eligible = false;
            var moved = p.Dragging || (!e.UseDragThreshold && p.Position != p.PressPosition);
            if (moved && !s.Dragging && s.Drag != null && Alive(s.Drag))
            {
                s.Dragging = true;
                Dispatch(s.Drag, EventKind.BeginDrag, e);
            }
            if (s.Dragging && p.Delta != Vector2.Zero && s.Drag != null && Alive(s.Drag)) Dispatch(s.Drag, EventKind.Drag, e);
        }

        if (p.Released && tracking)
        {
            if (s.Down != null && Alive(s.Down)) Dispatch(s.Down, EventKind.Up, e);
            var clickNow = Find<IPointerClickHandler>(start);
            if (s.Eligible && s.Click != null && clickNow == s.Click && Alive(s.Click)) Dispatch(s.Click, EventKind.Click, e);
            if (s.Dragging && s.Drag != null && Alive(s.Drag)) Dispatch(s.Drag, EventKind.EndDrag, e);
            s.Down = s.Click = s.Drag = null;
            s.Dragging = false;
            e.PressTarget = null;
        }
        s.WasDown = p.Down;

        if (p.Id == 0 && runtime.Input.MouseWheel != Vector2.Zero && Find<IScrollHandler>(start) is { } scroll)
        {
            e.ScrollDelta = runtime.Input.MouseWheel;
            Dispatch(scroll, EventKind.Scroll, e);
        }
    }

    static void Dispatch(Component target, EventKind kind, PointerEvent e)
    {
        try
        {
            switch (kind)
            {
                case EventKind.InitializeDrag: (target as IInitializeDragHandler)?.OnInitializeDrag(e); break;
                case EventKind.Enter: (target as IPointerEnterHandler)?.OnPointerEnter(e); break;
                case EventKind.Exit: (target as IPointerExitHandler)?.OnPointerExit(e); break;
                case EventKind.Down: (target as IPointerDownHandler)?.OnPointerDown(e); break;
                case EventKind.Up: (target as IPointerUpHandler)?.OnPointerUp(e); break;
                case EventKind.Click: (target as IPointerClickHandler)?.OnPointerClick(e); break;
                case EventKind.BeginDrag: (target as IBeginDragHandler)?.OnBeginDrag(e); break;
                case EventKind.Drag: (target as IDragHandler)?.OnDrag(e); break;
                case EventKind.EndDrag: (target as IEndDragHandler)?.OnEndDrag(e); break;
                case EventKind.Scroll: (target as IScrollHandler)?.OnScroll(e); break;
            }
        }
        catch (Exception ex) { Log.Exception(ex, $"pointer {kind} of {target}"); }
    }

    static bool Alive(Component c) => !c.IsDestroyed && c.IsActiveAndEnabled;

    /// <summary>The first enabled component implementing <typeparamref name="T"/> from <paramref name="o"/> up; a control that is not interactable stops the search.</summary>
    static Component? Find<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not T || !c.IsActiveAndEnabled) continue;
                if (c is UiSelectable sel && !sel.IsInteractable()) return null;
                return c;
            }
        }
        return null;
    }
}
