using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game;

/// <summary>
/// The vehicle store, entered at a store entrance: one vehicle at a time on the entrance's display point, a row of
/// vehicle buttons under two tabs (the player's own and those for sale at this entrance) and the statistics card with
/// its two buttons. From here the player drives off, buys, unlocks by an advertisement, takes a free vehicle, sells,
/// or starts a test drive. Only the classes the entrance allows are shown.
/// </summary>
public class VehicleSelector : GameComponent, IUiPanel
{
    public const string DialogTitle = "Vehicle store";
    public const string PurchaseReason = "Vehicle purchase.";
    public const string SoldReason = "Vehicle sold.";
    /// <summary>How fast the shown vehicle turns on its stand, degrees per second.</summary>
    public const float StandTurnSpeed = 12f;

    public static readonly Color SoldMainColor = new(1f, 1f, 1f, 1f);
    public static readonly Color SoldSecondColor = new(1f, 0f, 0f, 1f);
    public static readonly Color SoldThirdColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color SoldGlassColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color SoldWheelsColor = new(1f, 1f, 1f, 1f);

    public bool IsOpen;
    public SceneObject? mainPanel;
    /// <summary>The own-vehicles tab and the for-sale tab.</summary>
    public KestButton? garage, shop;
    /// <summary>Where the shown vehicle stands (the active entrance's display point while open).</summary>
    public Transform? carPoint;
    /// <summary>Every vehicle the player can own, in display order.</summary>
    public readonly List<CarSystem> carList = new();
    /// <summary>One row button per vehicle, same order as <see cref="carList"/>.</summary>
    public readonly List<UpgradeGarageItem> buttonsList = new();
    /// <summary>Index in <see cref="carList"/> of the vehicle shown; -1 when none is.</summary>
    public int id = -1;
    public bool showOwned;
    /// <summary>The event discount for the shown vehicle's class, in percent (0 or negative), and its share.</summary>
    public float currentVehicleDiscount, currentVehicleDiscountValue;
    /// <summary>Lays the shown row buttons out side by side; set by the screen.</summary>
    public Action<IReadOnlyList<UpgradeGarageItem>>? layoutRow;

    float standYaw;
    bool wasBusy;
    readonly List<UpgradeGarageItem> shownButtons = new();

    bool IUiPanel.IsOpen => IsOpen;

    public Transform? location => carPoint;

    /// <summary>The vehicle shown, or null.</summary>
    public CarSystem? Shown => id >= 0 && id < carList.Count ? carList[id] : null;

    VehicleSelectorTrigger? Entrance => Game?.vehicleSelectorTrigger;
    Vehicle.ClassAllowed Allowed => Entrance?.classAllowed ?? (Vehicle.ClassAllowed)255;
    bool Busy => Game?.uIManager?.NotificationPanelsAreOn() ?? false;
    bool Tutorial => Game?.tutorialManager?.doTutorial ?? false;
    VehicleStatsUI? Stats => Game?.uIManager?.vehicleStats;
    int Money => Game?.player?.GetPlayerMoneyAmount() ?? 0;

    protected override void OnStart()
    {
        if (!IsOpen) mainPanel?.SetActive(false);
        BuildRow();
    }

    /// <summary>One shown button per vehicle, each showing its vehicle when pressed.</summary>
    public void BuildRow()
    {
        foreach (var b in buttonsList) b.SceneObject.SetActive(false);
        for (var i = 0; i < carList.Count && i < buttonsList.Count; i++)
        {
            var b = buttonsList[i];
            b.SceneObject.SetActive(true);
            b.ID = i;
            b.SetIcon(carList[i].icon);
            b.OnClick = SelectCar;
        }
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        // a dialog coming up or going away changes what can be pressed
        if (Busy != wasBusy) PanelUpdate();
        var car = Shown;
        var gm = Game;
        if (car == null || carPoint == null || gm == null || car.Body == null || gm.IsTeleporting(car.Body)) return;
        // the shown vehicle turns slowly on its stand
        standYaw = (standYaw + StandTurnSpeed * Time.DeltaTime) % 360f;
        car.Transform.Rotation = MathUtil.FromEulerDegrees(0f, carPoint.EulerAngles.Y + standYaw, 0f);
    }

