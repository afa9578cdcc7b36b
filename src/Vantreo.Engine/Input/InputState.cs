namespace Vantreo.Engine;

/// <summary>Keys, axes, pointer and gamepads as seen by the game this frame. The backend or a test fills it.</summary>
public sealed class InputState
{
    /// <summary>Called by the runtime at the start of each frame, after the backend has polled.</summary>
    internal void BeginFrame() { }

    /// <summary>Called at the end of each frame; clears the per-frame pressed/released edges.</summary>
    internal void EndFrame() { }
}
