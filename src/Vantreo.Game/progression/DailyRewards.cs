using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Daily gift and daily mission. A stand-in so far: it holds only the fields and calls other parts already use; its behaviour is still to come.</summary>
public class DailyRewards : Component
{
    public bool newMissionCollected;
    public float missionProgress;
    public Activities.EventActivity dailyMissionRequirement;

    /// <summary>Counts a finished activity towards the daily mission.</summary>
    public void AddDailyMissionProgress(Activities.EventActivity activity)
    {
        if (activity == dailyMissionRequirement && missionProgress < missionAmountRequired) missionProgress += 1f;
    }

    public float missionAmountRequired = 1f;
}
