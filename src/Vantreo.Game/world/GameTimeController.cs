using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The game clock.</summary>
public class GameTimeController : Component
{
    /// <summary>Days played.</summary>
    public int day;
    public int lastSleepDay;
    /// <summary>Minutes after midnight.</summary>
    public float timeOfTheDay = 550f;
    public GlobalLightingStatus globalLightingStatus = GlobalLightingStatus.Day;
}
