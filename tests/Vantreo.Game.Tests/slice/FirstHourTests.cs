using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>
/// A player's first hour after the tutorial, in the real town, as one run: the keys and buttons a player presses,
/// teleports only where a player would drive a while. Every balance is the one worked out by hand in the comments.
/// </summary>
public sealed class FirstHourTests : IDisposable
{
    readonly string folder = DataFolder.CreateThrowaway("vantreo-first-hour");
    TownRun run;

    public FirstHourTests() => run = Start();

    TownRun Start()
    {
        var r = new TownRun(folder, tutorialDone: true);
        r.Until("the loading screen has gone", () => !(r.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        r.Seconds(0.5f);
        return r;
    }

    public void Dispose()
    {
        run.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    GameManager Gm => run.gm;
    UIManager Ui => run.gm.uIManager!;
    NotificationDialog Dialog => Ui.notificationDialog!;
    int Money => run.player.GetPlayerMoneyAmount();

    void Tap(Key key, string why) => run.Step(why, () => run.Input.TapKey(key));

    /// <summary>Clicks a button where it shows on screen: the pointer must land on it (nothing in front of it).</summary>
    void Click(KestButton? button, string what)
    {
        Assert.True(button != null && button.SceneObject.ActiveInHierarchy, $"the {what} button is not on screen (action {run.player.action}, money {Money})");
        // a player looks before clicking: no loading screen over it, the panel faded in and drawn
        run.Until("no loading screen", () => !(Ui.loadingScreen?.IsOpen ?? false), 30f);
        run.Seconds(0.4f);
        var ui = UiSystem.Get(run.host.Runtime);
        ui.Rebuild();
        var at = button!.SceneObject.GetComponent<UiRect>()!.ScreenCenter;
        run.Input.SetMousePosition(at);
        run.host.Frames(1);
        var hit = ui.Raycast(at);
        Assert.True(hit != null && (hit.SceneObject == button.SceneObject || hit.Transform.IsChildOf(button.Transform)),
            $"the pointer over the {what} button at {at} lands on {hit?.SceneObject.Name ?? "nothing"}");
        run.Input.SetMouseButton(MouseButton.Left, true);
        run.host.Frames(2);
        run.Input.SetMouseButton(MouseButton.Left, false);
        run.host.Frames(2);
    }

    /// <summary>Waits for a dialog, checks its title and answers it with Enter (its confirm button).</summary>
    string Answer(string title, float timeout = 5f)
    {
        run.Until($"the dialog \"{title}\"", () => Dialog.Showing != null, timeout);
        var shown = Dialog.Showing!;
        Assert.True(shown.title == title, $"expected the dialog \"{title}\", saw \"{shown.title}\": {shown.description}");
        Tap(Key.Enter, "Enter answers the dialog");
        run.Until("the dialog has gone", () => !ReferenceEquals(Dialog.Showing, shown), 3f);
        return shown.description ?? "";
    }

    /// <summary>Puts the driven car down at a point (the drive there skipped) and lets it settle.</summary>
    void Skip(Vector3 to, Quaternion rotation, string where)
    {
        var car = Gm.car!;
        run.Step("drive to " + where, () => Gm.TeleportVehicle(car.Body!, to, rotation, null));
        run.Until("arrived at " + where, () => !Gm.IsTeleporting(car.Body!), 3f);
    }

    /// <summary>Drives (throttle, then brake) from 12 m short of a trigger into it until <paramref name="offered"/>.</summary>
    void DriveInto(Transform trigger, Func<bool> offered, string what)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, trigger.Rotation);
        Skip(trigger.Position - forward * 12f + Vector3.UnitY * 0.6f, trigger.Rotation, "just short of " + what);
        run.Seconds(0.3f);
        run.Input.SetKey(Key.W, true);
        try { run.Until(what + " is offered", () => offered() && Flat(Gm.car!.Transform.Position, trigger.Position) < 3f, 8f); }
        finally { run.Input.SetKey(Key.W, false); }
        run.Input.SetKey(Key.S, true);
        try { run.Until("stopped", () => Gm.car!.speed < 1f, 6f); }
        finally { run.Input.SetKey(Key.S, false); }
        Assert.True(offered(), $"rolled out of {what}");
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    void SeatInStartCar()
    {
        var car = run.startCar;
        var door = car.SceneObject.Transform.Find("EnterExit")!.Position;
        var outward = Vector3.Normalize(new Vector3(door.X - car.Transform.Position.X, 0f, door.Z - car.Transform.Position.Z));
        var p = run.scene.CreateObject("near the door").Transform;
        p.Position = door + outward * 4f;
        run.Step("walk up to the car", () => run.player.Teleport(p, true));
        run.Seconds(0.3f);
        run.WalkTowards(door, 3f);
        run.Until("the car's zone offers it", () => run.player.canEnterInVehicle && Gm.car == car, 2f);
        Tap(Key.F, "get in");
        run.Until("seated", () => run.player.condition == Player.Status.InVehicle, 2f);
    }

    /// <summary>From a standstill on the drag strip's start, full throttle for 5 s: the metres covered.</summary>
    float Sprint()
    {
        var slot = Gm.gameJobs!.RaceList(Activities.EventActivity.DragRace)![0].raceEvent!.spawnPoints[0];
        Skip(slot.Position + Vector3.UnitY * 0.6f, slot.Rotation, "the drag strip");
        run.Seconds(1f);
        var from = Gm.car!.Transform.Position;
        run.Hold(Key.W, 5f);
        var covered = Flat(Gm.car.Transform.Position, from);
        run.Input.SetKey(Key.S, true);
        try { run.Until("stopped", () => Gm.car.speed < 1f, 10f); }
        finally { run.Input.SetKey(Key.S, false); }
        return covered;
    }

    RaceEvent Race(string id) => run.world.races[id].SceneObject.GetComponent<RaceEvent>()!;

    /// <summary>Takes on a race from its trigger, and through its gates before the opponents (the drive between gates skipped).</summary>
    void WinRace(RaceEvent race, int opponents)
    {
        DriveInto(race.raceEventTrigger!.Transform, () => Gm.currentRaceEvent == race, "the race " + race.SceneObject.Name);
        Tap(Key.G, "the action key offers the race");
        run.Until("the race's panel", () => Ui.eventPrep!.IsOpen, 3f);
        Assert.Equal(opponents, race.botVehicles.Count);
        Click(((EventPrepUI)Ui.eventPrep!).start, "start");
        run.Until("GO!", () => race.raceHasStarted, 40f);
        Assert.Equal(Player.Action.Race, run.player.action);
        run.Seconds(1f);
        Assert.All(race.botVehicles, b => Assert.True(b.go, "every opponent races"));
        foreach (var cp in race.checkpoints)
        {
            Skip(cp.Transform.Position + Vector3.UnitY * 0.6f, cp.Transform.Rotation, "the next gate");
            run.Until("through the gate", () => cp.playerHasPass || race.raceHasFinished, 3f);
            run.Seconds(0.3f);
        }
        run.Until("the results", () => Ui.eventOver!.IsOpen, 10f);
        Assert.Equal((0, 3), (race.botsFinishBeforePlayer, race.endStars));
        Click(((EventOverUI)Ui.eventOver!).close, "close the results");
        run.Until("free again", () => Gm.currentRaceEvent == null && run.player.action == Player.Action.None, 20f);
    }

    HouseTrigger House(string id) => Gm.gameJobs!.houses.First(h => h.Transform.Parent!.SceneObject.Name == id);

    /// <summary>Stops the car and gets out with the enter/exit key.</summary>
    void GetOut()
    {
        run.Input.SetKey(Key.S, true);
        try { run.Until("stopped", () => Gm.car!.speed < 1f, 10f); }
        finally { run.Input.SetKey(Key.S, false); }
        run.Until("the exit button shows", () => Gm.inputManager!.enterExitButton!.SceneObject.ActiveInHierarchy, 5f);
        Tap(Key.F, "get out");
        run.Until("on foot", () => run.player.condition == Player.Status.OnFoot, 3f);
    }

    /// <summary>Walks (the way there skipped) into a zone on foot until <paramref name="offered"/>.</summary>
    void WalkInto(Transform zone, Func<bool> offered, string what)
    {
        run.Step("walk to " + what, () => run.player.Teleport(zone, true));
        run.Until(what + " is offered", offered, 3f);
    }

    /// <summary>Esc opens the menu; a click on one of its buttons opens that page.</summary>
    void FromTheMenu(KestButton? page, string what)
    {
        Tap(Key.Escape, "Esc opens the menu");
        run.Until("the menu", () => Ui.menuPanel!.IsOpen, 3f);
        Click(page, what);
    }

    void CloseMenus()
    {
        for (var i = 0; i < 4 && Ui.AnyPanelOpen(); i++)
        {
            Tap(Key.Escape, "Esc steps back");
            run.Seconds(0.5f);
        }
        Assert.False(Ui.AnyPanelOpen(), "Esc closed every page");
    }

    [Fact]
    public void A_players_first_hour_after_the_tutorial_and_a_restart_with_all_of_it_kept()
    {
        // a new game after the tutorial: the wallet's fresh amount, the start car (the Pico, 40 of 50 litres)
        Assert.Equal(3621, Money);
        var pico = run.startCar;
        Assert.Equal(22f, pico.vehicle.workPower);
        SeatInStartCar();

        // 1. the courier job: its route of 4 checkpoints pays 22 / 100 × (6000 + 50 × 4) = 1364, three stars add
        //    floor(0.3 × 1364) = 409, settled at twice the pay plus the bonus: 2 × 1364 + 409 = 3137
        var courier = Gm.gameJobs!.jobs.Select(j => j.job!).Single(j => j.activity == Activities.EventActivity.Courier);
        DriveInto(courier.jobTrigger!.Transform, () => Gm.currentJobSystem == courier && run.player.action == Player.Action.Wait, "the courier job");
        Tap(Key.G, "the action key offers the job");
        run.Until("the job's panel", () => Ui.eventPrep!.IsOpen, 3f);
        Assert.Equal(4, courier.CheckpointCount);
        Assert.EndsWith("<sprite name=money>1.364", ((EventPrepUI)Ui.eventPrep!).description!.Text);
        Click(((EventPrepUI)Ui.eventPrep).start, "start");
        Answer("Info", 20f);
        run.Until("the run started", () => courier.jobStatus == Job.Status.Started && !Ui.loadingScreen!.Busy, 15f);
        var route = courier.CurrentRoute!.checkpoints;
        for (var i = 0; i < route.Count; i++)
        {
            var c = route[i];
            var box = c.SceneObject.GetComponent<BoxCollider>()!;
            var centre = c.Transform.TransformPoint(box.Center);
            Skip(new Vector3(centre.X, c.Transform.Position.Y + 0.6f, centre.Z), c.Transform.Rotation, $"checkpoint {i + 1}");
            run.Until($"checkpoint {i + 1} is done", () => c.status == Job.CheckpointStatus.Complete, 5f);
            if (i < route.Count - 1) Answer("Job");
        }
        run.Until("the results", () => Ui.eventOver!.IsOpen, 5f);
        Assert.Equal((3, 409, 1364), (courier.endStars, courier.bonus, (int)courier.actualReward));
        Click(((EventOverUI)Ui.eventOver!).close, "close the results");
        run.Until("free again", () => !Ui.eventOverisProcessing && run.player.action == Player.Action.None, 15f);
        Assert.Equal(3621 + 3137, Money);

        // 2. the tank (40 of 50 litres) is below nine tenths: a station offers the free refill
        Assert.True(pico.fuel!.amount < 0.9f * pico.fuel.capacity);
        var refills = run.player.refill;
        var zone = run.world.Place("gas_coast")!.Find("zone")!;
        DriveInto(zone, () => GasStationManager.Instance!.stationTrigger != null && run.player.action == Player.Action.Wait, "the pumps");
        Tap(Key.G, "the action key asks for the refill");
        Assert.Equal("Do you want to refill the fuel tank?", Answer("Gas station"));
        Assert.Equal(pico.fuel.capacity, pico.fuel.amount);
        Assert.Equal(refills + 1, run.player.refill);
        Assert.Equal(6758, Money);

        // 3. the downtown race against three opponents, won: the Pico's score 11.97 over 1800 m makes
        //    11.968528 / 100 × 3850 + 1800 / 6 = 760.79 → 760 for three stars, bonus floor(0.3 × 760) = 228,
        //    paid 2 × 760 + 228 = 1748
        Assert.Equal(11.968528f, pico.vehicle.score, 4);
        WinRace(Race("race_downtown"), opponents: 3);
        Assert.Equal(6758 + 1748, Money);
        Assert.Equal(1, run.player.race);

        // 4. an engine stage at the tuning garage, and the car is quicker off the line
        var before = Sprint();
        var garage = run.scene.FindComponent<GarageTrigger>(true)!.Transform;
        DriveInto(garage, () => Gm.garageTrigger != null, "the tuning garage");
        Tap(Key.G, "the action key goes in");
        var tuning = Gm.VehicleTuningManager!;
        run.Until("inside the garage", () => tuning.IsOpen && !(Ui.loadingScreen?.IsOpen ?? false), 30f);
        Assert.Equal(3083, tuning.engine.price);
        Click(tuning.engine.buyUpgradeButton, "buy the engine stage");
        Assert.Equal(1, pico.engineUpgrade);
        Click(tuning.mainPanel!.Transform.Find("Leave")?.SceneObject.GetComponent<KestButton>(), "leave");
        run.Until("back on the street", () => !tuning.IsOpen && run.player.action == Player.Action.None, 30f);
        var after = Sprint();
        Assert.True(after > before * 1.1f, $"with the engine stage the car covered {after:0.0} m in 5 s, {before:0.0} m before");
        // the stage costs 0.9 × 10000 × the price curve at the Pico's potential (0.3425 at 17.3 / 100): 3082.65 → 3083
        Assert.Equal(6758 + 1748 - 3083, Money);

        // 5. two more races with the quicker car make the first objective: the residential race (opened by the
        //    downtown race's three stars) and downtown again
        //    The stage lifts the Pico's score to 12.348983: residential, 1420 m: 12.348983 / 100 × 3850 + 1420 / 6
        //    = 712.10 → 712, bonus floor(213.6) = 213, paid 1637; downtown: 475.44 + 300 → 775, bonus 232, paid 1782
        Assert.Equal(12.348983f, pico.vehicle.score, 4);
        Assert.True(Race("race_residential").unlocked);
        WinRace(Race("race_residential"), opponents: 3);
        Assert.Equal(5423 + 1637, Money);
        WinRace(Race("race_downtown"), opponents: 3);
        Assert.Equal(5423 + 1637 + 1782, Money);
        Assert.Equal(3, run.player.race);
        // the third win makes the objective "win 3 races": its panel comes up by itself, collecting pays 2 × 5000
        var objectives = Gm.objectivesManager!;
        run.Until("the objectives panel opens", () => Ui.objectivesPanel!.IsOpen, 10f);
        Click(objectives.Row(ObjectiveType.Race)!.collectButon, "collect the races objective");
        Assert.Equal(8842 + 10000, Money);
        CloseMenus();

        // 6. a second car from the store: the Rondo at its price of 15000, driven off from there
        GetOut();
        var store = Gm.vehicleSelector!;
        var entrance = run.world.Place("vehicle_store")!.SceneObject.GetComponentsInChildren<VehicleSelectorTrigger>(true).Single();
        WalkInto(entrance.Transform, () => Gm.vehicleSelectorTrigger == entrance, "the vehicle store");
        Tap(Key.G, "the action key goes in");
        run.Until("inside the store", () => store.IsOpen && !(Ui.loadingScreen?.IsOpen ?? false), 30f);
        Click(store.shop, "the for-sale tab");
        var rondo = run.Vehicle("rondo");
        Assert.Equal(15000f, rondo.carPrice);
        Click(store.buttonsList[store.carList.IndexOf(rondo)].selectButton, "the Rondo");
        Assert.Same(rondo, store.Shown);
        var card = Ui.vehicleStats!;
        Click(card.button2, "buy");
        Assert.Equal("Do you want to buy the <color=#DD0031>" + rondo.SceneObject.Name + "</color> for <sprite name=money><color=red>15.000</color>?", Answer("Vehicle store"));
        Assert.True(rondo.owned);
        Assert.Equal(18842 - 15000, Money);
        Click(card.button2, "drive");
        run.Until("out on the street in the Rondo", () => !store.IsOpen && run.player.action == Player.Action.None && !(Ui.loadingScreen?.IsOpen ?? false), 30f);
        Assert.Same(rondo, Gm.car);
        Assert.Equal(Player.Status.InVehicle, run.player.condition);

        // 7. let the second house at 22:00, sleep across midnight at home, and the rent comes in
        // the tutorial's last steps hand the player a second house (it tops the wallet up to the price) and let it; an
        // hour's pay is far from 150000, so here the house is owned but not let, and the player lets it
        var orchard = House("house_orchard");
        run.Step("the house the tutorial bought", () => { orchard.owned = true; orchard.CheckHouse(); });
        GetOut();
        run.JumpClock(21.5f);
        WalkInto(orchard.Transform, () => Gm.houseTrigger == orchard, "the orchard house");
        Tap(Key.G, "the action key opens the house");
        run.Until("the house screen", () => Gm.houseManager!.IsOpen, 3f);
        Click(Gm.houseManager!.rentHome, "rent");
        run.Until("the dialog", () => Dialog.Showing != null, 3f);
        // the evening has come while the player stood there: the clock at 22:00 just as its minute turns
        var ticked = Gm.gametime!.timeOfTheDay;
        run.Until("the clock's minute turns", () => Gm.gametime.timeOfTheDay != ticked, 2f);
        run.JumpClock(22f);
        Assert.StartsWith("Do you want to rent this house for ", Answer("House"));
        Assert.True(orchard.rented);
        Assert.Equal(22f * 60f, orchard.timeSinceIsRented);
        run.Until("the house screen comes back", () => Gm.houseManager.IsOpen, 3f);
        Click(Gm.houseManager.close, "close the house screen");
        run.Until("the house screen has gone", () => !Ui.AnyPanelOpen(), 3f);
        var clock = Gm.gametime!;
        var day = clock.day;
        var bed = run.scene.FindComponents<CharacterManagementTrigger>(true)
            .First(t => t.SceneObject.Name == "bed" && t.Transform.IsChildOf(House("house_start").Transform.Parent!));
        WalkInto(bed.Transform, () => Gm.characterManagementTrigger == bed, "the bed at home");
        Tap(Key.G, "the action key offers the bed");
        Assert.Equal("Do you want to sleep?", Answer("Bed"));
        run.Until("morning", () => clock.day == day + 1 && !(Ui.loadingScreen?.IsOpen ?? false), 30f);
        run.Seconds(1f);
        // 22:00 to midnight of 3100 a day, twice over: 2 × trunc(120 / 1440 × 3100) = 2 × 258 = 516
        Assert.Equal(3842 + 516, Money);

        // 8. the daily gift of day 1 (1500, twice over), from the menu
        run.Until("the day is known", () => Gm.dailyRewards!._check, 10f);
        var daily = Gm.dailyRewards!;
        FromTheMenu(Ui.dailyRewardsButton, "daily rewards");
        Click(daily.dailyRewardItems[0].button, "day 1");
        Assert.Equal(4358 + 3000, Money);
        CloseMenus();
        // the hour's balance: 3621 + 3137 (courier) + 1748 (downtown) − 3083 (engine) + 1637 (residential)
        //   + 1782 (downtown) + 10000 (objective) − 15000 (Rondo) + 516 (rent) + 3000 (gift) = 7358
        Assert.Equal(7358, Money);

        // 9. quit the way the window's close does, and start again on the same data folder
        var statistics = (run.player.job, run.player.race, run.player.refill, run.player.checkpoints, run.player.deliveries);
        var days = Gm.gametime!.day;
        Assert.True(run.problems.Count == 0, string.Join("\n", run.problems));
        run.Quit();
        run.Dispose();
        run = Start();
        Assert.Equal(7358, Money);
        Assert.Equal(statistics, (run.player.job, run.player.race, run.player.refill, run.player.checkpoints, run.player.deliveries));
        Assert.Equal(days, Gm.gametime!.day);
        Assert.Equal(1, run.startCar.engineUpgrade);
        Assert.True(run.Vehicle("rondo").owned, "the bought car is still the player's");
        Assert.True(House("house_orchard").owned && House("house_orchard").rented, "the let house is still let");
        Assert.Equal(3, Gm.gameJobs!.RaceList(Activities.EventActivity.Race)![0].stars);
        Assert.Equal(3, Gm.gameJobs.RaceList(Activities.EventActivity.Race)![1].stars);
        Assert.Equal(3, Gm.gameJobs.jobs[courier.id].stars);
        Assert.True(Gm.gameJobs.jobs.Select(j => j.job!).Single(j => j.activity == Activities.EventActivity.Aggregate).SceneObject.ActiveSelf,
            "the courier's three stars keep the next job open");
        var next = Gm.objectivesManager!.objectives.Single(o => o.type == ObjectiveType.Race && o.active);
        Assert.Equal((10, 3), ((int)next.targetValue, next.startValue));
        run.Until("the day is known", () => Gm.dailyRewards!._check, 10f);
        Assert.False(Gm.dailyRewards!.newReward, "today's gift was collected before the restart");
        Assert.Equal(1, Gm.dailyRewards.CurrentItem());
        Assert.True(run.problems.Count == 0, string.Join("\n", run.problems));
    }
}
