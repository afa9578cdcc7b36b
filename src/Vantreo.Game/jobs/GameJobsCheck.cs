using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The activity registry. For now only the shared job trailer is held here.</summary>
public class GameJobsCheck : Component
{
    public GameManager? GM;

    /// <summary>The one trailer that vehicles with a trailer payload couple.</summary>
    public TrailerController? trailer;
}
