using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// Turns the steering input into a wheel angle: speed-sensitive lock, speed-sensitive smoothing, a rate limit in
/// degrees per second and the steering-wheel angle for the cabin.
/// </summary>
public sealed class Steering
{
    public float maximumSteerAngle = 30f;

    /// <summary>Share of the full lock (0..1) over the speed fraction (speed / reference speed).</summary>
    public Curve speedSensitiveSteerCurve = new(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.2f), new Keyframe(1f, 0.1f));

    /// <summary>Smoothing time (s) over the speed fraction; 0 = none.</summary>
    public Curve speedSensitiveSmoothingCurve = Curve.Constant(0f);

    /// <summary>Most the wheel angle may change per second (degrees).</summary>
    public float steeringSpeedLimit = 360f;

    /// <summary>Use the input as it comes: no smoothing and no rate limit.</summary>
    public bool useRawInput;

    /// <summary>Steering-wheel degrees per wheel degree.</summary>
    public float steeringWheelTurnRatio = -3f;

    /// <summary>Speed (m/s) that counts as a speed fraction of 1; 0 takes the top speed of the gearing.</summary>
    public float referenceSpeed;

    /// <summary>Optional steering-wheel mesh, turned about its forward axis.</summary>
    public Transform? steeringWheel;

    /// <summary>Current wheel angle (degrees; positive turns right).</summary>
    public float Angle { get; private set; }

    /// <summary>Steering-wheel angle for the cabin (degrees).</summary>
    public float SteeringWheelAngle => Angle * steeringWheelTurnRatio;

    float smoothed;

    internal void Step(float dt, float input, float speedFraction)
    {
        if (!float.IsFinite(input)) input = 0f;
        input = Math.Clamp(input, -1f, 1f);
        speedFraction = MathUtil.Clamp01(speedFraction);
        var lockShare = MathUtil.Clamp01(speedSensitiveSteerCurve.Evaluate(speedFraction));
        var target = input * maximumSteerAngle * lockShare;
        if (!float.IsFinite(target)) target = 0f;
        if (useRawInput)
        {
            smoothed = target;
            Angle = target;
            return;
        }
        var smoothTime = MathF.Max(speedSensitiveSmoothingCurve.Evaluate(speedFraction), 0f);
        smoothed = smoothTime > 1e-4f ? smoothed + (target - smoothed) * MathUtil.Clamp01(dt / smoothTime) : target;
        var rate = steeringSpeedLimit > 0f ? steeringSpeedLimit * dt : float.MaxValue;
        Angle = MathUtil.MoveTowards(Angle, smoothed, rate);
        if (!float.IsFinite(Angle)) Angle = 0f;
    }

    internal void ResetState() { Angle = 0f; smoothed = 0f; }
}
