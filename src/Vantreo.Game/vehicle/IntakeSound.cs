using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The turbocharger or supercharger sound; a turbo flutter also pops the exhaust.</summary>
public class IntakeSound : Component
{
    /// <summary>Set by the tuning model: clamp(power / 1000, 0, 1) and the turbo upgrade fraction.</summary>
    public float powerRatio, upgradeRatio;

    /// <summary>Invoked when a flutter plays.</summary>
    public event Action? onFlutter;

    /// <summary>Plays a flutter.</summary>
    public void Flutter() => onFlutter?.Invoke();
}
