using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The town map in two forms: the small map in a corner of the HUD, centred on the camera and turning with it, and the
/// big map over the whole screen, which does not turn and lets the player pick a place, ask for a route to it or
/// fast-travel there. Markers (<see cref="MapIcon"/>) are drawn in a pool of icon slots; the shown list is rebuilt only
/// by <see cref="GetActiveIcons"/>, every frame only moves the slots in use. World (x, z) lies at (x, z) × <see cref="zoom"/>
/// from the map picture's lower-left corner.
/// </summary>
public partial class Minimap : GameComponent, IUiPanel
{
    public const float SmallZoom = 1.5f;
    public const float BigZoom = 2f;

    /// <summary>One icon slot of the pool.</summary>
    public sealed class MapIcons
    {
        public SceneObject? obj;
        public UiRect? rct;
        public UiImage? icon, status;
        public Color color = Color.White;
        /// <summary>Selects the slot's place on the big map.</summary>
        public KestButton? button;
        public bool dynamic;
        public bool gpsAvailable;
    }

    /// <summary>The icon set of the map and the notices.</summary>
    public GameIcons? gameIcons;
    public bool bigMap;
    public UiRect? smallMapMask, bigMapMask;
    public SceneObject? bigMapParent;
    public Vector2 mapSize = new(1400f, 1400f);
    public UiImage? mainMap;
    public float zoom = SmallZoom;
    public UiRect? iconContainer;
    /// <summary>Every marker that can appear.</summary>
    public List<MapIcon> mapIcons = new();
    /// <summary>The markers shown now, in slot order; the player's and the route target's are always the last two.</summary>
    public readonly List<MapIcon> activeMapIcons = new();
    public List<MapIcons> icons = new();
    public readonly List<MapIcons> iconsActive = new();
    /// <summary>The selected place's marker: its reference is the selection, or none.</summary>
    public MapIcon? gpsTargetMapIcon;
    public PathFinding? pathFinding;
    public KestButton? minimapButton, setPath, cancelPath, fastTravel, bigMapClose;
    public UiText? fastTravelDesc;
    public SceneObject? infoPanel;
    public CanvasGroup? bigMapGroup;

    /// <summary>Markers not shown at the last rebuild because the slot pool was full.</summary>
    public int Overflow { get; private set; }

    readonly List<Vector3> raceLine = new();
    Vector2[] raceLinePoints = [];
    bool started;

    protected override void OnStart()
    {
        pathFinding ??= GetComponent<PathFinding>();
        if (pathFinding != null) pathFinding.minimap ??= this;
        // the town's picture is painted with the scenery, after the game was set up
        if (mainMap != null && mainMap.Sprite == null && TownWorld.Of(Scene)?.mapPicture is { } picture) mainMap.Sprite = Sprite.FromTexture(picture);
        for (var i = 0; i < icons.Count; i++)
        {
            var slot = icons[i];
            var index = i;
            if (slot.button != null) slot.button.onClick = () => Selected(index);
            if (slot.icon != null) slot.icon.Enabled = false;
            slot.obj?.SetActive(false);
        }
        gpsTargetMapIcon?.SceneObject.SetActive(true);
        started = true;
        GetActiveIcons();
        CloseNow();
    }

    protected override void OnLateFrame() => UpdateMinimap();

    static void PlaySound(string name) => UiUtilities.Instance?.PlaySound(name);

