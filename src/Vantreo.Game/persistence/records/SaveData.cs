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

    /// <summary>The saved form of the objectives manager's list, every field of every objective.</summary>
    public static List<Objective> CaptureObjectives(IEnumerable<global::Vantreo.Game.Objective> objectives) =>
        objectives.Select(static o => new Objective
        {
            type = (int)o.type, id = o.id, startValue = o.startValue, targetValue = o.targetValue,
            reward = o.reward, first = o.first, active = o.active, complete = o.complete,
        }).ToList();

    /// <summary>An objective's name, by which saved objectives find the scene's: its type's name and its target
    /// (type Race with target 5 is "Race5").</summary>
    public static string ObjectiveName(ObjectiveType type, int targetValue) =>
        (Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture))
        + targetValue.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts saved progress onto the scene's objectives: for each objective of the scene, every saved one of the same
    /// name (the last wins) gives its start value and completion, and it is active only when saved active and not
    /// complete. A missing saved list counts as the scene's own; a saved list shorter than the scene's is read as if
    /// the scene's later objectives had been saved as they are. The other fields keep their scene values.
    /// </summary>
    public static void RestoreObjectives(IList<global::Vantreo.Game.Objective> scene, IReadOnlyList<Objective>? saved)
    {
        var record = saved != null ? new List<Objective>(saved) : CaptureObjectives(scene);
        if (record.Count < scene.Count)
            record.AddRange(CaptureObjectives(scene.Skip(record.Count)));
        var byName = new Dictionary<string, Objective>(StringComparer.Ordinal);
        foreach (var r in record) byName[ObjectiveName((ObjectiveType)r.type, r.targetValue)] = r;
        foreach (var o in scene)
        {
            if (!byName.TryGetValue(ObjectiveName(o.type, o.targetValue), out var r)) continue;
            o.startValue = r.startValue;
            o.active = !r.complete && r.active;
            o.complete = r.complete;
        }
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
