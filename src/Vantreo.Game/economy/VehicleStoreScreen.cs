/*
 * Builds the store's widgets in code and hands them to the objects that run them. Build creates
 * the tabs, a fixed pool of row buttons and the statistics card under one panel, storing
 * references on the VehicleSelector as it goes, and passes the card and the selector to the
 * UIManager. RowButton and BuildCard attach the UpgradeGarageItem and VehicleStatsUI components
 * whose methods the buttons call. Texts start empty, and both the card and the whole panel are
 * left inactive, so showing them is up to other code.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The vehicle store's screen on the panels canvas: the two tabs, the row of vehicle buttons along the
/// bottom and the statistics card with its two buttons on the left; the shown vehicle stands in the town behind.</summary>
public static class VehicleStoreScreen
{
    public const float RowButtonWidth = 150f;
    public const float RowButtonGap = 12f;
    /// <summary>Base sizes of the card's texts, which size their lines in percent of it ("size=%30").</summary>
    public const float CardNameSize = 140f, CardCellSize = 110f;

    /// <summary>
    /// Indexed by activity number, so it needs at least VehicleStatsUI.ActivityCount entries, in
    /// the order of activityIcons; a shorter list would throw while the card is built.
    /// </summary>
    static readonly string[] ActivityLabels = ["RACE", "DRAG", "TIME", "RALLY", "OFF-ROAD", "DRIFT", "COURIER", "AGGREGATE", "WOOD", "FUEL", "TOW", "RESUPPLY", "WASTE"];

    public static void Build(SceneObject canvas, UIManager ui, VehicleSelector store, int rowButtons)
    {
        var main = UiPanels.Stretched(canvas, "Vehicle store screen");
        store.mainPanel = main.SceneObject;
        var m = main.SceneObject;

        var top = new Vector2(0.5f, 1f);
        store.garage = UiPanels.LabelButton(m, "My vehicles", "MY VEHICLES", top, new Vector2(300f, 70f), new Vector2(-160f, -60f), () => store.ChangeView(true), fontSize: 28f);
        store.shop = UiPanels.LabelButton(m, "For sale", "FOR SALE", top, new Vector2(300f, 70f), new Vector2(160f, -60f), () => store.ChangeView(false), fontSize: 28f);

        // the row: one button per vehicle, laid out side by side among those shown
        var row = UiPanels.Rect(m, "Row", new Vector2(0.5f, 0f), new Vector2(1840f, 130f), new Vector2(0f, 90f));
        // The pool is made once with rowButtons entries and gets no positions here; the buttons
        // share the row's centre until layoutRow spreads out the ones in use.
        for (var i = 0; i < rowButtons; i++)
        {
            var item = RowButton(row.SceneObject, i);
            store.buttonsList.Add(item);
        }
        // Takes the items to show, in order, and centres them as one block. Three items give a
        // width of 3 * 150 + 2 * 12 = 474, so their centres land at -162, 0 and 162.
        store.layoutRow = shown =>
        {
            // Max keeps the gap count at zero for an empty list, which would otherwise give a
            // width of -12.
            var width = shown.Count * RowButtonWidth + Math.Max(shown.Count - 1, 0) * RowButtonGap;
            for (var i = 0; i < shown.Count; i++)
                if (shown[i].SceneObject.GetComponent<UiRect>() is { } r)
                    r.Place(new Vector2(0.5f, 0.5f), new Vector2(RowButtonWidth, 110f), new Vector2(-width * 0.5f + RowButtonWidth * 0.5f + i * (RowButtonWidth + RowButtonGap), 0f));
        };

        var stats = BuildCard(m);
        ui.vehicleStats = stats;
        main.SceneObject.SetActive(false);
        ui.vehicleStorePanel = store;
    }

    /// <summary>
    /// The item component sits on the outer holder and the clickable button is its child. layoutRow
    /// moves the holder's UiRect, so button, icon and badge travel together.
    /// </summary>
    static UpgradeGarageItem RowButton(SceneObject row, int i)
    {
        var holder = UiPanels.Rect(row, "Vehicle " + i, new Vector2(0.5f, 0.5f), new Vector2(RowButtonWidth, 110f));
        var item = holder.SceneObject.AddComponent<UpgradeGarageItem>();
        // The component has to exist before this line, because the click handler is bound to this
        // very item's Show.
        var button = UiPanels.LabelButton(holder.SceneObject, "Select", "", new Vector2(0.5f, 0.5f), new Vector2(RowButtonWidth, 110f), Vector2.Zero, item.Show, true);
        item.selectButton = button;
        var icon = UiPanels.Rect(button.SceneObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(RowButtonWidth - 16f, 94f));
        item.icon = UiPanels.Image(icon, Color.White);
        item.icon.PreserveAspect = true;
        var badge = UiPanels.Rect(button.SceneObject, "Badge", new Vector2(1f, 1f), new Vector2(44f, 44f), new Vector2(-18f, -18f));
        item.background = UiPanels.Image(badge, Color.White);
        item.background.Enabled = false;
        item.free = UiSystem.Get(row.Scene.Runtime).Sprites.Get("AD");
        return item;
    }

    static VehicleStatsUI BuildCard(SceneObject screen)
    {
        var card = UiPanels.Rect(screen, "Vehicle statistics", new Vector2(0f, 0.5f), new Vector2(560f, 720f), new Vector2(40f, 40f));
        // opaque: the minimap's corner lies under it
        UiPanels.Image(card, new Color(UiPanels.PanelColor.R, UiPanels.PanelColor.G, UiPanels.PanelColor.B, 1f));
        var c = card.SceneObject;
        var stats = c.AddComponent<VehicleStatsUI>();
        stats.mainPanel = c;
        var left = new Vector2(0.5f, 1f);
        stats.vehicleName = UiPanels.Text(UiPanels.Rect(c, "Name", left, new Vector2(520f, 110f), new Vector2(0f, -30f)).SceneObject, "Text", "", CardNameSize);
        stats.vehicleClass = Cell(c, "Class", new Vector2(-130f, -150f));
        stats.vehiclePower = Cell(c, "Power", new Vector2(130f, -150f));
        stats.vehicleTopSpeed = Cell(c, "Top speed", new Vector2(-130f, -240f));
        stats.vehicleTransmission = Cell(c, "Transmission", new Vector2(130f, -240f));
        stats.vehicleMass = Cell(c, "Mass", new Vector2(-130f, -330f));

        var usage = UiPanels.Rect(c, "Usage", left, new Vector2(520f, 130f), new Vector2(0f, -430f));
        stats.vehicleUsage = usage.SceneObject;
        for (var i = 0; i < VehicleStatsUI.ActivityCount; i++)
        {
            var chip = UiPanels.Rect(usage.SceneObject, ActivityLabels[i], new Vector2(0f, 1f), new Vector2(98f, 34f), new Vector2(11f + i % 5 * 102f, -i / 5 * 40f));
            UiPanels.Image(chip, new Color(1f, 1f, 1f, 0.12f));
            UiPanels.Text(chip.SceneObject, "Label", ActivityLabels[i], 16f);
            stats.activityIcons[i] = chip.SceneObject;
        }

        var bottom = new Vector2(0.5f, 0f);
        stats.button1 = UiPanels.LabelButton(c, "Button 1", "", bottom, new Vector2(250f, 90f), new Vector2(-132f, 65f), stats.Button1, true, 28f);
        // LabelButton returns the button and not its label, so the text is looked up among the
        // children it has just made.
        stats.button1Text = stats.button1.SceneObject.GetComponentInChildren<UiText>();
        stats.button2 = UiPanels.LabelButton(c, "Button 2", "", bottom, new Vector2(250f, 90f), new Vector2(132f, 65f), stats.Button2, false, 28f);
        stats.button2Text = stats.button2.SceneObject.GetComponentInChildren<UiText>();
        // The card has its own active flag besides the screen's, so activating the screen alone
        // does not bring it up.
        c.SetActive(false);
        return stats;
    }

    static UiText Cell(SceneObject card, string name, Vector2 at) =>
        UiPanels.Text(UiPanels.Rect(card, name, new Vector2(0.5f, 1f), new Vector2(250f, 84f), at).SceneObject, "Text", "", CardCellSize);
}
