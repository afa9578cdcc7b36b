/*
 * Runs the town headless to check the countdown, the end and the return of a lent vehicle. xUnit
 * makes a new instance of the class for each test case, so each case gets its own town run and
 * data folder, and Dispose takes both down again. A test first calls Lend, which puts the car on
 * the street, starts the drive and seats the player. It then moves game time on through the run
 * and compares the HUD text, the dialog, the car and the drive manager with what that moment
 * should show.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>
/// The store's test drive in the town: a vehicle the player does not own, lent with 30 units of fuel, the HUD clock
/// from 03:00 down, the stop and the dialog at 00:00, and the return that hides the vehicle and puts the player at
/// home, at the utility garage, or (with no home) at the store entrance the drive started from.
/// </summary>
public sealed class TestDriveTests : IDisposable
{
    readonly string folder = DataFolder.CreateThrowaway("vantreo-testdrive");
    readonly TownRun run;

    public TestDriveTests()
    {
        run = new TownRun(folder, tutorialDone: true);
        // TownRun has already waited for the load, but the loading screen can outlast it. A screen
        // that does not exist counts as closed.
        run.Until("the loading screen has gone", () => !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        run.Seconds(0.5f);
    }

    public void Dispose()
    {
        // The run ends before its folder is deleted. TownRun tells the host to keep the folder, so
        // removing it is left to the test.
        run.Dispose();
        Directory.Delete(folder, true);
    }

    TestDriveManager Drive => run.gm.testDriveManager!;
    NotificationDialog Dialog => run.gm.uIManager!.notificationDialog!;
    string Hud => run.gm.uIManager!.textManager!.activity;

    /// <summary>What the store does for a watched test-drive advertisement: the shown vehicle out on the street, lent
    /// for the drive, the player seated in it.</summary>
    CarSystem Lend(string key, float fuel = 50f)
    {
        var car = run.Vehicle(key);
        Assert.False(car.owned);
        run.Step("the shown vehicle out on the street", () =>
        {
            var from = run.player.Transform.Position;
            // Spots within 6 units of the start car are passed over, so the two cars do not
            // overlap. At least one spot must remain, since the result is used unchecked.
            var spot = run.world.parkingSpots
                .Where(p => Vector3.Distance(p.Position, run.startCar.Transform.Position) > 6f)
                .MinBy(p => Vector3.DistanceSquared(p.Position, from))!;
            car.Transform.SetPositionAndRotation(spot.Position + new Vector3(0f, 0.15f, 0f), spot.Rotation);
            car.SceneObject.SetActive(true);
            car.SetState(VehicleState.None);
            car.UpdateTuning();
            // Set before the drive starts, so that the amount found afterwards comes from
            // StartTestDrive.
            car.carController!.fuel.amount = fuel;
        });
        run.Step("start the test drive", () =>
        {
            // EnterExitVehicle is a toggle that works on gm.car, so the player must be on foot
            // here, with the car and the permission to enter set beforehand.
            Drive.StartTestDrive(car);
            run.gm.car = car;
            run.player.canEnterInVehicle = true;
            run.gm.EnterExitVehicle();
        });
        Assert.Equal(Player.Status.InVehicle, run.player.condition);
        return car;
    }

    /// <summary>
    /// One amount lies below the lent 30 and one above, so a drive that merely topped up or merely
    /// capped the fuel would fail one case: 4 must rise to 30 and 50 must fall to it.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(50f)]
    public void The_drive_starts_at_03_00_with_30_fuel_lasts_180_seconds_then_stops_the_car_and_asks_for_it_back(float fuelBefore)
    {
        var car = Lend("kestra", fuelBefore);
        Assert.Equal(TestDriveManager.StartFuel, car.carController!.fuel.amount);
        Assert.True(car.testDrive && Drive.isTestDriving);
        run.host.Frames(1);
        Assert.Contains("Test drive 03:00.</b>", Hud);

        run.Seconds(1.01f);
        Assert.Contains("Test drive 02:59.</b>", Hud);
        // One frame of 0.02 s, then 1.01 s and 177.98 s make 179.01 s, so 179 of the 180 seconds
        // are gone and one is left. The 1.02 s further down lead to 180.03 s, just past the end.
        run.Seconds(177.98f);
        Assert.Equal(1, Drive.time);
        Assert.Contains("Test drive 00:01.</b>", Hud);
        Assert.True(car.CompareState(VehicleState.None));
        Assert.Null(Dialog.Showing);

        run.Seconds(1.02f);
        Assert.Contains(TestDriveManager.OverText, Hud);
        Assert.True(car.CompareState(VehicleState.Frezee));
        Assert.False(car.testDrive || Drive.isTestDriving);
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        Assert.Equal("Test drive", Dialog.Showing!.title);
        Assert.Equal("The test drive is over, you must to return the vehicle!", Dialog.Showing.description);
        Assert.Equal("Return the vehicle", Dialog.Showing.confirmText);
        // Without a decline text the player is offered no way to refuse the return.
        Assert.Null(Dialog.Showing.declineText);
        // The counter has to rest at 0 and not run on into negative numbers.
        run.Seconds(3f);
        Assert.Equal(0, Drive.time);
    }

    public enum Return { Home, UtilityGarage, StoreEntrance }

    [Theory]
    [InlineData("kestra", Return.Home)]
    [InlineData("quarryking", Return.UtilityGarage)]
    [InlineData("kestra", Return.StoreEntrance)]
    public void Returning_the_vehicle_hides_it_and_puts_the_player_at_the_place_for_its_class(string key, Return expected)
    {
        var jobs = run.gm.gameJobs!;
        // the drive starts in the store, at its entrance
        var entrance = run.world.Place("vehicle_store")!.SceneObject.GetComponentsInChildren<VehicleSelectorTrigger>(true).Single();
        run.Step("in the store at its entrance", () =>
        {
            run.gm.vehicleSelectorTrigger = entrance;
            // With no house marked as home, the same car that goes home in the first case has to
            // fall back to the store entrance.
            if (expected == Return.StoreEntrance)
                foreach (var h in jobs.houses) h.home = false;
        });
        var car = Lend(key);
        // Cleared once the drive runs, so the return can no longer read the entrance from this
        // field.
        run.Step("out of the store", () => run.gm.vehicleSelectorTrigger = null);
        // Skips most of the three minutes while still letting the countdown reach its end by
        // itself.
        run.Step("near the end", () => Drive.time = 2);
        run.Until("the dialog shows", () => Dialog.Showing?.title == TestDriveManager.DialogTitle, 5f);
        run.Step("return the vehicle", Dialog.Confirm);
        // The vehicle is awaited first because the loading screen may not be up right after the
        // confirm, and a wait for that screen alone could then pass at once.
        run.Until("the vehicle is gone", () => !car.SceneObject.ActiveSelf, 10f);
        run.Until("the loading screen has gone", () => !run.gm.uIManager!.loadingScreen!.IsOpen, 30f);

        // A home's spawn point is preferred, with the house's own position when it has none.
        var target = expected switch
        {
            Return.Home => jobs.houses.First(h => h.owned && h.home) is var home ? (home.spawnPoint ?? home.Transform).Position : default,
            Return.UtilityGarage => jobs.properties[0].Transform.Position,
            _ => entrance.Transform.Position,
        };
        // the registry's first property is the utility garage
        Assert.Same(run.world.Place("utility_garage")!.SceneObject.GetComponentInChildren<PropertyTrigger>(true), jobs.properties[0]);
        // Height is left out of the distance, since the target's origin need not lie at the
        // player's level.
        var at = run.player.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(target.X, target.Z)) < 1.5f,
            $"the player stands at {at}, not at {target} ({expected})");
        Assert.Equal(Player.Status.OnFoot, run.player.condition);
        Assert.False(run.player.canEnterInVehicle);
        Assert.Null(Drive.car);
        Assert.False(car.owned);
        Assert.DoesNotContain("Test drive", Hud);
    }

    [Fact]
    public void Going_into_the_store_during_a_drive_ends_the_countdown_without_the_dialog()
    {
        var car = Lend("kestra");
        run.Seconds(2f);
        run.Step("out of the car", run.gm.EnterExitVehicle);
        run.Step("into the store", run.gm.ToggleVehicleSelection);
        Assert.Equal(Player.Action.VehicleManagement, run.player.action);
        run.Seconds(3f);
        Assert.False(car.testDrive || Drive.isTestDriving);
        Assert.DoesNotContain("Test drive", Hud);
        Assert.Null(Dialog.Showing);
        // Two seconds take the counter from 180 to 178, and the steps out of the car and into the
        // store may cost one more. Had it gone on through the last 3 seconds, it would be at 175
        // or below.
        Assert.InRange(Drive.time, 177, 178);
    }
}
