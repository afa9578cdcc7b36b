using System.Numerics;

namespace Vantreo.Engine;

/// <summary>The ears of the scene (on the camera). The last enabled listener is the one used.</summary>
public sealed class AudioListener : Component
{
    Vector3 lastPosition;
    bool hasLast;

    public Vector3 Velocity { get; private set; }

    /// <summary>Master volume of all sound, 0..1 (the settings' sound slider).</summary>
    public float Volume
    {
        get => sceneObject == null ? 1f : AudioSystem.Get(Runtime).MasterVolume;
        set { if (sceneObject != null) AudioSystem.Get(Runtime).MasterVolume = value; }
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Get(Runtime).Listener = this;
        hasLast = false;
    }

    protected internal override void OnDisable()
    {
        var s = AudioSystem.Get(Runtime);
        if (s.Listener == this) s.Listener = null;
    }

    protected internal override void OnLateFrame()
    {
        var p = Transform.Position;
        var dt = Time.DeltaTime;
        Velocity = hasLast && dt > 0f ? (p - lastPosition) / dt : Vector3.Zero;
        lastPosition = p;
        hasLast = true;
    }
}
