/*
 * Plays the town headlessly and checks what house, property and gas station actions do to money,
 * ownership and the player's state. xUnit builds a new instance for each test, so every test
 * starts from its own throwaway folder and a freshly loaded new game, and nothing bought in one
 * test reaches another. Changes go in through run.Step or run.JumpClock, and where the game must
 * react, run.Until or run.Seconds lets it run on before the result is read. The screen tests
 * depend on an order: stand in the zone, open the screen, press the button, then answer the shared
 * notification dialog.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>
/// The town's houses, properties and gas stations as a player uses them: the house screen and its dialogs, rent by
/// the game clock and at midnight, selling the home, buying a property, and the pumps. Amounts are worked out by
/// hand from the rules: rent per day 1000 + 7000 × clamp(price / 500000, 0, 1), sales at 60 %, rent paid twice over.
/// </summary>
public sealed class HousesAndStationsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time TownRun
    /// is given it.
    /// </summary>
    readonly string folder = DataFolder.CreateThrowaway("vantreo-houses");
    readonly TownRun run;

    /// <summary>
    /// Waits for both the loaded game and the end of the loading screen, because the tests open
    /// screens and dialogs straight away. A missing loading screen counts as gone.
    /// </summary>
    public HousesAndStationsTests()
    {
        run = new TownRun(folder, tutorialDone: true);
        run.Until("loaded", () => run.progress.loaded, 5f);
        run.Until("the loading screen has gone", () => !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        run.Seconds(0.5f);
    }

    /// <summary>
    /// The run ends before its data folder is deleted, so the game is no longer using the files. A
    /// failing delete is not caught and shows up as a test error.
    /// </summary>
    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The id is the name of the trigger's parent object, not of the trigger itself. An unknown id
    /// makes First throw.
    /// </summary>
    HouseTrigger House(string id) => run.gm.gameJobs!.houses.First(h => h.Transform.Parent!.SceneObject.Name == id);

    /// <summary>
    /// Reads the live balance at each use, so a test that measures a change has to copy it into a
    /// local first.
    /// </summary>
    int Money => run.player.GetPlayerMoneyAmount();

    NotificationDialog Dialog => run.gm.uIManager!.notificationDialog!;

    /// <summary>Stands the player at the house and opens its screen.</summary>
    void OpenScreen(HouseTrigger h)
    {
        run.Step("walk into the house's zone", () => run.player.Teleport(h.Transform, true));
        // Opening the screen takes no house argument, so the game must first have noticed the
        // player and made this house its current trigger.
        run.Until("the zone offers the house", () => run.gm.houseTrigger == h, 3f);
        // This is a toggle: called with the screen already open it closes it, so a test must leave
        // one house before opening the next.
        run.Step("open its screen", () => run.gm.ToggleHouseManagement());
        Assert.True(run.gm.houseManager!.IsOpen);
    }

    /// <summary>
    /// Answers yes to a house dialog after checking its title and part of its text. The half second
    /// afterwards gives the purchase, rent or sale time to take effect before the caller looks at
    /// the money. It fits house dialogs only, since the title is compared with HouseManager's.
    /// </summary>
    void Confirm(string expectedText)
    {
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        Assert.Equal(HouseManager.DialogTitle, Dialog.Showing!.title);
        Assert.Contains(expectedText, Dialog.Showing.description ?? "");
        run.Step("confirm", () => Dialog.Confirm());
        run.Seconds(0.5f);
    }

    [Fact]
    public void Each_house_lets_and_sells_for_what_its_price_says()
    {
        // price → rent per day, sale value
        var expected = new Dictionary<string, (int rent, int sale)>
        {
            // Worked from the prices: 0 gives 1000 + 0; 150000 gives 1000 + 7000 × 0.3 = 3100 and
            // sells for 90000; 300000 gives 1000 + 7000 × 0.6 = 5200 and 180000; 600000 is clamped
            // to a full share, so 8000, and sells for 360000.
            ["house_start"] = (1000, 0),
            ["house_orchard"] = (3100, 90000),
            ["house_linden"] = (5200, 180000),
            ["house_villa"] = (8000, 360000),
        };
        // Comparing the counts first makes a house added to the town without a row here fail the
        // test instead of going unchecked.
        Assert.Equal(expected.Count, run.gm.gameJobs!.houses.Count);
        foreach (var (id, (rent, sale)) in expected)
        {
            var h = House(id);
            Assert.Equal(rent, h.RentPerDay);
            Assert.Equal(sale, h.SaleValue);
        }
        Assert.True(House("house_start").owned && House("house_start").home, "a new game owns and lives in the start home");
        // The reward text strikes out the plain amount and follows it with the doubled one, 3100
        // and 6200, using dots between the thousands.
        Assert.Contains("<s><color=red>3.100</s></color>)<color=#FFD400>6.200", UiUtilities.GetRewardText(House("house_orchard").RentPerDay));
    }

    [Fact]
    public void Buying_a_house_through_its_screen_then_letting_it_from_22_to_23_pays_that_share_of_a_day_twice_over()
    {
        var orchard = House("house_orchard");
        // 200000 less the price of 150000 leaves the 50000 checked after the purchase.
        run.Step("the player has saved up", () => run.player.SetMoney(200000));
        OpenScreen(orchard);
        Assert.True(run.gm.houseManager!.buy!.SceneObject.ActiveSelf, "a house for sale shows its buy button");
        Assert.False(run.gm.houseManager.rentHome!.SceneObject.ActiveSelf);
        run.Step("press buy", () => run.gm.houseManager.BuyHouse());
        Confirm("Do you want to buy this house for <color=red><sprite name=money>150.000</color>?");
        Assert.True(orchard.owned);
        Assert.Equal(50000, Money);
        Assert.True(run.gm.houseManager.IsOpen, "the screen comes back after the purchase");
        Assert.True(run.gm.houseManager.rentHome.SceneObject.ActiveSelf, "a second house can be let");

        run.JumpClock(22f);
        run.Step("press rent", () => run.gm.houseManager.RentHouse());
        Confirm("Do you want to rent this house for ");
        Assert.True(orchard.rented);
        // The field holds the minute of the day at which the letting began, 22 × 60 = 1320, and
        // not a length of time.
        Assert.Equal(22f * 60f, orchard.timeSinceIsRented);
        Assert.False(orchard.doorOpeners.Any(d => d.canOpen), "a let house cannot be used");

        run.JumpClock(23f);
        // Taken after the clock jump, so the difference is only what ending the letting pays.
        var before = Money;
        run.Step("press stop renting", () => run.gm.houseManager.UnRentHouse());
        // the screen stood open since the letting began (nothing collected then): the question names the hour's rent
        Confirm("Do you want to stop renting this house and collect the accumulated money <sprite name=money>(<s><color=red>129</s></color>)<color=#FFD400>258</color></color>?");
        // 2 × 60 / 1440 × 3100 = 258.33 → 258
        Assert.Equal(before + 258, Money);
        Assert.False(orchard.rented);
    }

    [Fact]
    public void A_sleep_across_midnight_settles_the_rent_once_for_the_minutes_let()
    {
        var linden = House("house_linden");
        // Sets the state directly instead of going through the screen, then calls CheckHouse so
        // the house takes it up.
        run.Step("own and let a second house from 22:00", () =>
        {
            linden.owned = true;
            linden.rented = true;
            linden.timeSinceIsRented = 22f * 60f;
            linden.CheckHouse();
        });
        run.JumpClock(23f);
        var clock = run.gm.gametime!;
        var days = clock.day;
        var before = Money;
        // Eight hours from 23:00 end at 07:00, so the sleep crosses exactly one midnight.
        run.Step("sleep eight hours from 23:00", () => clock.Sleep(8f * 60f));
        run.Seconds(0.5f);
        Assert.Equal(days + 1, clock.day);
        // the day's rent from 22:00 to midnight: 2 × trunc(120 / 1440 × 5200) = 2 × 433 = 866
        Assert.Equal(before + 866, Money);
        Assert.True(linden.rented, "the letting goes on");
        // Zero is the new day's midnight: the start minute moves there once the old day is paid,
        // so those minutes cannot be paid again. Seven hours then come to about 1517, and the
        // upper bound of 1625 leaves half a game hour for the clock running on.
        Assert.Equal(0f, linden.timeSinceIsRented);
        // the morning's minutes are counted once, when the letting ends or at the next midnight: 7 h of 5200 so far
        Assert.InRange(linden.RentAccumulated, 7f / 24f * 5200f, 7.5f / 24f * 5200f);
    }

    [Fact]
    public void Rent_of_a_midnight_during_an_activity_is_paid_once_the_player_is_free()
    {
        var villa = House("house_villa");
        run.Step("own and let the villa from 18:00", () =>
        {
            villa.owned = true;
            villa.rented = true;
            villa.timeSinceIsRented = 18f * 60f;
        });
        // A player with an activity is not paid at midnight; the amount waits in PendingRent until
        // the action is None again.
        run.Step("the player is busy", () => run.player.action = Player.Action.Job);
        // 23.99 hours is a little over half a minute before midnight, so a sleep of five minutes
        // is enough to cross it.
        run.JumpClock(23.99f);
        var before = Money;
        run.Step("midnight", () => run.gm.gametime!.Sleep(5f));
        run.Seconds(1f);
        Assert.Equal(before, Money);
        Assert.True(run.gm.gameJobs!.PendingRent > 0f);
        run.Step("the activity ends", () => run.player.action = Player.Action.None);
        run.Seconds(0.5f);
        // 6 h of 8000: 2 × 2000
        Assert.Equal(before + 4000, Money);
    }

    [Fact]
    public void Selling_the_home_moves_home_to_the_next_owned_house_and_pays_a_letting_it_ends_first()
    {
        var start = House("house_start");
        var orchard = House("house_orchard");
        var linden = House("house_linden");
        // Both houses are owned so that there is a choice of new home. Only the orchard is let,
        // which makes the same sale also end a letting.
        run.Step("own two more, the first of them let since 06:00", () =>
        {
            orchard.owned = linden.owned = true;
            orchard.rented = true;
            orchard.timeSinceIsRented = 6f * 60f;
        });
        // Noon is six hours after the letting's start at 06:00, a quarter of a day: 3100 / 4 =
        // 775, paid twice.
        run.JumpClock(12f);
        var before = Money;
        OpenScreen(start);
        Assert.True(run.gm.houseManager!.sell!.SceneObject.ActiveSelf);
        run.Step("press sell", () => run.gm.houseManager.SellHouse());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        run.Step("confirm", () => Dialog.Confirm());
        run.Seconds(0.5f);
        Assert.False(start.owned || start.home);
        Assert.True(orchard.home, "the first other owned house in the registry's order becomes the home");
        Assert.False(orchard.rented, "a home is never let");
        Assert.False(linden.home);
        // sale 0 (the start home is free) + the letting's 6 h of 3100, twice over: 2 × 775 = 1550 (the clock runs on a few minutes)
        Assert.InRange(Money - before, 1550, 1570);
        Assert.Equal(Player.Action.None, run.player.action);
    }

    [Fact]
    public void A_purchase_confirmed_twice_or_after_the_money_went_charges_once_or_not_at_all()
    {
        var villa = House("house_villa");
        run.Step("the player can afford it", () => run.player.SetMoney(700000));
        OpenScreen(villa);
        run.Step("press buy", () => run.gm.houseManager!.BuyHouse());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        // Calls Buy itself twice within one step, so no frame passes between the two. The first
        // takes 600000 from 700000; the second must find the villa already owned and take nothing.
        run.Step("confirm twice", () => { run.gm.houseManager!.Buy(); run.gm.houseManager.Buy(); });
        Assert.Equal(100000, Money);

        var linden = House("house_linden");
        // Closes the villa's screen first, because OpenScreen toggles and would otherwise shut it
        // instead of opening linden's.
        run.Step("leave", () => run.gm.ToggleHouseManagement());
        OpenScreen(linden);
        run.Step("press buy", () => run.gm.houseManager!.BuyHouse());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        // The balance changes between the question and the answer, so the purchase has to be
        // judged by the money held at the moment of confirming. The same 1000 afterwards shows
        // that nothing was charged.
        run.Step("the money is spent elsewhere meanwhile", () => run.player.SetMoney(1000));
        run.Step("confirm", () => Dialog.Confirm());
        run.Seconds(0.5f);
        Assert.False(linden.owned);
        Assert.Equal(1000, Money);
        Assert.True(run.gm.houseManager!.IsOpen, "the screen comes back instead");
    }

    [Fact]
    public void A_property_with_an_event_discount_shows_both_prices_and_costs_the_discounted_one()
    {
        var warehouse = run.gm.gameJobs!.properties.First(p => !p.alwaysOwned);
        var garage = run.gm.gameJobs.properties.First(p => p.alwaysOwned);
        Assert.True(garage.owned, "the utility garage is owned in every game");
        // The event names a kind of property by its text, and it is set before the screen opens so
        // that the description is built with the discount.
        run.Step("a -30 % event on utility garages", () =>
        {
            run.gm.gameEventsManager.propertyDiscount = "Utility garage";
            run.gm.gameEventsManager.propertyDiscountValue = 30f;
            run.player.SetMoney(200000);
        });
        run.Step("walk into the warehouse's zone", () => run.player.Teleport(warehouse.Transform, true));
        run.Until("the zone offers the property", () => run.gm.propertyTrigger == warehouse, 3f);
        run.Step("open its screen", () => run.gm.TogglePropertyManagement());
        var screen = run.gm.propertyManager!;
        Assert.Contains("<s>250.000</s></color> <sprite name=money>175.000((<color=red>-30%</color>))", screen.description!.Text);
        // The player's 200000 covers the discounted 250000 × 0.7 = 175000 but not the full price,
        // and the button is still in its normal state.
        Assert.Equal(KestButtonState.Normal, screen.buy!.State);
        run.Step("press buy", () => screen.BuyProperty());
        // Waits for the dialog by hand because Confirm expects the house title, while this one is
        // titled "Property".
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        Assert.Equal("Property", Dialog.Showing!.title);
        run.Step("confirm", () => Dialog.Confirm());
        run.Seconds(0.5f);
        Assert.True(warehouse.owned);
        Assert.Equal(25000, Money);
        Assert.False(screen.buy.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The rows cover a nearly full tank, a tank below nine tenths, a half-empty bottle with a
    /// stage fitted, and the same bottle without one. Only with a stage does the bottle count, both
    /// for the offer and for the phrase.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 1f, 0, false, "")]
    [InlineData(0.85f, 1f, 0, true, "")]
    [InlineData(0.95f, 0.5f, 1, true, " and NOS")]
    [InlineData(0.95f, 0.5f, 0, false, "")]
    public void At_the_pumps_the_refill_is_offered_below_nine_tenths_and_asks_about_nos_only_with_a_stage(float fuel, float nos, int nosStage, bool offered, string phrase)
    {
        var car = run.GetInto("rondo");
        // The stage is applied with UpdateTuning before the amounts are set, since both are
        // fractions of the capacities the car has by then.
        run.Step("tank and bottle", () =>
        {
            car.nosUpgrade = nosStage;
            car.UpdateTuning();
            car.fuel!.amount = fuel * car.fuel.capacity;
            car.nos!.charge = nos * car.nos.capacity;
        });
        var stations = GasStationManager.Instance!;
        Assert.Equal(offered, stations.VehicleCanBeRefilled());
        Assert.Equal(phrase, GasStationManager.NosPhrase(car.nosUpgrade, car.nos!.charge, car.nos!.capacity));
    }

    [Fact]
    public void Driving_into_a_station_waits_at_the_pumps_and_a_refill_fills_both_counts_and_frees_the_car()
    {
        var car = run.GetInto("rondo");
        var station = run.world.Place("gas_coast")!;
        var zone = station.Find("zone")!;
        run.Step("drive into the station", () => car.Teleport(zone.Position + Vector3.UnitY * 0.4f, zone.EulerAngles.Y, null));
        // Waits for both signs of arrival: the player's action has become Wait and the manager
        // knows which station it is.
        run.Until("waiting at the pumps", () => run.player.action == Player.Action.Wait && GasStationManager.Instance!.stationTrigger != null, 5f);
        run.Step("half a tank", () => car.fuel!.amount = car.fuel.capacity * 0.5f);
        var refills = run.player.refill;
        run.Step("press the action button", () => run.gm.inputManager!.RefillFuelTank());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        Assert.Equal("Gas station", Dialog.Showing!.title);
        Assert.Equal("Do you want to refill the fuel tank?", Dialog.Showing.description);
        // The hold lasts only as long as the question; after the answer the state must be None
        // again or the car would stay stuck.
        Assert.True(car.CompareState(VehicleState.Frezee), "the car is held while the dialog waits");
        run.Step("yes", () => Dialog.Confirm());
        run.Seconds(0.3f);
        Assert.Equal(car.fuel!.capacity, car.fuel.amount);
        Assert.Equal(refills + 1, run.player.refill);
        Assert.True(car.CompareState(VehicleState.None));

        // an activity's hold on the player survives a station's zone: leaving does not free what it did not set
        run.Step("drive away", () => car.Teleport(zone.Position + new Vector3(60f, 0.4f, 0f), zone.EulerAngles.Y, null));
        run.Until("away from the pumps", () => GasStationManager.Instance!.stationTrigger == null, 5f);
        Assert.Equal(Player.Action.None, run.player.action);
        run.Step("on a job", () => run.player.action = Player.Action.Job);
        run.Step("back into the station", () => car.Teleport(zone.Position + Vector3.UnitY * 0.4f, zone.EulerAngles.Y, null));
        // A fixed wait, because the expected result is that nothing changes and there is no
        // condition to wait for. The job was set while away from the pumps, so neither entering
        // nor leaving may replace it.
        run.Seconds(1f);
        run.Step("and out", () => car.Teleport(zone.Position + new Vector3(60f, 0.4f, 0f), zone.EulerAngles.Y, null));
        run.Seconds(1f);
        Assert.Equal(Player.Action.Job, run.player.action);
    }
}
