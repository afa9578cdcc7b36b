namespace Vantreo.VehiclePhysics;

public enum DifferentialType { Open, LimitedSlip, Locked }

/// <summary>
/// Splits torque between two outputs. An output is a differential when one is set, else a wheel.
/// <see cref="bias"/> is the share of torque sent to output B (0.5 = equal, 1 = all to B).
/// A limited-slip differential moves up to <see cref="slipTorque"/> from the faster to the slower output;
/// <see cref="stiffness"/> (0..1) is how much of the speed difference it removes per step.
/// </summary>
public sealed class Differential
{
    public string name = "Differential";
    public DifferentialType type = DifferentialType.Open;
    public float bias = 0.5f;
    public float stiffness = 1f;
    public float slipTorque = 2500f;
    public float inertia = 0.01f;

    public WheelController? wheelA, wheelB;
    public Differential? differentialA, differentialB;

    /// <summary>Torque sent to each output in the last sub-step.</summary>
    public float TorqueA { get; private set; }
    public float TorqueB { get; private set; }

    internal float AngularVelocity
    {
        get
        {
            var b = Math.Clamp(bias, 0f, 1f);
            return (1f - b) * OutputVelocity(true) + b * OutputVelocity(false);
        }
    }

    /// <summary>Inertia seen at the input: the outputs' (which already carry this differential's own share).</summary>
    internal float Inertia => OutputInertia(true) + OutputInertia(false);

    internal bool HasOutputs => (differentialA != null || wheelA != null) && (differentialB != null || wheelB != null);

    float OutputVelocity(bool a)
    {
        var d = a ? differentialA : differentialB;
        if (d != null) return d.AngularVelocity;
        var w = a ? wheelA : wheelB;
        return w?.AngularVelocity ?? 0f;
    }

    float OutputInertia(bool a)
    {
        var d = a ? differentialA : differentialB;
        if (d != null) return d.Inertia;
        var w = a ? wheelA : wheelB;
        return w?.Inertia ?? 1f;
    }

    /// <summary>Hands a torque down the tree for one sub-step.</summary>
    internal void Distribute(float torque, float h, int depth = 0)
    {
        if (depth > 16) return;
        var b = Math.Clamp(float.IsFinite(bias) ? bias : 0.5f, 0f, 1f);
        var ta = (1f - b) * torque;
        var tb = b * torque;
        if (type != DifferentialType.Open)
        {
            var ia = MathF.Max(OutputInertia(true), 1e-3f);
            var ib = MathF.Max(OutputInertia(false), 1e-3f);
            var dw = OutputVelocity(true) - OutputVelocity(false);
            // torque that would bring both outputs to one speed in this sub-step
            var sync = dw / (h * (1f / ia + 1f / ib));
            var k = type == DifferentialType.Locked ? 1f : Math.Clamp(stiffness, 0f, 1f);
            var cap = type == DifferentialType.Locked ? float.MaxValue : MathF.Max(slipTorque, 0f);
            var locking = Math.Clamp(sync * k, -cap, cap);
            if (!float.IsFinite(locking)) locking = 0f;
            ta -= locking;
            tb += locking;
        }
        TorqueA = ta;
        TorqueB = tb;
        Send(true, ta, h, depth);
        Send(false, tb, h, depth);
    }

    void Send(bool a, float torque, float h, int depth)
    {
        var d = a ? differentialA : differentialB;
        if (d != null) { d.Distribute(torque, h, depth + 1); return; }
        var w = a ? wheelA : wheelB;
        if (w != null) w.driveTorqueThisSubstep += torque;
    }
}
