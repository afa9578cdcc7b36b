/*
 * Turns the scene-wide progress into a SaveData record and writes such a record back into the live
 * managers. Both directions find the managers through Game, and a manager that is missing is
 * passed over. Stars are stored as bare lists, matched to jobs and race events by position alone.
 * Stored stars and counts pass through the restore helpers of SaveData and PlayerStatistics before
 * they are assigned.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Saves the scene-wide progress that belongs to no single manager: objectives, the stars of every race
/// event and job, the day counters and the daily mission. Its record is <see cref="SaveData"/>.
/// </summary>
public class GameManagerInfo : GameComponent, ISaveable
{


    /// <summary>
    /// Missing managers leave their part of the record at its defaults, apart from the objectives,
    /// which become null, and the star lists, which become empty.
    /// </summary>
    public object CaptureState()
    {
        var gm = Game;
        var jobs = gm?.gameJobs;
        var data = new SaveData
        {
            objectives = gm?.objectivesManager != null ? SaveData.CaptureObjectives(gm.objectivesManager.objectives) : null,
            racesStars = Stars(jobs?.race),
            dragRacesStars = Stars(jobs?.dragRace),
            asphaltTimeAttackStars = Stars(jobs?.timeAttack),
            rallyStars = Stars(jobs?.rally),
            offRoadRacesStars = Stars(jobs?.offRoadRace),
            driftingEventsStars = Stars(jobs?.driftingEvents),
            jobs = jobs?.jobs.Select(j => j.stars).ToList() ?? new List<int>(),
        };
        if (gm?.gametime != null)
        {
            data.day = gm.gametime.day;
            data.lastDaySleep = gm.gametime.lastSleepDay;
        }
        if (gm?.dailyRewards != null)
        {
            data.dailyMissionCollected = gm.dailyRewards.newMissionCollected;
            data.dailyMissionStars = (int)gm.dailyRewards.missionProgress;
            // Stored as the enum's number, so renumbering the activities would change what
            // existing saves mean.
            data.dailyMissionRequirement = (int)gm.dailyRewards.dailyMissionRequirement;
        }
        return data;
    }

    public void RestoreState(object state)
    {
        // Throws when handed a record of any other type.
        var data = (SaveData)state;
        var gm = Game;
        var manager = gm?.objectivesManager;
        if (manager != null) SaveData.RestoreObjectives(manager.objectives, data.objectives);

        var jobs = gm?.gameJobs;
        if (jobs != null)
        {
            SetStars(jobs.race, data.racesStars);
            SetStars(jobs.dragRace, data.dragRacesStars);
            SetStars(jobs.timeAttack, data.asphaltTimeAttackStars);
            SetStars(jobs.rally, data.rallyStars);
            SetStars(jobs.offRoadRace, data.offRoadRacesStars);
            SetStars(jobs.driftingEvents, data.driftingEventsStars);
            // Stars return by index: a stored 3, 0, 2 gives the third job two stars, so reordering
            // jobs moves their stars. The loop relies on getting no more entries than there are
            // jobs.
            var stars = SaveData.RestoredStars(data.jobs, jobs.jobs.Count);
            for (var i = 0; i < stars.Length; i++) jobs.jobs[i].stars = stars[i];
        }

        if (gm?.gametime != null)
        {
            gm.gametime.day = PlayerStatistics.RestoredCount(data.day);
            gm.gametime.lastSleepDay = PlayerStatistics.RestoredCount(data.lastDaySleep);
        }
        if (gm?.dailyRewards != null)
        {
            gm.dailyRewards.newMissionCollected = data.dailyMissionCollected;
            gm.dailyRewards.missionProgress = PlayerStatistics.RestoredCount(data.dailyMissionStars);
            // a number that names no activity would give a mission nothing can fulfil; the scene's one stays
            var requirement = (Activities.EventActivity)data.dailyMissionRequirement;
            if (Enum.IsDefined(requirement)) gm.dailyRewards.dailyMissionRequirement = requirement;
        }
    }

    /// <summary>A fresh game keeps the scene's values.</summary>
    public void LoadBasic() { }

    public void GetResources()
    {
        // Keeps a root that was wired in and only fills an empty reference.
        GM ??= GameManager.Instance;
        if (GM == null) Log.Warning("Resources can't be retrived" + Name);
    }

    /// <summary>An objective's name: its kind followed by its target (Race5).</summary>
    public static string NameOf(ObjectiveType type, int targetValue) => SaveData.ObjectiveName(type, targetValue);

    /// <summary>
    /// A missing list is saved as an empty one, not as null.
    /// </summary>
    static List<int> Stars(List<RaceEventProgress>? list) => list?.Select(r => r.stars).ToList() ?? new List<int>();

    /// <summary>
    /// Accepts a null stored list and matches by position, as for the jobs above.
    /// </summary>
    static void SetStars(List<RaceEventProgress> list, List<int>? stored)
    {
        var stars = SaveData.RestoredStars(stored, list.Count);
        for (var i = 0; i < stars.Length; i++) list[i].stars = stars[i];
    }
}
