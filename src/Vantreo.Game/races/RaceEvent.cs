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
    /// <summary>Best result so far and the last run's result (0..3).</summary>
    public int stars, endStars;
    public bool unlocked;
    /// <summary>Pay earned by the last run and its completion bonus.</summary>
    public float actualReward;
    public int bonus;
    public float timeInRace;
    /// <summary>The opponents of the current run.</summary>
    public List<RacingAIVehicle> botVehicles = new();
    public float totalTrackDistance;
    public int money3s;
    public float driftScore3s;

    /// <summary>Number of checkpoints of the track.</summary>
    public virtual int CheckpointCount => 0;

    /// <summary>Works out the targets and rewards; returns the gold time in seconds.</summary>
    public virtual float CalculateRewardAndTimeRequired() => 0f;

    /// <summary>The action button's check-in (vehicle kind, drift upgrade, fuel), then the preparation panel.</summary>
    public virtual void CheckoutRace() { }

    /// <summary>Resets the player's vehicle through the race (behind the loading screen).</summary>
    public virtual void ResetVehicle() { }

    /// <summary>Chooses the opponents (each time the preparation panel is filled).</summary>
    public virtual void UpdateStuff() { }

    /// <summary>Joins the race behind the loading screen (the preparation panel's start).</summary>
    public virtual void JoinRace() { }

    /// <summary>Sets the opponents off at the end of the countdown.</summary>
    public virtual void EngageBots() { }

    /// <summary>Ends the race for good after the payout.</summary>
    public virtual void LeaveRace() { }
}
