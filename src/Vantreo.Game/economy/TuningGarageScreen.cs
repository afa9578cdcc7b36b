/*
 * Builds the tuning garage's controls and stores them in the VehicleTuningManager, whose methods
 * the buttons call. Build must run first: it makes the side panel, one content area per tab, the
 * shared buy and reset buttons and the leave button, then hides the screen. The wheels area stays
 * empty until AddWheelButtons fills it. Tabs, upgrade rows, paint slots and rims are all matched
 * by index, so their orders must stay in step.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The tuning garage's screen on the panels canvas: three tabs, the upgrade rows, the rims, the paint slots and palette, and the buy and reset buttons.</summary>
public static class TuningGarageScreen
{
    /// <summary>Paint choices the palette offers, as slider values (0 to 10).</summary>
    public static readonly Vector3[] Palette =
    [
        new(10f, 10f, 10f), new(1f, 1f, 1f), new(9f, 1f, 1f), new(1f, 4f, 9f), new(1f, 7f, 2f), new(10f, 8f, 0f), new(10f, 5f, 0f), new(5f, 5f, 5f),
    ];

    public static void Build(SceneObject canvas, UIManager ui, VehicleTuningManager t)
    {
        var main = UiPanels.Stretched(canvas, "Tuning garage screen");
        t.canvasGroup = main.SceneObject.AddComponent<CanvasGroup>();
        t.mainPanel = main.SceneObject;
        var side = UiPanels.Rect(main.SceneObject, "Side", new Vector2(0f, 0.5f), new Vector2(720f, 1000f), new Vector2(380f, 0f));
        UiPanels.Image(side, UiPanels.PanelColor);
        t.sidePanel = side;
        var s = side.SceneObject;
        t.title = UiPanels.Text(UiPanels.Rect(s, "Title", new Vector2(0.5f, 1f), new Vector2(680f, 60f), new Vector2(0f, -40f)).SceneObject, "Text", "TUNING GARAGE", 40f);
        var top = new Vector2(0.5f, 1f);
        // The numbers 0, 1 and 2 on the tab buttons follow the order in which the panels are added
        // to t.panels below.
        t.performanceButton = UiPanels.LabelButton(s, "Performance", "PERFORMANCE", top, new Vector2(225f, 60f), new Vector2(-235f, -110f), () => t.TogglePanel(0), fontSize: 24f);
        t.wheelsButton = UiPanels.LabelButton(s, "Wheels", "WHEELS", top, new Vector2(225f, 60f), new Vector2(0f, -110f), () => t.TogglePanel(1), fontSize: 24f);
        t.colorsButton = UiPanels.LabelButton(s, "Paint", "PAINT", top, new Vector2(225f, 60f), new Vector2(235f, -110f), () => t.TogglePanel(2), fontSize: 24f);

        var perf = Content(s, "Performance panel");
        // Entry i is the purchase for t.rows[i], so the order must match the rows, and there must
        // be at least RowCount entries or the loop runs past the end.
        Action[] buys = [t.UpgradeEngine, t.UpgradeTurbo, t.UpgradeTransmission, t.UpgradeBrakes, t.UpgradeSuspenssion, t.UpgradeHandling, t.UpgradeDownforce, t.UpgradeNOS, t.UpgradeDrift];
        for (var i = 0; i < VehicleTuningManager.RowCount; i++)
        {
            // Rows step down by 78: row 0 sits at -40 and row 8 at -664. Its progress bar at -728
            // still falls within the 740 high content area, so another row would not fit.
            var y = -40f - i * 78f;
            var row = t.rows[i];
            var bar = UiPanels.Rect(perf, "Progress " + i, new Vector2(0f, 1f), new Vector2(440f, 6f), new Vector2(30f, y - 64f));
            UiPanels.Image(bar, new Color(1f, 1f, 1f, 0.15f));
            var fill = UiPanels.Rect(bar.SceneObject, "Fill", new Vector2(0.5f, 0.5f), new Vector2(440f, 6f));
            row.progress = UiPanels.Image(fill, ButtonLooks.Primary);
            // The fill is as large as the bar behind it; the filled type lets progress show as a
            // horizontal share of the image without resizing it.
            row.progress.Type = UiImageType.Filled;
            row.progress.FillMethod = UiFillMethod.Horizontal;
            row.priceText = UiPanels.Text(UiPanels.Rect(perf, "Row " + i, new Vector2(0f, 1f), new Vector2(440f, 72f), new Vector2(30f, y)).SceneObject, "Text", "", 20f, TextAlign.Left);
            // buys[i] is read here and now, so this handler needs no copy of the loop variable,
            // unlike the lambdas further down.
            row.buyUpgradeButton = UiPanels.LabelButton(perf, "Buy " + i, "BUY", new Vector2(1f, 1f), new Vector2(170f, 60f), new Vector2(-110f, y), buys[i], fontSize: 26f);
        }
        t.panels.Add(new VehicleTuningManager.Panel { name = "Performance", panel = perf });
        var rims = Content(s, "Wheels panel");
        // Kept so that AddWheelButtons can add the rim buttons later.
        t.wheelsContent = rims;
        t.panels.Add(new VehicleTuningManager.Panel { name = "Wheels", panel = rims });

        var paint = Content(s, "Paint panel");
        string[] slots = ["MAIN", "SECOND", "THIRD", "GLASS", "RIMS"];
        var slotButtons = new KestButton[5];
        for (var i = 0; i < 5; i++)
        {
            // A for loop's variable is shared by the lambdas made in it. Without this copy every
            // slot button would pass 5, the value after the loop.
            var id = i;
            slotButtons[i] = UiPanels.LabelButton(paint, "Slot " + i, slots[i], new Vector2(0.5f, 1f), new Vector2(128f, 56f), new Vector2(-272f + i * 136f, -50f), () => t.SetColorID(id), fontSize: 22f);
        }
        // Follows the order of the slots labels, whose index is also the id given to SetColorID;
        // reordering one means reordering the others.
        t.colors.mainColorButton = slotButtons[0];
        t.colors.secondColorButton = slotButtons[1];
        t.colors.thirdColorButton = slotButtons[2];
        t.colors.glassColorButton = slotButtons[3];
        t.colors.wheelsColorButton = slotButtons[4];
        for (var i = 0; i < Palette.Length; i++)
        {
            var c = Palette[i];
            // Four swatches to a row: index 5 lands in column 1 of row 1, at x -80 and y -260.
            // Slider values run to 10, so dividing by 10 gives the colour, and 9, 1, 1 shows as
            // 0.9, 0.1, 0.1.
            var r = UiPanels.Button(paint, "Colour " + i, "", new Vector2(0.5f, 1f), new Vector2(140f, 90f), new Vector2(-240f + i % 4 * 160f, -150f - i / 4 * 110f),
                () => t.SetSliders(c.X, c.Y, c.Z), new Color(c.X / 10f, c.Y / 10f, c.Z / 10f, 1f));
            _ = r;
        }
        string[] channels = ["RED", "GREEN", "BLUE"];
        for (var ch = 0; ch < 3; ch++)
        {
            // Copied for the two lambdas below, which need the channel of their own row: 0 red, 1
            // green, 2 blue.
            var k = ch;
            var y = -400f - ch * 80f;
            UiPanels.Text(UiPanels.Rect(paint, channels[ch], new Vector2(0.5f, 1f), new Vector2(200f, 60f), new Vector2(0f, y)).SceneObject, "Text", channels[ch], 26f);
            UiPanels.LabelButton(paint, channels[ch] + " less", "-", new Vector2(0.5f, 1f), new Vector2(90f, 60f), new Vector2(-200f, y), () => t.StepSlider(k, -1f), fontSize: 36f);
            UiPanels.LabelButton(paint, channels[ch] + " more", "+", new Vector2(0.5f, 1f), new Vector2(90f, 60f), new Vector2(200f, y), () => t.StepSlider(k, 1f), fontSize: 36f);
        }
        t.panels.Add(new VehicleTuningManager.Panel { name = "Paint", panel = paint });

        var bottom = new Vector2(0.5f, 0f);
        t.cardButton1 = UiPanels.LabelButton(s, "Buy", "", bottom, new Vector2(300f, 80f), new Vector2(-170f, 60f), t.PressCard1, fontSize: 30f);
        // The button is made with an empty label; its text object is kept so the manager can write
        // the wording later.
        t.cardText1 = t.cardButton1.SceneObject.GetComponentInChildren<UiText>();
        t.cardButton2 = UiPanels.LabelButton(s, "Reset", "", bottom, new Vector2(300f, 80f), new Vector2(170f, 60f), t.PressCard2, true, 30f);
        t.cardText2 = t.cardButton2.SceneObject.GetComponentInChildren<UiText>();
        // Sits on the full screen object, outside the side panel, so it doesn't depend on which
        // tab is showing.
        UiPanels.LabelButton(main.SceneObject, "Leave", "LEAVE", new Vector2(1f, 0f), new Vector2(220f, 80f), new Vector2(-160f, 80f), t.Leave, true, 32f);
        main.SceneObject.SetActive(false);
        ui.tuningGaragePanel = t;
    }

    static SceneObject Content(SceneObject side, string name)
    {
        // The three content areas share this rectangle and lie on top of each other, so only one
        // should be active at a time.
        var r = UiPanels.Rect(side, name, new Vector2(0.5f, 1f), new Vector2(700f, 740f), new Vector2(0f, -150f), new Vector2(0.5f, 1f));
        return r.SceneObject;
    }

    /// <summary>One button per rim model, made once the game knows its rims.</summary>
    public static void AddWheelButtons(VehicleTuningManager t, int count)
    {
        // Null until Build has run; the call then adds nothing.
        if (t.wheelsContent == null) return;
        // Starts at the number of buttons already made, so repeating a call with the same count
        // adds nothing. Going from 3 to 5 adds only RIM 4 and RIM 5.
        for (var i = t.wheels.List.Count; i < count; i++)
        {
            var id = i;
            // Three to a row: index 4 goes to column 1 of row 1, at x 0 and y -170. The label
            // counts from 1 while the id passed to ShowWheels counts from 0.
            var b = UiPanels.LabelButton(t.wheelsContent, "Rim " + i, "RIM " + (i + 1), new Vector2(0.5f, 1f), new Vector2(200f, 90f), new Vector2(-220f + i % 3 * 220f, -60f - i / 3 * 110f), () => t.ShowWheels(id), fontSize: 28f);
            t.wheels.List.Add(b);
        }
    }
}
