using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// The automatic input source: W/S or the arrow keys for throttle and brakes, A/D or the arrows for steering,
/// Space for the handbrake, Left Shift for boost, H for the horn, E and Q to shift up and down.
/// </summary>
public sealed class KeyboardVehicleInput : IVehicleInputSource
{
    readonly InputState keys;

    public KeyboardVehicleInput(InputState keys) => this.keys = keys;

    public void Read(VehicleInputHandler input)
    {
        input.Throttle = keys.GetKey(Key.W) || keys.GetKey(Key.Up) ? 1f : 0f;
        input.Brakes = keys.GetKey(Key.S) || keys.GetKey(Key.Down) ? 1f : 0f;
        var left = keys.GetKey(Key.A) || keys.GetKey(Key.Left);
        var right = keys.GetKey(Key.D) || keys.GetKey(Key.Right);
        input.Steering = (right ? 1f : 0f) - (left ? 1f : 0f);
        input.Handbrake = keys.GetKey(Key.Space) ? 1f : 0f;
        input.Boost = keys.GetKey(Key.LeftShift);
        input.Horn = keys.GetKey(Key.H);
        if (keys.GetKeyDown(Key.E)) input.ShiftUp();
        if (keys.GetKeyDown(Key.Q)) input.ShiftDown();
    }
}
