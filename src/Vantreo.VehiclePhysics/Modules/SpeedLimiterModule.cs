namespace Vantreo.VehiclePhysics;

/// <summary>Closes the throttle as the vehicle nears <see cref="speedLimit"/> (m/s; 0 = off) so it settles at the limit and stays under it.</summary>
public sealed class SpeedLimiterModule
{
    public bool enabled = true;
    public float speedLimit;

    /// <summary>Speed band (m/s) below the limit over which the throttle is closed.</summary>
    public float band = 0.6f;

    public bool IsLimiting { get; private set; }

    internal float Apply(float throttle, float speed)
    {
        IsLimiting = false;
        if (!enabled || !(speedLimit > 0f) || !float.IsFinite(speedLimit)) return throttle;
        var room = (speedLimit - MathF.Abs(speed)) / MathF.Max(band, 0.01f);
        var cap = Math.Clamp(room, 0f, 1f);
        if (cap < throttle)
        {
            IsLimiting = true;
            return cap;
        }
        return throttle;
    }
}
