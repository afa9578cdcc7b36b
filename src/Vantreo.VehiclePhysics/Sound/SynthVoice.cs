namespace Vantreo.VehiclePhysics;

/// <summary>A synthesised sound: renders into a mono float buffer at any sample rate; no recorded samples.</summary>
public abstract class SynthVoice
{
    /// <summary>0..1 (can go above 1 for a louder mix).</summary>
    public float volume = 1f;

    uint noiseState = 0x9E3779B9u;

    /// <summary>Renders this voice alone into <paramref name="mono"/> (the buffer is overwritten).</summary>
    public void Render(Span<float> mono, int sampleRate)
    {
        mono.Clear();
        if (sampleRate <= 0) return;
        Mix(mono, sampleRate, 1f);
    }

    /// <summary>Adds this voice into <paramref name="mono"/> at a gain.</summary>
    public abstract void Mix(Span<float> mono, int sampleRate, float gain);

    /// <summary>True while the voice would add anything.</summary>
    public abstract bool IsSounding { get; }

    protected float Noise()
    {
        // xorshift: cheap, deterministic white noise in -1..1
        var x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x & 0xFFFFFF) / 8388608f - 1f;
    }

    protected static float Clean(float v) => float.IsFinite(v) ? v : 0f;
}
