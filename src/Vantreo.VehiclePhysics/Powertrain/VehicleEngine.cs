using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

public enum EngineType { Combustion, Electric }

/// <summary>
/// The engine: power from a curve over the RPM fraction (RPM / rev-limiter RPM), idle control, rev limiter,
/// friction loss, inertia, starting and stopping, and forced induction.
/// </summary>
public sealed class VehicleEngine
{
    const float RadToRpm = 60f / (2f * MathF.PI);

    /// <summary>Share of the peak torque the engine makes at its launch point.</summary>
    const float LaunchTorqueShare = 0.85f;

    /// <summary>Maximum power in kW, reached where the power curve is 1.</summary>
    public float maxPower = 120f;

    /// <summary>Power fraction (0..1) over the RPM fraction (0..1).</summary>
    public Curve powerCurve = new(new Keyframe(0f, 0f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0.7f, -2.8f, 2.8f));

    public float idleRPM = 1000f;
    public float revLimiterRPM = 7000f;

    /// <summary>How long the rev limiter cuts the fuel once it trips.</summary>
    public float revLimiterCutTime = 0.08f;

    /// <summary>Rotating inertia of the crank and flywheel (kg·m²).</summary>
    public float inertia = 0.15f;

    /// <summary>Share of the torque lost to friction; also sets the engine braking off throttle (0..1).</summary>
    public float loss = 0.3f;

    public bool startOnThrottle = true;

    /// <summary>Start at once at idle instead of cranking first.</summary>
    public bool flyingStart;

    public float startDuration = 0.6f;
    public EngineType engineType = EngineType.Combustion;
    public ForcedInduction forcedInduction = new();

    float angularVelocity;
    float cutTimer;
    float startTimer;
    float powerMultiplier = 1f;

    public event Action? RevLimiterCut;
    public event Action? Started;
    public event Action? Stopped;
    /// <summary>Raised when cranking begins (the start sound plays from here).</summary>
    public event Action? Cranking;

    public bool IsRunning { get; private set; }
    public bool IsStarting => startTimer > 0f;
    public float RPM => angularVelocity * RadToRpm;
    public float RPMFraction => revLimiterRPM > 1f ? MathUtil.Clamp01(RPM / revLimiterRPM) : 0f;
    public float AngularVelocity => angularVelocity;

    /// <summary>Produced torque over the torque available at full throttle, 0..1.</summary>
    public float Load { get; private set; }

    /// <summary>Throttle the engine actually got (after idle control, rev limiter and fuel).</summary>
    public float Throttle { get; private set; }

    /// <summary>Net torque at the crank this step (N·m).</summary>
    public float Torque { get; private set; }

    /// <summary>Power delivered to the crank, kW.</summary>
    public float Power => MathF.Max(Torque * angularVelocity, 0f) / 1000f;

    public bool RevLimiterActive => cutTimer > 0f;
    public float PeakPower { get; private set; }
    public float PeakPowerRPM { get; private set; }
    public float PeakTorque { get; private set; }
    public float PeakTorqueRPM { get; private set; }

    /// <summary>Lowest RPM at which the engine makes most (85 %) of its peak torque: where the clutch lets it rise to for a launch (0 until the peaks are computed).</summary>
    public float LaunchRPM { get; private set; }

    /// <summary>Set by the vehicle: false while the tank is dry.</summary>
    internal Func<bool>? canRun;

    internal float PowerMultiplierExtra { get => powerMultiplier; set => powerMultiplier = value; }

    public void Start()
    {
        if (IsRunning || IsStarting) return;
        if (canRun != null && !canRun()) return;
        if (flyingStart || engineType == EngineType.Electric)
        {
            IsRunning = true;
            if (engineType == EngineType.Combustion && angularVelocity < IdleOmega) angularVelocity = IdleOmega;
            Started?.Invoke();
            return;
        }
        startTimer = MathF.Max(startDuration, 0.01f);
        Cranking?.Invoke();
    }

    public void Stop()
    {
        var was = IsRunning || IsStarting;
        IsRunning = false;
        startTimer = 0f;
        if (was) Stopped?.Invoke();
    }

    /// <summary>Recomputes <see cref="PeakPower"/>, <see cref="PeakTorque"/> and their RPMs from the curve and the full forced-induction gain.</summary>
    public void RefreshPeaks()
    {
        var gain = forcedInduction.useForcedInduction ? MathF.Max(forcedInduction.powerGainMultiplier, 0f) : 1f;
        PeakPower = PeakTorque = PeakPowerRPM = PeakTorqueRPM = LaunchRPM = 0f;
        for (var i = 1; i <= 200; i++)
        {
            var rpm = revLimiterRPM * i / 200f;
            var t = NetTorqueAt(rpm, gain);
            var p = t * (rpm / RadToRpm) / 1000f;
            if (p > PeakPower) { PeakPower = p; PeakPowerRPM = rpm; }
            if (t > PeakTorque) { PeakTorque = t; PeakTorqueRPM = rpm; }
        }
        if (!(PeakTorque > 0f)) return;
        for (var i = 1; i <= 200; i++)
        {
            var rpm = revLimiterRPM * i / 200f;
            if (NetTorqueAt(rpm, gain) < LaunchTorqueShare * PeakTorque) continue;
            LaunchRPM = float.IsFinite(rpm) ? rpm : 0f;
            break;
        }
    }

