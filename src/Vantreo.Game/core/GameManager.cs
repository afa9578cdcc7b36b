using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The root of the playing scene: links every manager and the player.</summary>
public class GameManager : Component
{
    public static GameManager? Instance;

    public CarSystem? car;
    public GameJobsCheck? gameJobs;

    protected override void OnCreate()
    {
        Instance = this;
    }
}
