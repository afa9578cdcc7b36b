namespace Vantreo.Engine;

/// <summary>How a 3D sound gets quieter with distance between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>min / distance (natural falloff), held at its value at the maximum distance.</summary>
    Logarithmic,
    /// <summary>Full volume at the minimum distance down to silence at the maximum.</summary>
    Linear,
}

/// <summary>Where the mixed sound goes.</summary>
public enum AudioOutput
{
    /// <summary>No backend pulls samples (headless): playback positions still advance with frame time.</summary>
    Virtual,
    /// <summary>A sound device pulls mixed samples.</summary>
    Device,
    /// <summary>There is no sound device: every audio call does nothing.</summary>
    None,
}
