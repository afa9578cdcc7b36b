namespace Vantreo.VehiclePhysics;

/// <summary>
/// Fuel tank. Burns <see cref="idleConsumption"/> litres per hour while the engine runs, plus the fuel the engine's
/// power needs at <see cref="efficiency"/> (share of the fuel's energy turned into work), all times
/// <see cref="consumptionMultiplier"/>. The engine stops and cannot start while the tank is dry.
/// </summary>
public sealed class FuelModule
{
    /// <summary>Energy in one litre of fuel (kJ).</summary>
    public const float EnergyPerLitre = 34200f;

    public bool enabled = true;
    public float capacity = 50f;
    public float amount = 50f;
    public float efficiency = 0.3f;
    public float idleConsumption = 0.5f;
    public float consumptionMultiplier = 1f;

    bool wasEmpty;

    /// <summary>Raised once when the tank runs dry.</summary>
    public event Action? OutOfFuel;

    /// <summary>Litres per second at the last step.</summary>
    public float ConsumptionPerSecond { get; private set; }

    public float FuelPercentage => capacity > 0f ? Math.Clamp(amount / capacity, 0f, 1f) : 0f;

    public bool IsEmpty => enabled && !(amount > 0f);

    public void Refill() => Refill(capacity);

    public void Refill(float litres)
    {
        if (!float.IsFinite(litres)) return;
        amount = Math.Clamp(amount + litres, 0f, MathF.Max(capacity, 0f));
        if (amount > 0f) wasEmpty = false;
    }

    internal void Step(float dt, bool engineRunning, float powerKw)
    {
        if (!float.IsFinite(amount)) amount = 0f;
        if (!enabled) { ConsumptionPerSecond = 0f; return; }
        var rate = 0f;
        if (engineRunning)
        {
            var work = MathF.Max(powerKw, 0f) / (MathF.Max(efficiency, 0.01f) * EnergyPerLitre);
            rate = (MathF.Max(idleConsumption, 0f) / 3600f + work) * MathF.Max(consumptionMultiplier, 0f);
        }
        if (!float.IsFinite(rate)) rate = 0f;
        ConsumptionPerSecond = rate;
        amount = MathF.Max(amount - rate * dt, 0f);
        if (amount <= 0f && !wasEmpty)
        {
            wasEmpty = true;
            OutOfFuel?.Invoke();
        }
        else if (amount > 0f) wasEmpty = false;
    }
}
