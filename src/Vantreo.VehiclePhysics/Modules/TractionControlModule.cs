namespace Vantreo.VehiclePhysics;

/// <summary>
/// Traction control: while a driven wheel spins past <see cref="slipThreshold"/> (normalised longitudinal slip: 0.5 at
/// the tyre's peak, 1 spinning) the throttle is closed down, and opened again once the tyres grip. Off unless enabled.
/// </summary>
public sealed class TractionControlModule
{
    public bool enabled;

    /// <summary>Normalised slip of the driven wheels at which the throttle is cut.</summary>
    public float slipThreshold = 0.7f;

    /// <summary>Seconds to close the throttle fully, and to open it again.</summary>
    public float cutTime = 0.1f;
    public float restoreTime = 0.1f;

    /// <summary>The throttle is never cut below this share.</summary>
    public float minThrottle = 0.4f;

    /// <summary>Share (0..1) of the throttle traction control lets through now.</summary>
    public float ThrottleShare { get; private set; } = 1f;

    /// <summary>Traction control cut the throttle in the last step.</summary>
    public bool IsActive { get; private set; }

    internal float Apply(float throttle, float drivenSlip, float dt)
    {
        if (!enabled || !float.IsFinite(drivenSlip))
        {
            ThrottleShare = 1f;
            IsActive = false;
            return throttle;
        }
        var floor = Math.Clamp(float.IsFinite(minThrottle) ? minThrottle : 0f, 0f, 1f);
        if (drivenSlip > slipThreshold)
            ThrottleShare = MathF.Max(ThrottleShare - dt / MathF.Max(cutTime, 1e-3f), floor);
        else
            ThrottleShare = MathF.Min(ThrottleShare + dt / MathF.Max(restoreTime, 1e-3f), 1f);
        IsActive = ThrottleShare < 1f && throttle > 0f;
        return throttle * ThrottleShare;
    }

    internal void ResetState()
    {
        ThrottleShare = 1f;
        IsActive = false;
    }
}
