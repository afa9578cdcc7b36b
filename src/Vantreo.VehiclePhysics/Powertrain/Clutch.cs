using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// Automatic clutch between engine and gearbox. It starts to bite half-way between idle and
/// <see cref="engagementRPM"/> and is fully engaged at that RPM; the engagement curve shapes the bite and
/// <see cref="slipTorque"/> is the most it can pass when fully engaged.
/// </summary>
public sealed class Clutch
{
    public float engagementRPM = 1100f;
    public float slipTorque = 9999f;

    /// <summary>Engagement (0..1) over the clutch pedal travel (0 = open, 1 = fully up).</summary>
    public Curve engagementCurve = Curve.Linear(0f, 0f, 1f, 1f);

    public float inertia = 0.01f;

    /// <summary>How much higher (RPM) the clutch lets the engine rev before it bites at full throttle, for a clean launch.</summary>
    public float launchRPM = 500f;

    /// <summary>0 = open, 1 = fully engaged.</summary>
    public float Engagement { get; private set; }

    /// <summary>Torque passed this step (N·m, from the engine side).</summary>
    public float Torque { get; internal set; }

    public bool IsSlipping { get; internal set; }

    internal void Update(VehicleEngine engine, bool open, float throttle)
    {
        if (open) { Engagement = 0f; return; }
        if (engine.engineType == EngineType.Electric) { Engagement = 1f; return; }
        var idle = engine.idleRPM;
        var window = MathF.Max(engagementRPM - idle, 20f) + MathF.Max(launchRPM, 0f) * MathUtil.Clamp01(throttle);
        var start = idle + window * 0.5f;
        var travel = MathUtil.Clamp01((engine.RPM - start) / (window * 0.5f));
        var e = engagementCurve.Evaluate(travel);
        Engagement = float.IsFinite(e) ? MathUtil.Clamp01(e) : 0f;
    }

    internal float Capacity => MathF.Max(slipTorque, 0f) * Engagement;
}
