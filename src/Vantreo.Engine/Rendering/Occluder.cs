using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A solid box (a building's body) that hides what stands behind it from the camera. Put it wholly inside the real
/// walls: whatever it covers on screen is taken as covered by the walls too. Still things only; nothing is drawn.
/// </summary>
public sealed class Occluder : Component
{
    internal int listIndex = -1;
    OccluderSet? set;

    /// <summary>The box's middle in the object's own frame.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box's size in the object's own frame.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    protected internal override void OnEnable()
    {
        set = OccluderSet.For(Scene);
        set.Add(this);
    }

    protected internal override void OnDisable()
    {
        set?.Remove(this);
        set = null;
    }
}

/// <summary>The enabled occluders of one scene.</summary>
public sealed class OccluderSet
{
    internal readonly List<Occluder> items = new();

    public static OccluderSet For(Scene scene) => scene.GetService(static _ => new OccluderSet());

    public IReadOnlyList<Occluder> Occluders => items;

    internal void Add(Occluder o)
    {
        if (o.listIndex >= 0) return;
        o.listIndex = items.Count;
        items.Add(o);
    }

    // swap-remove: the last one takes the hole
    internal void Remove(Occluder o)
    {
        var i = o.listIndex;
        if (i < 0 || i >= items.Count || items[i] != o) { o.listIndex = -1; return; }
        var last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].listIndex = i;
        }
        items.RemoveAt(last);
        o.listIndex = -1;
    }
}
