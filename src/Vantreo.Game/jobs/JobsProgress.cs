namespace Vantreo.Game;

/// <summary>Progress of one job: unlocked, and its best stars (0–3).</summary>
public class JobsProgress
{
    public JobSystem? job;
    public bool unlocked;
    public int stars;
}