    public void Open()
    {
        IsOpen = true;
        mainPanel?.SetActive(true);
    }

    public void Close()
    {
        IsOpen = false;
        mainPanel?.SetActive(false);
    }

    /// <summary>Enters the store at the active entrance when the player is free, leaves it when inside.</summary>
    public void ToggleVehicleSelection()
    {
        var gm = Game;
        var player = gm?.player;
        if (player == null) return;
        if (player.action == Player.Action.VehicleManagement) Leave();
        else if (player.action == Player.Action.None) Enter(gm!, player);
    }

    void Enter(GameManager gm, PlayerControlls player)
    {
        Open();
        showOwned = true;
        if (player.condition == Player.Status.InVehicle) gm.EnterExitVehicle();
        id = -1;
        standYaw = 0f;
        var at = Entrance?.Location;
        foreach (var car in carList)
        {
            car.MarkAsPlayer();
            car.SceneObject.SetActive(false);
            if (at != null) Place(car, at.Position, at.EulerAngles.Y);
        }
        carPoint = at;
        var first = -1;
        for (var i = 0; i < carList.Count; i++)
            if (carList[i].owned && carList[i].vehicle.ClassIsAllowed(Allowed)) { first = i; break; }
        if (first < 0)
        {
            for (var i = 0; i < carList.Count; i++)
                if (!carList[i].owned && carList[i].vehicle.ClassIsAllowed(Allowed)) { first = i; showOwned = false; break; }
        }
        gm.car = null;
        player.canEnterInVehicle = false;
        SelectCar(first);
        if (first < 0) PanelUpdate();
        Stats?.Open();
    }

    void Leave()
    {
        foreach (var car in carList) car.SceneObject.SetActive(false);
        var shown = Shown;
        if (shown != null && (shown.owned || shown.testDrive))
        {
            // it leaves facing the way out, whatever the stand turned it to
            if (carPoint != null) Place(shown, carPoint.Position, carPoint.EulerAngles.Y);
            shown.SceneObject.SetActive(true);
            shown.SetState(VehicleState.None);
            shown.UpdateTuning();
        }
        Stats?.Close();
        Close();
    }

