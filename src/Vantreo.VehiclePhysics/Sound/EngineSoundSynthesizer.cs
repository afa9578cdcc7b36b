using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// Engine tone from RPM, load, throttle and speed: the firing frequency (RPM × cylinders / 120) and its harmonics,
/// half-order crank tones for an uneven firing order, and combustion noise shaped into firing pulses. Load brightens
/// and raises the tone between the off-load and on-load volume curves (over the RPM fraction).
/// </summary>
public sealed class EngineSoundSynthesizer : SynthVoice
{
    public int cylinders = 4;
    public float maxRPM = 7000f;

    /// <summary>Volume over the RPM fraction with the engine under load.</summary>
    public Curve onLoadVolumeCurve = Curve.Linear(0f, 0.5f, 1f, 1f);

    /// <summary>Volume over the RPM fraction with the engine off load (coasting).</summary>
    public Curve offLoadVolumeCurve = Curve.Linear(0f, 0.25f, 1f, 0.5f);

    public bool simulateOffLoad = true;
    public int harmonics = 8;

    /// <summary>Share of combustion noise in the tone.</summary>
    public float noiseAmount = 0.2f;

    /// <summary>Strength of the half-order tones that make the firing uneven.</summary>
    public float roughness = 0.12f;

    /// <summary>Wind noise that grows with speed.</summary>
    public bool windNoise;

    public float RPM { get; set; }

    /// <summary>0..1.</summary>
    public float Load { get; set; }

    /// <summary>0..1.</summary>
    public float Throttle { get; set; }

    /// <summary>Vehicle speed (m/s), for wind noise.</summary>
    public float Speed { get; set; }

    /// <summary>Frequency multiplier (the doppler shift).</summary>
    public float PitchMultiplier { get; set; } = 1f;

    /// <summary>Set when the engine is running; a stopped engine is silent.</summary>
    public bool Running { get; set; } = true;

    double crankPhase;
    float lastRpm = -1f, lastLevel = -1f, lastBright = -1f;
    float lowNoise;

    public override bool IsSounding => Running && volume > 0f && RPM > 1f;

    /// <summary>Firing frequency (Hz) at an RPM.</summary>
    public float FiringFrequency(float rpm) => rpm * Math.Max(cylinders, 1) / 120f;

    public override void Mix(Span<float> mono, int sampleRate, float gain)
    {
        if (sampleRate <= 0 || mono.Length == 0) return;
        var rpm = Running ? MathF.Max(Clean(RPM), 0f) : 0f;
        var load = MathUtil.Clamp01(Clean(Load));
        var fraction = maxRPM > 1f ? MathUtil.Clamp01(rpm / maxRPM) : 0f;
        var onLoad = MathF.Max(onLoadVolumeCurve.Evaluate(fraction), 0f);
        var offLoad = simulateOffLoad ? MathF.Max(offLoadVolumeCurve.Evaluate(fraction), 0f) : onLoad;
        var level = (offLoad + (onLoad - offLoad) * load) * MathF.Max(Clean(volume), 0f) * gain;
        if (rpm < 1f) level = 0f;
        var bright = 0.35f + 0.65f * MathF.Max(load, MathUtil.Clamp01(Clean(Throttle)) * 0.5f);
        if (lastRpm < 0f) { lastRpm = rpm; lastLevel = level; lastBright = bright; }
        if (level <= 0f && lastLevel <= 0f) { lastRpm = rpm; return; }

        var cyl = Math.Clamp(cylinders, 1, 16);
        var harmonicCount = Math.Clamp(harmonics, 1, 24);
        var pitch = Math.Clamp(Clean(PitchMultiplier), 0.25f, 4f);
        var nyquist = sampleRate * 0.45f;
        var n = mono.Length;
        var invN = 1f / n;
        var noiseShare = MathUtil.Clamp01(noiseAmount);
        var rough = MathUtil.Clamp01(roughness);
        var wind = windNoise ? MathUtil.Clamp01(Clean(Speed) / 60f) * 0.15f : 0f;
        // harmonic weights for this block: they fall away faster with a light load
        Span<float> weights = stackalloc float[24];
        var weightBright = 0.5f * (lastBright + bright);
        var norm = 0f;
        for (var k = 1; k <= harmonicCount; k++)
        {
            weights[k - 1] = MathF.Pow(k, -(2.2f - 1.4f * weightBright));
            norm += weights[k - 1] * weights[k - 1];
        }
        // same loudness whatever the brightness: the load alone sets the level
        var gainNorm = norm > 0f ? 1f / (MathF.Sqrt(norm) * 1.4f) : 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (i + 1) * invN;
            var r = lastRpm + (rpm - lastRpm) * t;
            var lv = lastLevel + (level - lastLevel) * t;
            var br = lastBright + (bright - lastBright) * t;
            var crankHz = r / 60f * pitch;
            crankPhase += crankHz / sampleRate;
            if (crankPhase > 1e6) crankPhase -= 1e6;
            // firing events per crank turn: cylinders / 2 (four-stroke)
            var firing = crankPhase * cyl * 0.5;
            var firingFrac = (float)(firing - Math.Floor(firing));
            var f0 = crankHz * cyl * 0.5f;
            var s = 0f;
            for (var k = 1; k <= harmonicCount; k++)
            {
                if (f0 * k > nyquist) break;
                s += weights[k - 1] * MathF.Sin((float)(2.0 * Math.PI * ((firing * k) % 1.0)));
            }
            s *= gainNorm;
            // half-order crank tones: one cylinder a little stronger than the rest
            var half = crankPhase * 0.5;
            s += rough * 0.5f * MathF.Sin((float)(2.0 * Math.PI * (half % 1.0)))
                + rough * 0.3f * MathF.Sin((float)(2.0 * Math.PI * ((crankPhase * 1.5) % 1.0)));
            // combustion noise arrives in pulses at each firing
            var pulse = MathF.Exp(-firingFrac * 7f);
            lowNoise += (Noise() - lowNoise) * 0.25f;
            s += noiseShare * pulse * lowNoise * (0.6f + 0.8f * br);
            if (wind > 0f) s += wind * Noise() * 0.3f;
            mono[i] += s * lv * 0.5f;
        }
        lastRpm = rpm;
        lastLevel = level;
        lastBright = bright;
    }
}
