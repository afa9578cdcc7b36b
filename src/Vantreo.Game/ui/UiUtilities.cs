using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The interface's shared helpers. For now only the sound player by name; the fades and text builders come
/// with the interface itself. Without sound sources it only notes what it was asked to play.</summary>
public class UiUtilities : Component
{
    public static UiUtilities? Instance;

    /// <summary>The last sound asked for, and how many were asked for.</summary>
    public string? lastSound;
    public int soundsPlayed;

    protected override void OnCreate() => Instance = this;

    /// <summary>Plays a named interface sound ("Click", "Open", "Money", …).</summary>
    public void PlaySound(string name)
    {
        lastSound = name;
        soundsPlayed++;
    }
}