    static void Place(CarSystem car, Vector3 position, float yaw)
    {
        car.Transform.SetPositionAndRotation(position, MathUtil.FromEulerDegrees(0f, yaw, 0f));
        if (car.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Shows vehicle <paramref name="car"/> on the stand (a row button's press).</summary>
    public void SelectCar(int car)
    {
        UiUtilities.Instance?.PlaySound("Click");
        if (car == id) return;
        id = car < 0 || car >= carList.Count ? -1 : car;
        foreach (var c in carList)
        {
            c.SetState(VehicleState.Frezee);
            if (c.SceneObject.ActiveSelf) c.SceneObject.SetActive(false);
        }
        var shown = Shown;
        if (shown != null)
        {
            standYaw = 0f;
            if (carPoint != null) Place(shown, carPoint.Position, carPoint.EulerAngles.Y);
            shown.SceneObject.SetActive(true);
            shown.UpdateTuning();
        }
        PanelUpdate();
    }

    /// <summary>Switches between the own-vehicles tab (true) and the for-sale tab.</summary>
    public void ChangeView(bool b)
    {
        UiUtilities.Instance?.PlaySound("Click");
        showOwned = b;
        var first = FirstAllowed(b);
        if (first < 0 || first == id) PanelUpdate();
        else SelectCar(first);
    }

    int FirstAllowed(bool owned)
    {
        var allowed = Allowed;
        for (var i = 0; i < carList.Count; i++)
            if (carList[i].owned == owned && carList[i].vehicle.ClassIsAllowed(allowed)) return i;
        return -1;
    }

    /// <summary>The price asked for a vehicle: its list price less the running event's discount for its class.</summary>
    public static float PriceFor(float carPrice, float discount) => discount < 0f ? carPrice * (1f - MathF.Abs(discount) / 100f) : carPrice;

    /// <summary>What the wallet is charged or paid: the amount to the nearest whole number, halves to even.</summary>
    public static int Whole(float amount) => (int)Math.Round(amount, MidpointRounding.ToEven);

    /// <summary>The main button's text for a vehicle not owned.</summary>
    public static string MainButtonText(VehiclePurchaseOption option, float carPrice, float discount) => option switch
    {
        VehiclePurchaseOption.AvailableInShop when discount < 0f =>
            "<sprite name=money><color=red><s>(" + UiUtilities.ConvertToUnit(carPrice) + ")</s></color>\n"
            + UiUtilities.ConvertToUnit(carPrice * (1f - MathF.Abs(discount) / 100f)) + UiUtilities.GetPercent(discount),
        VehiclePurchaseOption.AvailableInShop => "<sprite name=money>" + UiUtilities.ConvertToUnit(carPrice),
        VehiclePurchaseOption.FreeWithAD => "<sprite name=AD><color=green>FREE</color>",
        VehiclePurchaseOption.FreeToTake => "<color=#FFD400>Get</color>",
        _ => "",
    };

    /// <summary>Refreshes the tabs, the row, the card and its buttons.</summary>
    public void PanelUpdate()
    {
        var allowed = Allowed;
        int ownedCount = 0, forSaleCount = 0;
        shownButtons.Clear();
        for (var i = 0; i < carList.Count; i++)
        {
            var c = carList[i];
            var b = i < buttonsList.Count ? buttonsList[i] : null;
            if (!c.vehicle.ClassIsAllowed(allowed))
            {
                b?.SceneObject.SetActive(false);
                continue;
            }
            if (c.owned) ownedCount++;
            else forSaleCount++;
            if (b == null) continue;
            b.showOwned = showOwned;
            b.PurchaseOption = c.vehiclePurchaseOption;
            var show = c.owned == showOwned;
            b.SceneObject.SetActive(show);
            if (!show) continue;
            shownButtons.Add(b);
            if (b.selectButton != null) b.selectButton.State = i == id ? KestButtonState.Selected : KestButtonState.Normal;
        }
        layoutRow?.Invoke(shownButtons);

        var busy = wasBusy = Busy;
        if (garage != null) garage.State = busy || ownedCount == 0 ? KestButtonState.Disabled : showOwned ? KestButtonState.Selected : KestButtonState.Normal;
        if (shop != null) shop.State = busy || forSaleCount == 0 || Tutorial ? KestButtonState.Disabled : showOwned ? KestButtonState.Normal : KestButtonState.Selected;

        var car = Shown;
        if (car == null)
        {
            // nothing this entrance allows is on show: there is no engine to stop and nothing to offer
            currentVehicleDiscount = currentVehicleDiscountValue = 0f;
            Stats?.UpdateView(null, !showOwned, "", null, KestButtonState.Disabled, "", null, KestButtonState.Disabled, false);
            return;
        }
        car.carController?.engine.Stop();
        currentVehicleDiscount = Game?.gameEventsManager.GetVehicleDiscount(car.vehicle.type) ?? 0f;
        currentVehicleDiscountValue = MathF.Abs(currentVehicleDiscount) / 100f;

        var option = car.vehiclePurchaseOption;
        var text2 = car.owned ? "Drive" : MainButtonText(option, car.carPrice, currentVehicleDiscount);
        var state2 = busy || text2.Length == 0 ? KestButtonState.Disabled : KestButtonState.Normal;

        string text1;
        Action? action1;
        KestButtonState state1;
        if (car.owned)
        {
            text1 = ownedCount > 1 && option != VehiclePurchaseOption.FreeToTake ? "Sell" : "";
            action1 = showOwned && option != VehiclePurchaseOption.FreeToTake ? SellVehicleButton : null;
            state1 = busy || ownedCount < 2 || option is not (VehiclePurchaseOption.AvailableInShop or VehiclePurchaseOption.FreeWithAD)
                ? KestButtonState.Disabled : KestButtonState.Normal;
        }
        else
        {
            text1 = "<sprite name=AD> Test drive";
            action1 = showOwned ? null : AskForTestDrive;
            state1 = busy ? KestButtonState.Disabled : KestButtonState.Normal;
        }
        Stats?.UpdateView(car, !showOwned, text1, action1, state1, text2, SelectButon, state2, true);
    }

    /// <summary>The card's main button: drive, buy, unlock or take the shown vehicle.</summary>
    public void SelectButon()
    {
        UiUtilities.Instance?.PlaySound("Click");
        var gm = Game;
        var car = Shown;
        if (gm?.player == null || car == null || !IsOpen) return;
        if (car.owned)
        {
            gm.car = car;
            gm.player.canEnterInVehicle = true;
            OpenLoading(gm, gm.EnterVehicleSelection, gm.EnterExitVehicle, false);
        }
        else
        {
            switch (car.vehiclePurchaseOption)
            {
                case VehiclePurchaseOption.AvailableInShop:
                    AskToBuy(gm, car);
                    break;
                case VehiclePurchaseOption.FreeWithAD:
                    if (Ads.Instance is { } ads && !ads.requestIsProcessing) ads.UnlockCar(car, BuyAndSwitchToCurrentVehicle);
                    break;
                case VehiclePurchaseOption.FreeToTake:
                    gm.player.SubtractMoney(0f);
                    gm.uIManager?.MoneyNotification(0, PurchaseReason);
                    car.owned = true;
                    BuyAndSwitchToCurrentVehicle();
                    break;
            }
        }
        PanelUpdate();
    }

    float ShownPrice(CarSystem car) => currentVehicleDiscount < 0f ? car.carPrice * (1f - currentVehicleDiscountValue) : car.carPrice;

    void AskToBuy(GameManager gm, CarSystem car)
    {
        var price = ShownPrice(car);
        // a price above the balance offers nothing
        if (price > Money) return;
        var text = "Do you want to buy the <color=#DD0031>" + car.SceneObject.Name + "</color> for <sprite name=money><color=red>" + UiUtilities.ConvertToUnit(price) + "</color>?";
        var dialog = gm.uIManager?.notificationDialog;
        if (dialog == null) BuyCar(car);
        else dialog.AddNotification(DialogTitle, text, "Buy", "No", () => BuyCar(car), PanelUpdate);
    }

    /// <summary>The buy dialog's confirm: charges the shown price and hands the vehicle over.</summary>
    public void BuyCar() { if (Shown is { } car) BuyCar(car); }

    void BuyCar(CarSystem car)
    {
        var gm = Game;
        if (gm?.player == null || !IsOpen || car != Shown || car.owned) { PanelUpdate(); return; }
        var price = Whole(ShownPrice(car));
        // asked again at the confirm: the balance may have fallen while the dialog waited
        if (price > gm.player.GetPlayerMoneyAmount()) { PanelUpdate(); return; }
        gm.player.SubtractMoney(price);
        gm.uIManager?.MoneyNotification(-price, PurchaseReason);
        car.owned = true;
        BuyAndSwitchToCurrentVehicle();
    }

    /// <summary>Makes the shown vehicle the player's and saves. Only while the store is open: a grant that arrives
    /// after the player left would swap the vehicle being driven for the one last shown.</summary>
    public void BuyAndSwitchToCurrentVehicle()
    {
        var shown = Shown;
        if (!IsOpen || shown == null)
        {
            Log.Info("Vehicle store: a vehicle grant arrived with the store closed; nothing changes.");
            return;
        }
        foreach (var c in carList) c.SceneObject.SetActive(false);
        shown.SceneObject.SetActive(true);
        Game?.progressManager?.SaveGame();
        showOwned = true;
        PanelUpdate();
    }

    /// <summary>The card's sell button: asks before selling the shown vehicle.</summary>
    public void SellVehicleButton()
    {
        var car = Shown;
        var gm = Game;
        if (car == null || gm == null) return;
        var text = "Do you want to sell the <color=#DD0031>" + car.SceneObject.Name + "</color> for <sprite name=money><color=green>" + UiUtilities.ConvertToUnit(car.estMarketValue) + "</color>?";
        var dialog = gm.uIManager?.notificationDialog;
        if (dialog == null) SellVehicle(car);
        else dialog.AddNotification(DialogTitle, text, "Sell", "No", () => SellVehicle(car), PanelUpdate);
        PanelUpdate();
    }

    public void SellVehicle() { if (Shown is { } car) SellVehicle(car); }

    void SellVehicle(CarSystem car)
    {
        var gm = Game;
        if (gm?.player == null || !IsOpen || car != Shown || !car.owned || !CanSell(car)) { PanelUpdate(); return; }
        var amount = Whole(car.estMarketValue);
        gm.player.AddMoney(amount);
        gm.uIManager?.MoneyNotification(amount, SoldReason);
        ResetToShop(car);
        gm.progressManager?.SaveGame();
        showOwned = true;
        var first = FirstAllowed(true);
        if (first >= 0) SelectCar(first);
        PanelUpdate();
    }

    // never the last vehicle this entrance allows, never one taken for free
    bool CanSell(CarSystem car)
    {
        if (car.vehiclePurchaseOption is not (VehiclePurchaseOption.AvailableInShop or VehiclePurchaseOption.FreeWithAD)) return false;
        var allowed = Allowed;
        var owned = 0;
        foreach (var c in carList) if (c.owned && c.vehicle.ClassIsAllowed(allowed)) owned++;
        return owned > 1;
    }

    /// <summary>A sold vehicle goes back to the shop plain: every level, the rims and the paint reset.</summary>
    public static void ResetToShop(CarSystem car)
    {
        car.owned = false;
        car.engineUpgrade = car.turboUpgrade = car.transmissionUpgrade = car.brakesUpgrade = car.suspensionUpgrade = 0;
        car.handlingUpgrade = car.downforceUpgrade = car.nosUpgrade = car.driftUpgrade = 0;
        car.installedWheels = 0;
        car.mainColor = SoldMainColor;
        car.secondColor = SoldSecondColor;
        car.thirdColor = SoldThirdColor;
        car.glassColor = SoldGlassColor;
        car.wheelsColor = SoldWheelsColor;
        car.UpdateTuning();
    }

    /// <summary>The card's test-drive button: asks before a three-minute test drive.</summary>
    public void AskForTestDrive()
    {
        var car = Shown;
        var gm = Game;
        if (car == null || gm == null) return;
        var text = "Do you want to test drive the <color=#DD0031>" + car.SceneObject.Name + "</color> for 3 minutes?";
        var dialog = gm.uIManager?.notificationDialog;
        if (dialog == null) RequesttestDrive();
        else dialog.AddNotification(DialogTitle, text, "<sprite name=AD> Yes", "No", RequesttestDrive, PanelUpdate);
        PanelUpdate();
    }

    void RequesttestDrive() => Ads.Instance?.RequestTestDrive(TestDrive);

    /// <summary>After the test-drive advertisement: drives off in the shown vehicle for three minutes (only while the store is open).</summary>
    public void TestDrive()
    {
        var gm = Game;
        var car = Shown;
        if (gm?.player == null || car == null || !IsOpen) return;
        gm.testDriveManager?.StartTestDrive(car);
        gm.car = car;
        gm.player.canEnterInVehicle = true;
        OpenLoading(gm, gm.EnterVehicleSelection, gm.EnterExitVehicle, true);
    }

    static void OpenLoading(GameManager gm, Action onStart, Action onLoading, bool fast)
    {
        var screen = gm.uIManager?.loadingScreen;
        if (screen == null)
        {
            onStart();
            onLoading();
            return;
        }
        screen.Open(onStart, onLoading, null, true, fast, true);
    }
}
