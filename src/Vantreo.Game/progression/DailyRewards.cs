/*
 * Runs a once-a-day gift streak and mission on a day that a coroutine fetches after the saved game
 * has loaded. OnStart hides the button and starts that coroutine; its first success sets _check
 * and calls UpdateItems, which compares the day with the player's lastReward and lastMission,
 * decides what is open and redraws items, texts and buttons. Get and CollectMissionReward pay out,
 * save and call UpdateItems again, so the screen and the guard flags follow the new state.
 * AddDailyMissionProgress only counts; its effect shows at the next UpdateItems.
 */
using System.Collections;
using System.Globalization;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The daily gift (Day 1 to Day 7, then "Everyday", on consecutive days) and the daily mission (a number of 3-star
/// runs of one activity kind, once a day), on the day from the time service. Until the day is known nothing can
/// be claimed and the button stays hidden.
/// </summary>
public class DailyRewards : GameComponent
{
    public const string GiftReason = "Today's reward.";
    public const string MissionReason = "Daily mission.";
    public const string MissionCollectedText = "Daily mission completed, come back tomorrow for a new one!";
    public const string GiftAvailable = "Daily gift is available!";
    public const string MissionAvailable = "Daily mission is available!";
    public const string MissionCompleted = "Daily mission is completed!";
    /// <summary>Seconds before the first request; a failure doubles the wait, up to <see cref="MaxRetryWait"/>.</summary>
    public const float FirstWait = 3f, MaxRetryWait = 120f;

    public Sprite? normal, gift, missionIcon;
    public UiImage? icon;
    public KestButton? dailyRewardsButton;
    public List<int> rewards = new(DailySettings.DefaultRewards);
    public List<DailyRewardItem> dailyRewardItems = new();
    public float missionReward = 10000f;

    /// <summary>
    /// _shown and _missionShow keep the gift and the finished mission from being announced at each
    /// refresh; StartMission clears only _missionShow. newReward and missionDone are worked out
    /// afresh by UpdateItems, so a value set elsewhere lasts only until the next full refresh.
    /// </summary>
    public bool _check, _shown, _missionShow, newReward, missionDone;
    public Activities.EventActivity dailyMissionRequirement = Activities.EventActivity.Race;
    public bool newMissionCollected;
    public float missionProgress;
    public float missionAmountRequired = 3f;
    public UiImage? progressFill;
    public UiText? missionDescription, progress;
    public KestButton? collect;
    public MenuPanel? panel;
    /// <summary>Whether an available gift or a finished mission opens the screen by itself (else the menu opens it).</summary>
    public bool queuePanel;
    public DateTime _currentWebTime;
    public string missionText = "", progressText = "";

    /// <summary>Where the day comes from; the system clock in UTC unless a host is set.</summary>
    public TimeService time = new(null);
    /// <summary>Seconds the next request waits (grows after a failure).</summary>
    public float retryWait = FirstWait;

    protected override void OnStart()
    {
        _check = false;
        dailyRewardsButton?.SceneObject.SetActive(false);
        StartRoutine(GetTimeFromWeb());
    }

    IEnumerator GetTimeFromWeb()
    {
        while (true)
        {
            while (!Reachable() || !(Game?.progressManager?.loaded ?? false)) yield return null;
            // The wait precedes the first request too: 3, 6, 12, 24, 48, 96, then 120 s while
            // requests keep failing.
            yield return Wait.Seconds(retryWait);
            Task<DateTime> ask;
            // An iterator can't yield inside a try that has a catch, so only the call is guarded;
            // an exception thrown at once becomes a failed task and takes the same retry path as a
            // later failure.
            try { ask = time.Today(); }
            catch (Exception e) { ask = Task.FromException<DateTime>(e); }
            while (!ask.IsCompleted) yield return null;
            if (ask.IsCompletedSuccessfully)
            {
                _currentWebTime = ask.Result;
                // Must be set before UpdateItems, which otherwise hides the button and returns.
                _check = true;
                retryWait = FirstWait;
                UpdateItems();
                yield break;
            }
            // A cancelled task also ends up here; its Exception is null, so the message is then
            // empty.
            Log.Warning($"Time service: no day ({ask.Exception?.GetBaseException().Message}); trying again in {MathF.Min(retryWait * 2f, MaxRetryWait)} s.");
            retryWait = MathF.Min(retryWait * 2f, MaxRetryWait);
        }
    }

    bool Reachable() => Runtime.Platform.InternetReachable;

    /// <summary>The tutorial runs, or the loaded game has not yet shown whether it will (a new player's tutorial comes first).</summary>
    bool TutorialRunning() => Game?.tutorialManager?.RunningOrPending ?? false;

    /// <summary>
    /// Order matters below: the streak reset comes before CurrentItem is read, and StartMission
    /// before missionDone is worked out, or the screen would show the previous day's state.
    /// </summary>
    public void UpdateItems()
    {
        if (!_check)
        {
            ShowButton(false);
            return;
        }
        var p = Game?.player;
        newReward = false;
        if (p != null)
        {
            // lastReward is stored at midnight and the cast drops the fraction, so this counts
            // calendar days: claimed Monday at 23:00 and checked Tuesday at 01:00 gives 25 hours,
            // hence 1.
            var g = (int)(_currentWebTime - p.lastReward).TotalDays;
            var m = (int)(_currentWebTime - p.lastMission).TotalDays;
            // Two or more days mean one was missed: the streak restarts at Day 1, yet a gift is
            // due. One day keeps the position; 0 or less leaves newReward false.
            if (g > 1)
            {
                p.lastRewardDay = 0;
                newReward = true;
            }
            else if (g == 1) newReward = true;
            if (m > 0 || dailyMissionRequirement == Activities.EventActivity.None) StartMission();
        }
        var c = CurrentItem();
        for (var i = 0; i < dailyRewardItems.Count; i++)
        {
            var item = dailyRewardItems[i];
            // Set from the list position at each refresh, because Get accepts only the id that
            // equals CurrentItem.
            item.id = i;
            item.manager = this;
            var label = i <= 6 ? string.Format(CultureInfo.InvariantCulture, "Day {0}", i + 1) : "Everyday";
            if (i == c) label = "<color=#ffd400>" + label;
            // After Day 3 is claimed c is 3: Days 1 to 3 read Collected, Day 4 shows its amount
            // with its button disabled until the next gift is due, and later items show the lock.
            var second = i == c ? UiUtilities.GetRewardText(Amount(c)) : i < c ? "</color>Collected" : "<sprite name=lock>";
            item.SetContent("<size=50>" + label + "\n<size=20>" + second);
            if (item.button != null) item.button.State = i == c && newReward ? KestButtonState.Highlight : KestButtonState.Disabled;
        }
        missionDone = missionAmountRequired <= MathF.Floor(missionProgress) && !newMissionCollected;
        if (icon != null) icon.Sprite = missionDone || newReward ? gift : normal;
        var pop = Game?.uIManager?.popNotification;
        // While the tutorial holds this back _shown stays false, so a later refresh can still
        // announce the gift.
        if (newReward && !_shown && !TutorialRunning())
        {
            pop?.AddNotification(gift, GiftAvailable);
            pop?.AddNotification(missionIcon, MissionAvailable);
            QueuePanel();
            _shown = true;
        }
        missionText = newMissionCollected
            ? MissionCollectedText
            : MissionText(dailyMissionRequirement, missionAmountRequired) is { Length: > 0 } t ? t + "\nReward: " + UiUtilities.GetRewardText(missionReward) : "";
        if (missionDescription != null) missionDescription.Text = missionText;
        var required = missionAmountRequired;
        // Needs a required amount above 0: it is the divisor here, and Math.Clamp in the next step
        // throws when its upper bound is negative. Progress 2 of 3 fills about 0.67 and reads
        // "2/3".
        if (progressFill != null) progressFill.FillAmount = Math.Clamp(missionProgress / required, 0f, 1f);
        progressText = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Clamp(missionProgress, 0f, required), required);
        if (progress != null) progress.Text = progressText;
        if (collect != null) collect.State = missionDone ? KestButtonState.Highlight : KestButtonState.Disabled;
        if (missionDone && !_missionShow)
        {
            pop?.AddNotification(missionIcon, MissionCompleted);
            _missionShow = true;
            QueuePanel();
        }
        ShowButton(true);
    }

    /// <summary>The item of the streak's position (the eighth is "Everyday").</summary>
    public int CurrentItem() => Math.Clamp(Game?.player?.lastRewardDay ?? 0, 0, 7);

    /// <summary>The base gift of an item; the list is clamped so a short list never reads past its end.</summary>
    public float Amount(int item) => rewards.Count == 0 ? 0f : rewards[Math.Clamp(item, 0, rewards.Count - 1)];

    void QueuePanel()
    {
        if (queuePanel && panel != null) Game?.uIManager?.AddToQueue(OpenPanel);
    }

    void OpenPanel()
    {
        // Checked again when the queue gets here, since the panel may have been opened meanwhile,
        // or queued twice by one refresh for gift and mission.
        if (panel != null && !panel.IsOpen) panel.Open();
    }

    /// <summary>
    /// Passing true is only a request: the button still stays hidden without a known day, during
    /// the tutorial or while the player is busy with an action.
    /// </summary>
    public void ShowButton(bool show)
    {
        var p = Game?.player;
        (dailyRewardsButton ?? Game?.uIManager?.dailyRewardsButton)?.SceneObject.SetActive(show && _check && !TutorialRunning() && (p == null || p.action == Player.Action.None));
    }

    /// <summary>Claims today's gift; only today's item, only once a day (the claim's date is saved with it).</summary>
    public void Get(int id)
    {
        var p = Game?.player;
        // newReward blocks a second claim: the UpdateItems call at the end finds lastReward equal
        // to today and clears it.
        if (!_check || !newReward || p == null || id != CurrentItem()) return;
        UiUtilities.Instance?.PlaySound("Click");
        // Pays double the base amount: Day 1 with the default 1500 gives 3000.
        var amount = 2f * Amount(id);
        // Moves to the next item and stops at 7, so "Everyday" repeats for as long as no day is
        // missed.
        p.lastRewardDay = Math.Min(p.lastRewardDay + 1, 7);
        p.AddMoney(amount);
        Game?.uIManager?.MoneyNotification((int)amount, GiftReason);
        p.lastReward = _currentWebTime.Date;
        Game?.progressManager?.SaveGame();
        UpdateItems();
    }

    /// <summary>
    /// Stamps the day first, so further refreshes on the same day keep this mission, and clears the
    /// count, the collected flag and the announcement flag together.
    /// </summary>
    void StartMission()
    {
        var p = Game?.player;
        if (p != null) p.lastMission = _currentWebTime.Date;
        newMissionCollected = false;
        missionProgress = 0f;
        _missionShow = false;
        dailyMissionRequirement = GetRandomEnum(dailyMissionRequirement, new Random());
        // During an action or the tutorial nothing is saved here; the new mission stays in memory
        // until a later save.
        if ((p == null || p.action == Player.Action.None) && !TutorialRunning()) Game?.progressManager?.SaveGame();
    }

    /// <summary>Any activity kind but none and the current one, each as likely.</summary>
    public static Activities.EventActivity GetRandomEnum(Activities.EventActivity current, Random random)
    {
        // Leaving out the current kind means two missions in a row differ. The enum must hold at
        // least one other kind, or the index below fails on an empty array.
        var kinds = Enum.GetValues<Activities.EventActivity>().Where(k => k != Activities.EventActivity.None && k != current).ToArray();
        return kinds[random.Next(kinds.Length)];
    }

    /// <summary>Counts a finished activity towards the daily mission.</summary>
    public void AddDailyMissionProgress(Activities.EventActivity activity)
    {
        // Only the kind is tested, so the caller decides which runs deserve counting. The count
        // stops once the required amount is reached.
        if (activity == dailyMissionRequirement && missionProgress < missionAmountRequired) missionProgress += 1f;
    }

    public void CollectMissionReward()
    {
        var p = Game?.player;
        // Works from the live count instead of missionDone, which can be out of date because
        // counting a run doesn't refresh it.
        if (!_check || newMissionCollected || missionAmountRequired > MathF.Floor(missionProgress) || p == null) return;
        UiUtilities.Instance?.PlaySound("Click");
        // Set before UpdateItems, so that missionDone turns false, the collect button is disabled
        // and the text changes to the completed message.
        newMissionCollected = true;
        var amount = 2f * missionReward;
        p.AddMoney(amount);
        Game?.uIManager?.MoneyNotification((int)amount, MissionReason);
        Game?.progressManager?.SaveGame();
        UpdateItems();
    }

    /// <summary>
    /// Gives an empty text for None and for a kind without a case; UpdateItems then leaves out the
    /// reward line as well.
    /// </summary>
    public static string MissionText(Activities.EventActivity kind, float amount)
    {
        var n = ((int)amount).ToString(CultureInfo.InvariantCulture);
        return kind switch
        {
            Activities.EventActivity.Race => $"Win {n} races to unlock the reward!",
            Activities.EventActivity.DragRace => $"Win {n} drag races to unlock the reward!",
            Activities.EventActivity.TimeAttack => $"Win {n} time attacks to unlock the reward!",
            Activities.EventActivity.Rally => $"Win {n} rallys to unlock the reward",
            Activities.EventActivity.OffRoadRace => $"Win {n} off-road races to unlock the reward!",
            Activities.EventActivity.Drifting => $"Win {n} drifting events to unlock the reward!",
            Activities.EventActivity.Courier => $"Complete {n} courier jobs to unlock the reward!",
            Activities.EventActivity.Aggregate => $"Complete {n} aggregate deliveries to unlock the reward!",
            Activities.EventActivity.Wood => $"Complete {n} wood deliveries to unlock the reward!",
            Activities.EventActivity.Fuel => $"Complete {n} fuel deliveries to unlock the reward!",
            Activities.EventActivity.Tow => $"Complete {n} towing jobs to unlock the reward!",
            Activities.EventActivity.Resupply => $"Complete {n} resupply jobs to unlock the reward!",
            Activities.EventActivity.Waste => $"Complete {n} waste collection jobs to unlock the reward!",
            _ => "",
        };
    }
}
