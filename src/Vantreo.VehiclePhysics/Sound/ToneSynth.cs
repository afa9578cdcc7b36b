/*
 * Generates a tone that lasts as long as On is set, with a smoothed envelope in place of hard
 * switching. Mix moves the envelope towards its target on every sample, and IsSounding stays true
 * after release until the fade has died away, so callers must keep mixing until then.
 */
namespace Vantreo.VehiclePhysics;

/// <summary>A held tone: the horn (two detuned reedy tones) or the reverse beeper (a 1 kHz tone half a second on, half off).</summary>
public sealed class ToneSynth : SynthVoice
{
    public bool beeper;
    public bool On { get; set; }

    double phaseA, phaseB;
    float time;
    float env;

    public ToneSynth() { }

    public ToneSynth(bool beeper) => this.beeper = beeper;

    public override bool IsSounding => On || env > 1e-3f;

    public override void Mix(Span<float> mono, int sampleRate, float gain)
    {
        if (sampleRate <= 0 || !IsSounding) { if (!On) time = 0f; return; }
        var v = MathF.Max(Clean(volume), 0f) * gain;
        var dt = 1f / sampleRate;
        var attack = dt / 0.01f;
        for (var i = 0; i < mono.Length; i++)
        {
            var target = On ? 1f : 0f;
            if (beeper && On && (time % 1f) >= 0.5f) target = 0f;
            // Closes a fixed share of the gap per sample, a time constant of about 10 ms. A
            // release from full level needs roughly 70 ms to fall below the 1e-3 limit in
            // IsSounding.
            env += (target - env) * MathF.Min(attack, 1f);
            time += dt;
            float s;
            if (beeper)
            {
                phaseA += 1000.0 / sampleRate;
                if (phaseA > 1.0) phaseA -= 1.0;
                s = 0.3f * MathF.Sin((float)(2.0 * Math.PI * phaseA));
            }
            else
            {
                phaseA += 415.0 / sampleRate;
                phaseB += 518.0 / sampleRate;
                if (phaseA > 1.0) phaseA -= 1.0;
                if (phaseB > 1.0) phaseB -= 1.0;
                s = 0.2f * Reed((float)phaseA) + 0.2f * Reed((float)phaseB);
            }
            mono[i] += s * env * v;
        }
    }

    // odd harmonics: a horn's buzzy square-ish tone
    static float Reed(float p)
    {
        var x = 2f * MathF.PI * p;
        return MathF.Sin(x) + MathF.Sin(3f * x) / 3f + MathF.Sin(5f * x) / 5f;
    }
}
