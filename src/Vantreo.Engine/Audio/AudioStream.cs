namespace Vantreo.Engine;

/// <summary>
/// Mono samples made while the game runs (the engine sound). Either fill it with <see cref="Write"/> (a ring buffer;
/// what does not fit is dropped) or set <see cref="Fill"/>, which the mixer calls for exactly the samples it needs.
/// Running dry plays silence. Main thread only, like the mixer.
/// </summary>
public sealed class AudioStream
{
    readonly float[] ring;
    int read, count;

    public AudioStream(int sampleRate = 44100, float bufferSeconds = 0.5f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        ring = new float[Math.Max(64, (int)(sampleRate * Math.Clamp(bufferSeconds, 0.01f, 10f)))];
    }

    public int SampleRate { get; }

    /// <summary>Called with a span to fill completely; when set the ring buffer is not used.</summary>
    public Action<Span<float>>? Fill { get; set; }

    public int Available => count;
    public int Capacity => ring.Length;
    public int Free => ring.Length - count;

    /// <summary>Samples that were asked for while the buffer was empty.</summary>
    public long Underruns { get; private set; }

    /// <summary>Queues samples; returns how many fitted.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        var n = Math.Min(samples.Length, Free);
        var w = (read + count) % ring.Length;
        for (var i = 0; i < n; i++)
        {
            var v = samples[i];
            ring[w] = float.IsFinite(v) ? v : 0f;
            if (++w == ring.Length) w = 0;
        }
        count += n;
        return n;
    }

    public void Clear()
    {
        read = 0;
        count = 0;
    }

    /// <summary>Takes samples for playback, padding with silence.</summary>
    public void Read(Span<float> dest)
    {
        if (Fill != null)
        {
            dest.Clear();
            try { Fill(dest); }
            catch (Exception e) { Log.Exception(e, "sound stream fill"); dest.Clear(); }
            return;
        }
        var n = Math.Min(dest.Length, count);
        for (var i = 0; i < n; i++)
        {
            dest[i] = ring[read];
            if (++read == ring.Length) read = 0;
        }
        count -= n;
        if (n < dest.Length)
        {
            dest[n..].Clear();
            Underruns += dest.Length - n;
        }
    }
}
