using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Frame orders (<see cref="FrameOrderAttribute"/>) of the game's components that read, in the same frame, what another
/// one wrote: the input manager writes the driven vehicle's input, the vehicle adds its drift steering to it and moves,
/// the camera follows the vehicle, and what is drawn over the view (the HUD, floating icons) looks at the camera.
/// Everything else runs at 0, with the vehicles, in the order it was enabled.
/// </summary>
public static class GameFrameOrder
{
    public const int Input = -100;
    public const int Vehicle = 0;
    public const int Camera = 100;
    public const int Hud = 200;
}
