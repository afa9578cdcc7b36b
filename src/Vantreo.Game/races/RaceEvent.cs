using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>A race event. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class RaceEvent : Component
{
    public Activities.EventActivity activity = Activities.EventActivity.Race;
    /// <summary>The player took the event on; true until it is left.</summary>
    public bool accepted;
    public bool raceHasStarted, raceHasFinished;
    /// <summary>Index of the checkpoint to pass next.</summary>
    public int currentCheckpoint;

    /// <summary>The action button's check-in (vehicle kind, drift upgrade, fuel), then the preparation panel.</summary>
    public virtual void CheckoutRace() { }

    /// <summary>Resets the player's vehicle through the race (behind the loading screen).</summary>
    public virtual void ResetVehicle() { }
}
