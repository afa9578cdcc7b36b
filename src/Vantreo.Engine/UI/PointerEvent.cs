using System.Numerics;

namespace Vantreo.Engine;

/// <summary>What a pointer did, handed to the pointer handlers. One object per pointer, reused every frame.</summary>
public sealed class PointerEvent
{
    internal PointerEvent(int id) => PointerId = id;

    /// <summary>0 for the mouse (and the first touch), 1.. for extra touches.</summary>
    public int PointerId { get; }
    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The pointer has moved past the drag threshold since it went down.</summary>
    public bool Dragging { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>Whether dragging waits for the drag threshold; reset to true at every press.</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>The object that received the pointer-down, if any.</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The topmost object under the pointer.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The canvas the pointer is over.</summary>
    public Canvas? Canvas { get; internal set; }
}
