/*
 * Connects the built town's places to the components that run them, finding markers, spawn points
 * and interior spots by the names of child objects. The Wire methods copy layout data and found
 * objects into a trigger, sharing Markers for the marker, badge and map icon. WireSpots makes the
 * bed and wardrobe usable. BuildPanels is separate from the places: it creates the house and
 * property screens, fills the two managers' fields and registers both with the UI manager.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Hands the town's houses, properties and gas stations what their zones need from the built place: price, spawn
/// point, doors, interior, markers and map marker, and builds the house and property screens.
/// </summary>
public static class TownPlaces
{
    /// <summary>The house's interior objects: its inside zones and its bed and wardrobe spots.</summary>
    static readonly string[] InteriorPoints = ["bed", "wardrobe"];

    /// <summary>
    /// Meant to run once per house: triggers and door openers are appended and Markers creates a
    /// badge, so a second call would double them.
    /// </summary>
    public static void WireHouse(HouseTrigger h, TownLayout.PlaceLayout p, Transform place)
    {
        // A negative price in the layout becomes 0.
        h.price = Math.Max(p.place.price, 0);
        h.displayName = p.place.name;
        h.spawnPoint = place.Find("spawnPoint");
        Markers(place, out h.mainIcon, out h.score, out h.icon);
        // Only direct children are looked at. The prefix ends in a space and the match is
        // case-sensitive, so "interior hall" counts while "interior" or "Interior hall" does not.
        foreach (var c in place.Children)
            if (c.SceneObject.Name.StartsWith("interior ", StringComparison.Ordinal) || Array.IndexOf(InteriorPoints, c.SceneObject.Name) >= 0)
                h.triggers.Add(c.SceneObject);
        h.doorOpeners.AddRange(place.SceneObject.GetComponentsInChildren<DoorOpener>(true));
    }

    /// <summary>The house's bed and wardrobe spots become zones the player can use.</summary>
    public static void WireSpots(Transform place, GameManager gm)
    {
        foreach (var name in InteriorPoints)
        {
            var o = place.Find(name)?.SceneObject;
            // A place may lack either spot; the other one is still set up.
            if (o == null) continue;
            o.Layer = GameLayers.Trigger;
            // The centre is raised by half the height of 2, so the box stands on the spot's origin
            // instead of being half sunk below it.
            o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.6f, 2f, 1.6f); c.Center = new Vector3(0f, 1f, 0f); });
            // Both spots get the same component; sleepTrigger is true for "bed" and false for
            // "wardrobe".
            o.AddComponent<CharacterManagementTrigger>(t => { t.GM = gm; t.sleepTrigger = name == "bed"; });
        }
    }

    /// <summary>
    /// Leaves the property's triggers list alone; StoreEntrances adds the store entrance to it.
    /// Like WireHouse it appends door openers, so it should run once per property.
    /// </summary>
    public static void WireProperty(PropertyTrigger t, TownLayout.PlaceLayout p, Transform place, int id)
    {
        t.price = Math.Max(p.place.price, 0);
        t.displayName = p.place.name;
        t.alwaysOwned = p.place.owned;
        t.id = id;
        // Zero or less counts as no type given and becomes a utility garage. A positive number is
        // cast unchecked, and one that PropertyManager.KindText doesn't list shows an empty
        // description.
        t.property.type = p.place.propertyType > 0 ? (PlayerProperty.Type)p.place.propertyType : PlayerProperty.Type.UtilityGarage;
        Markers(place, out t.mainIcon, out t.score, out t.icon);
        t.doorOpeners.AddRange(place.SceneObject.GetComponentsInChildren<DoorOpener>(true));
    }

    public static void WireGasStation(GasStationTrigger g, Transform place)
    {
        // The gas station keeps no reference to the badge, though Markers still creates it,
        // switched off, when the marker has a billboard.
        Markers(place, out g.mainIcon, out _, out g.icon);
    }

    /// <summary>
    /// Each result may be null, so callers must allow for a place without a marker or icon.
    /// </summary>
    static void Markers(Transform place, out PlaceMarker? marker, out Billboard? badge, out MapIcon? icon)
    {
        marker = place.Find("marker")?.SceneObject.GetComponent<PlaceMarker>();
        // An "icon" child with a MapIcon wins; otherwise the place object's own MapIcon is used.
        icon = place.Find("icon")?.SceneObject.GetComponent<MapIcon>() ?? place.SceneObject.GetComponent<MapIcon>();
        badge = null;
        // The badge copies settings from the marker's billboard, so without one there is no badge
        // and the result stays null.
        if (marker?.billboard is not { } board) return;
        // a small badge at the marker's upper right: home or let
        var o = marker.SceneObject.CreateChild("badge");
        o.Transform.LocalPosition = new Vector3(1.6f, 1.6f, 0f);
        o.Layer = marker.SceneObject.Layer;
        badge = o.AddComponent<Billboard>(b =>
        {
            b.Size = new Vector2(1.8f, 1.8f);
            b.UprightOnly = board.UprightOnly;
            b.AlwaysOnTop = true;
            b.Enabled = false;
        });
        marker.badge = badge;
    }

    /// <summary>The house and property screens on the panels canvas, handed to the UI manager's panel list.</summary>
    public static void BuildPanels(SceneObject canvas, UIManager ui, HouseManager houses, PropertyManager properties)
    {
        var (main, group, title, description, panel) = Screen(canvas, "House screen");
        houses.mainPanel = main;
        houses.canvasGroup = group;
        houses.title = title;
        houses.description = description;
        var row = new Vector2(0.5f, 0f);
        // Buy and Sell share one position, and so do Rent and Stop renting below. Showing both of
        // a pair at once would put one on top of the other.
        houses.buy = Button(panel, "Buy", "BUY", row, new Vector2(-330f, 60f), houses.BuyHouse);
        houses.sell = Button(panel, "Sell", "SELL", row, new Vector2(-330f, 60f), houses.SellHouse);
        houses.setHome = Button(panel, "Set home", "SET HOME", row, new Vector2(0f, 60f), houses.SetHome);
        houses.rentHome = Button(panel, "Rent", "RENT", row, new Vector2(330f, 60f), houses.RentHouse);
        houses.unRentHome = Button(panel, "Stop renting", "STOP RENT", row, new Vector2(330f, 60f), houses.UnRentHouse);
        houses.close = Button(panel, "Close", "CLOSE", new Vector2(1f, 1f), new Vector2(-130f, -60f), houses.ClosePanel, UiPanels.SecondButtonColor, new Vector2(200f, 76f));
        ui.housePanel = houses;

        var (pMain, pGroup, pTitle, pDescription, pPanel) = Screen(canvas, "Property screen");
        properties.mainPanel = pMain;
        properties.canvasGroup = pGroup;
        properties.title = pTitle;
        properties.description = pDescription;
        properties.buy = Button(pPanel, "Buy", "BUY", row, new Vector2(0f, 60f), properties.BuyProperty);
        properties.close = Button(pPanel, "Close", "CLOSE", new Vector2(1f, 1f), new Vector2(-130f, -60f), properties.ClosePanel, UiPanels.SecondButtonColor, new Vector2(200f, 76f));
        ui.propertyPanel = properties;
    }

    /// <summary>
    /// Builds the frame both screens share: a full-size shade, a centred panel and two empty texts.
    /// Buttons go on the returned panel, while main is the object to show or hide.
    /// </summary>
    static (SceneObject main, CanvasGroup group, UiText title, UiText description, SceneObject panel) Screen(SceneObject canvas, string name)
    {
        var main = UiPanels.Stretched(canvas, name);
        UiPanels.Image(main, UiPanels.Shade);
        var group = main.SceneObject.AddComponent<CanvasGroup>();
        var panel = UiPanels.Rect(main.SceneObject, "Panel", new Vector2(0.5f, 0.5f), new Vector2(1300f, 820f));
        UiPanels.Image(panel, UiPanels.PanelColor);
        // room for a name that wraps to two lines under the small heading; the text below starts after it
        var title = UiPanels.Text(UiPanels.Rect(panel.SceneObject, "Title", new Vector2(0.5f, 1f), new Vector2(820f, 300f), new Vector2(0f, -20f), new Vector2(0.5f, 1f)).SceneObject,
            "Text", "", 50f);
        // Centred 80 below the middle of the 820 high panel, this box runs from 330 to 650 below
        // the top edge. The title's box ends at 320, so changing either height or offset can make
        // them overlap.
        var description = UiPanels.Text(UiPanels.Rect(panel.SceneObject, "Description", new Vector2(0.5f, 0.5f), new Vector2(1150f, 320f), new Vector2(0f, -80f)).SceneObject,
            "Text", "", 25f);
        // The screen starts hidden until its manager opens it.
        main.SceneObject.SetActive(false);
        return (main.SceneObject, group, title, description, panel.SceneObject);
    }

    static KestButton Button(SceneObject panel, string name, string label, Vector2 anchor, Vector2 position, Action onClick, Color? color = null, Vector2? size = null)
    {
        // One tint feeds both the underlying button and the profile; the disabled colour is that
        // tint at half brightness, so 0.8 becomes 0.4.
        var tint = color ?? UiPanels.ButtonColor;
        var b = UiPanels.Button(panel, name, label, anchor, size ?? new Vector2(300f, 100f), position, onClick, tint);
        // the game button keeps the panel's colours: its own default tint is for the icon buttons of the HUD
        var look = new KestButtonProfile
        {
            normalColor = tint,
            pressedColor = ButtonLooks.Lit,
            disabledColor = new Color(tint.R * 0.5f, tint.G * 0.5f, tint.B * 0.5f, 0.6f),
        };
        return b.SceneObject.AddComponent<KestButton>(k => k.profile = look);
    }
}
