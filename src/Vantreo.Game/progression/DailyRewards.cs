using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Daily gift and daily mission.</summary>
public class DailyRewards : Component
{
    public bool newMissionCollected;
    public float missionProgress;
    public Activities.EventActivity dailyMissionRequirement;
}
