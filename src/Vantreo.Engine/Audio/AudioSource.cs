using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Plays a clip or a live <see cref="AudioStream"/>, flat (spatial blend 0) or placed in the world (1) with
/// distance roll-off, stereo position and doppler. <see cref="PlayOneShot"/> overlays short sounds without
/// stopping the main one. With no sound device every call does nothing and nothing plays.
/// </summary>
public sealed class AudioSource : Component
{
    internal readonly Voice main = new();
    internal readonly Voice[] shots = new Voice[8];
    float volume = 1f, pitch = 1f, spatial, pan, minDistance = 1f, maxDistance = 500f, doppler = 1f;
    MotionTracker motion;
    AudioSystem? system;

    internal sealed class Voice
    {
        public AudioClip? Clip;
        public AudioStream? Stream;
        public double Position;
        public float Scale = 1f;
        public bool Playing, Paused, Loop;
        public float LastLeft = -1f, LastRight;
        // stream resampling state
        public float S0, S1;
        public double StreamFrac = 1.0;
    }

    public AudioSource()
    {
        for (var i = 0; i < shots.Length; i++) shots[i] = new Voice();
    }

    public AudioClip? Clip { get; set; }
    /// <summary>A live stream played instead of <see cref="Clip"/> when set.</summary>
    public AudioStream? Stream { get; set; }
    public AudioMixerGroup? Output { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool Mute { get; set; }
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    public float Volume { get => volume; set => volume = Finite(value, 0f, 1f, volume); }
    /// <summary>Playback speed (and pitch), 1 = as recorded; -3..3 like a tape, negative plays silence.</summary>
    public float Pitch { get => pitch; set => pitch = Finite(value, 0f, 3f, pitch); }
    /// <summary>0 = flat interface sound, 1 = fully placed in the world.</summary>
    public float SpatialBlend { get => spatial; set => spatial = Finite(value, 0f, 1f, spatial); }
    /// <summary>-1 left … 1 right for the flat part.</summary>
    public float PanStereo { get => pan; set => pan = Finite(value, -1f, 1f, pan); }
    public float MinDistance { get => minDistance; set => minDistance = Finite(value, 0.01f, 1e6f, minDistance); }
    public float MaxDistance { get => maxDistance; set => maxDistance = Finite(value, 0.01f, 1e7f, maxDistance); }
    /// <summary>0 = no doppler, 1 = natural.</summary>
    public float DopplerLevel { get => doppler; set => doppler = Finite(value, 0f, 5f, doppler); }

    public bool IsPlaying => main.Playing && !main.Paused;
    public bool IsPaused => main.Paused;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float PlaybackTime
    {
        get => main.Clip == null ? 0f : (float)(main.Position / main.Clip.SampleRate);
        set { if (main.Clip != null && float.IsFinite(value)) main.Position = Math.Clamp(value, 0f, main.Clip.Length) * main.Clip.SampleRate; }
    }

    public Vector3 Velocity => motion.Velocity;

    static float Finite(float v, float lo, float hi, float keep) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : keep;

    AudioSystem? Sys => system ??= sceneObject == null ? null : AudioSystem.Get(Runtime);

    bool Silent => Sys == null || Sys.Output == AudioOutput.None;

    public void Play()
    {
        if (Silent) return;
        main.Clip = Stream == null ? Clip : null;
        main.Stream = Stream;
        if (main.Clip == null && main.Stream == null) return;
        main.Position = 0;
        main.Scale = 1f;
        main.Loop = Loop;
        main.Playing = true;
        main.Paused = false;
        main.LastLeft = -1f;
        Sys!.Register(this);
    }

    public void Stop()
    {
        main.Playing = false;
        main.Paused = false;
        main.Position = 0;
        foreach (var s in shots) s.Playing = false;
    }

    public void Pause()
    {
        if (main.Playing) main.Paused = true;
    }

    public void UnPause() => main.Paused = false;

    /// <summary>Plays a clip over whatever is playing; the oldest overlay is replaced when all are busy.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (Silent || clip == null) return;
        Voice? free = null;
        foreach (var s in shots)
            if (!s.Playing) { free = s; break; }
        if (free == null)
        {
            free = shots[0];
            foreach (var s in shots)
                if (s.Position > free.Position) free = s;
        }
        free.Clip = clip;
        free.Stream = null;
        free.Position = 0;
        free.Scale = Finite(volumeScale, 0f, 4f, 1f);
        free.Loop = false;
        free.Playing = true;
        free.Paused = false;
        free.LastLeft = -1f;
        Sys!.Register(this);
    }

    protected internal override void OnEnable()
    {
        motion.Reset();
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Sys?.Unregister(this);
    }

    protected internal override void OnFrame()
    {
        var s = Sys;
        if (s == null || s.Output != AudioOutput.Virtual) return;
        // nothing pulls samples: move playback on by the frame's time
        var dt = Time.UnscaledDeltaTime;
        Advance(main, dt);
        foreach (var v in shots) Advance(v, dt);
    }

    void Advance(Voice v, float dt)
    {
        if (!v.Playing || v.Paused || v.Clip == null) return;
        v.Position += dt * v.Clip.SampleRate * pitch;
        if (v.Position < v.Clip.Frames) return;
        if (v.Loop && v.Clip.Frames > 0) v.Position %= v.Clip.Frames;
        else { v.Playing = false; v.Position = 0; }
    }

    protected internal override void OnLateFrame()
    {
        motion.Update(Transform.Position, Time.DeltaTime);
    }

    internal bool AnyPlaying
    {
        get
        {
            if (main.Playing) return true;
            foreach (var s in shots) if (s.Playing) return true;
            return false;
        }
    }
}
