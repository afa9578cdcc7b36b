/*
 * Plays the objective chains in a running town and checks the reading of the authored list without
 * one. The town tests set the player's counters directly, call UpdateObjectives inside a run step,
 * then compare rows, notices and objectives. The run sits in a field on a throwaway folder, so the
 * chain test can close it and start another on the same data. ObjectiveListTests loads the shipped
 * list, then gives Parse one broken entry at a time while listening to the log.
 */
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Progression;

/// <summary>The objective chains in the town as a player meets them: progress from the value an objective opened
/// at, the ready row and its notice, collecting, the next objective, and a restart right after collecting.</summary>
public sealed class ObjectivesTests : IDisposable
{
    readonly string folder = DataFolder.CreateThrowaway("vantreo-objectives");
    /// <summary>
    /// Not readonly, because the restart swaps in a second run; Dispose then closes whichever is
    /// current.
    /// </summary>
    TownRun run;

    public ObjectivesTests() => run = Start();

    TownRun Start()
    {
        var r = new TownRun(folder, tutorialDone: true);
        r.Until("loaded", () => r.progress.loaded, 5f);
        // A null loading screen counts as closed, since the missing IsOpen becomes false.
        r.Until("the loading screen has gone", () => !(r.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        r.Seconds(0.5f);
        return r;
    }

    public void Dispose()
    {
        // The run has to end before its data folder is deleted under it.
        run.Dispose();
        Directory.Delete(folder, true);
    }

    ObjectivesManager Objectives => run.gm.objectivesManager!;

    ObjectiveItem Row(ObjectiveType t) => Objectives.Row(t)!;

    /// <summary>
    /// Names join type and target, as in Race3; Single throws when no objective or more than one
    /// matches.
    /// </summary>
    Objective Named(string name) => Objectives.objectives.Single(o => SaveData.ObjectiveName(o.type, o.targetValue) == name);

    void SeeNotice(string text) =>
        run.Until("the notice \"" + text + "\"", () => run.gm.uIManager!.popNotification!.shownText == text, 20f);

    [Fact]
    public void A_chain_counts_from_where_it_opened_pays_twice_and_survives_a_restart()
    {
        run.Step("win three races and open the menu", () =>
        {
            run.player.race = 3;
            Objectives.UpdateObjectives();
        });
        Assert.True(Row(ObjectiveType.Race).shown);
        Assert.Equal("3/3", Row(ObjectiveType.Race).progressLine);
        Assert.True(Row(ObjectiveType.Race).collectButon!.SceneObject.ActiveSelf);
        Assert.Contains("Win <color=#DD0031>3</color> race events.", Row(ObjectiveType.Race).description);
        SeeNotice(ObjectivesManager.CompletedNotice);

        run.Step("win more before collecting", () =>
        {
            // Progress stops at the target, so 12 wins against 3 still read 3/3, while the surplus
            // raises the start of the next objective.
            run.player.race = 12;
            Objectives.UpdateObjectives();
        });
        Assert.Equal("3/3", Row(ObjectiveType.Race).progressLine);

        var money = run.player.GetPlayerMoneyAmount();
        var reward = Named("Race3").reward;
        run.Step("collect", () => Row(ObjectiveType.Race).Collect());
        // The cast comes after the doubling: a reward of 10.5 would pay 21, not 20.
        Assert.Equal(money + (int)(2 * reward), run.player.GetPlayerMoneyAmount());
        Assert.True(Named("Race3").complete);
        Assert.True(Named("Race10").active);
        // Race10 opens at the current count, so its progress is 12 - 12 = 0 rather than 12 of 10.
        Assert.Equal(12, Named("Race10").startValue);
        Assert.Equal("0/10", Row(ObjectiveType.Race).progressLine);
        Assert.False(Row(ObjectiveType.Race).collectButon!.SceneObject.ActiveSelf);
        SeeNotice(ObjectivesManager.UnlockedNotice);
        Assert.StartsWith("<size=100><b><i>OBJECTIVES\n</i><size=50%><color=#DD0031>1</color>/", Objectives.titleText);

        // the save right after collecting already holds the next objective's start
        run.Dispose();
        run = Start();
        Assert.True(Named("Race3").complete);
        Assert.True(Named("Race10").active);
        Assert.Equal(12, Named("Race10").startValue);
        run.Step("past the target", () =>
        {
            // 40 - 12 = 28 wins since the start, which is shown capped at 10/10 with a full bar.
            run.player.race = 40;
            Objectives.UpdateObjectives();
        });
        Assert.Equal("10/10", Row(ObjectiveType.Race).progressLine);
        Assert.Equal(1f, Row(ObjectiveType.Race).fill);
    }

    [Fact]
    public void The_completed_notice_shows_once_per_ready_objective()
    {
        var pop = run.gm.uIManager!.popNotification!;
        var shown = 0;
        run.Step("get a job chain ready", () =>
        {
            run.player.job = 5;
            Objectives.UpdateObjectives();
        });
        SeeNotice(ObjectivesManager.CompletedNotice);
        // The first notice must be gone, or the loop below would count it as a repeat.
        run.Until("the notice has gone", () => pop.shownText == null, 20f);
        for (var i = 0; i < 5; i++)
        {
            run.Step("refresh again", Objectives.UpdateObjectives);
            run.Seconds(0.3f);
            if (pop.shownText == ObjectivesManager.CompletedNotice) shown++;
        }
        // A notice that turns up after the last sample is still caught by the null check below.
        run.Seconds(3f);
        Assert.Equal(0, shown);
        Assert.Null(pop.shownText);
    }

    [Fact]
    public void The_screen_opens_from_the_menu_with_a_row_per_type()
    {
        run.Step("open the objectives", () => run.gm.uIManager!.ToggleObjectives());
        run.Seconds(0.5f);
        Assert.True(run.gm.uIManager!.objectivesPanel!.IsOpen);
        Assert.False(run.gm.uIManager.uiIsClose);
        // Walking the enum makes a newly added type fail here until it has a row; the message
        // names the type.
        foreach (var t in Enum.GetValues<ObjectiveType>()) Assert.True(Row(t).shown, t.ToString());
        Assert.Equal("0/3", Row(ObjectiveType.Race).progressLine);
    }
}

/// <summary>The authored objective list is checked by name when it is read.</summary>
public sealed class ObjectiveListTests
{
    [Fact]
    public void The_shipped_chains_cover_every_type_and_open_one_each()
    {
        var list = ObjectiveList.Load();
        foreach (var t in Enum.GetValues<ObjectiveType>())
        {
            var chain = list.Where(o => o.type == t).ToList();
            Assert.NotEmpty(chain);
            // List order matters: the first entry of a type is its open one.
            Assert.True(chain[0].first && chain[0].active);
            Assert.All(chain.Skip(1), o => Assert.False(o.first || o.active));
        }
        Assert.Equal(list.Count, list.Select(o => SaveData.ObjectiveName(o.type, o.targetValue)).Distinct().Count());
    }

    /// <summary>
    /// The duplicate carries reward 99, so finding 10 afterwards proves the earlier entry won. The
    /// type "7" matters because Enum.TryParse accepts numeric strings.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Race", "target": 0, "reward": 10 }""", "Race0 needs a target above 0")]
    [InlineData("""{ "type": "Race", "target": -4, "reward": 10 }""", "Race-4 needs a target above 0")]
    [InlineData("""{ "type": "Race", "target": 3, "reward": 99 }""", "Race3 is listed twice")]
    [InlineData("""{ "type": "Boat", "target": 3, "reward": 10 }""", "unknown objective type 'Boat'")]
    [InlineData("""{ "type": "7", "target": 3, "reward": 10 }""", "unknown objective type '7'")]
    [InlineData("""{ "type": "Job", "target": 3, "reward": -1 }""", "Job3 has no valid reward")]
    public void A_broken_entry_is_logged_and_left_out(string entry, string problem)
    {
        var logged = new List<string>();
        Log.Handler h = (type, message, _) => { if (type >= LogType.Error) logged.Add(message); };
        // The event is static and outlives the test, so the same delegate is removed in the
        // finally block.
        Log.MessageLogged += h;
        try
        {
            var list = ObjectiveList.Parse("""{ "objectives": [ { "type": "Race", "target": 3, "reward": 10 }, """ + entry + " ] }");
            Assert.Single(list);
            Assert.Equal(10f, list[0].reward);
            Assert.Contains(logged, m => m.Contains(problem));
        }
        finally { Log.MessageLogged -= h; }
    }
}
