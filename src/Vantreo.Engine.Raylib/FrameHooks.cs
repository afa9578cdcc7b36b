namespace Vantreo.Engine.Raylib;

/// <summary>
/// Places in the desktop frame where backend modules (UI, input, audio) plug in. The desktop host calls them in
/// this order each frame: <see cref="PollInput"/> → runtime tick → <see cref="AfterTick"/> → per camera
/// { 3D pass; <see cref="World3D"/> inside the camera's 3D mode } → <see cref="Screen2D"/> → present.
/// </summary>
public static class FrameHooks
{
    /// <summary>Reads devices into <see cref="InputState"/> before the game's frame.</summary>
    public static readonly List<Action<Runtime>> PollInput = new();

    /// <summary>After the game's frame: audio mixing, uploads.</summary>
    public static readonly List<Action<Runtime>> AfterTick = new();

    /// <summary>Inside each camera's 3D mode after the scene is drawn (world-space canvases, debug lines).</summary>
    public static readonly List<Action<Runtime, Camera>> World3D = new();

    /// <summary>Screen-space drawing after every camera (the UI canvases).</summary>
    public static readonly List<Action<Runtime>> Screen2D = new();

    /// <summary>Called once when the window closes, before the process ends.</summary>
    public static readonly List<Action<Runtime>> Shutdown = new();
}
