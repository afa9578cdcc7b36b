namespace Vantreo.Engine;

/// <summary>
/// Base of the controls that react to the pointer. Not interactable (its own flag, or a canvas group above with
/// interactable off) means it gets no pointer events at all.
/// </summary>
public abstract class UiSelectable : Component
{
    UiRect? rect;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the control tints <see cref="TargetGraphic"/> by its state.</summary>
    public bool TintByState { get; set; } = true;
    /// <summary>The graphic that shows the state; the object's own graphic when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The object's rectangle (added when missing).</summary>
    public UiRect Rect => rect is { IsDestroyed: false } ? rect : rect = GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Held down by a pointer right now.</summary>
    public bool IsPressed { get; protected set; }

    /// <summary>A pointer is over it.</summary>
    public bool IsPointerOver { get; protected set; }

    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    protected internal override void OnLateFrame()
    {
        if (!TintByState) return;
        var g = TargetGraphic ?? GetComponent<UiGraphic>();
        if (g == null) return;
        g.StateTint = !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : IsPointerOver ? HighlightedTint : NormalTint;
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsPointerOver = false;
        if (TintByState && (TargetGraphic ?? GetComponent<UiGraphic>()) is { } g) g.StateTint = DisabledTint;
    }
}
