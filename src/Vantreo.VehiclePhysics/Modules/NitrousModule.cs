namespace Vantreo.VehiclePhysics;

/// <summary>Nitrous bottle: while boosting with the throttle open, the engine's power is multiplied by <see cref="powerCoefficient"/> and the charge drains at <see cref="flow"/> per second.</summary>
public sealed class NitrousModule
{
    public bool enabled = true;
    public float capacity = 4f;
    public float charge = 4f;
    public float flow = 0.15f;
    public float powerCoefficient = 1.5f;

    /// <summary>Nitrous is being injected this step.</summary>
    public bool IsBoosting { get; private set; }

    public float PowerMultiplier => IsBoosting ? MathF.Max(powerCoefficient, 0f) : 1f;

    public void Refill() => charge = MathF.Max(capacity, 0f);

    internal void Step(float dt, bool boostInput, float throttle, bool engineRunning)
    {
        if (!float.IsFinite(charge)) charge = 0f;
        IsBoosting = enabled && boostInput && throttle > 0.05f && engineRunning && charge > 0f && capacity > 0f;
        if (!IsBoosting) return;
        charge = MathF.Max(charge - MathF.Max(flow, 0f) * dt, 0f);
    }
}
