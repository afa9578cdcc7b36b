/*
 * Assembles the map UI as scene objects and hands the finished pieces to a Minimap through its
 * fields; the behaviour behind the buttons is called on that Minimap. ForTown is the full path: it
 * stores the town's map size, calls Build for the screens, then AddTownMarkers for the markers.
 * The order matters, because Build sizes the picture from the map size, and the markers use the
 * icon set and the PathFinding component that Build puts on the minimap. Build and AddTownMarkers
 * append to lists on the minimap, so a second call on the same one adds duplicates.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Builds the map screens in code and wires them into the <see cref="Minimap"/>: the small map's frame on the HUD, the
/// big map's screen with its buttons and legend, the map picture with the route line and the pool of icon slots, the
/// GPS beside the minimap, and a marker for every place, job start and race start of the town, the player and the
/// route target. Positions are in canvas units of the 1920×1080 reference screen.
/// </summary>
public static class MinimapLayout
{
    /// <summary>
    /// Default for Build's slots argument. ForTown passes none, so a town gets 64 slots.
    /// </summary>
    public const int SlotCount = 64;
    public const float SlotSize = 46f;
    public const float SmallMapSize = 340f;
    public static readonly Color RouteColor = Color.FromHex("#2f9bff");
    static readonly Color Frame = new(0.06f, 0.07f, 0.1f, 0.85f);
    static readonly Color Sea = Color.FromHex("#3d8fd1");
    /// <summary>
    /// One profile instance shared by the slot buttons, so changing it changes them together. The
    /// clear colours keep a slot's hit area unseen in the normal, pressed and disabled states.
    /// </summary>
    static readonly KestButtonProfile Invisible = new() { normalColor = Color.Clear, pressedColor = Color.Clear, disabledColor = Color.Clear };

    /// <summary>The map screens, the GPS and the pool on <paramref name="minimap"/>'s object; the map button opens the big map.</summary>
    public static void Build(Scene scene, Minimap minimap, GameManager gm, KestButton? mapButton, int slots = SlotCount)
    {
        minimap.GM = gm;
        // Icons already set on the minimap are kept. This has to come before the legend and the
        // route target, which read gameIcons without a null check.
        minimap.gameIcons ??= MapIconArt.Icons(UiSystem.Get(scene.Runtime).Sprites);

        // the small map, under the map button in the top-left corner of the HUD (it hides with the HUD)
        var ui = gm.uIManager;
        // Without an interface or its main canvas the small map gets a canvas of its own, and then
        // it no longer hides with the HUD.
        var hud = ui?.mainCanvas ?? UiPanels.Canvas(scene, "Minimap canvas", UiPanels.MainCanvasOrder).SceneObject;
        hud.Layer = GameLayers.UI;
        var small = UiPanels.Rect(hud, "Small map", new Vector2(0f, 1f), new Vector2(SmallMapSize, SmallMapSize), new Vector2(40f, -170f));
        UiPanels.Image(small, Frame).RaycastTarget = false;
        // The mask is 340 - 12 = 328 units wide and centred, which leaves a 6-unit border of the
        // frame colour on each side.
        var smallInside = UiPanels.Rect(small.SceneObject, "Mask", new Vector2(0.5f, 0.5f), new Vector2(SmallMapSize - 12f, SmallMapSize - 12f));
        UiPanels.Image(smallInside, Sea).RaycastTarget = false;
        smallInside.SceneObject.AddComponent<UiMask>();
        minimap.smallMapMask = smallInside;

        // the big map over the whole screen on the panels canvas, below the dialogs; it is the interface's big-map panel
        var bigCanvas = ui?.panelsCanvas?.SceneObject ?? UiPanels.PanelsCanvas(scene).SceneObject;
        bigCanvas.Layer = GameLayers.UI;
        if (ui != null) ui.bigMapPanel = minimap;
        var big = UiPanels.Stretched(bigCanvas, "Big map");
        // The shade stays a raycast target, unlike the frame above it, so presses beside the map
        // and buttons land here and not on what lies behind.
        UiPanels.Image(big, UiPanels.Shade);
        minimap.bigMapParent = big.SceneObject;
        minimap.bigMapGroup = big.SceneObject.AddComponent<CanvasGroup>();
        var bigFrame = UiPanels.Stretched(big.SceneObject, "Frame");
        // The 150-unit margin makes room for the button bar, which hangs 20 units below the top
        // edge and is 110 high, so it ends at 130.
        bigFrame.Stretch(60f, 60f, 60f, 150f);
        UiPanels.Image(bigFrame, Frame).RaycastTarget = false;
        var bigInside = UiPanels.Stretched(bigFrame.SceneObject, "Mask");
        bigInside.Stretch(8f, 8f, 8f, 8f);
        UiPanels.Image(bigInside, Sea);
        bigInside.SceneObject.AddComponent<UiMask>();
        minimap.bigMapMask = bigInside;
        var buttons = UiPanels.Rect(big.SceneObject, "Buttons", new Vector2(0.5f, 1f), new Vector2(1800f, 110f), new Vector2(0f, -20f));
        // Set route and Cancel route take the same rectangle, so just one of them should be active
        // at a time. Both are kept on the minimap for that switch.
        minimap.setPath = Button(buttons.SceneObject, "Set route", "Set route", new Vector2(-450f, 0f), UiPanels.ButtonColor, minimap.SetRoute, out _);
        minimap.cancelPath = Button(buttons.SceneObject, "Cancel route", "Cancel route", new Vector2(-450f, 0f), UiPanels.SecondButtonColor, minimap.CancelRoute, out _);
        minimap.fastTravel = Button(buttons.SceneObject, "Fast travel", Minimap.FastTravelTitle, new Vector2(-120f, 0f), UiPanels.ButtonColor, minimap.FastTravel, out var travelLabel);
        // The label is kept as well as the button, so the minimap can change the caption; the
        // other buttons discard theirs.
        minimap.fastTravelDesc = travelLabel;
        Button(buttons.SceneObject, "Legend", "Legend", new Vector2(560f, 0f), UiPanels.SecondButtonColor, minimap.ToggleInfo, out _, 220f);
        // With a width of 220 centred on 790 this button spans 680 to 900, ending exactly at the
        // right edge of the 1800-wide bar. Wider buttons or a narrower bar need new positions.
        minimap.bigMapClose = Button(buttons.SceneObject, "Close", "Close", new Vector2(790f, 0f), UiPanels.SecondButtonColor, () => minimap.ToggleMaps(false), out _, 220f);
        minimap.infoPanel = Legend(big.SceneObject, minimap.gameIcons);
        minimap.infoPanel.SetActive(false);

        // the picture with the route line and the slots on it
        var picture = UiPanels.Rect(smallInside.SceneObject, "Map picture", new Vector2(0.5f, 0.5f), minimap.zoom * minimap.mapSize, Vector2.Zero, Vector2.Zero);
        minimap.mainMap = picture.SceneObject.AddComponent<UiImage>(i => { i.RaycastTarget = false; i.PreserveAspect = false; });
        // The line is created before the icon container, so as an earlier sibling it is drawn
        // under the icons. As a child of the picture it moves along with it.
        var line = Overlay(picture.SceneObject, "GPS route").SceneObject.AddComponent<UiLineRenderer>(l =>
        {
            l.Color = RouteColor;
            l.Thickness = 8f;
        });
        // Hidden at first, since there is no route yet; PathFinding receives the line just below.
        line.Enabled = false;
        var container = Overlay(picture.SceneObject, "Icons");
        minimap.iconContainer = container;
        for (var i = 0; i < slots; i++) minimap.icons.Add(Slot(container.SceneObject, i));

        // A PathFinding already on the object is reused, so settings made on it beforehand
        // survive.
        var paths = minimap.SceneObject.GetComponent<PathFinding>() ?? minimap.SceneObject.AddComponent<PathFinding>();
        paths.gps = line;
        paths.minimap = minimap;
        paths.GM = gm;
        minimap.pathFinding = paths;

        // The target marker has its own field and is not added to mapIcons. Its gps flag is off,
        // while the markers of places, jobs and races have it on.
        var target = minimap.SceneObject.CreateChild("GPS target").AddComponent<MapIcon>(m =>
        {
            m.icon = minimap.gameIcons.gpsTarget.minimapIcon;
            m.gps = false;
        });
        minimap.gpsTargetMapIcon = target;

        if (mapButton != null)
        {
            // This assignment replaces any handler the button had before.
            mapButton.onClick = () => minimap.ToggleMaps(true);
            minimap.minimapButton = mapButton;
        }
    }

    /// <summary>The map screens and the GPS for the town, with its markers (after the player and the controls exist).</summary>
    public static void ForTown(Scene scene, TownWorld world, GameManager gm, Minimap minimap, KestButton? mapButton)
    {
        // Must precede Build, which multiplies this size by the zoom to get the size of the
        // picture.
        minimap.mapSize = world.mapSize;
        Build(scene, minimap, gm, mapButton);
        AddTownMarkers(world, minimap, gm.player);
    }

    /// <summary>Markers for the town: every place, job start and race start, and the player's arrow.</summary>
    public static void AddTownMarkers(TownWorld world, Minimap minimap, PlayerControlls? player)
    {
        // If no icon set was assigned, the markers are still created, with whatever a fresh
        // GameIcons holds.
        var g = minimap.gameIcons ?? new GameIcons();
        minimap.mapSize = world.mapSize;
        var paths = minimap.pathFinding;
        // The points are appended, not replaced, and are skipped when Build has not yet supplied a
        // PathFinding.
        if (paths != null) paths.resetPoints.AddRange(world.resetPoints);
        var layout = world.layout;
        if (layout != null)
        {
            foreach (var p in layout.places)
            {
                // A place listed in the layout but absent from the world gets no marker; the loops
                // for jobs and races skip missing entries or triggers in the same way.
                var place = world.Place(p.place.id);
                if (place == null) continue;
                // A child named "icon" moves the marker away from the place's own origin. The
                // marker's reference remains the place itself.
                var at = place.Find("icon") ?? place;
                var marker = Marker(at.SceneObject, place.SceneObject, at, IconFor(g, p.place.kind, p.place.owned));
                // shown while the place's zone is: a place hidden from the world is off the map too
                marker.visibleWith = place.Find("zone")?.SceneObject;
                minimap.mapIcons.Add(marker);
            }
            foreach (var j in layout.jobs)
                if (world.jobs.GetValueOrDefault(j.job.id)?.Find("trigger") is { } trigger)
                    minimap.mapIcons.Add(Marker(trigger.SceneObject, trigger.SceneObject, trigger, JobIcon(g, j.job.kind)));
            foreach (var r in layout.races)
                if (world.races.GetValueOrDefault(r.race.id)?.Find("trigger") is { } trigger)
                    minimap.mapIcons.Add(Marker(trigger.SceneObject, trigger.SceneObject, trigger, RaceIcon(g, r.race.kind)));
        }
        if (player != null)
        {
            // The arrow sits on the player's own object and follows its transform. It is flagged
            // dynamic because it moves, and gps is not set on it.
            var arrow = player.SceneObject.AddComponent<MapIcon>(m =>
            {
                m.icon = g.playerIcon.minimapIcon;
                m.player = true;
                m.dynamic = true;
                m.reference = player.SceneObject;
                m.referenceTransform = player.Transform;
            });
            minimap.mapIcons.Add(arrow);
        }
    }

    /// <summary>
    /// Takes three objects because they can differ: the one that carries the component, the one the
    /// marker stands for, and the transform that gives its position. For jobs and races all three
    /// come from the trigger.
    /// </summary>
    static MapIcon Marker(SceneObject on, SceneObject reference, Transform at, Sprite? icon) =>
        on.AddComponent<MapIcon>(m =>
        {
            m.icon = icon;
            m.gps = true;
            m.reference = reference;
            m.referenceTransform = at;
        });

    /// <summary>The map picture of a place kind as written in places.json.</summary>
    public static Sprite? IconFor(GameIcons g, string kind, bool owned) => kind switch
    {
        "house" => owned ? g.house.minimapIcon : g.houseNotOwned.minimapIcon,
        "gasStation" => g.gasStation.minimapIcon,
        "tuningGarage" => g.tuningGarage.minimapIcon,
        "vehicleStore" => g.garage.minimapIcon,
        "utilityGarage" or "property" => owned ? g.utilityGarageOwned.minimapIcon : g.utilityGarageNotOwned.minimapIcon,
        _ => g.checkpoint.minimapIcon,
    };

    /// <summary>
    /// Kinds are matched by exact case, so "wood" or an unknown kind gets the general job icon
    /// instead of failing.
    /// </summary>
    public static Sprite? JobIcon(GameIcons g, string kind) => kind switch
    {
        "Courier" => g.courierJob.minimapIcon,
        "Aggregate" => g.aggregateJob.minimapIcon,
        "Wood" => g.woodJob.minimapIcon,
        "Fuel" => g.fuelJob.minimapIcon,
        "Tow" => g.towJob.minimapIcon,
        "Resupply" => g.resuplyJob.minimapIcon,
        "Waste" => g.recycleJob.minimapIcon,
        _ => g.job.minimapIcon,
    };

    /// <summary>
    /// Exact-case matching here too: "Rally" gets its own icon, while "rally" falls through to the
    /// general race icon.
    /// </summary>
    public static Sprite? RaceIcon(GameIcons g, string kind) => kind switch
    {
        "DragRace" => g.dragRace.minimapIcon,
        "TimeAttack" => g.timeAttack.minimapIcon,
        "Rally" => g.rally.minimapIcon,
        "OffRoadRace" => g.offRoadRace.minimapIcon,
        "Drifting" => g.drifting.minimapIcon,
        _ => g.race.minimapIcon,
    };

    // a rectangle over its parent with its origin at the parent's lower-left corner
    static UiRect Overlay(SceneObject parent, string name)
    {
        // With anchors at both corners and no size delta the rectangle follows its parent's size,
        // so children anchored at zero can use plain map-picture coordinates.
        var r = parent.CreateChild(name).AddComponent<UiRect>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
        return r;
    }

    static Minimap.MapIcons Slot(SceneObject container, int i)
    {
        // Anchored at the container's lower-left corner with a centred pivot, so the slot's
        // position is the centre of its icon. At (100, 50) a 46-unit slot covers 77 to 123 across
        // and 27 to 73 up.
        var r = UiPanels.Rect(container, $"Slot {i}", Vector2.Zero, new Vector2(SlotSize, SlotSize), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // A clear image that exists to catch presses. The icon and badge on top of it switch
        // raycasts off so that the button gets them.
        var hit = UiPanels.Image(r, Color.Clear);
        var button = r.SceneObject.AddComponent<KestButton>(b =>
        {
            b.Image = hit;
            b.profile = Invisible;
        });
        var icon = UiPanels.Image(UiPanels.Stretched(r.SceneObject, "Icon"), Color.White);
        icon.RaycastTarget = false;
        // The pivot of 0.7 lets the 22-unit badge stick out 6.6 units past the slot's top-right
        // corner, with the other 15.4 inside.
        var badge = UiPanels.Image(UiPanels.Rect(r.SceneObject, "Status", new Vector2(1f, 1f), new Vector2(22f, 22f), Vector2.Zero, new Vector2(0.7f, 0.7f)), Color.White);
        badge.RaycastTarget = false;
        badge.Enabled = false;
        return new Minimap.MapIcons { obj = r.SceneObject, rct = r, icon = icon, status = badge, button = button };
    }

    static KestButton Button(SceneObject parent, string name, string label, Vector2 position, Color color, Action onClick, out UiText text, float width = 300f)
    {
        var r = UiPanels.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(width, 90f), position);
        var image = UiPanels.Image(r, color);
        var b = r.SceneObject.AddComponent<KestButton>(k =>
        {
            k.Image = image;
            k.profile = new KestButtonProfile { normalColor = color, pressedColor = color * 0.8f, disabledColor = color.WithAlpha(0.4f) };
            k.onClick = onClick;
        });
        text = UiPanels.Text(r.SceneObject, "Label", label, 38f);
        text.RaycastTarget = false;
        return b;
    }

    /// <summary>
    /// Icons are read once while the panel is built, so replacing gameIcons later does not update
    /// the legend. A new map icon needs a row here to be explained.
    /// </summary>
    static SceneObject Legend(SceneObject parent, GameIcons g)
    {
        (Sprite? icon, string name)[] rows =
        [
            (g.playerIcon.minimapIcon, "You"), (g.gpsTarget.minimapIcon, "Route target"), (g.house.minimapIcon, "Your house"),
            (g.houseNotOwned.minimapIcon, "House for sale"), (g.gasStation.minimapIcon, "Gas station"), (g.garage.minimapIcon, "Vehicle store"),
            (g.tuningGarage.minimapIcon, "Tuning garage"), (g.utilityGarageNotOwned.minimapIcon, "Utility garage"), (g.job.minimapIcon, "Job"),
            (g.race.minimapIcon, "Race"), (g.dragRace.minimapIcon, "Drag race"), (g.timeAttack.minimapIcon, "Time attack"),
            (g.rally.minimapIcon, "Rally"), (g.offRoadRace.minimapIcon, "Off-road race"), (g.drifting.minimapIcon, "Drifting"),
        ];
        const float rowHeight = 52f;
        // The height follows the row count: 15 rows × 52 + 30 = 810 units, which leaves 15 above
        // the first row and 15 below the last.
        var panel = UiPanels.Rect(parent, "Legend", new Vector2(1f, 0.5f), new Vector2(420f, rows.Length * rowHeight + 30f), new Vector2(-80f, 0f));
        UiPanels.Image(panel, UiPanels.PanelColor);
        for (var i = 0; i < rows.Length; i++)
        {
            // Offsets run downwards from the panel's top edge: row 0 is at -15, row 1 at -67 and
            // row 14 at -743.
            var y = -15f - i * rowHeight;
            var icon = UiPanels.Image(UiPanels.Rect(panel.SceneObject, rows[i].name + " icon", new Vector2(0f, 1f), new Vector2(44f, 44f), new Vector2(20f, y)), Color.White, rows[i].icon);
            icon.RaycastTarget = false;
            var row = UiPanels.Rect(panel.SceneObject, rows[i].name, new Vector2(0f, 1f), new Vector2(320f, 44f), new Vector2(80f, y));
            var t = UiPanels.Text(row.SceneObject, "Label", rows[i].name, 30f, TextAlign.Left);
            t.RaycastTarget = false;
        }
        return panel.SceneObject;
    }
}
