/*
 * Turns an event into a short burst of sound with a counter that doubles as the on/off state. Play
 * rewinds the time to zero, and each Mix call continues from where the last block stopped, adding
 * one Sample per output frame until the time passes Duration and drops back to -1. The phase and
 * time carry over between blocks, so a sound can span several buffers without a click.
 */
namespace Vantreo.VehiclePhysics;

/// <summary>What a one-shot sound is made of.</summary>
public enum OneShotKind { GearShift, ExhaustPop, BlinkerTick, EngineStart, EngineStop }

/// <summary>
/// Short synthesised sounds triggered by events: the gear-shift clunk, exhaust pops, the blinker tick and the
/// engine's start and stop. Overlapping triggers restart the sound.
/// </summary>
public sealed class OneShotSynth : SynthVoice
{
    public OneShotKind kind;

    /// <summary>
    /// Seconds since the trigger; negative means idle, which IsSounding and Mix both test.
    /// </summary>
    float time = -1f;
    double phase;
    float level = 1f;

    public OneShotSynth() { }

    public OneShotSynth(OneShotKind kind) => this.kind = kind;

    public float Duration => kind switch
    {
        OneShotKind.GearShift => 0.15f,
        OneShotKind.ExhaustPop => 0.12f,
        OneShotKind.BlinkerTick => 0.03f,
        OneShotKind.EngineStart => 0.7f,
        _ => 0.4f,
    };

    public override bool IsSounding => time >= 0f;

    public void Play(float intensity = 1f)
    {
        time = 0f;
        phase = 0;
        // A non-finite intensity plays at normal strength instead of putting NaN into the mix.
        level = float.IsFinite(intensity) ? Math.Clamp(intensity, 0f, 2f) : 1f;
    }

    public override void Mix(Span<float> mono, int sampleRate, float gain)
    {
        if (time < 0f || sampleRate <= 0) return;
        var v = MathF.Max(Clean(volume), 0f) * gain * level;
        var dt = 1f / sampleRate;
        var duration = Duration;
        // The loop also ends when the sound runs out mid-block, leaving the remaining samples
        // untouched for the other voices.
        for (var i = 0; i < mono.Length && time >= 0f; i++)
        {
            mono[i] += v * Sample(time, sampleRate);
            time += dt;
            if (time > duration) time = -1f;
        }
    }

    /// <summary>
    /// Advances the phase on each call, so it must run exactly once per output sample and in time
    /// order.
    /// </summary>
    float Sample(float t, int sampleRate)
    {
        switch (kind)
        {
            case OneShotKind.GearShift:
            {
                phase += 85.0 / sampleRate;
                var env = MathF.Exp(-t * 35f);
                return env * (0.5f * MathF.Sin((float)(2.0 * Math.PI * phase)) + (t < 0.01f ? 0.4f * Noise() : 0.05f * Noise()));
            }
            case OneShotKind.ExhaustPop:
            {
                phase += 55.0 / sampleRate;
                var env = MathF.Exp(-t * 40f);
                return env * (0.7f * Noise() + 0.5f * MathF.Sin((float)(2.0 * Math.PI * phase)));
            }
            case OneShotKind.BlinkerTick:
            {
                phase += 2800.0 / sampleRate;
                var env = MathF.Exp(-t * 300f);
                return env * (0.4f * MathF.Sin((float)(2.0 * Math.PI * phase)) + 0.3f * Noise());
            }
            case OneShotKind.EngineStart:
            {
                // starter motor: a whine that rises, chopped by the compression strokes
                var f = 150f + 250f * t;
                phase += f / sampleRate;
                var chop = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 11f * t);
                // Fades in over 0.05 s and out over the last 0.1 s, so at 0.65 s the factor is
                // 0.5. The 0.7 must match the EngineStart duration, or the sound is cut off or
                // ends early.
                var env = MathUtil01(t / 0.05f) * MathUtil01((0.7f - t) / 0.1f);
                return env * chop * (0.25f * MathF.Sin((float)(2.0 * Math.PI * phase)) + 0.15f * Noise());
            }
            default:
            {
                phase += 40.0 / sampleRate;
                var env = MathF.Exp(-t * 9f);
                return env * (0.5f * MathF.Sin((float)(2.0 * Math.PI * phase)) + 0.1f * Noise());
            }
        }
    }

    static float MathUtil01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
