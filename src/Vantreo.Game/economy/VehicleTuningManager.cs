/*
 * Runs a garage visit on the car that Game currently holds. Open records the car's rims and
 * colours as the paid state, and TogglePanel switches between three panels, whose update methods
 * redraw the widgets from the car. Performance stages are paid for and applied in one step by
 * Upgrade, while rims and paint are written to the car as a preview and become permanent when
 * BuyWheels or BuyColor copies them into the old values. ResetVehicleConfiguration writes those
 * old values back, on a change of panel as well as on closing. Purchases add up in amountSpent
 * until Close reports them.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The tuning garage: nine performance upgrades of three stages each, rims and paint for the car being driven.
/// Rims and paint are tried on the car first and taken back unless bought; everything bought in one visit
/// ends in a single "Vehicle tuning." money notice when the garage closes.
/// </summary>
public class VehicleTuningManager : GameComponent, IUiPanel
{
    public const string DialogTitle = "Tuning garage";
    public const string NoticeReason = "Vehicle tuning.";
    public const int RowCount = 9;
    public const int NosRow = 7;

    /// <summary>
    /// The widgets of one upgrade row. They may be missing: the update code checks for null, so the
    /// buying logic also runs without a screen.
    /// </summary>
    public class PerformanceTuning
    {
        public KestButton? buyUpgradeButton;
        public UiText? priceText;
        public UiImage? progress;
        /// <summary>
        /// Price of the next stage, rewritten by UpdatePerformancePanel. At stage 3 it still holds
        /// a figure, four times the cost before discount, and it is CanBuy that stops the sale.
        /// </summary>
        public int price;
    }

    public class VisualUpgrades
    {
        /// <summary>
        /// A button's position in the list is its wheel id, the same number as car.installedWheels.
        /// </summary>
        public List<KestButton> List = new();
        /// <summary>
        /// oldID is the paid set that a reset returns to; newID is the set last tried on. They are
        /// equal when nothing is being tried.
        /// </summary>
        public int newID, oldID;
    }

    public class ColorUpgrade
    {
        /// <summary>Slider values, 0 to 10 (a colour component is the value / 10).</summary>
        public float redSlider, greenSlider, blueSlider;
        public KestButton? mainColorButton, secondColorButton, thirdColorButton, glassColorButton, wheelsColorButton;
        /// <summary>
        /// The chosen slot: 0 main, 1 second, 2 third, 3 glass, 4 wheels. Slot, NewSlot and OldSlot
        /// use the same numbering.
        /// </summary>
        public int colorID;
        /// <summary>
        /// The paid colours, which a reset puts back and against which changes are counted.
        /// </summary>
        public Color oldMainColor, oldSecondColor, oldThirdColor, oldGlassColor, oldWheelsColor;
        /// <summary>
        /// The colours being tried; BuyColor copies the changed ones into the old set.
        /// </summary>
        public Color newMainColor, newSecondColor, newThirdColor, newGlassColor, newWheelsColor;
        public float totalPrice;

        /// <summary>
        /// Fills the old set alone; Open copies the new set itself, and both must match the car
        /// before the first reset.
        /// </summary>
        public void GetColors(CarSystem car)
        {
            oldMainColor = car.mainColor;
            oldSecondColor = car.secondColor;
            oldThirdColor = car.thirdColor;
            oldGlassColor = car.glassColor;
            oldWheelsColor = car.wheelsColor;
        }
    }

    public class Panel
    {
        public string name = "";
        public SceneObject? panel;
        public bool IsOn => panel?.ActiveSelf ?? false;
    }

    public SceneObject? mainPanel;
    /// <summary>The screen's panel with the tabs and rows, for what lays itself out around it.</summary>
    public UiRect? sidePanel;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// The index is the row number shared by Titles, Level, Cost, Allowed and NosRow, so a change
    /// of order has to be made in all of them. The named properties below are views of the same
    /// entries.
    /// </summary>
    public readonly PerformanceTuning[] rows = new PerformanceTuning[RowCount];
    public PerformanceTuning engine => rows[0];
    public PerformanceTuning turbo => rows[1];
    public PerformanceTuning transmission => rows[2];
    public PerformanceTuning brakes => rows[3];
    public PerformanceTuning suspension => rows[4];
    public PerformanceTuning handling => rows[5];
    public PerformanceTuning downforce => rows[6];
    public PerformanceTuning nos => rows[7];
    public PerformanceTuning drift => rows[8];
    public VisualUpgrades wheels = new();
    public ColorUpgrade colors = new();
    public readonly List<Panel> panels = new();
    public KestButton? performanceButton, wheelsButton, colorsButton;
    /// <summary>The card's two buttons: buy and reset.</summary>
    public KestButton? cardButton1, cardButton2;
    public UiText? cardText1, cardText2;
    public UiText? title;
    public SceneObject? wheelsContent;
    /// <summary>
    /// What the card's buttons do at the moment; SetCard replaces both whenever a panel redraws.
    /// </summary>
    Action? _card1, _card2;

    /// <summary>
    /// Zero or negative: purchases are subtracted, so buying for 500 and then 1200 leaves -1700.
    /// </summary>
    public int amountSpent;
    /// <summary>
    /// The event discount in percent, and its size as a fraction: -20 gives 0.2.
    /// </summary>
    public float _discount, _discountMultiplier;
    /// <summary>Which panel shows: 0 performance, 1 wheels, 2 paint.</summary>
    public int activePanel;

    public bool IsOpen { get; private set; }

    public VehicleTuningManager()
    {
        for (var i = 0; i < RowCount; i++) rows[i] = new PerformanceTuning();
    }

    /// <summary>
    /// Looked up afresh on each use, so the methods follow a change of car; without a game or a car
    /// it is null and they return early.
    /// </summary>
    CarSystem? Car => Game?.car;
    bool Tutorial => Game?.tutorialManager?.doTutorial ?? false;
    bool Busy => Game?.uIManager?.NotificationPanelsAreOn() ?? false;
    int Money => Game?.player?.GetPlayerMoneyAmount() ?? 0;

    protected override void OnCreate()
    {
        // Open may already have run by the time the component is created, and the panel must then
        // stay visible.
        if (!IsOpen) mainPanel?.SetActive(false);
    }

    /// <summary>
    /// Placeholder 0 is the stage and 1 the price. Row 1 also uses 2, the car's intake type, as its
    /// heading; the other rows ignore that argument.
    /// </summary>
    public static readonly string[] Titles =
    [
        "<size=30><b>Engine</b>\n<size=20>{0}\n{1}",
        "<size=30><b>{2}</b>\n<size=20>{0}\n{1}",
        "<size=30><b>Transmission</b>\n<size=20>{0}\n{1}",
        "<size=30><b>Brakes</b>\n<size=20>{0}\n{1}",
        "<size=30><b>Suspension</b>\n<size=20>{0}\n{1}",
        "<size=30><b>Handling</b>\n<size=20>{0}\n{1}",
        "<size=30><b>Downforce</b>\n<size=20>{0}\n{1}",
        "<size=30><b>NOS</b>\n<size=20>{0}\n{1}",
        "<size=30><b>Drift</b>\n<size=20>{0}\n{1}",
    ];

    public static string GetUpgradeStage(int level) => level switch
    {
        0 => "Stock",
        1 => "Stage 1",
        2 => "Stage 2",
        3 => "Stage 3",
        _ => "",
    };

    /// <summary>The next stage's price: n times the category cost for stage n, less the event discount, halves to even.</summary>
    public static int StagePrice(float cost, int level, float discount) =>
        (int)Math.Round((1f - MathF.Abs(discount) / 100f) * cost * (level + 1), MidpointRounding.ToEven);

    /// <summary>
    /// Text for the next stage, empty once stage 3 is reached. With cost 1000, level 1 and discount
    /// -20 it strikes out 2000 and shows 1600 followed by the percentage.
    /// </summary>
    public static string PriceText(float cost, int level, float discount)
    {
        if (level > 2) return "";
        var price = StagePrice(cost, level, discount);
        if (discount < 0f)
            return "<color=red><sprite name=money><s>(" + UiUtilities.ConvertToUnit(cost * (level + 1)) + ")</s></color> " + UiUtilities.ConvertToUnit(price) + UiUtilities.GetPercent(discount);
        return "<sprite name=money>" + UiUtilities.ConvertToUnit(price);
    }

    /// <summary>
    /// Returns a reference to the car's own field, so incrementing the result in Upgrade raises the
    /// stage on the car. Row 8, like any number outside 0 to 7, falls to drift.
    /// </summary>
    public static ref int Level(CarSystem car, int row)
    {
        switch (row)
        {
            case 0: return ref car.engineUpgrade;
            case 1: return ref car.turboUpgrade;
            case 2: return ref car.transmissionUpgrade;
            case 3: return ref car.brakesUpgrade;
            case 4: return ref car.suspensionUpgrade;
            case 5: return ref car.handlingUpgrade;
            case 6: return ref car.downforceUpgrade;
            case 7: return ref car.nosUpgrade;
            default: return ref car.driftUpgrade;
        }
    }

    public static float Cost(CarSystem car, int row) => row switch
    {
        0 => car.engineUpgradeCost,
        1 => car.turboUpgradeCost,
        2 => car.transmissionUpgradeCost,
        3 => car.brakesUpgradeCost,
        4 => car.suspensionUpgradeCost,
        5 => car.handlingUpgradeCost,
        6 => car.downforceUpgradeCost,
        7 => car.nosUpgradeCost,
        _ => car.driftUpgradeCost,
    };

    public static bool Allowed(CarSystem car, int row) => row switch
    {
        0 => car.engineUpgradeAllowed,
        1 => car.turboUpgradeAllowed,
        2 => car.transmissionUpgradeAllowed,
        3 => car.brakesUpgradeAllowed,
        4 => car.suspensionUpgradeAllowed,
        5 => car.handlingUpgradeAllowed,
        6 => car.downforceUpgradeAllowed,
        7 => car.nosUpgradeAllowed,
        _ => car.driftUpgradeAllowed,
    };

    /// <summary>Whether a row's buy button takes input: below stage 3, and during the tutorial only the first nitrous stage.</summary>
    public static bool CanBuy(int row, int level, bool tutorial) =>
        tutorial ? row == NosRow && level == 0 : level < 3;

    /// <summary>
    /// The panel appears and IsOpen is set even without a car; the rest of the setup needs one.
    /// </summary>
    public void Open()
    {
        var car = Car;
        mainPanel?.SetActive(true);
        IsOpen = true;
        UiUtilities.Instance?.UiFade(canvasGroup, FadeType.FadeIn);
        if (car == null) return;
        TuningGarageScreen.AddWheelButtons(this, Game?.wheels.Count ?? 0);
        // Buttons beyond the number of wheels in the game are hidden rather than removed, so list
        // positions remain wheel ids.
        for (var i = 0; i < wheels.List.Count; i++) wheels.List[i].SceneObject.SetActive(i < (Game?.wheels.Count ?? 0));
        // Drift mode is switched off for the visit, and the tuning is recomputed so that the car
        // matches.
        if (car.driftMode)
        {
            car.driftMode = false;
            car.UpdateTuning();
        }
        // This snapshot and the colours below must be taken before TogglePanel, which resets the
        // car to the old values; with stale ones the car would take on the rims and paint of an
        // earlier visit.
        wheels.oldID = wheels.newID = car.installedWheels;
        colors.GetColors(car);
        colors.newMainColor = car.mainColor;
        colors.newSecondColor = car.secondColor;
        colors.newThirdColor = car.thirdColor;
        colors.newGlassColor = car.glassColor;
        colors.newWheelsColor = car.wheelsColor;
        // Paint slots the body lacks lose their buttons. Glass and wheels have no such test.
        colors.mainColorButton?.SceneObject.SetActive(Carries(car, 0));
        colors.secondColorButton?.SceneObject.SetActive(Carries(car, 1));
        colors.thirdColorButton?.SceneObject.SetActive(Carries(car, 2));
        colors.colorID = 0;
        TogglePanel(0);
        amountSpent = 0;
    }

    public void Close()
    {
        // A second call does nothing, so the money notice is not sent twice.
        if (!IsOpen) return;
        // Runs while the car is still at hand, so the player does not drive off with unpaid rims
        // or paint.
        ResetVehicleConfiguration();
        mainPanel?.SetActive(false);
        IsOpen = false;
        // The money was already taken at each purchase; this only reports the sum, and a visit
        // without purchases stays silent.
        if (amountSpent < 0) Game?.uIManager?.MoneyNotification(amountSpent, NoticeReason);
        amountSpent = 0;
    }

    /// <summary>Takes back rims and paint tried on but not bought.</summary>
    public void ResetVehicleConfiguration()
    {
        var car = Car;
        if (car == null) return;
        car.installedWheels = wheels.oldID;
        wheels.newID = wheels.oldID;
        ResetVehicleColors();
        car.UpdateTuning();
    }

    /// <summary>
    /// Changing panel drops whatever was tried on but not bought, even when the same panel is
    /// chosen again. Numbers outside 0 to 2 are clamped.
    /// </summary>
    public void TogglePanel(int i)
    {
        UiUtilities.Instance?.PlaySound("Click");
        ResetVehicleConfiguration();
        activePanel = Math.Clamp(i, 0, 2);
        for (var p = 0; p < panels.Count; p++) panels[p].panel?.SetActive(p == activePanel);
        UpdatePanels();
    }

    public void UpdatePanels()
    {
        if (activePanel == 0) UpdatePerformancePanel();
        else if (activePanel == 1) UpdateWheels();
        else UpdateColorsUI(false);
        UpdateButtons();
        if (Tutorial)
        {
            SetState(performanceButton, KestButtonState.Disabled);
            SetState(wheelsButton, KestButtonState.Disabled);
            SetState(colorsButton, KestButtonState.Disabled);
        }
    }

    /// <summary>
    /// Accepts a missing button and assigns the state only when it differs, so the frequent redraws
    /// do not set it needlessly.
    /// </summary>
    static void SetState(KestButton? b, KestButtonState s)
    {
        if (b != null && b.State != s) b.State = s;
    }

    public void UpdateButtons()
    {
        var busy = Busy;
        var tabs = new[] { performanceButton, wheelsButton, colorsButton };
        // An open notification wins over the selected look, and the tutorial check that follows
        // overrides both.
        for (var i = 0; i < tabs.Length; i++)
            SetState(tabs[i], busy ? KestButtonState.Disabled : i == activePanel ? KestButtonState.Selected : KestButtonState.Normal);
        if (Tutorial)
            foreach (var t in tabs) SetState(t, KestButtonState.Disabled);
        var car = Car;
        if (car == null) return;
        // Rows the car does not allow are hidden, whereas a row that is merely at its last stage
        // stays visible but disabled.
        for (var i = 0; i < RowCount; i++) rows[i].buyUpgradeButton?.SceneObject.SetActive(Allowed(car, i));
        wheelsButton?.SceneObject.SetActive(car.wheelsUpgradeAllowed);
    }

    public void UpdatePerformancePanel()
    {
        var car = Car;
        if (car == null) return;
        _discount = Game?.gameEventsManager.GetUpgradeDicount() ?? 0f;
        _discountMultiplier = MathF.Abs(_discount) / 100f;
        var tutorial = Tutorial;
        for (var i = 0; i < RowCount; i++)
        {
            var row = rows[i];
            var level = Level(car, i);
            var cost = Cost(car, i);
            row.price = StagePrice(cost, level, _discount);
            // Dividing by 3f keeps the fraction: stage 1 fills a third of the bar and stage 3 all
            // of it.
            if (row.progress != null) row.progress.FillAmount = level / 3f;
            if (row.buyUpgradeButton != null)
                SetState(row.buyUpgradeButton, CanBuy(i, level, tutorial) ? KestButtonState.Normal : KestButtonState.Disabled);
            if (row.priceText != null)
                row.priceText.Text = string.Format(Titles[i], GetUpgradeStage(level), PriceText(cost, level, _discount), car.vehicle.intakeType.ToString());
        }
        // The rows have their own buy buttons, so the card is emptied, which also clears actions
        // left by the rims or paint panel.
        SetCard("", null, true, "", null, true);
    }

    /// <summary>Buys the next stage of a row when the wallet covers it; the car drives with it at once.</summary>
    public void Upgrade(int row)
    {
        var car = Car;
        var player = Game?.player;
        if (car == null || player == null || row < 0 || row >= RowCount || !IsOpen) return;
        // Refreshes the price from the current stage and discount before it is charged, so an
        // outdated figure from an earlier redraw is not used.
        UpdatePerformancePanel();
        // A reference into the car, not a copy; the increment below is the upgrade itself.
        ref var level = ref Level(car, row);
        if (!Allowed(car, row) || !CanBuy(row, level, Tutorial)) return;
        var price = rows[row].price;
        // A balance equal to the price is enough.
        if (player.GetPlayerMoneyAmount() < price) return;
        // The stage must rise before UpdateTuning, which applies it, and before the second redraw,
        // which prices the next one. At cost 1000 without discount the first purchase takes 1000
        // and the row then asks 2000.
        level++;
        player.SubtractMoney(price);
        amountSpent -= price;
        car.UpdateTuning();
        UpdatePerformancePanel();
        UiUtilities.Instance?.PlaySound("Upgrade_performance");
    }

    /// <summary>
    /// These wrappers give each row a call without arguments; the numbers follow the row order used
    /// by Level.
    /// </summary>
    public void UpgradeEngine() => Upgrade(0);
    public void UpgradeTurbo() => Upgrade(1);
    public void UpgradeTransmission() => Upgrade(2);
    public void UpgradeBrakes() => Upgrade(3);
    public void UpgradeSuspenssion() => Upgrade(4);
    public void UpgradeHandling() => Upgrade(5);
    public void UpgradeDownforce() => Upgrade(6);
    public void UpgradeNOS() => Upgrade(7);
    public void UpgradeDrift() => Upgrade(8);

    // ---- wheels ----

    public void UpdateWheels()
    {
        var car = Car;
        if (car == null) return;
        var busy = Busy;
        for (var i = 0; i < wheels.List.Count; i++)
        {
            var b = wheels.List[i];
            // The first match decides: busy, then the set on the car, then the paid set, then the
            // rest. With set 2 paid and set 5 tried on, button 5 is selected and button 2
            // highlighted.
            SetState(b, busy ? KestButtonState.Disabled : i == car.installedWheels ? KestButtonState.Selected : i == wheels.oldID ? KestButtonState.Highlight : KestButtonState.Normal);
        }
        // True while the car wears a set that is not paid for; only then does the card show a
        // price and accept a press.
        var fitted = car.installedWheels != wheels.oldID;
        SetCard(fitted ? "<sprite name=money>" + UiUtilities.ConvertToUnit(car.wheelsUpgradeCost) : "", BuyWheelsNotification, busy || !fitted,
            "", null, true);
        UpdateButtons();
    }

    /// <summary>
    /// Puts the set on the car at once as a preview. oldID is left alone, which is what lets a
    /// reset undo it.
    /// </summary>
    public void ShowWheels(int id)
    {
        var car = Car;
        if (car == null) return;
        UiUtilities.Instance?.PlaySound("Click");
        wheels.newID = id;
        car.installedWheels = id;
        car.UpdateTuning();
        UpdateWheels();
    }

    /// <summary>
    /// Asks before buying, or buys directly when there is no dialog. Answering No only redraws, so
    /// the set stays on the car for further looking. Too little money ends the call without a
    /// message.
    /// </summary>
    public void BuyWheelsNotification()
    {
        var car = Car;
        if (car == null || car.installedWheels == wheels.oldID || Money < car.wheelsUpgradeCost) return;
        var text = "Do you want to buy the new wheels for <sprite name=money><color=red>" + UiUtilities.ConvertToUnit(car.wheelsUpgradeCost) + "</color>?";
        var d = Game?.uIManager?.notificationDialog;
        if (d == null) BuyWheels();
        else d.AddNotification(DialogTitle, text, "Buy", "No", BuyWheels, UpdateWheels);
        UpdateWheels();
    }

    public void BuyWheels()
    {
        var car = Car;
        var player = Game?.player;
        // An answer that arrives after the garage has closed buys nothing, since the preview has
        // been taken back by then.
        if (car == null || player == null || !IsOpen) return;
        var cost = car.wheelsUpgradeCost;
        // the balance is asked again now: it may have fallen while the dialog waited
        if (player.GetPlayerMoneyAmount() < cost || car.installedWheels == wheels.oldID) { UpdateWheels(); return; }
        UiUtilities.Instance?.PlaySound("Upgrade_wheels");
        // Moving oldID makes the purchase permanent: later resets return to this set.
        wheels.oldID = car.installedWheels;
        car.UpdateTuning();
        player.SubtractMoney(cost);
        amountSpent -= cost;
        UpdateWheels();
    }

    // ---- paint ----

    /// <summary>Whether the car's body carries paint slot 0, 1 or 2.</summary>
    static bool Carries(CarSystem car, int slot)
    {
        // Without material information the body is taken to have the main colour alone.
        if (car.mainMaterials.Count == 0) return slot == 0;
        var m = car.mainMaterials[0];
        return slot switch { 0 => m.main, 1 => m.second, 2 => m.third, _ => true };
    }

    /// <summary>
    /// Returns a reference to the car's field, so assigning to the result repaints that slot;
    /// NewSlot and OldSlot do the same for the stored sets. Numbers other than 0 to 3 mean the
    /// wheels.
    /// </summary>
    static ref Color Slot(CarSystem car, int id)
    {
        switch (id)
        {
            case 0: return ref car.mainColor;
            case 1: return ref car.secondColor;
            case 2: return ref car.thirdColor;
            case 3: return ref car.glassColor;
            default: return ref car.wheelsColor;
        }
    }

    ref Color NewSlot(int id)
    {
        switch (id)
        {
            case 0: return ref colors.newMainColor;
            case 1: return ref colors.newSecondColor;
            case 2: return ref colors.newThirdColor;
            case 3: return ref colors.newGlassColor;
            default: return ref colors.newWheelsColor;
        }
    }

    ref Color OldSlot(int id)
    {
        switch (id)
        {
            case 0: return ref colors.oldMainColor;
            case 1: return ref colors.oldSecondColor;
            case 2: return ref colors.oldThirdColor;
            case 3: return ref colors.oldGlassColor;
            default: return ref colors.oldWheelsColor;
        }
    }

    /// <summary>Colours differ when their one-decimal red, green and blue differ; alpha is ignored.</summary>
    public static bool CompareColors(Color a, Color b)
    {
        // Rounding to tenths hides small differences: 0.52 and 0.54 both become 0.5 and count as
        // equal, while 0.54 and 0.56 become 0.5 and 0.6 and differ.
        static float R(float v) => MathF.Round(v, 1, MidpointRounding.ToEven);
        var dr = R(a.R) - R(b.R);
        var dg = R(a.G) - R(b.G);
        var db = R(a.B) - R(b.B);
        // True means different. One step of 0.1 in a single component gives about 0.01, far above
        // the threshold, which merely absorbs float noise.
        return dr * dr + dg * dg + db * db >= 1e-10f;
    }

    /// <summary>
    /// Glass and wheels skip the body test; a paint slot the body lacks does not count and so is
    /// not charged.
    /// </summary>
    bool SlotChanged(CarSystem car, int id) => (id > 2 || Carries(car, id)) && CompareColors(Slot(car, id), OldSlot(id));

    /// <summary>
    /// Compares the car's present colours with the paid ones and gives 0 to 5, the factor for the
    /// paint price.
    /// </summary>
    public int ChangedSlots()
    {
        var car = Car;
        if (car == null) return 0;
        var n = 0;
        for (var i = 0; i < 5; i++) if (SlotChanged(car, i)) n++;
        return n;
    }

    public void SetColorID(int i)
    {
        var car = Car;
        if (car == null) return;
        colors.colorID = Math.Clamp(i, 0, 4);
        var c = Slot(car, colors.colorID);
        // The sliders take over the slot's present colour, previewed or paid, so the next step
        // continues from it. The redraw passes false because nothing is to be written back to the
        // car.
        colors.redSlider = 10f * c.R;
        colors.greenSlider = 10f * c.G;
        colors.blueSlider = 10f * c.B;
        UpdateColorsUI(false);
        UiUtilities.Instance?.PlaySound("Click");
    }

    /// <summary>Sets the sliders (0 to 10 each) and previews the colour on the chosen slot.</summary>
    public void SetSliders(float red, float green, float blue)
    {
        colors.redSlider = Math.Clamp(red, 0f, 10f);
        colors.greenSlider = Math.Clamp(green, 0f, 10f);
        colors.blueSlider = Math.Clamp(blue, 0f, 10f);
        UpdateColorsUI();
    }

    public void UpdateColorsUI() => UpdateColorsUI(true);

    /// <summary>Moves one slider (0 red, 1 green, 2 blue) a step.</summary>
    public void StepSlider(int channel, float step)
    {
        // Works on copies and leaves the limits to SetSliders: 9.5 plus a step of 1 ends at 10.
        // Channels other than 0 and 1 move blue.
        var r = colors.redSlider;
        var g = colors.greenSlider;
        var b = colors.blueSlider;
        if (channel == 0) r += step;
        else if (channel == 1) g += step;
        else b += step;
        SetSliders(r, g, b);
    }

    /// <summary>The leave button: back to the street behind the loading screen.</summary>
    public void Leave()
    {
        if (Busy || Tutorial) return;
        Game?.EnterExitGarage();
    }

    /// <summary>
    /// With fromSliders the slider values are first written to the chosen slot; without it the
    /// method only redraws, which is what resets, purchases and slot changes need.
    /// </summary>
    void UpdateColorsUI(bool fromSliders)
    {
        var car = Car;
        if (car == null) return;
        var busy = Busy;
        if (fromSliders)
        {
            var c = new Color(colors.redSlider / 10f, colors.greenSlider / 10f, colors.blueSlider / 10f, 0f);
            // Both places are needed: ChangedSlots looks at the car, while BuyColor takes the
            // colour to keep from the new set.
            NewSlot(colors.colorID) = c;
            Slot(car, colors.colorID) = c;
        }
        // Counted after the write above, so the price includes the move just made. Two changed
        // slots at cost 300 give 600.
        var count = ChangedSlots();
        colors.totalPrice = car.colorUpgradeCost * count;
        var slots = new[] { colors.mainColorButton, colors.secondColorButton, colors.thirdColorButton, colors.glassColorButton, colors.wheelsColorButton };
        for (var i = 0; i < slots.Length; i++)
            SetState(slots[i], busy ? KestButtonState.Disabled : i == colors.colorID ? KestButtonState.Selected : KestButtonState.Normal);
        if (count == 0) SetCard("", null, true, "", null, true);
        else SetCard("<sprite name=money>" + UiUtilities.ConvertToUnit(colors.totalPrice), BuyNewColor, colors.totalPrice == 0f || busy,
            "Reset", ResetVehicleColors, busy);
        // Slider moves click only while some slot differs from its paid colour.
        if (count > 0 && fromSliders) UiUtilities.Instance?.PlaySound("Click");
        car.UpdateColors();
        UpdateButtons();
    }

    public void BuyNewColor()
    {
        // Uses the total from the last redraw; BuyColor works the price out again before charging.
        if (Car == null || ChangedSlots() == 0 || colors.totalPrice > Money) return;
        var text = "Do you want to buy the new color(s) for <sprite name=money><color=red>" + UiUtilities.ConvertToUnit(colors.totalPrice) + "</color>?";
        var d = Game?.uIManager?.notificationDialog;
        if (d == null) BuyColor();
        else d.AddNotification(DialogTitle, text, "Buy", "No", BuyColor, () => UpdateColorsUI(false));
        UpdateColorsUI(false);
    }

    public void BuyColor()
    {
        var car = Car;
        var player = Game?.player;
        if (car == null || player == null || !IsOpen) return;
        // Must be computed before the loop, because copying the colours into the old set brings
        // the count down to zero. Halves go to the even number: 150.5 becomes 150.
        var price = (int)Math.Round(car.colorUpgradeCost * (float)ChangedSlots(), MidpointRounding.ToEven);
        // the balance is asked again now: it may have fallen while the dialog waited
        if (price <= 0 || player.GetPlayerMoneyAmount() < price) { UpdateColorsUI(false); return; }
        for (var i = 0; i < 5; i++)
        {
            if (!SlotChanged(car, i)) continue;
            // From here on this is the paid colour, so a reset keeps it and the slot no longer
            // counts as changed.
            OldSlot(i) = NewSlot(i);
            Slot(car, i) = NewSlot(i);
        }
        player.SubtractMoney(price);
        amountSpent -= price;
        colors.totalPrice = 0f;
        car.UpdateColors();
        UpdateColorsUI(false);
        UiUtilities.Instance?.PlaySound("Upgrade_color");
    }

    /// <summary>
    /// Restores all five slots, and serves both the card's Reset button and the full reset.
    /// </summary>
    public void ResetVehicleColors()
    {
        var car = Car;
        if (car == null) return;
        for (var i = 0; i < 5; i++)
        {
            Slot(car, i) = OldSlot(i);
            NewSlot(i) = OldSlot(i);
        }
        // The sliders follow the restored colour; otherwise the next step would start from the
        // discarded one.
        var c = OldSlot(colors.colorID);
        colors.redSlider = 10f * c.R;
        colors.greenSlider = 10f * c.G;
        colors.blueSlider = 10f * c.B;
        car.UpdateColors();
        // Redraws only when the paint panel is in view, so the other panels' card is not
        // overwritten. The redraw does not call back here, so there is no loop.
        if (activePanel == 2 && IsOpen) UpdateColorsUI(false);
    }

    // ---- the card's two buttons ----

    void SetCard(string text1, Action? action1, bool disabled1, string text2, Action? action2, bool disabled2)
    {
        // Set together with the texts, so a press runs the action of the panel that drew the card
        // last.
        _card1 = action1;
        _card2 = action2;
        if (cardText1 != null) cardText1.Text = text1;
        if (cardText2 != null) cardText2.Text = text2;
        // An empty text hides the button, which is how panels say they do not need it.
        cardButton1?.SceneObject.SetActive(text1.Length > 0);
        cardButton2?.SceneObject.SetActive(text2.Length > 0);
        SetState(cardButton1, disabled1 ? KestButtonState.Disabled : KestButtonState.Normal);
        SetState(cardButton2, disabled2 ? KestButtonState.Disabled : KestButtonState.Normal);
    }

    public string CardText1 => cardText1?.Text ?? "";

    /// <summary>
    /// Presses from code obey the same disabled state as the mouse; a missing button counts as
    /// enabled, so the action can run without a screen.
    /// </summary>
    public void PressCard1() { if (cardButton1 == null || cardButton1.State != KestButtonState.Disabled) _card1?.Invoke(); }
    public void PressCard2() { if (cardButton2 == null || cardButton2.State != KestButtonState.Disabled) _card2?.Invoke(); }
}
