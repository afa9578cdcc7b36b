/*
 * Plays the vehicle store through a running town and checks what the player would see and own
 * afterwards. xUnit builds a new instance for each test, so the constructor starts a town on its
 * own throwaway folder and Dispose ends it. Actions go through run.Step, and waits through
 * run.Until with a time limit. The usual path is Enter, then a tab through ChangeView, a vehicle
 * through Show, a card button and Confirm. The results are read back from the store, the card, the
 * dialog, the notice and the vehicles' own fields.
 */
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Tests.Slice;

/// <summary>
/// The vehicle store as a player uses it in the town: walking into an entrance and going in with the action button,
/// the tabs and row by the entrance's classes, the card's buttons, buying (the struck price under a discount, the
/// balance asked again at the confirm), taking a free vehicle, selling, and driving off.
/// </summary>
public sealed class VehicleStoreTests : IDisposable
{
    readonly string folder = DataFolder.CreateThrowaway("vantreo-store");
    /// <summary>
    /// Not readonly, because the restart test disposes the first run and starts a second one on the
    /// same folder; Dispose then ends whichever run is current.
    /// </summary>
    TownRun run;

    public VehicleStoreTests()
    {
        run = new TownRun(folder, tutorialDone: true);
        run.Until("loaded", () => run.progress.loaded, 5f);
        // A loading screen that does not exist counts as closed here, so the wait cannot hang on a
        // null.
        run.Until("the loading screen has gone", () => !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        run.Seconds(0.5f);
    }

    /// <summary>
    /// The run ends before its folder is deleted, since it was started on that folder. The delete
    /// is recursive, so whatever the run saved goes too.
    /// </summary>
    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// These shortcuts read through run on each use instead of keeping a reference, so they stay
    /// right after the restart test replaces run.
    /// </summary>
    VehicleSelector Store => run.gm.vehicleSelector!;
    VehicleStatsUI Card => run.gm.uIManager!.vehicleStats!;
    NotificationDialog Dialog => run.gm.uIManager!.notificationDialog!;
    int Money => run.player.GetPlayerMoneyAmount();
    /// <summary>
    /// No text reads as an empty string, so a wait can poll it with Contains before a notice has
    /// been shown.
    /// </summary>
    string Notice => run.gm.uIManager!.popNotification!.shownText ?? "";

    /// <summary>
    /// Inactive objects are searched too, which the test of the house not owned needs to find its
    /// closed entrance. Single makes a place with no entrance, or with two, fail at once.
    /// </summary>
    VehicleSelectorTrigger Entrance(string placeId) =>
        run.world.Place(placeId)!.SceneObject.GetComponentsInChildren<VehicleSelectorTrigger>(true).Single();

    /// <summary>Walks into an entrance on foot and goes in through the action button.</summary>
    void Enter(string placeId = "vehicle_store", int money = 1_000_000)
    {
        // The wallet is set before going in, so the store opens on a known balance. The default of
        // one million keeps prices out of the way in tests that are not about money.
        run.Step("the player has saved up", () => run.player.SetMoney(money));
        var entrance = Entrance(placeId);
        run.Step("walk into the entrance", () => run.player.Teleport(entrance.Transform, true));
        // Waits for this very entrance, not just for some offer, so that the press that follows
        // cannot open the store by way of another one.
        run.Until("the entrance offers the store", () => run.gm.vehicleSelectorTrigger == entrance, 5f);
        // The same button leads out again when pressed inside the store, which the tests that
        // leave rely on.
        run.Step("press the action button", () => run.gm.inputManager!.ActionButton());
        // Both parts are needed: an open store may still be behind the loading screen, and a
        // missing loading screen says nothing about the store.
        run.Until("inside the store", () => Store.IsOpen && !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        Assert.Equal(Player.Action.VehicleManagement, run.player.action);
    }

    /// <summary>
    /// Sets only the flag: nothing is paid and an open store is not told. Call it before Enter, or
    /// follow it with ChangeView or PanelUpdate in the same step so the card and the row catch up.
    /// </summary>
    void Own(params string[] keys)
    {
        foreach (var k in keys) run.Vehicle(k).owned = true;
    }

    /// <summary>
    /// The position in the store's list, which is what SelectCar takes and what a row button
    /// carries as its ID. It is -1 for a vehicle that is not in the list.
    /// </summary>
    int Index(string key) => Store.carList.IndexOf(run.Vehicle(key));

    void Show(string key) => run.Step("show " + key, () => Store.SelectCar(Index(key)));

    /// <summary>
    /// Answers yes to the dialog on screen. The first wait passes at once if the test has already
    /// looked at the dialog. Afterwards the dialog must have no content and be closed, and two more
    /// frames let the outcome reach the store before a test reads it.
    /// </summary>
    void Confirm()
    {
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        run.Step("confirm", () => Dialog.Confirm());
        run.Until("the dialog has gone", () => Dialog.Showing == null && !Dialog.IsOpen, 3f);
        run.host.Frames(2);
    }

    [Fact]
    public void Walking_in_opens_the_store_on_the_own_tab_and_the_sell_button_needs_a_second_owned_vehicle()
    {
        Enter();
        Assert.Same(run.startCar, Store.Shown);
        // The shown car must be active, and the count below must be exactly one, so no second car
        // stands on the same spot.
        Assert.True(run.startCar.SceneObject.ActiveSelf);
        Assert.Equal(1, Store.carList.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal("Drive", Card.Button2String);
        // one owned vehicle here: nothing to sell
        Assert.False(Card.Button1Shown);
        Assert.Equal(KestButtonState.Disabled, Card.button1!.State);
        Assert.Equal(KestButtonState.Selected, Store.garage!.State);
        // the walking and driving controls are away while the store is open, and the car turns on its stand
        Assert.False(run.gm.inputManager!.pedPanel!.ActiveSelf);
        Assert.False(run.gm.inputManager.vehiclePanel!.ActiveSelf);
        // One second of turning is compared with StandTurnSpeed taken as degrees per second. Half
        // to double that speed is accepted, so the check does not hang on exact frame timing.
        var yaw = run.startCar.Transform.EulerAngles.Y;
        run.Seconds(1f);
        Assert.InRange(Math.Abs(run.startCar.Transform.EulerAngles.Y - yaw) % 360f, VehicleSelector.StandTurnSpeed * 0.5f, VehicleSelector.StandTurnSpeed * 2f);
        // only the classes of this entrance are in the row: no utility vehicle
        Assert.All(Store.buttonsList.Where(b => b.SceneObject.ActiveSelf), b => Assert.True(Store.carList[b.ID].owned));
        run.Step("the for-sale tab", () => Store.ChangeView(false));
        // A button's ID is an index into carList, so this turns the visible buttons into the
        // vehicles they stand for.
        var shown = Store.buttonsList.Where(b => b.SceneObject.ActiveSelf).Select(b => Store.carList[b.ID]).ToList();
        // Needed because DoesNotContain passes on an empty list; without it an empty tab would
        // look correct.
        Assert.NotEmpty(shown);
        Assert.DoesNotContain(shown, c => c.vehicle.type == Vehicle.Class.Utility || c.owned);
        Assert.Equal("<sprite name=AD> Test drive", Card.Button1String);

        // Owning and refreshing share one step, as the flag alone would leave the card as it was.
        // With two vehicles owned, the loop expects the sell button for either of them.
        run.Step("a second car in the garage", () => { Own("rondo"); Store.ChangeView(true); });
        foreach (var key in new[] { "pico", "rondo" })
        {
            Show(key);
            Assert.Equal("Sell", Card.Button1String);
            Assert.True(Card.Button1Shown);
            Assert.Equal(KestButtonState.Normal, Card.button1!.State);
        }
    }


    /// <summary>
    /// The numbers make the two prices tell apart: 100,000 less 20% is 80,000, and the wallet holds
    /// 90,000. Charging the full price would be refused, while the discounted one goes through and
    /// leaves 10,000.
    /// </summary>
    [Fact]
    public void An_event_discount_shows_the_struck_price_and_the_purchase_charges_the_discounted_one()
    {
        var car = run.Vehicle("thunderline");
        car.carPrice = 100000f;
        // The event names a vehicle class as text, so it is taken from the car itself and matches
        // whatever class that car has. Price and event are both set before the store opens.
        run.gm.gameEventsManager.vehicleDiscount = car.vehicle.type.ToString();
        run.gm.gameEventsManager.vehicleDiscountValue = 20f;
        Enter(money: 90_000);
        run.Step("the for-sale tab", () => Store.ChangeView(false));
        Show("thunderline");
        // The event holds the discount as a positive 20, while the store keeps it as a negative
        // percentage, the way the label prints it.
        Assert.Equal(-20f, Store.currentVehicleDiscount);
        Assert.Equal("<sprite name=money><color=red><s>(100.000)</s></color>\n80.000(<color=red>-20%</color>)", Card.Button2String);

        run.Step("buy", () => Card.Button2());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        Assert.Equal("Vehicle store", Dialog.Showing!.title);
        Assert.Equal("Do you want to buy the <color=#DD0031>" + car.SceneObject.Name + "</color> for <sprite name=money><color=red>80.000</color>?", Dialog.Showing.description);
        Assert.Equal("Buy", Dialog.Showing.confirmText);
        Assert.Equal("No", Dialog.Showing.declineText);
        // while the dialog is up the tabs and the card are out of reach
        run.host.Frames(2);
        Assert.Equal(KestButtonState.Disabled, Store.garage!.State);
        Assert.Equal(KestButtonState.Disabled, Store.shop!.State);
        Assert.Equal(KestButtonState.Disabled, Card.button2!.State);
        Confirm();
        Assert.True(car.owned);
        Assert.Equal(10_000, Money);
        // A purchase moves the store from the for-sale tab to the own tab, which turns the same
        // second button from the price into Drive.
        Assert.True(Store.showOwned);
        Assert.Equal("Drive", Card.Button2String);
        run.Until("the notice shows", () => Notice.Contains(VehicleSelector.PurchaseReason), 15f);
        Assert.Contains("-80.000", Notice);
    }

    /// <summary>
    /// Two refusals at different moments. A price above the balance stops at the button, before any
    /// dialog. A balance that drops after the dialog opened is caught at the confirm. This needs
    /// thunderline to cost more than 20,000 and rondo to cost no more than that.
    /// </summary>
    [Fact]
    public void A_balance_that_fell_while_the_dialog_waited_buys_nothing_and_a_price_above_it_opens_no_dialog()
    {
        Enter(money: 20_000);
        run.Step("the for-sale tab", () => Store.ChangeView(false));
        Show("thunderline");
        run.Step("buy what the wallet cannot cover", () => Card.Button2());
        // A few frames give a dialog the chance to appear, so finding none means that the press
        // was refused and not merely that it is early.
        run.host.Frames(3);
        Assert.Null(Dialog.Showing);
        Assert.False(run.Vehicle("thunderline").owned);

        Show("rondo");
        var price = (int)run.Vehicle("rondo").carPrice;
        run.Step("buy", () => Card.Button2());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        // One less than the price is the tightest case: a check that is off by one, or one that
        // trusts the balance seen when the dialog opened, would sell the car.
        run.Step("the money goes elsewhere meanwhile", () => run.player.SetMoney(price - 1));
        Confirm();
        Assert.False(run.Vehicle("rondo").owned);
        // A refused purchase takes nothing, not even part of the price, and the store stays on the
        // for-sale tab.
        Assert.Equal(price - 1, Money);
        Assert.False(Store.showOwned);
    }

    [Fact]
    public void A_free_vehicle_is_taken_with_a_zero_notice_and_can_never_be_sold()
    {
        Enter();
        var marlo = run.Vehicle("marlo");
        Assert.Equal(VehiclePurchaseOption.FreeToTake, marlo.vehiclePurchaseOption);
        run.Step("the for-sale tab", () => Store.ChangeView(false));
        Show("marlo");
        Assert.Equal("<color=#FFD400>Get</color>", Card.Button2String);
        var before = Money;
        // Taking a free vehicle asks nothing, so there is no Confirm here and the vehicle is owned
        // as soon as the step is over.
        run.Step("get it", () => Card.Button2());
        Assert.True(marlo.owned);
        Assert.Equal(before, Money);
        Assert.Same(marlo, Store.Shown);
        run.Until("the notice shows", () => Notice.Contains(VehicleSelector.PurchaseReason), 15f);
        Assert.Contains("<sprite name=money>0</color>", Notice);

        // with three owned vehicles the others can be sold, this one never
        run.Step("one more", () => { Own("rondo"); Store.PanelUpdate(); });
        Assert.Equal("", Card.Button1String);
        Assert.False(Card.Button1Shown);
        Assert.Equal(KestButtonState.Disabled, Card.button1!.State);
        // Calls the sale directly, past the hidden button, so the refusal has to come from
        // SellVehicle itself and not only from the card.
        run.Step("a sale forced through anyway", () => Store.SellVehicle());
        Assert.True(marlo.owned);
        Assert.Equal(before, Money);
    }

    /// <summary>
    /// Searched anew on each use and with inactive objects included, so it can be asked whether it
    /// is open while it is not on screen.
    /// </summary>
    AdClip Clip => run.scene.FindComponent<AdClip>(true)!;

    /// <summary>
    /// Both cases take the same path up to the clip. Watched to the end, the vehicle is owned and
    /// the store moves to the own tab; closed early, owner, tab and label stay as they were. The
    /// money is the same either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_vehicle_free_with_an_advertisement_is_the_players_only_when_it_was_watched_to_the_end(bool watched)
    {
        // Without an advertisement ready, the button press below would have no clip to play.
        run.Until("an advertisement is ready", () => Ads.Instance is { rewardedReady: true }, 30f);
        Enter();
        var vela = run.Vehicle("vela");
        Assert.Equal(VehiclePurchaseOption.FreeWithAD, vela.vehiclePurchaseOption);
        run.Step("the for-sale tab", () => Store.ChangeView(false));
        Show("vela");
        Assert.Equal("<sprite name=AD><color=green>FREE</color>", Card.Button2String);
        Assert.Same(Store.buttonsList[Index("vela")].free, Store.buttonsList[Index("vela")].background!.Sprite);
        var before = Money;
        run.Step("watch for it", () => Card.Button2());
        run.Until("the clip plays", () => Clip.IsOpen, 3f);
        // The watched case does nothing here and lets the clip run out by itself within the wait
        // that follows.
        if (!watched) run.Step("close it early", () => Clip.Skip());
        // A closed clip is not enough: the request must also have finished, since its outcome
        // decides the ownership checked below.
        run.Until("the clip is over", () => !Clip.IsOpen && !Ads.Instance!.requestIsProcessing, 10f);
        run.host.Frames(2);
        Assert.Equal(watched, vela.owned);
        Assert.Equal(before, Money);
        Assert.Same(vela, Store.Shown);
        Assert.Equal(watched, Store.showOwned);
        Assert.Equal(watched ? "Drive" : "<sprite name=AD><color=green>FREE</color>", Card.Button2String);
    }

    [Fact]
    public void A_test_drive_after_its_advertisement_drives_off_in_the_shown_vehicle()
    {
        run.Until("an advertisement is ready", () => Ads.Instance is { rewardedReady: true }, 30f);
        Enter();
        run.Step("the for-sale tab", () => Store.ChangeView(false));
        Show("kestra");
        var kestra = run.Vehicle("kestra");
        run.Step("test drive", () => Card.Button1());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        Assert.Equal("Do you want to test drive the <color=#DD0031>" + kestra.SceneObject.Name + "</color> for 3 minutes?", Dialog.Showing!.description);
        Assert.Equal("<sprite name=AD> Yes", Dialog.Showing.confirmText);
        Confirm();
        run.Until("the clip is over", () => !Clip.IsOpen && !Ads.Instance!.requestIsProcessing, 10f);
        // Leaving is complete only when the store is closed, the player's action is back to None
        // and the loading screen is gone. Reading the seat or the car earlier could catch a
        // half-finished change.
        run.Until("out on the street", () => !Store.IsOpen && run.player.action == Player.Action.None && !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        Assert.Equal(Player.Status.InVehicle, run.player.condition);
        Assert.Same(kestra, run.gm.car);
        // A test drive marks the vehicle as lent and must not make it owned, although the player
        // sits in it.
        Assert.True(kestra.testDrive);
        Assert.False(kestra.owned);
        Assert.True(kestra.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Selling_an_upgraded_painted_car_pays_its_value_and_puts_it_back_plain()
    {
        Own("rondo");
        var car = run.Vehicle("rondo");
        // Each upgrade, the wheels and the colours get a value other than the one expected after
        // the sale, so a field that the sale forgets shows up in the comparisons at the end.
        car.engineUpgrade = car.turboUpgrade = car.transmissionUpgrade = car.brakesUpgrade = car.suspensionUpgrade = 2;
        car.handlingUpgrade = car.downforceUpgrade = car.nosUpgrade = car.driftUpgrade = 3;
        car.installedWheels = 2;
        car.mainColor = car.secondColor = car.thirdColor = car.glassColor = car.wheelsColor = new Color(0.1f, 0.8f, 0.2f, 1f);
        Enter();
        Show("rondo");
        // Read before the sale, because selling takes the upgrades off again. Halves round to the
        // even number, so 12.5 gives 12 and 13.5 gives 14, and the payment must match this to the
        // coin.
        var value = (int)Math.Round(car.estMarketValue, MidpointRounding.ToEven);
        // A value of zero would let the balance check pass even if the sale paid nothing.
        Assert.True(value > 0);
        var before = Money;
        run.Step("sell", () => Card.Button1());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        Assert.Equal("Do you want to sell the <color=#DD0031>" + car.SceneObject.Name + "</color> for <sprite name=money><color=green>" + UiUtilities.ConvertToUnit(car.estMarketValue) + "</color>?", Dialog.Showing!.description);
        Assert.Equal("Sell", Dialog.Showing.confirmText);
        Confirm();
        Assert.False(car.owned);
        Assert.Equal(before + value, Money);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
            new[] { car.engineUpgrade, car.turboUpgrade, car.transmissionUpgrade, car.brakesUpgrade, car.suspensionUpgrade, car.handlingUpgrade, car.downforceUpgrade, car.nosUpgrade, car.driftUpgrade, car.installedWheels });
        Assert.Equal(new[] { VehicleSelector.SoldMainColor, VehicleSelector.SoldSecondColor, VehicleSelector.SoldThirdColor, VehicleSelector.SoldGlassColor, VehicleSelector.SoldWheelsColor },
            new[] { car.mainColor, car.secondColor, car.thirdColor, car.glassColor, car.wheelsColor });
        // back to the one car left, which cannot be sold
        Assert.Same(run.startCar, Store.Shown);
        Assert.False(Card.Button1Shown);
        run.Until("the notice shows", () => Notice.Contains(VehicleSelector.SoldReason), 15f);
    }

    [Fact]
    public void Driving_off_in_a_bought_car_leaves_the_store_with_the_player_at_the_wheel()
    {
        Enter();
        run.Step("the for-sale tab", () => Store.ChangeView(false));
        Show("rondo");
        // The second button is used twice with different meanings: here it buys, and after the
        // purchase has switched to the own tab it drives off.
        run.Step("buy", () => Card.Button2());
        Confirm();
        var car = run.Vehicle("rondo");
        Assert.True(car.owned);
        run.Step("drive", () => Card.Button2());
        run.Until("out on the street", () => !Store.IsOpen && run.player.action == Player.Action.None && !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        Assert.Equal(Player.Status.InVehicle, run.player.condition);
        Assert.Same(car, run.gm.car);
        Assert.True(car.SceneObject.ActiveSelf);
        // The start car is put away when another one is driven out, so only the chosen car is
        // active on the street.
        Assert.False(run.startCar.SceneObject.ActiveSelf);
        Assert.False(Card.IsOpen);
    }

    [Fact]
    public void A_car_driven_in_offers_the_store_until_it_drives_out_and_goes_in_with_the_player_on_foot()
    {
        var car = run.GetInto("rondo");
        var entrance = Entrance("vehicle_store");
        // Slightly above the entrance's position, so the car is set down onto the ground and not
        // into it.
        var inside = entrance.Transform.Position + System.Numerics.Vector3.UnitY * 0.4f;
        run.Step("drive in", () => car.Teleport(inside, entrance.Transform.EulerAngles.Y, null));
        run.Until("the entrance offers the store", () => run.gm.vehicleSelectorTrigger == entrance, 5f);
        run.Seconds(0.5f);
        run.Step("drive out", () => car.Teleport(inside + new System.Numerics.Vector3(0f, 0f, -40f), entrance.Transform.EulerAngles.Y, null));
        // The offer is held in two places, the game manager's reference and the entrance's own
        // inUse. Both must clear, and the second drive-in then shows that the entrance can be
        // offered again.
        run.Until("the offer is gone", () => run.gm.vehicleSelectorTrigger == null && !entrance.inUse, 5f);
        run.Seconds(0.5f);

        run.Step("drive in again", () => car.Teleport(inside, entrance.Transform.EulerAngles.Y, null));
        run.Until("the entrance offers the store", () => run.gm.vehicleSelectorTrigger == entrance, 5f);
        run.Step("the action key", () => run.gm.inputManager!.ActionButton());
        run.Until("inside the store", () => Store.IsOpen && !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        // Going in takes the player out of the car, yet the entrance stays the current one while
        // the store is open.
        Assert.Equal(Player.Status.OnFoot, run.player.condition);
        Assert.Same(entrance, run.gm.vehicleSelectorTrigger);
        // the store shows the first owned car of its list; the one driven in waits in the row
        Assert.Same(run.startCar, Store.Shown);
        Assert.False(car.SceneObject.ActiveSelf);
        Assert.Equal(2, Store.buttonsList.Count(b => b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_homes_garage_is_a_store_entrance_and_a_house_not_owned_has_none_open()
    {
        var home = Entrance("house_start");
        Assert.True(home.SceneObject.ActiveInHierarchy);
        Assert.Equal(StoreEntrances.HouseGarageClasses, home.classAllowed);
        Assert.False(Entrance("house_orchard").SceneObject.ActiveInHierarchy);
        // Owned before going in, so the row has two vehicles to show beside the empty wallet
        // question: the start car and this one.
        Own("rondo");
        Enter("house_start");
        Assert.Same(run.startCar, Store.Shown);
        // At home the car stands on the entrance's own position, so the stand point must have
        // moved there when the store opened.
        Assert.Equal(home.Transform.Position, Store.carPoint!.Position);
        Assert.Equal(2, Store.buttonsList.Count(b => b.SceneObject.ActiveSelf));
        // the view stands back from the car on show, not inside it
        run.Seconds(2f);
        var distance = System.Numerics.Vector3.Distance(run.gm.cameraController!.Transform.Position, run.startCar.Transform.Position);
        Assert.InRange(distance, 4f, 10f);
    }

    [Fact]
    public void While_the_tutorial_runs_the_for_sale_tab_is_shut_and_a_driven_car_does_not_open_the_store()
    {
        var car = run.GetInto("rondo");
        // Set only after the player sits in the car, so getting in happens under the normal rules.
        run.gm.tutorialManager!.doTutorial = true;
        var entrance = Entrance("vehicle_store");
        run.Step("drive into the entrance", () => car.Teleport(entrance.Transform.Position + System.Numerics.Vector3.UnitY * 0.4f, entrance.Transform.EulerAngles.Y, null));
        // Something that must not happen cannot be waited for, so a fixed second passes before the
        // offer is checked to be missing.
        run.Seconds(1f);
        Assert.Null(run.gm.vehicleSelectorTrigger);
        // On foot the same entrance does open during the tutorial, which shows that it was the car
        // that was refused and not the entrance.
        run.Step("get out", () => run.gm.EnterExitVehicle());
        Enter();
        Assert.Equal(KestButtonState.Disabled, Store.shop!.State);
    }

    [Fact]
    public void The_utility_garage_has_its_own_entrance_that_shows_only_utility_vehicles_by_work_power()
    {
        var entrance = Entrance("utility_garage");
        var property = run.world.Place("utility_garage")!.SceneObject.GetComponentInChildren<PropertyTrigger>(true)!;
        // The place has a trigger for the property and one for the store; they must sit on
        // different objects.
        Assert.NotSame(property.SceneObject, entrance.SceneObject);
        Assert.Equal(Vehicle.ClassAllowed.Utility, entrance.classAllowed);
        Enter("utility_garage");
        // nothing owned here: the store opens on the for-sale tab, the own tab has nothing to show
        Assert.False(Store.showOwned);
        Assert.Equal(KestButtonState.Disabled, Store.garage!.State);
        var car = Store.Shown!;
        Assert.Equal(Vehicle.Class.Utility, car.vehicle.type);
        Assert.Contains("<size=15>WP</color>", Card.vehicleName!.Text);
        Assert.All(Store.buttonsList.Where(b => b.SceneObject.ActiveSelf), b => Assert.Equal(Vehicle.Class.Utility, Store.carList[b.ID].vehicle.type));
    }

    [Fact]
    public void An_entrance_for_no_vehicle_shows_nothing_and_stops_no_engine()
    {
        var entrance = Entrance("vehicle_store");
        // Builds an entrance that matches nothing: it takes only utility vehicles, and each of
        // those, inactive ones included, is turned into a common one. Both changes must come
        // before Enter.
        entrance.classAllowed = Vehicle.ClassAllowed.Utility;
        foreach (var c in run.scene.FindComponents<CarSystem>(true)) if (c.vehicle.type == Vehicle.Class.Utility) c.vehicle.type = Vehicle.Class.Common;
        Enter();
        Assert.Null(Store.Shown);
        // With no vehicle to show, the selection is -1, and both card buttons stay hidden since
        // there is nothing for them to act on.
        Assert.Equal(-1, Store.id);
        Assert.DoesNotContain(Store.buttonsList, b => b.SceneObject.ActiveSelf);
        Assert.False(Card.Button1Shown);
        Assert.False(Card.Button2Shown);
        run.Step("leave", () => run.gm.inputManager!.ActionButton());
        run.Until("out again", () => !Store.IsOpen && run.player.action == Player.Action.None, 30f);
    }

    /// <summary>
    /// BuyAndSwitchToCurrentVehicle and TestDrive are called directly after leaving, as a late
    /// answer would call them. Neither may wake a car, move the player or reopen the store.
    /// </summary>
    [Fact]
    public void An_unlock_granted_after_the_store_closed_changes_nothing()
    {
        Enter();
        run.Step("leave", () => run.gm.inputManager!.ActionButton());
        run.Until("out again", () => !Store.IsOpen && run.player.action == Player.Action.None && !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        // ToList takes the snapshot now. Left as a query it would run only at the comparison and
        // always equal itself.
        var active = Store.carList.Where(c => c.SceneObject.ActiveSelf).ToList();
        run.Step("a late grant", () => Store.BuyAndSwitchToCurrentVehicle());
        run.Step("a late test drive", () => Store.TestDrive());
        Assert.Equal(active, Store.carList.Where(c => c.SceneObject.ActiveSelf).ToList());
        Assert.Equal(Player.Action.None, run.player.action);
        Assert.False(Store.IsOpen);
    }

    [Fact]
    public void A_parked_car_or_a_passer_by_leaving_the_zone_does_not_take_the_store_from_the_player()
    {
        var entrance = Entrance("vehicle_store");
        run.Step("walk into the entrance", () => run.player.Teleport(entrance.Transform, true));
        run.Until("the entrance offers the store", () => run.gm.vehicleSelectorTrigger == entrance, 5f);
        var other = run.Vehicle("caldera");
        run.Step("an empty car rolls through", () =>
        {
            // Placed two units to the side, so the car passes through the zone without landing on
            // the player who stands in it.
            other.Transform.SetPositionAndRotation(entrance.Transform.Position + new System.Numerics.Vector3(2f, 0.3f, 0f), entrance.Transform.Rotation);
            other.SceneObject.SetActive(true);
        });
        run.Seconds(0.5f);
        run.Step("and away again", () => other.Transform.Position += new System.Numerics.Vector3(0f, 0f, 40f));
        run.Seconds(0.5f);
        Assert.Same(entrance, run.gm.vehicleSelectorTrigger);
        Assert.True(entrance.inUse);
        // The check ends with the player leaving, so the offer is shown to follow the player and
        // not to be stuck for good.
        run.Step("walk out", () => run.player.Teleport(run.world.Place("vehicle_store")!.Find("carPoint")!, true));
        run.Until("the offer is gone", () => run.gm.vehicleSelectorTrigger == null && !entrance.inUse, 5f);
    }

    [Fact]
    public void After_selling_the_start_car_a_restart_parks_an_owned_car_at_home()
    {
        var start = run.startCar;
        // Kept before anything is sold or moved; the second run's parked car is measured against
        // this point.
        var home = start.Transform.Position;
        Enter();
        run.Step("the for-sale tab", () => Store.ChangeView(false));
        Show("rondo");
        run.Step("buy", () => Card.Button2());
        Confirm();
        Assert.True(run.Vehicle("rondo").owned);
        run.Step("the own tab", () => Store.ChangeView(true));
        // Selected through the list directly, as the start car is held as an object here and Show
        // takes a key.
        run.Step("show the start car", () => Store.SelectCar(Store.carList.IndexOf(start)));
        run.Step("sell", () => Card.Button1());
        Confirm();
        Assert.False(start.owned);
        // The order matters: save, end the first run, then start the second on the same folder, so
        // the second has only the saved state to go by.
        run.Step("save", () => run.progress.SaveGame());
        run.Dispose();

        run = new TownRun(folder, tutorialDone: true);
        var game = run.scene.FindComponent<TownGameStart>(true)!;
        // Waits for the vehicles to be set up and not just for the progress to load, because the
        // parking checked below belongs to that setup.
        run.Until("the vehicles are set up", () => game.vehiclesReady, 10f);
        run.host.Frames(2);
        Assert.False(run.startCar.owned);
        Assert.False(run.startCar.SceneObject.ActiveSelf);
        var atHome = run.scene.FindComponents<CarSystem>(true)
            .Where(c => c.SceneObject.ActiveSelf && run.scene.FindComponents<VehicleInfo>(true).Any(v => v.carSystem == c))
            .ToList();
        // Exactly one active car with a VehicleInfo pointing to it may be left: none would leave
        // the player without a car, and two would mean that the sold one came back.
        var parked = Assert.Single(atHome);
        Assert.True(parked.owned);
        Assert.Same(run.Vehicle("rondo"), parked);
        Assert.True(System.Numerics.Vector3.Distance(home, parked.Transform.Position) < 1f);
    }
}
