namespace Vantreo.Game;

/// <summary>Progress of one race event: unlocked, and its best stars (0–3).</summary>
public class RaceEventProgress
{
    public RaceEvent? raceEvent;
    public bool unlocked;
    public int stars;
}
