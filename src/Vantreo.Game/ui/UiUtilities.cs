using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Text builders, fades and the interface sound player.</summary>
public class UiUtilities : Component
{
    public static UiUtilities? Instance;

    /// <summary>The last sound asked for (the sound player itself comes with the interface).</summary>
    public string? lastSound;

    protected override void OnCreate() => Instance = this;

    /// <summary>Plays an interface sound by its name ("Click", "Open", "Water", …).</summary>
    public void PlaySound(string name) => lastSound = name;
}
