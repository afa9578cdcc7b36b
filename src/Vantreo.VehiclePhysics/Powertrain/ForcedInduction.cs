using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

public enum ForcedInductionType { Turbocharger, Supercharger }

/// <summary>Turbocharger or supercharger: multiplies the engine's power by up to <see cref="powerGainMultiplier"/> as boost builds.</summary>
public sealed class ForcedInduction
{
    public bool useForcedInduction;
    public ForcedInductionType type = ForcedInductionType.Turbocharger;

    /// <summary>Power multiplier at full boost (1 = no gain).</summary>
    public float powerGainMultiplier = 1f;

    /// <summary>Seconds for boost to build from nothing to full; 0 builds at once.</summary>
    public float spoolUpTime = 0.3f;

    /// <summary>With a wastegate the boost is vented the moment the throttle closes; without one it bleeds down.</summary>
    public bool hasWastegate = true;

    /// <summary>Boost, 0..1.</summary>
    public float Boost { get; private set; }

    /// <summary>Power multiplier this step.</summary>
    public float PowerMultiplier => useForcedInduction ? 1f + (MathF.Max(powerGainMultiplier, 0f) - 1f) * Boost : 1f;

    internal void Step(float dt, float throttle, float rpmFraction)
    {
        if (!useForcedInduction) { Boost = 0f; return; }
        rpmFraction = MathUtil.Clamp01(rpmFraction);
        throttle = MathUtil.Clamp01(throttle);
        var target = type == ForcedInductionType.Supercharger
            ? rpmFraction * (0.25f + 0.75f * throttle)
            : throttle * MathUtil.Clamp01(rpmFraction * 1.6f - 0.1f);
        if (type == ForcedInductionType.Turbocharger && hasWastegate && throttle < 0.05f) { Boost = 0f; return; }
        var time = type == ForcedInductionType.Supercharger ? 0.05f : spoolUpTime;
        var rate = time <= 1e-4f ? 1f : MathUtil.Clamp01(dt / time);
        if (!float.IsFinite(rate)) rate = 1f;
        Boost = MathUtil.Clamp01(Boost + (target - Boost) * rate);
    }

    internal void Reset() => Boost = 0f;
}