    float NetTorqueAt(float rpm, float gain) =>
        MaxTorqueAt(rpm / RadToRpm) * gain * (1f - MathUtil.Clamp01(loss) * FrictionShape(rpm / MathF.Max(revLimiterRPM, 1f)));

    float IdleOmega => MathF.Max(idleRPM, 0f) / RadToRpm;

    static float FrictionShape(float rpmFraction) => 0.3f + 0.7f * MathUtil.Clamp01(rpmFraction);

    /// <summary>Full-throttle torque at a crank speed, before forced induction and losses.</summary>
    internal float MaxTorqueAt(float omega)
    {
        var limiter = MathF.Max(revLimiterRPM, 100f);
        var fraction = MathUtil.Clamp01(omega * RadToRpm / limiter);
        var p = MathF.Max(maxPower, 0f) * 1000f * MathF.Max(powerCurve.Evaluate(fraction), 0f);
        var floor = engineType == EngineType.Electric ? 0.15f * limiter / RadToRpm : MathF.Max(IdleOmega, 0.1f * limiter / RadToRpm);
        var t = p / MathF.Max(omega, floor);
        return float.IsFinite(t) ? t : 0f;
    }

    /// <summary>Per-step work: starting, rev limiter timer, throttle shaping and boost.</summary>
    internal void BeginStep(float dt, float throttleInput)
    {
        throttleInput = float.IsFinite(throttleInput) ? MathUtil.Clamp01(throttleInput) : 0f;
        if (canRun != null && (IsRunning || IsStarting) && !canRun()) Stop();
        if (!IsRunning && !IsStarting && startOnThrottle && throttleInput > 0.1f) Start();
        if (IsStarting)
        {
            startTimer -= dt;
            // the starter spins the crank up towards idle
            angularVelocity = MathUtil.MoveTowards(angularVelocity, IdleOmega * 0.6f, IdleOmega * 2f * dt);
            if (startTimer <= 0f)
            {
                startTimer = 0f;
                IsRunning = true;
                angularVelocity = MathF.Max(angularVelocity, IdleOmega);
                Started?.Invoke();
            }
        }
        if (cutTimer > 0f) cutTimer -= dt;
        var t = IsRunning ? throttleInput : 0f;
        if (IsRunning && engineType == EngineType.Combustion)
        {
            // idle control keeps the crank at idle with the pedal up
            var idleThrottle = MathUtil.Clamp01((idleRPM - RPM) / 150f + 0.02f);
            t = MathF.Max(t, idleThrottle * 0.35f);
            if (RPM >= revLimiterRPM && cutTimer <= 0f)
            {
                cutTimer = MathF.Max(revLimiterCutTime, dt);
                RevLimiterCut?.Invoke();
            }
            if (cutTimer > 0f) t = 0f;
        }
        Throttle = t;
        forcedInduction.Step(dt, t, RPMFraction);
    }

    /// <summary>Net crank torque at the current speed and throttle.</summary>
    internal float ComputeTorque()
    {
        var max = MaxTorqueAt(angularVelocity);
        var mult = forcedInduction.PowerMultiplier * MathF.Max(powerMultiplier, 0f);
        var produced = Throttle * max * mult;
        if (engineType == EngineType.Electric && RPM >= revLimiterRPM) produced = 0f;
        var friction = MathUtil.Clamp01(loss) * max * FrictionShape(RPMFraction);
        if (angularVelocity <= 0f) friction = 0f;
        Load = max * mult > 1e-3f ? MathUtil.Clamp01(produced / (max * mult)) : 0f;
        Torque = produced - friction;
        return Torque;
    }

    /// <summary>Integrates the crank over one sub-step against the clutch torque it hands on.</summary>
    internal void Integrate(float engineTorque, float clutchTorque, float h, float carriedInertia = 0f)
    {
        var i = MathF.Max(inertia, 0.01f) + (float.IsFinite(carriedInertia) ? MathF.Max(carriedInertia, 0f) : 0f);
        angularVelocity += (engineTorque - clutchTorque) * h / i;
        if (!float.IsFinite(angularVelocity) || angularVelocity < 0f) angularVelocity = 0f;
        var cap = MathF.Max(revLimiterRPM, 100f) * 1.08f / RadToRpm;
        if (angularVelocity > cap) angularVelocity = cap;
    }

    /// <summary>Moves the crank speed part of the way to a target (rev matching during a shift), never below idle while running.</summary>
    internal void MatchSpeed(float targetOmega, float share)
    {
        if (!float.IsFinite(targetOmega)) return;
        var floor = IsRunning && engineType == EngineType.Combustion ? IdleOmega : 0f;
        var target = MathF.Max(targetOmega, floor);
        angularVelocity += (target - angularVelocity) * MathUtil.Clamp01(share);
    }

    internal void ResetState()
    {
        angularVelocity = IsRunning ? IdleOmega : 0f;
        cutTimer = 0f;
        forcedInduction.Reset();
    }
}
