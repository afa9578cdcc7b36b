namespace Vantreo.Game;

/// <summary>An output group sounds are routed through.</summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name) => Name = name;

    public string Name { get; }
}
