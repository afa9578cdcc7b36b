/*
 * Plays one event through the real panels with a stub race that records the calls it receives.
 * World builds the panels, a car and the race, then puts the player in the vehicle by setting
 * fields directly. The main test opens the panel, starts the event, follows the countdown, fills
 * in a result by hand and closes the results so that the reward is paid. The remaining tests check
 * single lines of text from EventTexts without a world.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Core;

namespace Vantreo.Game.Tests.Jobs;

/// <summary>The shared panels and their flow as a race event uses them: preparation, start behind the loading screen,
/// the countdown, the results with the race's result line, and the settlement with its reason and pop-up.</summary>
public class EventFlowTests
{
    /// <summary>
    /// Each override logs its name instead of running a track or bots, so the tests can compare the
    /// exact order in which the flow calls the race.
    /// </summary>
    sealed class TestRace : RaceEvent
    {
        public readonly List<string> calls = new();
        public override void UpdateStuff() => calls.Add("UpdateStuff");
        /// <summary>
        /// The 95 seconds returned here appear on the preparation panel as 01:35.
        /// </summary>
        public override float CalculateRewardAndTimeRequired() { calls.Add("Calculate"); return 95f; }
        public override void JoinRace() => calls.Add("JoinRace");
        public override void EngageBots() => calls.Add("EngageBots");
        public override void LeaveRace() => calls.Add("LeaveRace");
        public override int CheckpointCount => 12;
    }

    /// <summary>
    /// The caller must dispose of the world. The car and the race are handed to the game manager
    /// after EndBuild, and two frames run before a test begins.
    /// </summary>
    static (GameWorld w, TestRace race, CarSystem car) World(Activities.EventActivity kind)
    {
        var w = new GameWorld(withLoadingScreen: true);
        w.AddPlayer(new Vector3(0f, 0f, -5f));
        var car = w.AddCar(Vector3.Zero);
        w.scene.BeginBuild();
        var canvas = UiPanels.Canvas(w.scene, "Panels", 15).SceneObject;
        EventPanels.Build(canvas, w.ui, w.gm);
        var race = w.scene.CreateObject("Race").AddComponent<TestRace>(r =>
        {
            r.activity = kind;
            r.totalTrackDistance = 2400f;
            r.money3s = 5000;
            r.driftScore3s = 12000f;
        });
        w.scene.EndBuild();
        w.gm.car = car;
        w.player!.condition = Player.Status.InVehicle;
        w.gm.currentRaceEvent = race;
        w.Frames(2);
        return (w, race, car);
    }

    [Fact]
    public void A_race_goes_from_its_panel_through_the_countdown_to_its_results_and_is_paid_as_an_event()
    {
        var (w, race, car) = World(Activities.EventActivity.Drifting);
        using var _ = w;
        var prep = (EventPrepUI)w.ui.eventPrep!;
        w.Step("open the panel", () => w.ui.OpenEventPanel());
        Assert.Equal("<size=50><color=#DD0031>EVENT</color>\n<i><b><size=100>DRIFTING", prep.title!.Text);
        // The values come from the stub: totalTrackDistance 2400 is shown as 2.400,
        // CheckpointCount gives 12, driftScore3s 12000 becomes 12.000 and money3s 5000 becomes
        // 5.000, with a dot between thousands. The single participant is the player.
        Assert.Equal("<size=25>This competition is held on a <color=#DD0031>2.400-meter</color> course that has <color=#DD0031>12 checkpoints</color>. \n"
            + "There are <color=#DD0031>1</color> participant(s) overall.\n\nYou must complete the challenge in under <color=#DD0031>01:35</color>,"
            + "</color> and do over <color=#DD0031>12.000</color> drift points\n\n<size=30><color=#DD0031>REWARD</color>\n<sprite name=money>5.000", prep.description!.Text);
        Assert.False(prep.opponentsContainer!.ActiveSelf);
        // UpdateStuff has to run before the calculation, and both belong to opening the panel,
        // before the event is started.
        Assert.Equal(["UpdateStuff", "Calculate"], race.calls);

        var texts = new List<string>();
        var countDown = (CountDownUI)w.ui.countDown!;
        w.Step("start", () => w.ui.StartEvent());
        // The car is frozen from the start step on, and is free again by the time EngageBots has
        // been called.
        Assert.True(car.CompareState(VehicleState.Frezee));
        // The loop ends at EngageBots; the limit of 1200 frames keeps a stuck countdown from
        // hanging the test.
        for (var i = 0; i < 1200 && !race.calls.Contains("EngageBots"); i++)
        {
            w.Frames(1);
            var t = countDown.text!.Text;
            // A text is recorded only while it is visible, not blank and different from the last
            // one, so each step counts once however many frames it stays on screen.
            if (countDown.IsOpen && countDown.text.SceneObject.ActiveInHierarchy && (texts.Count == 0 || texts[^1] != t) && t.Length > 0) texts.Add(t);
        }
        Assert.Equal(CountDownUI.Steps, texts);
        Assert.Equal(["UpdateStuff", "Calculate", "JoinRace", "EngageBots"], race.calls);
        Assert.True(car.CompareState(VehicleState.None));
        Assert.False(countDown.IsOpen);

        // finished in 2-star time: "2ND" although nobody else raced
        race.endStars = 2;
        race.actualReward = 2500f;
        race.bonus = 0;
        // 83 seconds is printed as 01:23 on the results panel.
        race.timeInRace = 83f;
        w.ui.newEvent = true;
        w.Step("results", () => w.ui.OpenEventOverPanel());
        var over = (EventOverUI)w.ui.eventOver!;
        Assert.Equal("<b><size=50>DRIFTING <color=#DD0031>OVER\n<size=100></color><i><b>FINISHED</i> <color=#DD0031>2ND</B>", over.eventTitle!.Text);
        Assert.StartsWith("<size=25><sprite name=cronometer>01:23\n\n<color=#DD0031>REWARD</color>\n", over.description!.Text);
        Assert.Equal([over.fullStar, over.fullStar, over.emptyStar], over.stars.Select(s => s.Sprite));

        // The balance is read before closing, because the reward is paid on the way out of the
        // results panel.
        var money = w.player!.GetPlayerMoneyAmount();
        w.Step("close", () => w.ui.CloseEventOverPanel());
        w.Until("left", () => !w.ui.eventOverisProcessing, 15f);
        // The base reward of 2500 is paid twice and the bonus is 0, so the gain is 2 * 2500 =
        // 5000.
        Assert.Equal(money + 5000, w.player.GetPlayerMoneyAmount());
        Assert.Contains("LeaveRace", race.calls);
        Assert.False(w.ui.newEvent);
        Assert.Equal(Player.Action.None, w.player.action);
    }

    /// <summary>
    /// In Race and Rally the place is four minus the stars, so 1 star gives 3RD and 0 stars 4TH. A
    /// drag race has its own mapping: 3 stars give 1ST and 0 stars 2ND.
    /// </summary>
    [Theory]
    [InlineData(Activities.EventActivity.DragRace, 3, "1ST")]
    [InlineData(Activities.EventActivity.DragRace, 0, "2ND")]
    [InlineData(Activities.EventActivity.Race, 1, "3RD")]
    [InlineData(Activities.EventActivity.Rally, 0, "4TH")]
    public void The_result_line_names_the_place(Activities.EventActivity kind, int stars, string place) =>
        Assert.Equal("</color><i><b>FINISHED</i> <color=#DD0031>" + place + "</B>", EventTexts.RaceResult(kind, stars));

    /// <summary>
    /// The difference is the opponent's score minus the player's: 6.0 against 5.0 gives a red +1.0,
    /// and 4.5 against 5.0 a green -0.5.
    /// </summary>
    [Theory]
    [InlineData(6.0f, 5.0f, "6.0<color=#FFD400><size=15>VP</color></size> <color=#FF0000>+1.0</color>")]
    [InlineData(4.5f, 5.0f, "4.5<color=#FFD400><size=15>VP</color></size> <color=green>-0.5</color>")]
    public void An_opponent_row_shows_its_score_against_the_players(float opponent, float player, string text) =>
        Assert.Equal(text, EventTexts.OpponentScore(opponent, player));
}
