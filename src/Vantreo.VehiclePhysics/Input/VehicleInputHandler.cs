namespace Vantreo.VehiclePhysics;

/// <summary>Source of driver input the handler reads each step while <see cref="VehicleInputHandler.autoSetInput"/> is on.</summary>
public interface IVehicleInputSource
{
    void Read(VehicleInputHandler input);
}

/// <summary>
/// The driver's controls. With <see cref="autoSetInput"/> on, <see cref="source"/> (the keyboard unless set) writes
/// them every step; switch it off and the game writes them itself.
/// </summary>
public sealed class VehicleInputHandler
{
    public bool autoSetInput = true;
    public IVehicleInputSource? source;

    float throttle, brakes, steering, handbrake;
    int shiftRequest;
    int? shiftIntoRequest;

    /// <summary>0..1.</summary>
    public float Throttle { get => throttle; set => throttle = Clean01(value); }

    /// <summary>0..1.</summary>
    public float Brakes { get => brakes; set => brakes = Clean01(value); }

    /// <summary>−1 (left) .. 1 (right).</summary>
    public float Steering { get => steering; set => steering = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

    /// <summary>0..1.</summary>
    public float Handbrake { get => handbrake; set => handbrake = Clean01(value); }

    public bool Boost { get; set; }
    public bool Horn { get; set; }

    /// <summary>Throttle minus brakes, −1..1.</summary>
    public float Vertical
    {
        get => throttle - brakes;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
            throttle = MathF.Max(v, 0f);
            brakes = MathF.Max(-v, 0f);
        }
    }

    /// <summary>Asks for one gear up at the next step.</summary>
    public void ShiftUp() => shiftRequest = 1;

    public void ShiftDown() => shiftRequest = -1;

    /// <summary>Asks for a specific gear at the next step (signed: −1 reverse, 0 neutral, 1 first).</summary>
    public void ShiftInto(int gear) => shiftIntoRequest = gear;

    public void ResetInputs()
    {
        throttle = brakes = steering = handbrake = 0f;
        Boost = Horn = false;
        shiftRequest = 0;
        shiftIntoRequest = null;
    }

    internal void Poll()
    {
        if (autoSetInput) source?.Read(this);
    }

    internal int TakeShiftRequest()
    {
        var r = shiftRequest;
        shiftRequest = 0;
        return r;
    }

    internal int? TakeShiftIntoRequest()
    {
        var r = shiftIntoRequest;
        shiftIntoRequest = null;
        return r;
    }

    static float Clean01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
