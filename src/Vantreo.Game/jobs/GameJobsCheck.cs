using System.Collections;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The activity registry: the progress of every race event and job in unlock order, every world trigger of the town
/// (shown only while the player is free), the settlement of a finished activity and its reward lines, and the shared
/// job trailer.
/// </summary>
public class GameJobsCheck : Component
{
    public const string NewEventText = "New event unlocked.";
    public const string NewJobText = "New job unlocked.";
    public const string JobRewardReason = "Job reward.";
    public const string EventRewardReason = "Event reward.";
    /// <summary>The special-event bonus never counts for more than this percentage.</summary>
    public const float MaxEventBonus = 50f;

    public GameManager? GM;

    public List<RaceEventTrigger> raceEventTriggers = new();
    public List<GasStationTrigger> gasStations = new();
    public List<GarageTrigger> garages = new();
    /// <summary>Breakable roadside parts; every check puts them back.</summary>
    public List<OnHitDetach> detaches = new();
    public List<JobTrigger> jobTriggers = new();
    public List<HouseTrigger> houses = new();
    public List<PropertyTrigger> properties = new();

    /// <summary>Progress lists in unlock order, one per race kind, and the jobs.</summary>
    public List<RaceEventProgress> race = new(), dragRace = new(), timeAttack = new(), rally = new(), offRoadRace = new(), driftingEvents = new();
    public List<JobsProgress> jobs = new();

    /// <summary>The one trailer that vehicles with a trailer payload couple.</summary>
    public TrailerController? trailer;

    GameManager? Gm => GM != null && !GM.IsDestroyed ? GM : GameManager.Instance;

    // the places' triggers come from several builders; the registry takes whatever the scene holds when it starts
    protected override void OnStart()
    {
        clock = Gm?.gametime;
        if (clock != null) clock.Midnight += midnight ??= ProcessPayments;
        if (raceEventTriggers.Count == 0) raceEventTriggers.AddRange(Scene.FindComponents<RaceEventTrigger>(true));
        if (gasStations.Count == 0) gasStations.AddRange(Scene.FindComponents<GasStationTrigger>(true));
        if (garages.Count == 0) garages.AddRange(Scene.FindComponents<GarageTrigger>(true));
        if (detaches.Count == 0) detaches.AddRange(Scene.FindComponents<OnHitDetach>(true));
        if (houses.Count == 0) houses.AddRange(Scene.FindComponents<HouseTrigger>(true));
        if (properties.Count == 0) properties.AddRange(Scene.FindComponents<PropertyTrigger>(true));
    }

    /// <summary>The progress list of one race kind (none for a job kind).</summary>
    public List<RaceEventProgress>? RaceList(Activities.EventActivity kind) => kind switch
    {
        Activities.EventActivity.Race => race,
        Activities.EventActivity.DragRace => dragRace,
        Activities.EventActivity.TimeAttack => timeAttack,
        Activities.EventActivity.Rally => rally,
        Activities.EventActivity.OffRoadRace => offRoadRace,
        Activities.EventActivity.Drifting => driftingEvents,
        _ => null,
    };

    /// <summary>Every race list in the order they are checked.</summary>
    public IEnumerable<List<RaceEventProgress>> RaceLists()
    {
        yield return race;
        yield return dragRace;
        yield return timeAttack;
        yield return rally;
        yield return offRoadRace;
        yield return driftingEvents;
    }

