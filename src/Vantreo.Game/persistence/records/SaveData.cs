namespace Vantreo.Game;

/// <summary>
/// The game manager's saved progress (written by <c>GameManagerInfo</c>): objectives, the stars of every race event and
/// job, the clock's day counters and the daily mission. A list missing from an older save reads as null.
/// </summary>
public sealed class SaveData
{
    public List<Objective>? objectives;
    public List<int>? racesStars;
    public List<int>? dragRacesStars;
    public List<int>? asphaltTimeAttackStars;
    public List<int>? rallyStars;
    public List<int>? offRoadRacesStars;
    public List<int>? driftingEventsStars;
    public List<int>? jobs;
    public int day;
    public int lastDaySleep;
    public bool dailyMissionCollected;
    public int dailyMissionStars;
    public int dailyMissionRequirement;

    /// <summary>One saved objective, every field of the objective as the objectives manager holds it.</summary>
    public sealed class Objective
    {
        public int type;
        public int id;
        public int startValue;
        public int targetValue;
        public float reward;
        public bool first;
        public bool active;
        public bool complete;
    }

    /// <summary>Most stars an event or job can have.</summary>
    public const int MaxStars = 3;

    /// <summary>The stars for each of <paramref name="count"/> scene entries: the stored element where there is one
    /// (kept within 0 … 3), else 0; stored elements past the scene's entries are dropped.</summary>
    public static int[] RestoredStars(IReadOnlyList<int>? stored, int count)
    {
        var result = new int[Math.Max(count, 0)];
        if (stored == null) return result;
        for (var i = 0; i < result.Length && i < stored.Count; i++) result[i] = Math.Clamp(stored[i], 0, MaxStars);
        return result;
    }
}