    /// <summary>Rebuilds the shown markers: every marker whose place is active, then the player's, then the route target's.</summary>
    public void GetActiveIcons()
    {
        activeMapIcons.Clear();
        iconsActive.Clear();
        MapIcon? playerIcon = null;
        // the player's and the target's markers always get the last two slots
        var room = Math.Max(0, icons.Count - (gpsTargetMapIcon != null ? 1 : 0));
        var skipped = 0;
        foreach (var m in mapIcons)
        {
            if (m == null || m.IsDestroyed || m == gpsTargetMapIcon) continue;
            if (m.player) { playerIcon = m; continue; }
            if (m.reference == null || m.reference.IsDestroyed || !m.reference.ActiveInHierarchy) continue;
            if (m.visibleWith is { } shown && (shown.IsDestroyed || !shown.ActiveInHierarchy)) continue;
            activeMapIcons.Add(m);
        }
        if (playerIcon != null) room--;
        if (activeMapIcons.Count > room)
        {
            skipped = activeMapIcons.Count - Math.Max(room, 0);
            activeMapIcons.RemoveRange(Math.Max(room, 0), skipped);
        }
        if (playerIcon != null) activeMapIcons.Add(playerIcon);
        if (gpsTargetMapIcon != null) activeMapIcons.Add(gpsTargetMapIcon);
        if (skipped > 0 && skipped != Overflow) Log.Warning($"Minimap: {skipped} markers left off the map, the pool has {icons.Count} slots.");
        Overflow = skipped;

        foreach (var s in icons) s.obj?.SetActive(false);
        for (var i = 0; i < activeMapIcons.Count && i < icons.Count; i++)
        {
            var m = activeMapIcons[i];
            var s = icons[i];
            if (s.icon != null)
            {
                s.icon.Sprite = m.icon;
                s.icon.Color = m.color;
                s.icon.Enabled = true;
            }
            s.color = m.color;
            s.dynamic = m.dynamic;
            s.gpsAvailable = m.gps;
            s.obj?.SetActive(true);
            iconsActive.Add(s);
        }
    }

    /// <summary>Sets a slot's badge (shown only when given) and, when given, its main picture.</summary>
    public void Status(int id, Sprite? main, Sprite? status)
    {
        if ((uint)id >= (uint)icons.Count) return;
        var s = icons[id];
        if (main != null && s.icon != null) s.icon.Sprite = main;
        if (s.status != null)
        {
            s.status.Sprite = status;
            s.status.Enabled = status != null;
        }
    }

    /// <summary>Selects the place shown in slot <paramref name="i"/>.</summary>
    public void Selected(int i)
    {
        if (gpsTargetMapIcon == null || (uint)i >= (uint)activeMapIcons.Count) return;
        var m = activeMapIcons[i];
        if (m == gpsTargetMapIcon) return;
        gpsTargetMapIcon.reference = m.reference;
        gpsTargetMapIcon.referenceTransform = m.referenceTransform;
        PlaySound("Click");
    }

    /// <summary>Selects a place by its object (jobs point it at their next checkpoint), optionally at a point of it.</summary>
    public void SetGpsTarget(SceneObject? reference, Transform? at = null)
    {
        if (gpsTargetMapIcon == null) return;
        gpsTargetMapIcon.reference = reference;
        gpsTargetMapIcon.referenceTransform = at;
    }

    /// <summary>Asks the GPS for a route to the selected place.</summary>
    public void SetRoute()
    {
        PlaySound("Click");
        if (pathFinding == null) return;
        pathFinding.target = gpsTargetMapIcon?.reference;
        pathFinding.GetPath();
    }

    /// <summary>Drops the route (the selection stays).</summary>
    public void CancelRoute()
    {
        PlaySound("Click");
        pathFinding?.ResetPath();
        RefreshRaceLine();
    }

    /// <summary>The route ended: the selection goes and its marker hides (the marker itself, wherever it sits in the list).</summary>
    public void ClearGpsTarget()
    {
        if (gpsTargetMapIcon == null) return;
        gpsTargetMapIcon.reference = null;
        gpsTargetMapIcon.referenceTransform = null;
        var i = activeMapIcons.IndexOf(gpsTargetMapIcon);
        if (i >= 0 && i < iconsActive.Count) iconsActive[i].obj?.SetActive(false);
    }

    /// <summary>A race's GPS points, drawn as the map's line while the player races (null or empty: none).</summary>
    public void SetRaceLine(IReadOnlyList<Vector3>? points)
    {
        raceLine.Clear();
        if (points != null) raceLine.AddRange(points);
        RefreshRaceLine();
    }

