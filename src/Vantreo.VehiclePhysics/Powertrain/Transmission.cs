using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

public enum TransmissionMode { Manual, Automatic }

/// <summary>How the gearbox goes between drive, neutral and reverse.</summary>
public enum DirectionChange
{
    /// <summary>Holding the brake at a standstill selects reverse; the throttle selects drive again.</summary>
    Automatic,
    /// <summary>The driver selects drive, neutral and reverse with <see cref="Transmission.ShiftIn"/>.</summary>
    Shifter,
}

/// <summary>
/// Gearbox with final drive. <see cref="Gear"/> is the signed gear: negative for reverse gears, 0 neutral, 1 first.
/// The automatic shifts at <see cref="upshiftRPM"/> and <see cref="downshiftRPM"/> of the engine (in drift mode,
/// of the road speed, so spinning wheels hold the gear), and never sooner than <see cref="postShiftBan"/> after the
/// previous shift. While the engine turns well above the road speed (driven wheels spinning, or the clutch slipping at a
/// launch) an upshift waits for the road speed to come up to it, unless the engine is on its rev limiter.
/// </summary>
public sealed class Transmission
{
    const float RadToRpm = 60f / (2f * MathF.PI);

    /// <summary>How far (share) the engine may turn above the road speed's RPM and still shift up on its own RPM: up to
    /// driven wheels turning twice as fast as the road.</summary>
    const float UpshiftSlipAllowance = 1f;

    public GearingProfile gearing = new();
    public float finalGearRatio = 4f;
    public TransmissionMode mode = TransmissionMode.Automatic;
    public DirectionChange directionChange = DirectionChange.Automatic;

    /// <summary>While reversing, the throttle brakes and the brake drives backwards.</summary>
    public bool swapThrottleBrakeWhenReversing = true;

    public float upshiftRPM = 6000f;
    public float downshiftRPM = 4000f;

    /// <summary>With a variable shift point a light throttle shifts up earlier.</summary>
    public bool variableShiftPoint;

    /// <summary>How far (0..1) a closed throttle moves the upshift point towards the downshift point.</summary>
    public float variableShiftIntensity = 0.5f;

    /// <summary>Seconds after a shift during which the automatic does not shift again.</summary>
    public float postShiftBan = 0.5f;

    /// <summary>Seconds the clutch stays open during a shift.</summary>
    public float shiftDuration = 0.15f;

    /// <summary>0..1: on an uphill the automatic holds a gear up to this share of the way to the rev limiter.</summary>
    public float inclineEffect;

    /// <summary>Drift mode: shifts follow the road speed, so wheels spinning in a slide do not shift the gearbox up.</summary>
    public bool driftMode;

    public float inertia = 0.01f;

    /// <summary>Differential that receives the gearbox output.</summary>
    public Differential? output;

    int gear;
    float shiftTimer;
    float sinceShift = 100f;

    public event Action<int, int>? Shifted;
    public event Action? Upshifted;
    public event Action? Downshifted;

    public int Gear => gear;
    public bool IsShifting => shiftTimer > 0f;
    public int ForwardGearCount => gearing.forwardGears.Count;
    public int ReverseGearCount => gearing.reverseGears.Count;

    /// <summary>Ratio of the current gear times the final drive, signed (negative in reverse, 0 in neutral).</summary>
    public float TotalRatio => GearRatio(gear) * finalGearRatio;

    /// <summary>Label of the current gear: "R", "N" or the number.</summary>
    public string GearName => gear < 0 ? (gear == -1 ? "R" : "R" + (-gear)) : gear == 0 ? "N" : GearNames[Math.Min(gear, GearNames.Length - 1)];

    static readonly string[] GearNames = { "N", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15", "16" };

    public float GearRatio(int g)
    {
        if (g > 0 && g <= gearing.forwardGears.Count) return Sane(gearing.forwardGears[g - 1]);
        if (g < 0 && -g <= gearing.reverseGears.Count) return -Sane(gearing.reverseGears[-g - 1]);
        return 0f;
    }

    static float Sane(float r) => float.IsFinite(r) ? MathF.Abs(r) : 0f;

    /// <summary>Shifts into a gear (signed; clamped to the gears there are). Used by manual shifters and the direction selector.</summary>
    public void ShiftIn(int target)
    {
        target = Math.Clamp(target, -gearing.reverseGears.Count, gearing.forwardGears.Count);
        if (target == gear) return;
        var from = gear;
        gear = target;
        shiftTimer = MathF.Max(shiftDuration, 0f);
        sinceShift = 0f;
        Shifted?.Invoke(from, target);
        if (target > from && from >= 0) Upshifted?.Invoke();
        else if (target < from && target > 0) Downshifted?.Invoke();
    }

    public void ShiftUp() => ShiftIn(gear + 1);

    public void ShiftDown() => ShiftIn(gear - 1);

    /// <summary>Upshift RPM after the variable shift point and incline effect.</summary>
    public float EffectiveUpshiftRPM(float throttle, float inclineSine, float revLimiterRPM)
    {
        var up = upshiftRPM;
        if (variableShiftPoint)
            up -= MathUtil.Clamp01(variableShiftIntensity) * (1f - MathUtil.Clamp01(throttle)) * MathF.Max(upshiftRPM - downshiftRPM, 0f);
        if (inclineEffect > 0f && inclineSine > 0f)
            up += MathUtil.Clamp01(inclineEffect) * MathUtil.Clamp01(inclineSine * 5f) * MathF.Max(revLimiterRPM * 0.98f - up, 0f);
        return up;
    }

    internal void Step(float dt)
    {
        if (shiftTimer > 0f) shiftTimer -= dt;
        sinceShift += dt;
    }

    /// <summary>The automatic's decision, once per physics step.</summary>
    internal void Automatic(float engineRPM, float roadRPM, float throttle, float inclineSine, float revLimiterRPM)
    {
        if (mode != TransmissionMode.Automatic || gear < 1 || IsShifting || sinceShift < postShiftBan) return;
        var rpm = driftMode ? roadRPM : engineRPM;
        var up = EffectiveUpshiftRPM(throttle, inclineSine, revLimiterRPM);
        // an engine revving on spinning wheels is not at its shift point yet: a higher gear would drop it far below
        // the downshift point once the tyres grip, and the box would shift straight back down. On the rev limiter the
        // gear has nothing more to give (wheels spinning on ice), so it goes up then.
        var onLimiter = engineRPM >= revLimiterRPM * 0.98f;
        var upshiftOn = driftMode || onLimiter ? rpm : MathF.Min(rpm, roadRPM * (1f + UpshiftSlipAllowance));
        if (upshiftOn > up && gear < gearing.forwardGears.Count)
        {
            ShiftIn(gear + 1);
            return;
        }
        if (gear > 1 && rpm < downshiftRPM)
        {
            var prev = GearRatio(gear - 1);
            var now = GearRatio(gear);
            // only when the lower gear keeps the engine under the upshift point
            if (now > 0f && roadRPM * prev / now < up * 0.98f) ShiftIn(gear - 1);
        }
    }

    /// <summary>RPM the gearbox input turns at for a given differential speed (rad/s).</summary>
    internal float InputRPM(float outputAngularVelocity) => outputAngularVelocity * TotalRatio * RadToRpm;

    internal void ResetState()
    {
        gear = 0;
        shiftTimer = 0f;
        sinceShift = 100f;
    }
}
