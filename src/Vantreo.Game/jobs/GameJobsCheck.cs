using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The activity registry: progress of every race event and job, and the shared job trailer.</summary>
public class GameJobsCheck : Component
{
    public GameManager? GM;

    /// <summary>Progress lists in unlock order, one per race kind, and the jobs.</summary>
    public List<RaceEventProgress> race = new(), dragRace = new(), timeAttack = new(), rally = new(), offRoadRace = new(), driftingEvents = new();
    public List<JobsProgress> jobs = new();

    /// <summary>The one trailer that vehicles with a trailer payload couple.</summary>
    public TrailerController? trailer;
}
