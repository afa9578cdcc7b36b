using System.Numerics;

namespace Vantreo.Engine;

/// <summary>Something a canvas draws in its object's rectangle, and that the pointer can hit.</summary>
public abstract class UiGraphic : Component
{
    UiRect? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so stop at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Optional look applied to the colour while drawing.</summary>
    public UiMaterial? Material { get; set; }

    /// <summary>The object's rectangle (added when missing; an object being destroyed keeps the one it had).</summary>
    public UiRect Rect => rect is { IsDestroyed: false } ? rect : rect = GetComponent<UiRect>() ?? LastRect() ?? SceneObject.AddComponent<UiRect>();

    // nothing can be added to an object on its way out, and its own code may still move it as it is disabled
    UiRect? LastRect()
    {
        if (!SceneObject.IsDestroyed) return null;
        if (rect != null) return rect;
        foreach (var c in SceneObject.Components)
            if (c is UiRect r) return r;
        return null;
    }

    /// <summary>Multiplied into the colour while drawing; a control's state tint (pressed, disabled…) goes here.</summary>
    public Color StateTint { get; set; } = Color.White;

    internal void Draw(UiDrawList list, float time)
    {
        var c = Material == null ? Color : Material.Apply(Color, time);
        if (StateTint != Color.White) c *= StateTint;
        Populate(list, c);
    }

    /// <summary>Adds the graphic's quads in its rectangle's own space.</summary>
    protected abstract void Populate(UiDrawList list, Color color);

    /// <summary>Whether a point of the rectangle's own space hits the graphic.</summary>
    public virtual bool HitTest(Vector2 local) => Rect.Rect.Contains(local);
}
