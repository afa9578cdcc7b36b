using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Saves the scene-wide progress that belongs to no single manager: objectives, the stars of every race
/// event and job, the day counters and the daily mission. Its record is <see cref="SaveData"/>.
/// </summary>
public class GameManagerInfo : Component
{
    public GameManager? GM;
}
