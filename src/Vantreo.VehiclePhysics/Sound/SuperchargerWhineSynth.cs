/*
 * Sums a sine and its second and third harmonics from one running phase, which is kept between
 * blocks so the wave stays continuous. The frequency is fixed within a block, while the volume
 * ramps from the previous block's level.
 */
namespace Vantreo.VehiclePhysics;

/// <summary>Supercharger whine: a belt-driven tone whose frequency follows <see cref="pitch"/>. The game sets volume and pitch.</summary>
public sealed class SuperchargerWhineSynth : SynthVoice
{
    public float baseFrequency = 1400f;
    public float pitch;

    double phase;
    float lastVolume;

    public override bool IsSounding => volume > 0f;

    public override void Mix(Span<float> mono, int sampleRate, float gain)
    {
        if (sampleRate <= 0) return;
        var v = MathF.Max(Clean(volume), 0f) * gain;
        if (v <= 0f && lastVolume <= 0f) return;
        // Pitch 0 still gives a fifth of the base frequency: 1400 Hz becomes 280 Hz, and pitch 1
        // gives 1680 Hz.
        var f = Math.Clamp(Clean(baseFrequency) * (0.2f + Math.Clamp(Clean(pitch), 0f, 3f)), 20f, sampleRate * 0.2f);
        for (var i = 0; i < mono.Length; i++)
        {
            var lv = lastVolume + (v - lastVolume) * (i + 1) / mono.Length;
            phase += f / sampleRate;
            if (phase > 1.0) phase -= 1.0;
            var p = (float)(2.0 * Math.PI * phase);
            mono[i] += lv * (0.2f * MathF.Sin(p) + 0.08f * MathF.Sin(2f * p) + 0.03f * MathF.Sin(3f * p));
        }
        lastVolume = v;
    }
}