    /// <summary>Recomputes stars and unlocks and shows every world trigger only while the player is free.</summary>
    public void Check()
    {
        foreach (var t in raceEventTriggers)
            if (t.race != null) t.race.SceneObject.SetActive(false);
        foreach (var t in jobTriggers)
            if (t.jobSystem != null) t.jobSystem.SceneObject.SetActive(false);

        foreach (var list in RaceLists())
            for (var i = 0; i < list.Count; i++)
            {
                var r = list[i];
                var open = i == 0 || list[i - 1].stars == 3;
                r.unlocked = open;
                if (r.raceEvent == null) continue;
                r.raceEvent.stars = Math.Clamp(r.stars, 0, 3);
                r.raceEvent.unlocked = open;
                r.raceEvent.SceneObject.SetActive(open);
            }
        for (var i = 0; i < jobs.Count; i++)
        {
            var j = jobs[i];
            var open = i == 0 || jobs[i - 1].stars == 3;
            j.unlocked = open;
            if (j.job == null) continue;
            j.job.stars = Math.Clamp(j.stars, 0, 3);
            j.job.unlocked = open;
            j.job.SceneObject.SetActive(open);
        }

        var gm = Gm;
        var free = (gm?.player?.action ?? Player.Action.None) == Player.Action.None && !(gm?.tutorialManager?.doTutorial ?? false);
        foreach (var t in raceEventTriggers) t.SceneObject.SetActive(free && (t.race?.unlocked ?? false));
        foreach (var g in gasStations) g.SceneObject.SetActive(free);
        foreach (var g in garages) g.SceneObject.SetActive(free);
        foreach (var d in detaches) d.ResetObject();
        foreach (var t in jobTriggers)
        {
            t.SceneObject.SetActive(free);
            // a job whose trigger was hidden while its stars changed shows them when it is back
            if (free) t.SetStars();
        }
        foreach (var h in houses) h.Enable(free);
        foreach (var p in properties) p.Enable(free);
        gm?.minimap?.GetActiveIcons();
    }

    public const string RentReason = "Property rented.";

    GameTimeController? clock;
    Action<float>? midnight;
    // rent counted at midnights but not paid yet (the player was busy)
    float pendingRent;
    WaitingRoutine? paying;

    /// <summary>Rent counted at midnight and waiting for the player to be free.</summary>
    public float PendingRent => pendingRent;

    protected override void OnDestroyed()
    {
        if (clock != null && midnight != null) clock.Midnight -= midnight;
    }

    /// <summary>
    /// The midnight settlement: each let house's rent for the day just ended, from its letting's start to midnight,
    /// is counted once and the next day counts from midnight; the sum is paid twice over once the player is free,
    /// and saved once no loading screen is up. Midnights passed while waiting add to the one payment.
    /// </summary>
    public void ProcessPayments(float minutesPastMidnight)
    {
        foreach (var h in houses) pendingRent += h.SettleDay();
        if (pendingRent <= 0f || (paying != null && paying.IsRunning)) return;
        paying = StartRoutine(PayRent());
    }

    IEnumerator PayRent()
    {
        while ((Gm?.player?.action ?? Player.Action.None) != Player.Action.None) yield return null;
        var gm = Gm;
        var amount = 2 * (int)pendingRent;
        pendingRent = 0f;
        if (amount > 0 && gm?.player != null)
        {
            gm.player.AddMoney(amount);
            gm.uIManager?.MoneyNotification(amount, RentReason);
        }
        while (gm?.uIManager?.loadingScreen?.IsOpen ?? false) yield return null;
        gm?.progressManager?.SaveGame();
        paying = null;
    }

    /// <summary>The special-event bonus percentage for an activity kind (0 to 50).</summary>
    public float EventBonusPercent(Activities.EventActivity kind)
    {
        var p = Gm?.gameEventsManager.GetActivitiesBonus(kind) ?? 0f;
        return float.IsFinite(p) ? Math.Clamp(p, 0f, MaxEventBonus) : 0f;
    }

    /// <summary>The amounts of one settlement: the base R counted twice, the bonus B, the advertising part A and the event part E.</summary>
    public readonly record struct Settlement(float reward, int bonus, float percent, bool adBonus)
    {
        public int Ad => adBonus ? (int)MathF.Floor(reward * 0.5f) : 0;
        public int Event => (int)MathF.Floor((percent > 0f ? percent / 100f : 0f) * reward);
        public int Total => (int)MathF.Floor(reward) + bonus + (int)MathF.Floor(reward) + Ad + Event;
    }

    /// <summary>The settlement of the current race event (it takes precedence) or job; null with neither.</summary>
    public Settlement? CurrentSettlement()
    {
        var gm = Gm;
        if (gm == null) return null;
        var ad = gm.uIManager?.freeMoneyBonusJob ?? false;
        if (gm.currentRaceEvent is { } e) return new Settlement(e.actualReward, e.bonus, EventBonusPercent(e.activity), ad);
        if (gm.currentJobSystem is { } j) return new Settlement(j.actualReward, j.bonus, EventBonusPercent(j.activity), ad);
        return null;
    }

