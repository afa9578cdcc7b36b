using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// A touch-like pointer in screen pixels (origin top-left, y down). Pointer 0 is the mouse's left button;
/// tests may add more. <see cref="Dragging"/> turns on once the pointer has moved past the drag threshold while down.
/// </summary>
public sealed class Pointer
{
    internal Pointer(int id) => Id = id;

    public int Id { get; }
    /// <summary>The pointer exists this frame (the mouse always does; a touch only while it is on the screen or lifting).</summary>
    public bool Active { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public bool Down { get; internal set; }
    public bool Pressed { get; internal set; }
    public bool Released { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool Dragging { get; internal set; }

    internal Vector2 lastPosition;
    internal bool pendingDown, pendingPress, pendingRelease;
}
