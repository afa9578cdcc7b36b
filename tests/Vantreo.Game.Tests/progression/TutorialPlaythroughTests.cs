/*
 * Plays the tutorial from the welcome dialog to its end in one long test, then restarts on the
 * same folder to see that the saved game does not repeat it. TutorialPlay supplies the input and
 * the waits, and the helpers here find houses, zones and store entrances. Every stage depends on
 * the one before: the first car, the van and the revealed triggers are picked up as the tutorial
 * hands them out and checked again later. The usual pattern is to arrive, wait for the offer,
 * click the highlighted control, wait for the step number and answer the dialog.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Progression;

/// <summary>The tutorial in the real town: a new player played through all seventeen steps, and the starts that skip it.</summary>
/// <summary>The whole tutorial played by a new player in the real town, and a restart after it.</summary>
public sealed class TutorialPlaythroughTests
{
    static HouseTrigger House(TutorialPlay p, string id) => p.run.world.Place(id)!.SceneObject.GetComponentInChildren<HouseTrigger>(true)!;

    /// <summary>
    /// Uses the place's "zone" child if it has one, otherwise the place's own transform.
    /// </summary>
    static Transform Zone(TutorialPlay p, string placeId) => p.run.world.Place(placeId)!.Find("zone") ?? p.run.world.Place(placeId)!;

    /// <summary>The store entrance nearest a point (each house has its garage; the utility garage its own).</summary>
    static VehicleSelectorTrigger Entrance(TutorialPlay p, Vector3 near) =>
        p.run.scene.FindComponents<VehicleSelectorTrigger>(true).MinBy(e => Vector3.DistanceSquared(e.Transform.Position, near))
        ?? throw new Xunit.Sdk.XunitException("the town has no store entrance");

    /// <summary>On foot into a store entrance and in with the action key.</summary>
    static void EnterStore(TutorialPlay p, Vector3 near, string what)
    {
        var entrance = Entrance(p, near);
        p.BringPlayerTo(entrance.Transform);
        // Waits for this very entrance, as the action button works on whatever is currently
        // offered.
        p.Until($"{what} is offered", () => p.gm.vehicleSelectorTrigger == entrance, 5f);
        p.ClickHighlighted(p.gm.inputManager!.actionButton, "the action button at " + what);
        // Both conditions are needed: the action can change while the loading screen still covers
        // the store, and a click would then be lost on it.
        p.Until($"in {what}", () => p.Player.action == Player.Action.VehicleManagement && !(p.Ui.loadingScreen?.IsOpen ?? false), 30f);
    }

    [Fact]
    public void A_new_player_goes_through_every_step_to_the_end_state_and_a_restart_does_not_repeat_it()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-tutorial");
        try
        {
            Vector3 parked;
            CarSystem first, van;
            // The block ends the first run before the second one opens the same folder.
            using (var p = new TutorialPlay(folder))
            {
                var t = p.Tutorial;
                var input = p.gm.inputManager!;
                Assert.True(t.doTutorial);
                // The steps are numbered 0 to 16; the numbers awaited below rely on this count.
                Assert.Equal(17, t.tasks.Count);
                // Waits without answering, so that the text and button can be read before Ok
                // presses Enter and the dialog goes.
                p.Until("the welcome", () => p.Dialog.Showing?.title == TutorialManager.WelcomeTitle);
                Assert.Equal(TutorialManager.WelcomeText, p.Dialog.Showing!.description);
                Assert.Equal("Ok", p.Dialog.Showing.confirmText);
                p.Ok(TutorialManager.WelcomeTitle);
                Assert.True(t.tutorialHeader!.ActiveSelf);
                Assert.Equal("<size=25>" + t.tasks[0].description, t.tutorialText!.Text);
                // the world holds back: no race, job or station shows, the menu has no daily gift
                Assert.All(p.gm.gameJobs!.raceEventTriggers, r => Assert.False(r.SceneObject.ActiveSelf));
                Assert.All(p.gm.gameJobs.jobTriggers, j => Assert.False(j.SceneObject.ActiveSelf));
                Assert.All(p.gm.gameJobs.gasStations, g => Assert.False(g.SceneObject.ActiveSelf));
                var home = p.run.world.Point("house_start", "spawnPoint")!.Position;

                // 0-1: the garage in front of the house, out in the first car
                EnterStore(p, home, "the home garage");
                p.Ok("Garage");
                // Step waits for an exact number, so a tutorial that runs past it unnoticed ends
                // in a timeout here.
                p.Step(1);
                p.ClickHighlighted(StoreDrive(p), "the store's drive button");
                p.Until("in the first car", () => p.Player.condition == Player.Status.InVehicle && !(p.Ui.loadingScreen?.IsOpen ?? false), 30f);
                first = p.gm.car!;
                p.Step(2);
                // The tutorial must hold the same car object the player drives, since the later
                // steps put it away and bring it back.
                Assert.Same(first, t.cs);
                p.Ok("First race");

                // 2-3: the race
                var raceTrigger = t.raceEventTrigger!;
                Assert.True(raceTrigger.SceneObject.ActiveSelf, "the race is revealed");
                var race = raceTrigger.race!;
                p.BringCarTo(raceTrigger.Transform);
                p.Until("the race is offered", () => p.gm.currentRaceEvent == race, 5f);
                // The restriction starts with the race and is lifted at step 9, where the player
                // has to get out.
                Assert.True(input.playerIsRestrictedToEnterTheVehicle, "no getting out from the race on");
                p.ClickHighlighted(input.actionButton, "the action button at the race");
                var prep = (EventPrepUI)p.Ui.eventPrep!;
                p.Until("the preparation panel", () => prep.IsOpen, 5f);
                Assert.False(prep.close!.SceneObject.ActiveSelf, "the panel cannot be closed in the tutorial");
                p.ClickHighlighted(prep.start, "the start button");
                p.Step(3, 40f);
                p.Until("racing", () => race.raceHasStarted, 40f);
                Assert.All(race.botVehicles, b => Assert.Equal(0.5f, b.aggresivity));
                // The car is set down at each gate in list order. Passing the last one may end the
                // race, so a finished race also satisfies the wait.
                foreach (var cp in race.checkpoints)
                {
                    p.BringCarTo(cp.Transform);
                    p.Until("through the gate", () => cp.playerHasPass || race.raceHasFinished, 3f);
                }
                var over = (EventOverUI)p.Ui.eventOver!;
                p.Until("the results", () => over.IsOpen, 15f);
                p.ClickHighlighted(over.close, "the results' close button");
                p.Step(4, 30f);
                p.Ok("Upgrade the vehicle");
                // Pairs with the check at the end: no save file exists halfway, and finishing the
                // tutorial creates one.
                Assert.False(p.SaveExists, "nothing is saved during the tutorial");

                // 4-6: the tuning shop and its first NOS stage
                var shop = t.garageTrigger!;
                Assert.True(shop.SceneObject.ActiveSelf);
                p.ClickHighlighted(input.mapButton, "the map button");
                p.Until("the big map", () => p.gm.minimap!.bigMap, 3f);
                // The map is opened by a click but closed with its key, so both ways of toggling
                // it are used.
                p.Key(Key.M);
                p.Until("the map closed", () => !p.gm.minimap!.bigMap, 3f);
                p.BringCarTo(shop.Transform);
                p.Until("the shop is offered", () => p.gm.garageTrigger == shop, 5f);
                p.ClickHighlighted(input.actionButton, "the action button at the tuning shop");
                p.Step(5, 30f);
                p.Until("the garage screen", () => p.gm.VehicleTuningManager!.IsOpen && !(p.Ui.loadingScreen?.IsOpen ?? false), 30f);
                p.ClickHighlighted(p.gm.VehicleTuningManager!.nos.buyUpgradeButton, "the NOS stage");
                // One click on the highlighted stage takes the car's NOS level to 1.
                Assert.Equal(1, first.nosUpgrade);
                p.Step(6);
                // The same action button that led into the garage now leads out of it.
                p.ClickHighlighted(input.actionButton, "the action button to leave");
                p.Step(7, 30f);
                p.Ok("Refill");
                Assert.False(shop.SceneObject.ActiveSelf, "the shop is put away");

                // 7: the gas station
                var station = t.gasStationTrigger!;
                Assert.True(station.SceneObject.ActiveSelf);
                p.BringCarTo(station.Transform);
                p.Until("at the pumps", () => GasStationManager.Instance!.stationTrigger != null, 5f);
                p.ClickHighlighted(input.actionButton, "the refill button");
                p.Until("asked", () => p.Dialog.Showing?.title == "Gas station", 5f);
                // Without a decline text the dialog offers no refusal, so the refill cannot be
                // turned down at this step.
                Assert.Null(p.Dialog.Showing!.declineText);
                p.ClickHighlighted(p.Dialog.confirm, "the dialog's Yes");
                p.Step(8);
                Assert.Equal(1, p.Player.refill);
                p.Ok("Earn some money");

                // 8-10: the utility garage and its van
                var garage = t.utilityGarage!;
                p.BringCarTo(Zone(p, "utility_garage"));
                p.Step(9);
                // On arrival the car accepts only braking. The wait below lets it fall under speed
                // 1 before the get-out button is clicked.
                Assert.True(first.CompareState(VehicleState.BrakeOnly));
                Assert.False(input.playerIsRestrictedToEnterTheVehicle);
                p.Until("stopped", () => first.speed < 1f, 5f);
                p.ClickHighlighted(input.enterExitButton, "the get-out button");
                p.Step(10);
                Assert.False(first.SceneObject.ActiveSelf, "the first car is put away");
                p.Ok("Utility garage");
                // The garage's own position is passed, so the nearest entrance is the one
                // belonging to it and not the one at the home.
                EnterStore(p, garage.Position, "the utility garage");
                p.ClickHighlighted(StoreDrive(p), "the store's drive button");
                van = t.utilityVehicle!;
                p.Step(11, 30f);
                // The van driven out must be the tutorial's own vehicle, not another one from the
                // store.
                Assert.Same(van, p.gm.car);
                p.Ok("Job");

                // 11-13: the courier job on its tutorial route
                var job = t.jobTrigger!.jobSystem!;
                Assert.True(t.jobTrigger.SceneObject.ActiveSelf);
                p.BringCarTo(t.jobTrigger.Transform);
                // No separate wait for an offer is needed, as reaching the job's trigger is itself
                // what moves the tutorial to step 12.
                p.Step(12);
                p.ClickHighlighted(input.actionButton, "the action button at the job");
                p.Until("the job's panel", () => prep.IsOpen, 5f);
                p.ClickHighlighted(prep.start, "the start button");
                p.Step(13, 30f);
                Assert.True(job.routes[job.route].tutorialOnly, "the job takes its tutorial route");
                Assert.Equal(300f, job.timeRequired);
                p.Ok("Info");
                // Read only after the job has started on its tutorial route, so these are the
                // checkpoints of that route.
                var stops = job.CurrentRoute!.checkpoints;
                foreach (var c in stops)
                {
                    p.BringCarTo(c.Transform);
                    p.Until("the checkpoint is done", () => c.status == Job.CheckpointStatus.Complete, 8f);
                    // each stop but the last tells how far the round has come
                    if (c != stops[^1]) p.Ok("Job");
                }
                p.Until("the results", () => over.IsOpen, 15f);
                // while the job is still the current one the step points at nothing: the player closes the results
                Assert.Null(t.HighlightedTarget);
                p.Until("the results' close button", () => over.close!.SceneObject.ActiveInHierarchy, 5f);
                // A plain click, because ClickHighlighted would wait for a highlight that is
                // absent here and time out.
                p.Click(over.close!.SceneObject.GetComponent<UiRect>()!);
                p.Step(14, 30f);

                // 14-16: the second house, bought and let
                p.Until("stopped", () => van.speed < 1f, 5f);
                p.ClickHighlighted(input.enterExitButton, "the get-out button");
                p.Step(15);
                p.Ok("Real estate");
                var house = t.secondHouse!;
                Assert.True(house.SceneObject.ActiveSelf, "the house for sale is revealed");
                p.BringPlayerTo(house.Transform);
                p.Until("the house is offered", () => p.gm.houseTrigger == house, 5f);
                // Read before the purchase for the comparison after it.
                var money = p.Player.GetPlayerMoneyAmount();
                p.ClickHighlighted(input.actionButton, "the action button at the house");
                var panel = p.gm.houseManager!;
                p.Until("the house screen", () => panel.IsOpen, 5f);
                p.ClickHighlighted(panel.buy, "the buy button");
                p.ClickHighlighted(p.Dialog.confirm, "the dialog's Buy");
                p.Step(16);
                Assert.True(house.owned);
                // A player who cannot afford the house still gets it and keeps the balance: with
                // 500 against a price of 1000, 500 remain. With enough money the balance is not
                // checked.
                if (money < house.price) Assert.Equal(money, p.Player.GetPlayerMoneyAmount());
                p.ClickHighlighted(panel.rentHome, "the rent button");
                p.ClickHighlighted(p.Dialog.confirm, "the dialog's Yes");
                // There is no step 17; the end shows as doTutorial turning false.
                p.Until("the end", () => !t.doTutorial, 5f);

                // the end: the first car parked by the house, the van away, the world back, saved
                Assert.True(house.rented);
                Assert.True(p.Player.tutorial);
                Assert.Equal(Player.Action.None, p.Player.action);
                Assert.False(t.tutorialHeader.ActiveSelf);
                Assert.False(van.SceneObject.ActiveSelf, "the van is put away");
                // Gives the first car time to be brought back and come to rest before its position
                // is measured.
                p.Seconds(1f);
                Assert.True(first.SceneObject.ActiveSelf);
                parked = t.tutorialCarSpawn!.Position;
                // The distance may be up to 2 units, which leaves room for the car settling on its
                // wheels.
                Assert.True(Vector3.Distance(first.Transform.Position, parked) < 2f, $"the first car stands at {first.Transform.Position}, not at {parked}");
                Assert.All(p.gm.gameJobs.gasStations, g => Assert.True(g.SceneObject.ActiveSelf));
                Assert.True(p.SaveExists, "the end of the tutorial saves");
                p.run.Quit();
            }

            // a restart: the saved game goes on after the tutorial
            using (var again = new TutorialPlay(folder))
            {
                // TutorialPlay records dialogs only while frames run, so this pause gives a
                // wrongly repeated welcome the time to appear in the list.
                again.Seconds(1.5f);
                Assert.False(again.Tutorial.doTutorial);
                Assert.DoesNotContain(again.dialogs, d => d.title == TutorialManager.WelcomeTitle);
                Assert.False(again.Tutorial.tutorialHeader!.ActiveSelf);
                // Ownership and letting are read from the newly loaded town, which proves that
                // both came back from the save.
                Assert.True(House(again, "house_orchard").owned && House(again, "house_orchard").rented);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>The store's button that drives the shown vehicle out.</summary>
    static Component? StoreDrive(TutorialPlay p) => p.gm.uIManager!.vehicleStats?.button2;
}
