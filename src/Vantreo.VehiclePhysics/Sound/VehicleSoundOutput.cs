using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// Plays a vehicle's synthesised sound through an engine audio source on the same object: the source pulls the
/// samples from <see cref="SoundManager.Render"/> and places them in 3D (roll-off, doppler) itself.
/// </summary>
public sealed class VehicleSoundOutput : Component
{
    public int sampleRate = 22050;

    /// <summary>Mixer group for the engine sound; null plays to the master.</summary>
    public AudioMixerGroup? output;

    VehicleController? vehicle;

    public AudioSource? Source { get; private set; }

    protected override void OnStart()
    {
        vehicle = GetComponent<VehicleController>();
        if (vehicle == null)
        {
            Log.Warning($"'{Name}' has a vehicle sound output but no vehicle controller; it stays silent.");
            return;
        }
        var sound = vehicle.sound;
        sound.spatialize = false;
        var rate = Math.Clamp(sampleRate, 8000, 96000);
        var stream = new AudioStream(rate) { Fill = span => sound.Render(span, rate) };
        Source = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        Source.Stream = stream;
        Source.Loop = true;
        Source.SpatialBlend = 1f;
        Source.Rolloff = AudioRolloff.Logarithmic;
        Source.MinDistance = sound.minDistance;
        Source.MaxDistance = sound.maxDistance;
        Source.DopplerLevel = sound.dopplerLevel;
        if (output != null) Source.Output = output;
        Source.Play();
    }

    protected override void OnFrame()
    {
        if (vehicle == null || Source == null) return;
        // the listener's distance still switches rendering off for far vehicles
        var audio = AudioSystem.Get(Runtime);
        vehicle.sound.listenerPosition = audio.Listener != null ? audio.ListenerPosition : null;
        Source.DopplerLevel = vehicle.sound.dopplerLevel;
    }

    protected override void OnDisable() => Source?.Stop();
}
