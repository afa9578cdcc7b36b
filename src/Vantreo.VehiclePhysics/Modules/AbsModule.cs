namespace Vantreo.VehiclePhysics;

/// <summary>Anti-lock brakes: above <see cref="lowerSpeedThreshold"/> a wheel whose braking slip passes <see cref="slipThreshold"/> (normalised: 1 = the tyre's peak) gets its brake released until it grips again.</summary>
public sealed class AbsModule
{
    public bool enabled = true;

    /// <summary>Speed (m/s) under which ABS does nothing.</summary>
    public float lowerSpeedThreshold = 1f;

    /// <summary>Normalised longitudinal slip at which the brake is released.</summary>
    public float slipThreshold = 0.6f;

    /// <summary>Seconds to release a brake fully, and to build it up again.</summary>
    public float releaseTime = 0.03f;
    public float applyTime = 0.12f;

    /// <summary>ABS released a brake in the last step.</summary>
    public bool IsActive { get; internal set; }
}
