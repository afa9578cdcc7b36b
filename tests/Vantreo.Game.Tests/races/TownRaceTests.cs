/*
 * Drives races in the full town through TownRun, using the same calls the game's buttons lead to:
 * CheckoutRace at the start, StartEvent on the panel and CloseEventOverPanel on the results. The
 * constructor builds a town for each test, as xUnit makes a new instance every time, and returns
 * only when the save is loaded and the loading screen has gone. DriveInto must come before
 * CheckoutRace, because it waits until the game offers that event. The time limits on Until are in
 * place so that a stuck race fails instead of hanging.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Races;

/// <summary>A race in the real town, as a player meets it: the entry checks, the panel, the countdown, the opponents racing and the result.</summary>
public sealed class TownRaceTests : IDisposable
{
    readonly string folder = DataFolder.CreateThrowaway("vantreo-race");
    readonly TownRun run;

    public TownRaceTests()
    {
        run = new TownRun(folder, tutorialDone: true);
        run.Until("loaded", () => run.progress.loaded, 5f);
        // A missing loading screen counts as closed, so the wait also ends when there is none.
        run.Until("the loading screen has gone", () => !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
    }

    /// <summary>
    /// The run goes first, since it works in the folder that is deleted after it.
    /// </summary>
    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(folder, true);
    }

    RaceEvent Race(string id) => run.world.races[id].SceneObject.GetComponent<RaceEvent>()!;

    NotificationDialog Dialog => run.gm.uIManager!.notificationDialog!;

    /// <summary>
    /// Teleports the car to 0.4 m above the start trigger, facing the trigger's way, then waits for
    /// the game to notice it. Returning earlier would let a test act while no event is current.
    /// </summary>
    void DriveInto(CarSystem car, RaceEvent race)
    {
        var trigger = race.raceEventTrigger!.Transform;
        run.Step("drive into the race's start", () => car.Teleport(trigger.Position + Vector3.UnitY * 0.4f, trigger.EulerAngles.Y, null));
        run.Until("the event is offered", () => run.gm.currentRaceEvent == race, 5f);
    }

    [Fact]
    public void The_town_has_every_kind_with_its_progress_list_and_the_first_of_each_unlocked()
    {
        // Checks the first event in each kind's list: it must be unlocked, match its kind, and
        // have at least two checkpoints, more than 100 m of track and five spawn points.
        var jobs = run.gm.gameJobs!;
        foreach (var kind in new[] { Activities.EventActivity.Race, Activities.EventActivity.DragRace, Activities.EventActivity.TimeAttack,
                     Activities.EventActivity.Rally, Activities.EventActivity.OffRoadRace, Activities.EventActivity.Drifting })
        {
            var list = jobs.RaceList(kind)!;
            Assert.NotEmpty(list);
            Assert.True(list[0].unlocked, $"the first {kind} is open");
            var e = list[0].raceEvent!;
            Assert.Equal(kind, e.activity);
            Assert.True(e.checkpoints.Count >= 2, $"{kind} has checkpoints");
            Assert.True(e.totalTrackDistance > 100f);
            Assert.Equal(5, e.spawnPoints.Count);
        }

        // a second race unlocks once the first has three stars
        var races = jobs.RaceList(Activities.EventActivity.Race)!;
        Assert.True(races.Count >= 2);
        Assert.False(races[1].unlocked);
        Assert.False(races[1].raceEvent!.SceneObject.ActiveSelf, "a locked event is not in the town");
        // Writing the stars alone is not relied on to open anything: Check() is called in the same
        // step to work the locks out again, after which the second race is both unlocked and
        // active in the town.
        run.Step("win the first", () => { races[0].stars = 3; jobs.Check(); });
        Assert.True(races[1].unlocked);
        Assert.True(races[1].raceEvent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_car_low_on_fuel_gets_the_fuel_warning_and_no_panel()
    {
        var car = run.GetInto("rondo");
        var race = Race("race_downtown");
        DriveInto(car, race);
        // The tank is lowered only after the car has reached the start, so a quarter of its
        // capacity is exactly what CheckoutRace finds.
        run.Step("a quarter of a tank", () => car.fuel!.amount = car.fuel.capacity * 0.25f);
        run.Step("press the action button", () => race.CheckoutRace());
        run.Until("a warning", () => Dialog.Showing != null, 3f);
        Assert.Equal("Warning", Dialog.Showing!.title);
        Assert.Contains("too little fuel", Dialog.Showing.description);
        Assert.False(run.gm.uIManager!.eventPrep!.IsOpen);
    }

    [Fact]
    public void A_race_against_three_opponents_runs_from_the_panel_to_the_results_and_pays_by_place()
    {
        var car = run.GetInto("kestra");
        var race = Race("race_downtown");
        DriveInto(car, race);
        run.Step("press the action button", () => race.CheckoutRace());
        run.Until("the preparation panel", () => run.gm.uIManager!.eventPrep!.IsOpen, 3f);
        Assert.Equal(3, race.botVehicles.Count);
        var full = car.GetFullUpgradeScore();
        // Opponents are matched to the car's fully upgraded score: with a score of 200, for
        // example, each would have to lie between 170 and 230.
        Assert.All(race.botVehicles, b => Assert.InRange(b.carSystem!.vehicle.score, full - 30f, full + 30f));

        run.Step("start", () => run.gm.uIManager!.StartEvent());
        // The wait is long because everything between the panel and the go, countdown included,
        // has to pass first.
        run.Until("racing", () => race.raceHasStarted, 40f);
        Assert.Equal(Player.Action.Race, run.player.action);
        Assert.All(race.botVehicles, b => Assert.True(b.go || b.carSystem!.CompareState(VehicleState.None)));
        // a different townsperson at the wheel of each opponent, where the player would sit
        var bots = run.gm.botVehicles!;
        // The false argument leaves inactive drivers out of the search, so a driver who is seated
        // but hidden comes back as null and fails the next check.
        var seated = race.botVehicles.Select(b => b.carSystem!.driverSeat!.SceneObject.GetComponentInChildren<Driver>(false)).ToList();
        Assert.All(seated, d => Assert.True(d != null && d.SceneObject.ActiveInHierarchy, "an opponent drives without a driver"));
        // Three distinct objects are required, so one driver cannot be counted in two cars.
        Assert.Equal(3, seated.Distinct().Count());
        // A local position of zero puts the driver exactly on the seat's own origin.
        Assert.All(race.botVehicles, b => Assert.Equal(Vector3.Zero, b.carSystem!.driverSeat!.SceneObject.GetComponentInChildren<Driver>(false)!.Transform.LocalPosition));
        // the scripted player waits off the track while the field races away
        run.Step("pull off the grid", () => car.Teleport(car.Transform.Position + new Vector3(0f, 0.4f, -40f), car.Transform.EulerAngles.Y, null));

        // the opponents race the lap on their own
        run.Until("every opponent finishes", () => race.botVehicles.All(b => b.finished), 300f);
        // No resets means the opponents got round by driving, without being put back on the track.
        Assert.All(race.botVehicles, b => Assert.Equal(0, b.resets));
        Assert.All(race.botVehicles, b => Assert.Equal(race.checkpoints.Count, b.trackCp));
        // This count fixes the player's place: with three cars already home the player can only be
        // fourth, which earns no stars in a race.
        Assert.Equal(3, race.botsFinishBeforePlayer);

        // the player comes in last: through every gate in order
        foreach (var cp in race.checkpoints)
        {
            // The car is set down at each gate in list order and given half a second, so that the
            // simulation can register the pass before the next jump.
            run.Step("through the next gate", () => car.Teleport(cp.Transform.Position + Vector3.UnitY * 0.4f, cp.Transform.EulerAngles.Y, null));
            run.Seconds(0.5f);
            // Passing the last gate ends the race, so a finished race is accepted in place of the
            // gate's own flag.
            run.Until("passed", () => cp.playerHasPass || race.raceHasFinished, 3f);
            run.Seconds(0.1f);
        }
        run.Until("the results", () => run.gm.uIManager!.eventOver!.IsOpen, 10f);
        Assert.Equal(0, race.endStars);
        Assert.Equal(race.money0s, (int)race.actualReward);
        Assert.Equal(0, race.bonus);
        // The balance is read while the results are still open, so whatever is paid on closing and
        // leaving shows up in the difference below.
        var before = run.player.GetPlayerMoneyAmount();
        run.Step("close the results", () => run.gm.uIManager!.CloseEventOverPanel());
        run.Until("left", () => run.gm.currentRaceEvent == null && run.player.action == Player.Action.None, 20f);
        Assert.Equal(before + 2 * race.money0s, run.player.GetPlayerMoneyAmount());
        Assert.All(race.botVehicles, b => Assert.False(b.SceneObject.ActiveSelf));
        // The drivers belong to a shared pool: after the race each must be inactive and back under
        // driverContainer, not left attached to an opponent's seat.
        Assert.All(bots.drivers, d => Assert.False(d.SceneObject.ActiveSelf));
        Assert.All(bots.drivers, d => Assert.Same(bots.driverContainer, d.Transform.Parent));
    }
}
