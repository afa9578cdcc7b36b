using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// The vehicle's sound: the synthesised engine with its intake, exhaust and gear-shift components, horn, blinker
/// tick, engine start and stop and the reverse beeper, mixed to one mono stream with distance roll-off, doppler,
/// interior attenuation and a low-pass filter for the cabin. Silent, and does no work, when switched off or out of range.
/// </summary>
public sealed class SoundManager
{
    const float SpeedOfSound = 343f;

    public bool enabled = true;
    public float masterVolume = 1f;

    /// <summary>Low-pass filter used while the listener is inside (Hz and Q).</summary>
    public float lowPassFrequency = 1500f;
    public float lowPassQ = 1f;

    /// <summary>Scales the doppler shift (0 = none).</summary>
    public float dopplerLevel = 1f;

    /// <summary>Share of the volume removed while the listener is inside (0..1).</summary>
    public float interiorAttenuation;

    /// <summary>The listener is inside this vehicle's cabin (set by the camera).</summary>
    public bool interior;

    /// <summary>Beep while a reverse gear is selected.</summary>
    public bool reverseBeep;

    /// <summary>Beep while rolling backwards, whatever the gear.</summary>
    public bool reverseBeepOnNegativeVelocity;

    /// <summary>
    /// Apply distance roll-off and doppler here. Off when an engine audio source carries the stream and does both itself;
    /// the distance still decides whether anything is rendered at all.
    /// </summary>
    public bool spatialize = true;

    public float minDistance = 5f;
    public float maxDistance = 100f;

    /// <summary>Where the listener is (set by the camera each frame); null means right at the vehicle.</summary>
    public Vector3? listenerPosition;
    public Vector3 listenerVelocity;

    public EngineSoundSynthesizer engineSound = new();
    public TurboWhistleSynth turboWhistle = new() { volume = 0f };
    public SuperchargerWhineSynth superchargerWhine = new() { volume = 0f };
    public OneShotSynth gearShift = new(OneShotKind.GearShift) { volume = 0.6f };
    public OneShotSynth exhaustPop = new(OneShotKind.ExhaustPop) { volume = 0.8f };
    public OneShotSynth blinkerTick = new(OneShotKind.BlinkerTick) { volume = 0.5f };
    public OneShotSynth engineStart = new(OneShotKind.EngineStart);
    public OneShotSynth engineStop = new(OneShotKind.EngineStop);
    public ToneSynth horn = new(false) { volume = 0.8f };
    public ToneSynth reverseBeeper = new(true) { volume = 0.5f };

    /// <summary>Base volume of the engine start and stop sounds.</summary>
    public float engineStartStopVolume = 1f;

    /// <summary>
    /// Drive the turbo whistle and supercharger whine from the engine's boost and RPM here. Leave it off when the game
    /// sets their volume and pitch itself each frame.
    /// </summary>
    public bool autoIntake;

    /// <summary>
    /// Copy the engine's RPM, load, throttle and speed into the engine sound each update. Off when the game feeds
    /// smoothed values of its own.
    /// </summary>
    public bool autoFeed = true;

    /// <summary>Play the gear-shift clunk on every shift.</summary>
    public bool gearShiftSound = true;

    VehicleController? subscribed;
    Vector3 sourcePosition, sourceVelocity;
    float gain;
    float pitch = 1f;
    // low-pass state (biquad, direct form I)
    float x1, x2, y1, y2;
    float lpCutoff = -1f, lpQ = -1f;
    int lpRate = -1;
    float b0, b1, b2, a1, a2;

    /// <summary>Gain after distance and interior attenuation (0 when out of range).</summary>
    public float Gain => gain;
    public float DopplerPitch => pitch;

    /// <summary>False when off, muted or beyond <see cref="maxDistance"/>: rendering then only clears the buffer.</summary>
    public bool IsAudible => enabled && masterVolume > 0f && gain > 0f;

    public void PlayBlinkerTick() => blinkerTick.Play();

    public void PlayExhaustPop(float intensity = 1f) => exhaustPop.Play(intensity);

