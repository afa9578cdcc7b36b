using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>One named interface sound.</summary>
public sealed class SoundEFX
{
    public string name = "";
    public AudioClip? clip;
}
