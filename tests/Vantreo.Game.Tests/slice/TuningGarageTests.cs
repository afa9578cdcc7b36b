/*
 * Plays visits to the tuning garage in a headless town, with a fresh run and data folder for each
 * test case. Enter seats the player in a car, sets the balance, moves the car into the garage zone
 * and presses the action button; Leave goes back to the street. In between, the tests call the
 * garage's methods or tap its buttons, then compare the car's stages, rims and paint with the
 * money spent. Rims and paint show on the car before they are paid for, so those tests also check
 * what happens to an unpaid preview.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>
/// The tuning garage as a player uses it: driving into its zone, the upgrade rows and their stage prices, buying
/// stages, rims and paint, taking back what was only tried on, and the one money notice per visit.
/// </summary>
public sealed class TuningGarageTests : IDisposable
{
    readonly string folder = DataFolder.CreateThrowaway("vantreo-tuning");
    readonly TownRun run;

    public TuningGarageTests()
    {
        run = new TownRun(folder, tutorialDone: true);
        run.Until("loaded", () => run.progress.loaded, 5f);
        run.Until("the loading screen has gone", () => !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        run.Seconds(0.5f);
    }

    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(folder, true);
    }

    VehicleTuningManager Garage => run.gm.VehicleTuningManager!;
    NotificationDialog Dialog => run.gm.uIManager!.notificationDialog!;
    int Money => run.player.GetPlayerMoneyAmount();

    /// <summary>Drives the car into the garage's zone and goes in through the action button.</summary>
    CarSystem Enter(int money = 1_000_000)
    {
        var car = run.GetInto("rondo");
        // Set after GetInto, which waits for the load, so a loaded balance cannot replace it.
        run.Step("the player has saved up", () => run.player.SetMoney(money));
        var zone = run.scene.FindComponent<GarageTrigger>(true)!.Transform;
        run.Step("drive into the garage", () => car.Teleport(zone.Position + Vector3.UnitY * 0.4f, zone.EulerAngles.Y, null));
        // The zone has to notice the car before the action button has a garage to open.
        run.Until("the zone offers the garage", () => run.gm.garageTrigger != null, 5f);
        run.Step("press the action button", () => run.gm.inputManager!.ActionButton());
        run.Until("inside the garage", () => Garage.IsOpen && !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
        Assert.Equal(Player.Action.TuningGarage, run.player.action);
        return car;
    }

    void Leave()
    {
        run.Step("leave", () => Garage.Leave());
        // Both conditions are needed, because the garage being closed does not by itself show that
        // the player is free to act again.
        run.Until("back on the street", () => !Garage.IsOpen && run.player.action == Player.Action.None, 30f);
    }

    [Theory]
    [InlineData(10000f, 0f, 10000, 20000, 30000)]
    [InlineData(10000f, -20f, 8000, 16000, 24000)]
    [InlineData(10000f, -80f, 5000, 10000, 15000)]
    public void Stage_prices_are_n_times_the_cost_less_the_event_discount(float cost, float discount, int one, int two, int three)
    {
        // The second argument is the number of stages already fitted, so 0 prices the first. The
        // third is a percentage: 10000 × 2 × (1 − 0.20) = 16000 for the second stage at -20. A
        // discount of -80 is held at -50, which makes the first stage 5000.
        Assert.Equal(one, VehicleTuningManager.StagePrice(cost, 0, Math.Max(discount, -50f)));
        Assert.Equal(two, VehicleTuningManager.StagePrice(cost, 1, Math.Max(discount, -50f)));
        Assert.Equal(three, VehicleTuningManager.StagePrice(cost, 2, Math.Max(discount, -50f)));
        // The event stores its discount as a positive number and hands it out as a negative one,
        // no lower than -50: 20 becomes -20 and 80 becomes -50. Switched off, it gives 0 whatever
        // the stored value.
        var events = new GameEventsManager { upgradeDiscount = true, upgradeDiscountValue = -discount };
        Assert.Equal(Math.Max(discount, -50f), events.GetUpgradeDicount());
        Assert.Equal(0f, new GameEventsManager { upgradeDiscount = false, upgradeDiscountValue = 20f }.GetUpgradeDicount());
        // With three stages fitted there is nothing left to buy, so the price text is empty.
        Assert.Equal("", VehicleTuningManager.PriceText(cost, 3, discount));
    }

    [Fact]
    public void A_discounted_stage_shows_the_struck_price_charges_the_discounted_one_and_the_car_drives_with_it_at_once()
    {
        // Set before the garage is entered, so the prices shown on entry already include it.
        run.gm.gameEventsManager.upgradeDiscount = true;
        run.gm.gameEventsManager.upgradeDiscountValue = 20f;
        var car = Enter();
        var cost = car.engineUpgradeCost;
        var power = car.carController!.engine.maxPower;
        var text = Garage.engine.priceText!.Text;
        Assert.Contains("<b>Engine</b>", text);
        Assert.Contains("Stock", text);
        Assert.Contains("<s>(" + UiUtilities.ConvertToUnit(cost) + ")</s>", text);
        // An exact half goes to the even whole number, so 2784.5 would become 2784.
        var price = (int)Math.Round(0.8f * cost, MidpointRounding.ToEven);
        Assert.Equal(price, Garage.engine.price);

        var before = Money;
        run.Step("buy the first engine stage", () => Garage.engine.buyUpgradeButton!.Tap());
        Assert.Equal(1, car.engineUpgrade);
        Assert.Equal(before - price, Money);
        Assert.True(car.carController!.engine.maxPower > power, "the engine pulls harder at once");
        Assert.Contains("Stage 1", Garage.engine.priceText!.Text);
        // The row has moved on to the second stage, at twice the cost less the same 20 percent.
        Assert.Equal(VehicleTuningManager.StagePrice(cost, 1, -20f), Garage.engine.price);
    }

    [Fact]
    public void A_stage_the_wallet_cannot_cover_and_a_fourth_stage_buy_nothing()
    {
        var car = Enter(money: 10);
        // Called directly and not through the button, so the method itself has to refuse.
        run.Step("try the turbo", () => Garage.UpgradeTurbo());
        Assert.Equal(0, car.turboUpgrade);
        Assert.Equal(10, Money);

        run.Step("the player has saved up", () => run.player.SetMoney(10_000_000));
        // The balance is raised first so that the three stages can be paid for, and the fourth
        // call has to change nothing.
        run.Step("buy four brake stages", () => { for (var i = 0; i < 4; i++) Garage.UpgradeBrakes(); });
        Assert.Equal(3, car.brakesUpgrade);
        Assert.Equal(KestButtonState.Disabled, Garage.brakes.buyUpgradeButton!.State);
        Assert.Contains("Stage 3", Garage.brakes.priceText!.Text);
    }

    [Fact]
    public void Leaving_after_two_stages_and_rims_gives_one_notice_with_the_total()
    {
        var car = Enter();
        Assert.True(run.gm.wheels.Count > 1, "the town has rims to choose from");
        var start = Money;
        run.Step("two engine stages", () => { Garage.UpgradeEngine(); Garage.UpgradeEngine(); });
        run.Step("the rims tab", () => Garage.TogglePanel(1));
        run.Step("try rim 2", () => Garage.ShowWheels(1));
        // Trying a rim on already sets installedWheels, so this value alone does not show a
        // purchase. The money spent and the rims still fitted after leaving do.
        Assert.Equal(1, car.installedWheels);
        // What the card does depends on the open tab: here it asks about the rims, on the paint
        // tab about the colours.
        run.Step("buy them", () => Garage.PressCard1());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        Assert.Equal(VehicleTuningManager.DialogTitle, Dialog.Showing!.title);
        Assert.Contains("Do you want to buy the new wheels for", Dialog.Showing.description ?? "");
        run.Step("confirm", () => Dialog.Confirm());
        run.Seconds(0.3f);
        Assert.Equal(1, car.installedWheels);
        var spent = start - Money;
        // The two stages cost one and two times the engine cost, three times in all, and the rims
        // come on top. The engine cost is read after the purchases, so the sum also relies on it
        // not changing with the stage.
        Assert.Equal(VehicleTuningManager.StagePrice(car.engineUpgradeCost, 0, 0f) + VehicleTuningManager.StagePrice(car.engineUpgradeCost, 1, 0f) + car.wheelsUpgradeCost, spent);
        // The garage keeps the visit's total as a negative number.
        Assert.Equal(-spent, Garage.amountSpent);

        Leave();
        // The notice is looked for after leaving, and a text that is still null is treated as
        // empty.
        run.Until("the notice shows", () => (run.gm.uIManager!.popNotification!.shownText ?? "").Contains(VehicleTuningManager.NoticeReason), 15f);
        Assert.Contains(UiUtilities.ConvertToUnit(-spent), run.gm.uIManager!.popNotification!.shownText);
        Assert.Equal(1, car.installedWheels);
        Assert.Equal(2, car.engineUpgrade);
    }

    [Fact]
    public void Wheels_confirmed_after_the_money_went_cost_nothing_and_fit_nothing()
    {
        var car = Enter();
        run.Step("the rims tab", () => Garage.TogglePanel(1));
        run.Step("try rim 2", () => Garage.ShowWheels(1));
        run.Step("buy them", () => Garage.BuyWheelsNotification());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        // The balance was enough when the dialog opened and is not when it is confirmed, so the
        // check has to be made again on confirming.
        run.Step("the money goes meanwhile", () => run.player.SetMoney(5));
        run.Step("confirm", () => Dialog.Confirm());
        run.Seconds(0.3f);
        Assert.Equal(5, Money);
        Assert.Equal(0, Garage.amountSpent);
        // Switching tabs takes unpaid rims off again, which shows that the confirm did not count
        // as a purchase.
        run.Step("the paint tab", () => Garage.TogglePanel(2));
        Assert.Equal(0, car.installedWheels);
    }

    [Fact]
    public void Previewed_rims_go_back_on_a_tab_switch_and_two_painted_slots_go_back_on_reset()
    {
        var car = Enter();
        var main = car.mainColor;
        var glass = car.glassColor;
        run.Step("the rims tab", () => Garage.TogglePanel(1));
        run.Step("try rim 2", () => Garage.ShowWheels(1));
        run.Step("the paint tab", () => Garage.TogglePanel(2));
        Assert.Equal(0, car.installedWheels);

        // The sliders run on ten times the colour's scale. Red goes to the end further from its
        // present value, so it moves by at least 5 whatever the paint: 0.8 is 8 on the slider and
        // goes to 0, 0.3 is 3 and goes to 10.
        run.Step("paint the body", () => { Garage.SetColorID(0); Garage.SetSliders(main.R * 10f > 5f ? 0f : 10f, 3f, 3f); });
        run.Step("tint the glass", () => { Garage.SetColorID(3); Garage.SetSliders(glass.R * 10f > 5f ? 0f : 10f, 9f, 9f); });
        Assert.Equal(2, Garage.ChangedSlots());
        // The price goes by slots changed, not by how far each colour has moved.
        Assert.Equal(2f * car.colorUpgradeCost, Garage.colors.totalPrice);
        Assert.Contains(UiUtilities.ConvertToUnit(2f * car.colorUpgradeCost), Garage.CardText1);
        run.Step("reset", () => Garage.PressCard2());
        Assert.Equal(0, Garage.ChangedSlots());
        // CompareColors returns true when the colours differ, so false here means that the old
        // paint is back.
        Assert.False(VehicleTuningManager.CompareColors(main, car.mainColor));
        Assert.False(VehicleTuningManager.CompareColors(glass, car.glassColor));
        Assert.Equal("", Garage.CardText1);

        var before = Money;
        // After the reset a single slot is changed, so the purchase costs one colorUpgradeCost and
        // not two.
        run.Step("paint the body again", () => { Garage.SetColorID(0); Garage.SetSliders(main.R * 10f > 5f ? 0f : 10f, 3f, 3f); });
        run.Step("buy", () => Garage.PressCard1());
        run.Until("the dialog shows", () => Dialog.Showing != null, 3f);
        Assert.Contains("Do you want to buy the new color(s) for", Dialog.Showing!.description ?? "");
        run.Step("confirm", () => Dialog.Confirm());
        run.Seconds(0.3f);
        Assert.Equal(before - car.colorUpgradeCost, Money);
        Leave();
        Assert.True(VehicleTuningManager.CompareColors(main, car.mainColor), "the bought paint stays on the street");
    }

    [Fact]
    public void During_the_tutorial_only_the_first_nitrous_stage_can_be_bought_and_the_tabs_are_off()
    {
        var car = Enter();
        // The tutorial starts after entry, and opening the first tab again lets the buttons take
        // on their tutorial state.
        run.Step("the tutorial runs", () => { run.gm.tutorialManager!.doTutorial = true; Garage.TogglePanel(0); });
        // Another test buys two engine stages from the same starting balance, so it is the
        // tutorial and not the money that stops the engine here.
        run.Step("try the engine and nitrous twice", () => { Garage.UpgradeEngine(); Garage.UpgradeNOS(); Garage.UpgradeNOS(); });
        Assert.Equal(0, car.engineUpgrade);
        Assert.Equal(1, car.nosUpgrade);
        Assert.Equal(KestButtonState.Disabled, Garage.performanceButton!.State);
        Assert.Equal(KestButtonState.Disabled, Garage.wheelsButton!.State);
        Assert.Equal(KestButtonState.Disabled, Garage.colorsButton!.State);
        run.Step("the tutorial ends", () => run.gm.tutorialManager!.doTutorial = false);
    }
}
