/*
 * Walks the daily gift ladder and the daily mission in a running town, then checks their rules on
 * their own. DailyRewardsTests starts a TownRun on a throwaway folder and waits until the day is
 * known; its helpers claim the current item or move the date. The folder outlives a single run, so
 * a test can restart the game and find its saved progress. DailyRulesTests needs no town: it draws
 * mission kinds and reads gift amounts directly.
 */
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Progression;

/// <summary>The daily gift ladder and the daily mission in the town, on the day the time service gives
/// (the system clock here); days are moved by hand to walk the streak.</summary>
public sealed class DailyRewardsTests : IDisposable
{
    readonly string folder = DataFolder.CreateThrowaway("vantreo-daily");
    /// <summary>
    /// Replaced when a test restarts the game; Daily and Money go through it at each use, so they
    /// follow the new run.
    /// </summary>
    TownRun run;

    public DailyRewardsTests() => run = Start();

    TownRun Start()
    {
        var r = new TownRun(folder, tutorialDone: true);
        r.Until("loaded", () => r.progress.loaded, 5f);
        r.Until("the loading screen has gone", () => !(r.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        // Comes last because the ladder depends on the date, which arrives after loading.
        r.Until("the day is known", () => r.gm.dailyRewards!._check, 10f);
        return r;
    }

    public void Dispose()
    {
        // The run goes first, so its folder is no longer in use when it is deleted.
        run.Dispose();
        Directory.Delete(folder, true);
    }

    DailyRewards Daily => run.gm.dailyRewards!;

    int Money => run.player.GetPlayerMoneyAmount();

    /// <summary>Claims the current item and returns what it paid.</summary>
    int Claim()
    {
        var before = Money;
        run.Step("claim", () => Daily.dailyRewardItems[Daily.CurrentItem()].Claim());
        return Money - before;
    }

    /// <summary>
    /// Sets the date to one second past midnight, the form the time service gives, and has the
    /// items worked out again from it.
    /// </summary>
    void NewDay(DateTime day) => run.Step("a new day", () =>
    {
        Daily._currentWebTime = day.Date.AddSeconds(1);
        Daily.UpdateItems();
    });

    [Fact]
    public void A_new_game_offers_day_one_once_also_after_a_restart()
    {
        Assert.Equal(DateTime.UtcNow.Date, Daily._currentWebTime.Date);
        Assert.True(Daily.newReward);
        // Items count from 0: index 0 is Day 1, index 6 is Day 7 and index 7 is Everyday.
        Assert.Equal(0, Daily.CurrentItem());
        Assert.StartsWith("<size=50><color=#ffd400>Day 1\n", Daily.dailyRewardItems[0].text);
        Assert.EndsWith("<sprite name=lock>", Daily.dailyRewardItems[7].text);
        Assert.Contains("Everyday", Daily.dailyRewardItems[7].text);
        Assert.Equal(2 * 1500, Claim());
        Assert.Equal(0, Claim());
        Assert.Contains("</color>Collected", Daily.dailyRewardItems[0].text);

        // The second run loads the same folder. The ladder now points to index 1, Day 2, but pays
        // nothing because today's gift was taken before the restart.
        run.Dispose();
        run = Start();
        Assert.False(Daily.newReward);
        Assert.Equal(1, Daily.CurrentItem());
        Assert.Equal(0, Claim());
    }

    [Fact]
    public void The_streak_climbs_by_consecutive_days_stays_at_everyday_and_restarts_after_a_gap()
    {
        var d = new DateTime(2027, 3, 10);
        run.Step("day 3 was claimed yesterday", () =>
        {
            run.player.lastRewardDay = 3;
            run.player.lastReward = d;
        });
        // The day after the claim of day 3 leads to index 3, Day 4, which pays 2 * 3000.
        NewDay(d.AddDays(1));
        Assert.Equal(3, Daily.CurrentItem());
        Assert.Equal(2 * 3000, Claim());
        // The last claim was on d + 1, so d + 2 was missed and the ladder falls back to index 0.
        NewDay(d.AddDays(3));
        Assert.Equal(0, Daily.CurrentItem());
        Assert.Equal(2 * 1500, Claim());

        run.Step("day 7 was claimed yesterday", () =>
        {
            run.player.lastRewardDay = 7;
            run.player.lastReward = d;
        });
        for (var i = 1; i <= 3; i++)
        {
            // After day 7 the ladder has no higher step: three days in a row stay at index 7 and
            // each pays 12000.
            NewDay(d.AddDays(i));
            Assert.Equal(7, Daily.CurrentItem());
            Assert.Equal(2 * 6000, Claim());
        }
        Assert.StartsWith("<size=50><color=#ffd400>Everyday", Daily.dailyRewardItems[7].text);
    }

    [Fact]
    public void The_mission_needs_its_kind_pays_once_and_the_next_day_brings_another_kind()
    {
        var today = Daily._currentWebTime;
        run.Step("a race mission", () =>
        {
            Daily.dailyMissionRequirement = Activities.EventActivity.Race;
            Daily.missionProgress = 0f;
            Daily.newMissionCollected = false;
            Daily.UpdateItems();
        });
        Assert.StartsWith("Win 3 races to unlock the reward!\nReward: ", Daily.missionText);
        run.Step("other kinds and four races", () =>
        {
            Daily.AddDailyMissionProgress(Activities.EventActivity.DragRace);
            Daily.AddDailyMissionProgress(Activities.EventActivity.Courier);
            // Four races against a target of three end at 3/3, so progress stops at the target,
            // and the drag race and courier before them add nothing.
            for (var i = 0; i < 4; i++) Daily.AddDailyMissionProgress(Activities.EventActivity.Race);
            Daily.UpdateItems();
        });
        Assert.Equal("3/3", Daily.progressText);
        Assert.True(Daily.missionDone);
        var before = Money;
        run.Step("collect twice", () =>
        {
            Daily.CollectMissionReward();
            // The second call must pay nothing: the money rises by 20000 once.
            Daily.CollectMissionReward();
        });
        Assert.Equal(before + 20000, Money);
        Assert.Equal(DailyRewards.MissionCollectedText, Daily.missionText);

        NewDay(today.AddDays(1));
        Assert.NotEqual(Activities.EventActivity.Race, Daily.dailyMissionRequirement);
        Assert.NotEqual(Activities.EventActivity.None, Daily.dailyMissionRequirement);
        Assert.Equal((0f, false), (Daily.missionProgress, Daily.newMissionCollected));
    }
}

public sealed class DailyRulesTests
{
    [Fact]
    public void A_new_mission_never_repeats_the_last_kind()
    {
        // The fixed seed makes the draws the same in every run.
        var random = new Random(7);
        foreach (var current in Enum.GetValues<Activities.EventActivity>())
        {
            var seen = new HashSet<Activities.EventActivity>();
            // 300 draws over at most 13 kinds make it very unlikely that a possible kind stays
            // unseen.
            for (var i = 0; i < 300; i++) seen.Add(DailyRewards.GetRandomEnum(current, random));
            Assert.DoesNotContain(current, seen);
            Assert.DoesNotContain(Activities.EventActivity.None, seen);
            // None is excluded from the draw. With None as the current kind 13 remain; any other
            // current kind is excluded too, which leaves 12.
            Assert.Equal(current == Activities.EventActivity.None ? 13 : 12, seen.Count);
        }
    }

    [Fact]
    public void Eight_amounts_are_authored_and_a_short_list_is_clamped()
    {
        var s = DailySettings.Load();
        Assert.Equal(8, s.rewards.Count);
        Assert.Equal(DailySettings.DefaultRewards, s.rewards);
        // A list of the wrong length is replaced whole by the defaults, not filled up.
        Assert.Equal(DailySettings.DefaultRewards, DailySettings.Parse("""{ "rewards": [1, 2, 3] }""").rewards);
        using var host = new HeadlessHost(1f / 50f);
        var scene = host.Runtime.CreateScene("daily");
        var daily = scene.CreateObject("Daily").AddComponent<DailyRewards>(x => x.rewards = [10, 20]);
        // Amount limits its index to the list: 7 gives the last entry, 20, and -3 gives the first,
        // 10.
        Assert.Equal(20f, daily.Amount(7));
        Assert.Equal(10f, daily.Amount(-3));
    }
}
