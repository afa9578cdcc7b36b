using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A place's marker for the minimap and the big map: the picture shown in its slot, and the object it marks. The
/// marker shows only while <see cref="reference"/> is active in the scene.
/// </summary>
public class MapIcon : Component
{
    public Sprite? icon;
    public Color color = Color.White;
    /// <summary>The slot turns with the place's heading (vehicles, the player).</summary>
    public bool dynamic;
    /// <summary>This is the player's own marker.</summary>
    public bool player;
    /// <summary>The place can be picked as a route or fast-travel target.</summary>
    public bool gps;
    /// <summary>A badge on the slot, set by whoever owns the place (a house's rented state).</summary>
    public Sprite? spriteStatus;
    public SceneObject? reference;
    /// <summary>The marker shows while this is active (a place's zone, hidden while the place is closed); the reference when not set.</summary>
    public SceneObject? visibleWith;
    /// <summary>Where the marker sits and where fast travel goes; the reference's own transform when not set.</summary>
    public Transform? referenceTransform;

    /// <summary>The point the marker stands for: <see cref="referenceTransform"/> when it belongs to the reference, else the reference itself.</summary>
    public Transform? At
    {
        get
        {
            if (reference == null || reference.IsDestroyed) return null;
            var t = referenceTransform;
            // a stale point from an earlier selection must not stand in for a new reference
            for (var p = t; p != null; p = p.Parent)
                if (p == reference.Transform) return t!.SceneObject.IsDestroyed ? reference.Transform : t;
            return reference.Transform;
        }
    }
}
