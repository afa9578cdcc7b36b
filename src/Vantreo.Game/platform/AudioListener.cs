namespace Vantreo.Game;

/// <summary>The game's master volume (0–1).</summary>
public static class AudioListener
{
    public static float Volume { get; set; } = 1f;
}
