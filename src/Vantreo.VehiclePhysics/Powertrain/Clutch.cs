using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// Automatic clutch between engine and gearbox. It starts to bite half-way between idle and <see cref="engagementRPM"/>
/// (higher by up to <see cref="launchRPM"/> on the throttle) and is fully engaged at that RPM; the engagement curve
/// shapes the bite and <see cref="slipTorque"/> is the most it can pass when fully engaged. Taking up the load it
/// passes a rising share of the engine's torque, so on the throttle the engine keeps revving while the car starts to
/// move, and it slips rather than pull the engine below <see cref="HoldRPM"/> — on the throttle the engine's launch
/// point, where it makes nearly its peak torque — so a launch pulls instead of bogging down near idle.
/// </summary>
public sealed class Clutch
{
    const float RadToRpm = 60f / (2f * MathF.PI);

    public float engagementRPM = 1100f;
    public float slipTorque = 9999f;

    /// <summary>Engagement (0..1) over the clutch pedal travel (0 = open, 1 = fully up).</summary>
    public Curve engagementCurve = Curve.Linear(0f, 0f, 1f, 1f);

    public float inertia = 0.01f;

    /// <summary>How much higher (RPM) the clutch lets the engine rev before it bites at full throttle, at least; the engine's own launch point raises it further.</summary>
    public float launchRPM = 500f;

    /// <summary>0 = open, 1 = fully engaged.</summary>
    public float Engagement { get; private set; }

    /// <summary>Torque passed this step (N·m, from the engine side).</summary>
    public float Torque { get; internal set; }

    public bool IsSlipping { get; internal set; }

    /// <summary>Engine RPM at which the clutch starts to bite this step.</summary>
    public float BiteRPM { get; private set; }

    /// <summary>Engine RPM below which the clutch slips rather than pull the engine down (the launch point on the throttle).</summary>
    public float HoldRPM { get; private set; }

    bool open, electric;
    float travelRPM;

    internal void Update(VehicleEngine engine, bool open, float throttle, bool launch = true)
    {
        this.open = open;
        electric = engine.engineType == EngineType.Electric;
        var idle = MathF.Max(engine.idleRPM, 0f);
        var t = MathUtil.Clamp01(throttle);
        var window = MathF.Max(engagementRPM - idle, 20f) + MathF.Max(launchRPM, 0f) * t;
        var start = idle + window * 0.5f;
        BiteRPM = float.IsFinite(start) ? start : idle;
        travelRPM = MathF.Max(window * 0.5f, 10f);
        // on the throttle the clutch takes up the load progressively and only holds the engine once it is up where it
        // makes its torque
        // (pulling away forwards; reversing is manoeuvring, and takes up at the bite point)
        var point = launch ? engine.LaunchRPM : 0f;
        var hold = BiteRPM;
        if (point > hold && float.IsFinite(point)) hold += (MathF.Min(point, engine.revLimiterRPM * 0.8f) - hold) * t;
        HoldRPM = hold;
        Evaluate(engine.RPM);
    }

    /// <summary>Engagement at an engine RPM (re-evaluated every drivetrain sub-step).</summary>
    internal void Evaluate(float rpm)
    {
        if (open) { Engagement = 0f; return; }
        if (electric) { Engagement = 1f; return; }
        var travel = MathUtil.Clamp01((rpm - BiteRPM) / travelRPM);
        var e = engagementCurve.Evaluate(travel);
        Engagement = float.IsFinite(e) ? MathUtil.Clamp01(e) : 0f;
    }

    internal float Capacity => MathF.Max(slipTorque, 0f) * Engagement;

    /// <summary>
    /// Most torque the clutch takes from the engine in a sub-step: a share of the engine's torque rising from the bite
    /// point to the hold point (the engine keeps revving while the car starts to move), then all of it, but never so
    /// much that the engine is pulled below the hold point. No limit for an electric motor.
    /// </summary>
    internal float HoldLimit(float engineTorque, float engineOmega, float engineInertia, float h)
    {
        if (electric) return float.MaxValue;
        var rpm = engineOmega * RadToRpm;
        float limit;
        if (rpm < HoldRPM)
            limit = HoldRPM > BiteRPM + 1f ? engineTorque * MathUtil.Clamp01((rpm - BiteRPM) / (HoldRPM - BiteRPM)) : engineTorque;
        else
            limit = engineTorque + (engineOmega - HoldRPM / RadToRpm) * engineInertia / MathF.Max(h, 1e-5f);
        return float.IsFinite(limit) ? MathF.Max(limit, 0f) : 0f;
    }
}