    /// <summary>During a race the route line shows the race's course at the current zoom.</summary>
    public void RefreshRaceLine()
    {
        var gps = pathFinding?.gps;
        if (gps == null) return;
        if (raceLine.Count < 2)
        {
            // the race is over (whatever the player's action is by now): its course goes, a route stays
            if (!(pathFinding?.hasPath ?? false)) gps.Enabled = false;
            return;
        }
        if (Game?.player?.action != Player.Action.Race) return;
        if (raceLinePoints.Length < raceLine.Count) raceLinePoints = new Vector2[raceLine.Count];
        for (var i = 0; i < raceLine.Count; i++) raceLinePoints[i] = new Vector2(raceLine[i].X * zoom, raceLine[i].Z * zoom);
        gps.SetPoints(new ReadOnlySpan<Vector2>(raceLinePoints, 0, raceLine.Count));
        gps.Enabled = true;
    }

    /// <summary>The heading of a transform in degrees (0 north, 90 east).</summary>
    static float Heading(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    Transform? CameraTransform()
    {
        var gm = Game;
        var cam = gm?.cameraController;
        if (cam != null && !cam.IsDestroyed) return cam.Transform;
        return gm?.player?.Transform;
    }

    /// <summary>Per frame: the buttons, the picture under the camera (small map) and every slot in use.</summary>
    public void UpdateMinimap()
    {
        if (!started) return;
        var gm = Game;
        var player = gm?.player;
        var action = player?.action ?? Player.Action.None;
        var dialogUp = gm?.uIManager?.NotificationPanelsAreOn() ?? false;
        if (minimapButton != null)
        {
            minimapButton.State = gm?.uIManager?.uiIsClose ?? true ? KestButtonState.Normal : KestButtonState.Disabled;
            var show = !dialogUp && !bigMap && action is not (Player.Action.VehicleManagement or Player.Action.CharacterManagement or Player.Action.TuningGarage);
            if (minimapButton.SceneObject.ActiveSelf != show) minimapButton.SceneObject.SetActive(show);
        }
        if (bigMap) UpdateBigMapButtons(dialogUp, action);

        var cam = CameraTransform();
        var camHeading = cam != null ? Heading(cam) : 0f;
        var map = mainMap?.Rect;
        if (map != null)
        {
            if (!bigMap)
            {
                var at = cam?.Position ?? Vector3.Zero;
                map.AnchoredPosition = Vector2.Zero;
                map.Pivot = new Vector2(at.X / mapSize.X, at.Z / mapSize.Y);
                map.Rotation = camHeading;
            }
            else
            {
                map.Pivot = Vector2.Zero;
                map.Rotation = 0f;
            }
            map.SizeDelta = zoom * mapSize;
        }
        var mapTurn = bigMap ? 0f : camHeading;

        // the player's marker follows the vehicle while driving
        var playerIcon = activeMapIcons.Count >= 2 ? activeMapIcons[^2] : null;
        if (playerIcon != null && playerIcon.player && player != null)
        {
            var car = player.condition == Player.Status.InVehicle ? gm?.car : null;
            playerIcon.reference = car != null && !car.IsDestroyed ? car.SceneObject : player.SceneObject;
            playerIcon.referenceTransform = playerIcon.reference.Transform;
        }

        for (var i = 0; i < iconsActive.Count && i < activeMapIcons.Count; i++)
        {
            var s = iconsActive[i];
            var m = activeMapIcons[i];
            if (s.status != null)
            {
                s.status.Sprite = m.spriteStatus;
                s.status.Enabled = m.spriteStatus != null;
            }
            var at = m.At;
            if (at == null || m.IsDestroyed)
            {
                if (s.obj != null && s.obj.ActiveSelf) s.obj.SetActive(false);
                continue;
            }
            var shown = m.reference!.ActiveInHierarchy;
            if (s.obj != null && s.obj.ActiveSelf != shown) s.obj.SetActive(shown);
            if (!shown || s.rct == null) continue;
            if (s.button != null)
            {
                s.button.State = bigMap && s.gpsAvailable ? KestButtonState.Normal : KestButtonState.Disabled;
                // on the small map the pointer goes through to the look area behind
                if (s.button.Image != null) s.button.Image.RaycastTarget = bigMap;
            }
            var p = at.Position;
            s.rct.AnchoredPosition = new Vector2(p.X * zoom, p.Z * zoom);
            // slots live on the turning picture: upright ones turn back by the map's turn
            s.rct.Rotation = s.dynamic ? -Heading(at) : -mapTurn;
        }
    }
}
