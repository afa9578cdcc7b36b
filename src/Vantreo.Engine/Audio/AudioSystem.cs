using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// The sound of one runtime: master volume, mixer groups, the listener, and the mixer that renders every playing
/// source into interleaved stereo floats. The desktop backend calls <see cref="Render"/> whenever its device
/// wants more samples; tests call it directly. Main thread only.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Speed of sound for doppler, m/s.</summary>
    public const float SpeedOfSound = 343f;

    readonly List<AudioSource> sources = new();
    readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.Ordinal);
    float[] scratch = new float[4096];
    float master = 1f;

    AudioSystem()
    {
        Master = new AudioMixerGroup("Master", null);
        groups[Master.Name] = Master;
    }

    public static AudioSystem Get(Runtime runtime)
    {
        var s = runtime.GetService<AudioSystem>();
        if (s != null) return s;
        s = new AudioSystem();
        runtime.SetService(s);
        return s;
    }

    /// <summary>A mixer not tied to a runtime (tools, tests).</summary>
    public static AudioSystem CreateDetached() => new();

    public AudioOutput Output { get; set; } = AudioOutput.Virtual;

    /// <summary>The listener's master volume, 0..1.</summary>
    public float MasterVolume
    {
        get => master;
        set => master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : master;
    }

    /// <summary>Everything stops making sound while paused (the pause menu).</summary>
    public bool Paused { get; set; }

    public AudioMixerGroup Master { get; }
    public AudioListener? Listener { get; internal set; }

    /// <summary>Where the listener is when there is no listener component (tests, tools).</summary>
    public Vector3 ListenerPosition { get; set; }
    public Quaternion ListenerRotation { get; set; } = Quaternion.Identity;

    public IReadOnlyList<AudioSource> ActiveSources => sources;

    /// <summary>Makes (or returns) a named group under <paramref name="parent"/> (the master group by default).</summary>
    public AudioMixerGroup Group(string name, AudioMixerGroup? parent = null)
    {
        if (groups.TryGetValue(name, out var g)) return g;
        g = new AudioMixerGroup(name, parent ?? Master);
        groups[name] = g;
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.GetValueOrDefault(name);

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);

    /// <summary>Mixes <paramref name="frames"/> stereo frames at <paramref name="sampleRate"/> into <paramref name="stereo"/> (length ≥ 2 × frames), clamped to -1..1.</summary>
    public void Render(Span<float> stereo, int frames, int sampleRate)
    {
        frames = Math.Min(frames, stereo.Length / 2);
        var outBuf = stereo[..(frames * 2)];
        outBuf.Clear();
        if (Output == AudioOutput.None || Paused || frames <= 0 || sampleRate <= 0) return;
        var lp = Listener is { IsDestroyed: false } l && l.IsActiveAndEnabled ? l.Transform.Position : ListenerPosition;
        var lr = Listener is { IsDestroyed: false } l2 && l2.IsActiveAndEnabled ? l2.Transform.Rotation : ListenerRotation;
        var lv = Listener is { IsDestroyed: false } l3 && l3.IsActiveAndEnabled ? l3.Velocity : Vector3.Zero;
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            var src = sources[i];
            if (src.IsDestroyed || !src.AnyPlaying) { sources.RemoveAt(i); continue; }
            if (!src.IsActiveAndEnabled || src.Mute) continue;
            Spatialise(src, lp, lr, lv, out var gainL, out var gainR, out var dopplerRatio);
            var groupVol = src.Output?.EffectiveVolume ?? Master.EffectiveVolume;
            var g = master * groupVol * src.Volume;
            MixVoice(src, src.main, outBuf, frames, sampleRate, g * gainL, g * gainR, src.Pitch * dopplerRatio, src.Loop);
            foreach (var shot in src.shots)
                if (shot.Playing) MixVoice(src, shot, outBuf, frames, sampleRate, g * gainL * shot.Scale, g * gainR * shot.Scale, src.Pitch * dopplerRatio, false);
        }
        for (var i = 0; i < outBuf.Length; i++) outBuf[i] = Math.Clamp(outBuf[i], -1f, 1f);
    }

    /// <summary>Distance gain of a 3D source (1 inside the minimum distance).</summary>
    public static float Attenuation(AudioRolloff rolloff, float distance, float min, float max)
    {
        if (max < min) max = min;
        if (distance <= min) return 1f;
        if (rolloff == AudioRolloff.Linear) return max <= min ? 0f : 1f - Math.Clamp((distance - min) / (max - min), 0f, 1f);
        return min / MathF.Min(distance, max);
    }

    static void Spatialise(AudioSource s, Vector3 lp, Quaternion lr, Vector3 lv, out float left, out float right, out float doppler)
    {
        var blend = s.SpatialBlend;
        float att = 1f, spatialPan = 0f;
        doppler = 1f;
        if (blend > 0f)
        {
            var sp = s.Transform.Position;
            var d = sp - lp;
            var dist = d.Length();
            att = Attenuation(s.Rolloff, dist, s.MinDistance, s.MaxDistance);
            if (dist > 1e-4f)
            {
                var dir = d / dist;
                var rightAxis = Vector3.Transform(Vector3.UnitX, lr);
                spatialPan = Math.Clamp(Vector3.Dot(dir, rightAxis), -1f, 1f);
                if (s.DopplerLevel > 0f)
                {
                    // u points from the source to the listener
                    var u = -dir;
                    var k = s.DopplerLevel;
                    var num = SpeedOfSound - Vector3.Dot(lv, u) * k;
                    var den = SpeedOfSound - Vector3.Dot(s.Velocity, u) * k;
                    doppler = den > 1f ? Math.Clamp(num / den, 0.5f, 2f) : 2f;
                }
            }
        }
        var gain = 1f + (att - 1f) * blend;
        var p = s.PanStereo + (spatialPan - s.PanStereo) * blend;
        // balance: centre keeps both channels at full level
        left = gain * MathF.Min(1f, 1f - p);
        right = gain * MathF.Min(1f, 1f + p);
    }

    void MixVoice(AudioSource src, AudioSource.Voice v, Span<float> output, int frames, int rate, float gl, float gr, float pitch, bool loop)
    {
        if (!v.Playing || v.Paused || pitch <= 0f) return;
        // ramp gains across the buffer so volume and pan changes do not click
        var l0 = v.LastLeft < 0f ? gl : v.LastLeft;
        var r0 = v.LastLeft < 0f ? gr : v.LastRight;
        v.LastLeft = gl;
        v.LastRight = gr;
        var inv = 1f / frames;
        if (v.Stream != null) { MixStream(v, output, frames, rate, l0, r0, gl, gr, pitch, inv); return; }
        var clip = v.Clip;
        if (clip == null || clip.Frames == 0) { v.Playing = false; return; }
        var step = clip.SampleRate / (double)rate * pitch;
        var data = clip.Samples;
        var n = clip.Frames;
        var stereo = clip.Channels == 2;
        var pos = v.Position;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (loop) pos %= n;
                else { v.Playing = false; pos = 0; break; }
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
            float a, b;
            if (stereo)
            {
                a = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                b = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
            }
            else a = b = data[i0] + (data[i1] - data[i0]) * frac;
            var t = f * inv;
            output[f * 2] += a * (l0 + (gl - l0) * t);
            output[f * 2 + 1] += b * (r0 + (gr - r0) * t);
            pos += step;
        }
        v.Position = pos;
        if (src.main == v && !v.Playing) v.Position = 0;
    }

    void MixStream(AudioSource.Voice v, Span<float> output, int frames, int rate, float l0, float r0, float gl, float gr, float pitch, float inv)
    {
        var stream = v.Stream!;
        var step = stream.SampleRate / (double)rate * pitch;
        // exactly the samples the loop below steps over
        var need = Math.Max(0, (int)Math.Floor(v.StreamFrac + (frames - 1) * step));
        if (scratch.Length < need) scratch = new float[need * 2];
        var src = scratch.AsSpan(0, need);
        stream.Read(src);
        // linear interpolation between consecutive stream samples, carried across buffers
        var frac = v.StreamFrac;
        var next = 0;
        for (var f = 0; f < frames; f++)
        {
            while (frac >= 1.0)
            {
                v.S0 = v.S1;
                v.S1 = next < src.Length ? src[next++] : v.S1;
                frac -= 1.0;
            }
            var s = v.S0 + (v.S1 - v.S0) * (float)frac;
            var t = f * inv;
            output[f * 2] += s * (l0 + (gl - l0) * t);
            output[f * 2 + 1] += s * (r0 + (gr - r0) * t);
            frac += step;
        }
        v.StreamFrac = frac;
    }
}
