using Vantreo.Engine;

namespace Vantreo.Game;

public enum AudioRolloffMode
{
    Logarithmic,
    Linear,
}

/// <summary>A sound player on an object: clip, volume, pitch, looping and 3D fall-off.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public AudioRolloffMode RolloffMode { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    /// <summary>0 = flat, 1 = fully 3D.</summary>
    public float SpatialBlend { get; set; } = 1f;
    public AudioMixerGroup? OutputGroup { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>How many times playback was started (one-shots included).</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void PlayOneShot(AudioClip? clip, float volume)
    {
        _ = clip;
        _ = volume;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;
}