    /// <summary>
    /// Pays the finished activity: twice the base plus the bonuses into the wallet with its notice, the job counters,
    /// and the unlock pop-ups. Returns the amount paid (0 with no activity).
    /// </summary>
    public int Settle()
    {
        var gm = Gm;
        var s = CurrentSettlement();
        if (gm == null || s == null) return 0;
        var total = s.Value.Total;
        var isRace = gm.currentRaceEvent != null;
        gm.player?.AddMoney(total);
        gm.uIManager?.MoneyNotification(total, isRace ? EventRewardReason : JobRewardReason);
        if (!isRace && gm.currentJobSystem is { } job && gm.player != null)
        {
            gm.player.job += 1;
            gm.player.deliveries += job.currentCheckoint;
        }
        gm.trafficManager?.SpawnVehicles();
        var ui = gm.uIManager;
        var icons = gm.minimap?.gameIcons;
        if (ui != null && ui.newEvent)
        {
            ui.popNotification?.AddNotification(RaceIcon(icons, gm.currentRaceEvent?.activity ?? Activities.EventActivity.Race)?.minimapIcon, NewEventText);
            ui.newEvent = false;
        }
        if (ui != null && ui.newJob)
        {
            ui.popNotification?.AddNotification(icons?.job.minimapIcon, NewJobText);
            ui.newJob = false;
        }
        return total;
    }

    static GameIcons.Icons? RaceIcon(GameIcons? icons, Activities.EventActivity kind) => icons == null ? null : kind switch
    {
        Activities.EventActivity.DragRace => icons.dragRace,
        Activities.EventActivity.TimeAttack => icons.timeAttack,
        Activities.EventActivity.Rally => icons.rally,
        Activities.EventActivity.OffRoadRace => icons.offRoadRace,
        Activities.EventActivity.Drifting => icons.drifting,
        _ => icons.race,
    };

    /// <summary>The doubled-base line's label: the base struck through, then what it became.</summary>
    public static string DoubleLabel(float reward) =>
        "Double reward <size=20>(<s><color=red>" + UiUtilities.ConvertToUnit(reward) + "</s></color> <color=#FFD400>" + UiUtilities.ConvertToUnit(MathF.Floor(reward) * 2f) + "</color>)</size>";

    /// <summary>The results panel's reward lines for a base <paramref name="reward"/>, a <paramref name="bonus"/>, an event
    /// bonus percentage and the advertising bonus.</summary>
    public static string RewardLines(float reward, int bonus, float percent, bool adBonus)
    {
        var s = new Settlement(reward, bonus, percent, adBonus);
        var text = "\n<line-height=0em><align=left>Base reward\n<align=center>-\n<align=right><sprite name=money>" + UiUtilities.ConvertToUnit(reward) + "<line-height=1.5em>"
            + "\n<line-height=0em><align=left>" + DoubleLabel(reward) + "\n<align=center>-\n<align=right><sprite name=money>" + UiUtilities.ConvertToUnit(reward) + UiUtilities.GetPercent(100f) + "<line-height=1.5em>";
        if (adBonus)
            text += "\n<line-height=0em><align=left>AD bonus <sprite name=AD>\n<align=center>-\n<align=right><sprite name=money>" + UiUtilities.ConvertToUnit(reward * 0.5f) + UiUtilities.GetPercent(50f) + "<line-height=1.5em>";
        if (percent > 0f)
            text += "\n<line-height=0em><align=left>Event bonus <sprite name=stary>\n<align=center>-\n<align=right><sprite name=money>" + UiUtilities.ConvertToUnit(reward * percent / 100f) + UiUtilities.GetPercent(percent) + "<line-height=1.5em>";
        text += "\n<line-height=0em><align=left>Bonus\n<align=center>-\n<align=right><sprite name=money>" + UiUtilities.ConvertToUnit(bonus) + "<line-height=1.5em>";
        text += "\n\n<line-height=0em><align=left>Total\n<align=center>-\n<align=right><sprite name=money>" + UiUtilities.ConvertToUnit(s.Total);
        return text;
    }
}
