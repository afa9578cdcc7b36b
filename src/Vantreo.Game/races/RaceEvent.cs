using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A race event.</summary>
public class RaceEvent : Component
{
    /// <summary>Resets the player's vehicle through the race (behind the loading screen).</summary>
    public virtual void ResetVehicle() { }
}
