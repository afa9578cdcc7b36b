using System.Numerics;

namespace Vantreo.Engine;

/// <summary>The ears of the scene (on the camera). The last enabled listener is the one used.</summary>
public sealed class AudioListener : Component
{
    MotionTracker motion;

    public Vector3 Velocity => motion.Velocity;

    /// <summary>Master volume of all sound, 0..1 (the settings' sound slider).</summary>
    public float Volume
    {
        get => sceneObject == null ? 1f : AudioSystem.Get(Runtime).MasterVolume;
        set { if (sceneObject != null) AudioSystem.Get(Runtime).MasterVolume = value; }
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Get(Runtime).Listener = this;
        motion.Reset();
    }

    protected internal override void OnDisable()
    {
        var s = AudioSystem.Get(Runtime);
        if (s.Listener == this) s.Listener = null;
    }

    protected internal override void OnLateFrame()
    {
        motion.Update(Transform.Position, Time.DeltaTime);
    }
}
