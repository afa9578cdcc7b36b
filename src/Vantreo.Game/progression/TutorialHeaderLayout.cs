using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Keeps the tutorial header off the screens that open over its row on the left (the store's card, the tuning
/// garage's list): under the minimap while none is up, against the right edge beside the screen while one is, and
/// narrower if the canvas leaves less room there. The minimap sits on the HUD, which scales with the window's height
/// alone: the header follows its bottom edge on screen, so other window shapes do not slide the two together.
/// </summary>
public sealed class TutorialHeaderLayout : GameComponent
{
    /// <summary>Space kept between the header and a screen, and to the canvas's right edge.</summary>
    public const float Gap = 40f;
    /// <summary>Space kept under the minimap.</summary>
    public const float MinimapGap = 20f;

    public UiRect? header;
    /// <summary>Panels the header must not cover; each hangs, by a point anchor, from a screen that fills the canvas.</summary>
    public readonly List<UiRect> keepClearOf = new();

    // placed as it shows too, so a header shown over an open screen never draws a frame in its way
    protected override void OnEnable() => Place();

    protected override void OnLateFrame() => Place();

    /// <summary>Sets the header's place and width for what is open now.</summary>
    public void Place()
    {
        if (header == null) return;
        var canvas = header.Canvas?.Size ?? new Vector2(1920f, 1080f);
        var size = TutorialPanels.HeaderSize;
        var left = TutorialPanels.HeaderPosition.X;
        var top = canvas.Y + TutorialPanels.HeaderPosition.Y;
        if (header.Canvas is { } own && MinimapFrame() is { Canvas: { } hud } frame)
        {
            var onScreen = hud.CanvasToScreen(new Vector2(0f, frame.CanvasBounds.Y));
            top = MathF.Min(top, own.ScreenToCanvas(onScreen).Y - MinimapGap);
        }
        var bottom = top - size.Y;
        var moved = false;
        for (var i = 0; i < keepClearOf.Count; i++)
        {
            var r = keepClearOf[i];
            if (r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) continue;
            // worked out from the panel's own placement: one just opened has not been laid out yet
            var b = PlacedBounds(r, canvas);
            if (b.Y >= top || b.YMax <= bottom || b.X >= left + size.X || b.XMax <= left) continue;
            left = MathF.Max(left, b.XMax + Gap);
            moved = true;
        }
        if (moved) left = MathF.Max(left, canvas.X - Gap - size.X);
        var width = MathF.Min(size.X, canvas.X - Gap - left);
        header.AnchoredPosition = new Vector2(left, top - canvas.Y);
        header.SizeDelta = new Vector2(width, size.Y);
    }

    // the small map's frame once the HUD has laid it out; where it was last laid out while the HUD hides
    UiRect? MinimapFrame()
    {
        var mask = Game?.minimap?.smallMapMask;
        var frame = mask?.Transform.Parent?.SceneObject.GetComponent<UiRect>();
        return frame != null && !frame.IsDestroyed && frame.Size.Y > 0f ? frame : null;
    }

    /// <summary>The canvas rectangle of a point-anchored panel whose parent fills the canvas.</summary>
    public static Rect PlacedBounds(UiRect r, Vector2 canvas)
    {
        var anchor = canvas * r.AnchorMin;
        var pivot = anchor + r.AnchoredPosition;
        var min = pivot - r.Pivot * r.SizeDelta;
        return new Rect(min.X, min.Y, r.SizeDelta.X, r.SizeDelta.Y);
    }
}
