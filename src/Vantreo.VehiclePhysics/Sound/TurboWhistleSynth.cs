namespace Vantreo.VehiclePhysics;

/// <summary>Turbocharger whistle loop with hiss, and the flutter (blow-off) on lifting. The game sets <see cref="SynthVoice.volume"/> and <see cref="pitch"/> (the boost).</summary>
public sealed class TurboWhistleSynth : SynthVoice
{
    /// <summary>Whistle frequency at pitch 1 (Hz).</summary>
    public float baseFrequency = 3200f;
    public float pitch;
    public float flutterVolume = 1f;

    double phase;
    float flutterTime = -1f;
    float lastVolume;

    public override bool IsSounding => volume > 0f || flutterTime >= 0f;

    /// <summary>A flutter is playing.</summary>
    public bool IsFluttering => flutterTime >= 0f;

    /// <summary>Plays a flutter: fast chatter of air noise for a short while.</summary>
    public void Flutter() => flutterTime = 0f;

    public override void Mix(Span<float> mono, int sampleRate, float gain)
    {
        if (sampleRate <= 0) return;
        var v = MathF.Max(Clean(volume), 0f) * gain;
        var f = MathF.Max(Clean(baseFrequency) * (0.3f + 0.7f * Math.Clamp(Clean(pitch), 0f, 2f)), 20f);
        f = MathF.Min(f, sampleRate * 0.45f);
        var dt = 1f / sampleRate;
        for (var i = 0; i < mono.Length; i++)
        {
            var lv = lastVolume + (v - lastVolume) * (i + 1) / mono.Length;
            phase += f / sampleRate;
            if (phase > 1.0) phase -= 1.0;
            var s = 0f;
            if (lv > 0f) s += lv * (0.25f * MathF.Sin((float)(2.0 * Math.PI * phase)) + 0.04f * Noise());
            if (flutterTime >= 0f)
            {
                var env = MathF.Exp(-flutterTime * 6f);
                var chatter = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 22f * flutterTime);
                s += MathF.Max(flutterVolume, 0f) * gain * 0.4f * env * chatter * Noise();
                flutterTime += dt;
                if (flutterTime > 0.6f) flutterTime = -1f;
            }
            mono[i] += s;
        }
        lastVolume = v;
    }
}
