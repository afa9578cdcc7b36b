namespace Vantreo.Game;

/// <summary>A sound asset, by name; the engine has no audio layer yet, so the game keeps its own handle.</summary>
public sealed class AudioClip
{
    public AudioClip(string name) => Name = name;

    public string Name { get; }
}