    internal void Update(VehicleController vehicle, float dt)
    {
        if (subscribed != vehicle) Subscribe(vehicle);
        var body = vehicle.Body;
        sourcePosition = body?.Position ?? vehicle.Transform.Position;
        sourceVelocity = body?.Velocity ?? Vector3.Zero;
        var distance = listenerPosition.HasValue ? Vector3.Distance(listenerPosition.Value, sourcePosition) : 0f;
        gain = RollOff(distance);
        if (!spatialize && gain > 0f) gain = 1f;
        if (interior) gain *= 1f - MathUtil.Clamp01(interiorAttenuation);
        if (!IsAudible) return;

        pitch = 1f;
        if (spatialize && listenerPosition.HasValue && dopplerLevel > 0f && distance > 1e-3f)
        {
            var toListener = (listenerPosition.Value - sourcePosition) / distance;
            var vs = Vector3.Dot(sourceVelocity, toListener);
            var vl = Vector3.Dot(listenerVelocity, toListener);
            var p = (SpeedOfSound + vl * dopplerLevel) / MathF.Max(SpeedOfSound - vs * dopplerLevel, 30f);
            pitch = float.IsFinite(p) ? Math.Clamp(p, 0.5f, 2f) : 1f;
        }
        var e = vehicle.engine;
        if (autoFeed)
        {
            engineSound.RPM = e.RPM;
            engineSound.Load = e.Load;
            engineSound.Throttle = e.Throttle;
            engineSound.Speed = vehicle.Speed;
        }
        engineSound.Running = e.IsRunning;
        engineSound.maxRPM = e.revLimiterRPM;
        engineSound.PitchMultiplier = pitch;
        horn.On = vehicle.input.Horn;
        var backwards = vehicle.ForwardSpeed < -0.3f;
        reverseBeeper.On = (reverseBeep && vehicle.transmission.Gear < 0) || (reverseBeepOnNegativeVelocity && backwards);
        engineStart.volume = engineStop.volume = engineStartStopVolume;
        if (autoIntake)
        {
            var fi = e.forcedInduction;
            var on = fi.useForcedInduction;
            var turbo = on && fi.type == ForcedInductionType.Turbocharger;
            var k = MathUtil.Clamp01(3f * dt);
            turboWhistle.pitch = turbo ? fi.Boost : 0f;
            turboWhistle.volume += ((turbo ? 0.4f * fi.Boost * (0.3f + 0.7f * e.Load) : 0f) - turboWhistle.volume) * k;
            var super = on && !turbo;
            superchargerWhine.pitch = super ? e.RPMFraction : 0f;
            superchargerWhine.volume += ((super ? 0.3f * e.RPMFraction * (0.4f + 0.6f * e.Throttle) : 0f) - superchargerWhine.volume) * k;
        }
    }

    float RollOff(float distance)
    {
        if (!float.IsFinite(distance)) return 0f;
        if (distance >= maxDistance) return 0f;
        var min = MathF.Max(minDistance, 0.01f);
        return distance <= min ? 1f : min / distance;
    }

    void Subscribe(VehicleController vehicle)
    {
        if (subscribed != null)
        {
            subscribed.engine.Cranking -= OnCranking;
            subscribed.engine.Stopped -= OnStopped;
            subscribed.transmission.Shifted -= OnShifted;
        }
        subscribed = vehicle;
        vehicle.engine.Cranking += OnCranking;
        vehicle.engine.Stopped += OnStopped;
        vehicle.transmission.Shifted += OnShifted;
    }

    void OnCranking() => engineStart.Play();

    void OnStopped() => engineStop.Play();

    void OnShifted(int from, int to)
    {
        if (gearShiftSound) gearShift.Play();
    }

    /// <summary>Renders the vehicle's whole sound into <paramref name="mono"/> (overwritten).</summary>
    public void Render(Span<float> mono, int sampleRate)
    {
        mono.Clear();
        if (!IsAudible || sampleRate <= 0) return;
        var g = MathF.Max(masterVolume, 0f) * gain;
        if (engineSound.IsSounding) engineSound.Mix(mono, sampleRate, g);
        if (turboWhistle.IsSounding) turboWhistle.Mix(mono, sampleRate, g);
        if (superchargerWhine.IsSounding) superchargerWhine.Mix(mono, sampleRate, g);
        if (gearShift.IsSounding) gearShift.Mix(mono, sampleRate, g);
        if (exhaustPop.IsSounding) exhaustPop.Mix(mono, sampleRate, g);
        if (blinkerTick.IsSounding) blinkerTick.Mix(mono, sampleRate, g);
        if (engineStart.IsSounding) engineStart.Mix(mono, sampleRate, g);
        if (engineStop.IsSounding) engineStop.Mix(mono, sampleRate, g);
        if (horn.IsSounding) horn.Mix(mono, sampleRate, g);
        if (reverseBeeper.IsSounding) reverseBeeper.Mix(mono, sampleRate, g);
        if (interior) LowPass(mono, sampleRate);
        for (var i = 0; i < mono.Length; i++)
        {
            var s = mono[i];
            mono[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    void LowPass(Span<float> mono, int sampleRate)
    {
        var cutoff = Math.Clamp(lowPassFrequency, 20f, sampleRate * 0.45f);
        var q = MathF.Max(lowPassQ, 0.1f);
        if (cutoff != lpCutoff || q != lpQ || sampleRate != lpRate)
        {
            lpCutoff = cutoff; lpQ = q; lpRate = sampleRate;
            var w0 = 2f * MathF.PI * cutoff / sampleRate;
            var alpha = MathF.Sin(w0) / (2f * q);
            var cos = MathF.Cos(w0);
            var a0 = 1f + alpha;
            b0 = (1f - cos) / 2f / a0;
            b1 = (1f - cos) / a0;
            b2 = b0;
            a1 = -2f * cos / a0;
            a2 = (1f - alpha) / a0;
        }
        for (var i = 0; i < mono.Length; i++)
        {
            var x = mono[i];
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = float.IsFinite(y) ? y : 0f;
            mono[i] = y1;
        }
    }
}
