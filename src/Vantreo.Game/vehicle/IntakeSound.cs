using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// The turbocharger whistle or supercharger whine on top of the engine, louder with the turbo upgrade and the
/// engine's power, and the turbo's flutter when the throttle lifts on boost (which also pops the exhaust).
/// </summary>
public class IntakeSound : Component
{
    /// <summary>The vehicle's synthesised sound (engine, whistle, whine).</summary>
    public SoundManager? res;
    public float pitch, volume;

    /// <summary>Set by the tuning model: clamp(power / 1000, 0, 1) and the turbo upgrade fraction.</summary>
    public float powerRatio, upgradeRatio;

    public Curve chargerVolCurve = Curve.Linear(0f, 0.2f, 1f, 1f);
    public Curve turboPitchCurve = Curve.Linear(0f, 0.4f, 1f, 1f);
    public Curve superchargerPitchCurve = Curve.Linear(0f, 0.5f, 1f, 1.2f);

    /// <summary>The loop that sounds the charger (the whistle or the whine), picked up on first use.</summary>
    public SynthVoice? intakeLoop;
    /// <summary>The voice that plays the flutter; a vehicle without one never flutters.</summary>
    public TurboWhistleSynth? flutter;
    /// <summary>The boost passed the flutter threshold; lifting now blows off.</summary>
    public bool turboFlutter;
    public CarSystem? car;

    /// <summary>Invoked when a flutter plays.</summary>
    public event Action? onFlutter;

    /// <summary>How long one flutter sounds; another waits for it to end.</summary>
    public const float FlutterLength = 0.6f;

    float flutterUntil = float.NegativeInfinity;
    Action<int, int>? onShift;
    VehicleController? subscribed;

    /// <summary>Flutters played so far.</summary>
    public int flutters;

    bool Turbocharged => car != null && car.vehicle.intakeType == ForcedInductionType.Turbocharger;

    bool FlutterSilent => Time.Time >= flutterUntil;

    protected override void OnCreate()
    {
        car ??= GetComponentInParent<CarSystem>();
        res ??= car?.carController?.sound;
        if (res != null) res.autoIntake = false;
    }

    // a gear change on boost can blow off; subscribed for every enable so a car parked and driven again still flutters
    protected override void OnEnable()
    {
        var cc = car?.carController;
        if (cc == null || !Turbocharged) return;
        onShift ??= (_, _) => Flutter();
        cc.transmission.Shifted += onShift;
        subscribed = cc;
    }

    protected override void OnDisable()
    {
        if (subscribed != null && onShift != null) subscribed.transmission.Shifted -= onShift;
        subscribed = null;
        turboFlutter = false;
        if (intakeLoop != null) intakeLoop.volume = 0f;
    }

    protected override void OnFrame()
    {
        var cc = car?.carController;
        if (cc == null || res == null) return;
        var e = cc.engine;
        var rpm = Math.Clamp(e.RPMFraction, 0f, 1f);
        var k = Math.Clamp(3f * Time.DeltaTime, 0f, 1f);
        if (car!.vehicle.intakeType == ForcedInductionType.Supercharger)
        {
            var whine = res.superchargerWhine;
            intakeLoop ??= whine;
            pitch += (rpm * upgradeRatio - pitch) * k;
            volume += (powerRatio * 0.5f * upgradeRatio * superchargerPitchCurve.Evaluate(e.Throttle * rpm) - volume) * k;
            whine.volume = volume;
            whine.pitch = superchargerPitchCurve.Evaluate(rpm);
            return;
        }

        var boost = e.forcedInduction.Boost;
        var whistle = res.turboWhistle;
        intakeLoop ??= whistle;
        pitch = boost;
        volume += (powerRatio * upgradeRatio * (boost + rpm) / 2f - volume) * k;
        whistle.volume = chargerVolCurve.Evaluate(boost) * volume * res.engineSound.Load;
        whistle.pitch = turboPitchCurve.Evaluate(boost);
        flutter ??= whistle;
        if (boost > 0.95f && !turboFlutter && FlutterSilent) turboFlutter = true;
        if (turboFlutter && !car.engineSoundFeed.gasPedal)
        {
            Flutter();
            turboFlutter = false;
        }
    }

    /// <summary>Blows off, when the boost is still up and the last flutter has ended.</summary>
    public void Flutter()
    {
        var cc = car?.carController;
        if (cc == null || flutter == null || !FlutterSilent) return;
        if (cc.engine.forcedInduction.Boost < 0.85f) return;
        flutter.flutterVolume = upgradeRatio * powerRatio * 3f;
        flutter.Flutter();
        flutterUntil = Time.Time + FlutterLength;
        flutters++;
        onFlutter?.Invoke();
    }
}
