using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

public partial class Minimap
{
    public const string FastTravelTitle = "Fast travel";
    public const string FastTravelText = "You want to fast travel to the selected location?";
    public const string FastTravelRefusedText = "The vehicle can't be moved right now. Try again in a moment.";
    /// <summary>The big map's zoom range for the mouse wheel.</summary>
    public const float MinBigZoom = 0.6f, MaxBigZoom = 4f;

    /// <summary>The action the player had before the fast-travel question (a job's, race's or pump's pending prompt).</summary>
    Player.Action actionBeforeFastTravel;
    bool fastTravelAsked;
    int closes;
    int openedFrame = -1;

    /// <summary>The big map is up (or still fading out).</summary>
    public bool IsOpen => bigMap;

    public void Open()
    {
        if (!bigMap) ToggleMaps(true);
    }

    public void Close()
    {
        if (bigMap) ToggleMaps(false);
    }

    /// <summary>Opens (true) or closes (false) the big map.</summary>
    public void ToggleMaps(bool open)
    {
        PlaySound("Click");
        if (open) OpenBigMap();
        else
        {
            var at = ++closes;
            var ui = UiUtilities.Instance;
            if (bigMapGroup != null && ui != null && bigMap) ui.UiFade(bigMapGroup, FadeType.FadeOut, () => { if (at == closes) CloseNow(); });
            else CloseNow();
        }
    }

    void OpenBigMap()
    {
        closes++;
        openedFrame = Time.FrameCount;
        zoom = BigZoom;
        var map = mainMap?.Rect;
        if (map != null && bigMapMask != null)
        {
            map.Transform.SetParent(bigMapMask.Transform, false);
            map.Pivot = Vector2.Zero;
            var p = PlayerPoint();
            map.AnchoredPosition = KeptInFrame(-zoom * new Vector2(p.X, p.Z));
        }
        bigMapParent?.SetActive(true);
        minimapButton?.SceneObject.SetActive(false);
        bigMap = true;
        RefreshLines();
        if (bigMapGroup != null) UiUtilities.Instance?.UiFade(bigMapGroup, FadeType.FadeIn);
    }

    /// <summary>Back to the small map at once (the end of the closing fade, and the start).</summary>
    void CloseNow()
    {
        zoom = SmallZoom;
        var map = mainMap?.Rect;
        if (map != null && smallMapMask != null)
        {
            map.Transform.SetParent(smallMapMask.Transform, false);
            map.AnchorMin = map.AnchorMax = new Vector2(0.5f, 0.5f);
            var p = PlayerPoint();
            map.Pivot = new Vector2(p.X / mapSize.X, p.Z / mapSize.Y);
            map.AnchoredPosition = Vector2.Zero;
        }
        minimapButton?.SceneObject.SetActive(true);
        bigMapParent?.SetActive(false);
        if (!(pathFinding?.hasPath ?? false) && gpsTargetMapIcon != null)
        {
            gpsTargetMapIcon.reference = null;
            gpsTargetMapIcon.referenceTransform = null;
        }
        bigMap = false;
        RefreshLines();
    }

    void RefreshLines()
    {
        pathFinding?.DrawLine();
        RefreshRaceLine();
    }

    Vector3 PlayerPoint()
    {
        var gm = Game;
        var p = gm?.player;
        if (p == null) return Vector3.Zero;
        if (p.condition == Player.Status.InVehicle && gm!.car is { IsDestroyed: false } car) return car.Transform.Position;
        return p.Transform.Position;
    }

    void UpdateBigMapButtons(bool dialogUp, Player.Action action)
    {
        var state = dialogUp ? KestButtonState.Disabled : KestButtonState.Normal;
        var free = action is Player.Action.None or Player.Action.Wait;
        var selected = gpsTargetMapIcon?.reference != null;
        var routed = pathFinding?.hasPath ?? false;
        Show(cancelPath, routed && free, state);
        Show(setPath, selected && !routed, state);
        Show(fastTravel, selected && free, state);
        Show(bigMapClose, true, state);
        if (fastTravelDesc != null) fastTravelDesc.Text = FastTravelTitle;

        // M closes the big map too (its open-map button is hidden while it is open)
        // (not in the frame the same press opened it)
        if (!dialogUp && Time.FrameCount != openedFrame && Input.Bindings.Find("Map") is { Pressed: true }) ToggleMaps(false);
        var wheel = Input.MouseWheel.Y;
        if (wheel != 0f && !dialogUp) ZoomBigMap(zoom * MathF.Pow(1.15f, wheel));
    }

    static void Show(KestButton? b, bool show, KestButtonState state)
    {
        if (b == null) return;
        if (b.SceneObject.ActiveSelf != show) b.SceneObject.SetActive(show);
        if (show) b.State = state;
    }

    /// <summary>Zooms the big map about the middle of its frame.</summary>
    public void ZoomBigMap(float to)
    {
        if (!bigMap || mainMap == null) return;
        to = Math.Clamp(to, MinBigZoom, MaxBigZoom);
        var map = mainMap.Rect;
        // the world point under the frame's middle stays there
        var centre = -map.AnchoredPosition / zoom;
        zoom = to;
        map.AnchoredPosition = KeptInFrame(-zoom * centre);
        RefreshLines();
    }

    /// <summary>The map's position held so that it covers its frame, or sits in the middle of it when it is smaller:
    /// the big map cannot be dragged, so a place far from the player would otherwise stay out of the frame at
    /// every zoom.</summary>
    Vector2 KeptInFrame(Vector2 position)
    {
        if (bigMapMask == null) return position;
        var frame = bigMapMask.CanvasBounds.Size;
        var size = zoom * mapSize;
        return new Vector2(Keep(position.X, size.X, frame.X), Keep(position.Y, size.Y, frame.Y));

        // the map's lower-left corner, measured from the frame's middle
        static float Keep(float at, float map, float frame) =>
            map <= frame ? -map * 0.5f : Math.Clamp(at, frame * 0.5f - map, -frame * 0.5f);
    }

    /// <summary>Puts a world point in the middle of the big map's frame.</summary>
    public void CentreBigMap(Vector3 at)
    {
        if (!bigMap || mainMap == null) return;
        mainMap.Rect.AnchoredPosition = KeptInFrame(-zoom * new Vector2(at.X, at.Z));
    }

    /// <summary>Shows or hides the legend.</summary>
    public void ToggleInfo()
    {
        infoPanel?.SetActive(!infoPanel.ActiveSelf);
        PlaySound("Click");
    }

    /// <summary>Asks whether to fast-travel to the selected place.</summary>
    public void FastTravel()
    {
        var gm = Game;
        var player = gm?.player;
        if (player == null || gpsTargetMapIcon?.At == null) return;
        if (!fastTravelAsked) actionBeforeFastTravel = player.action;
        fastTravelAsked = true;
        player.action = Player.Action.Wait;
        PlaySound("Click");
        var dialog = gm!.uIManager?.notificationDialog;
        if (dialog != null) dialog.AddNotification(FastTravelTitle, FastTravelText, "Yes", "No", FastTravelYes, FastTravelNo);
        else FastTravelYes();
    }

    void FastTravelNo()
    {
        fastTravelAsked = false;
        // a prompt that was pending before the question stays pending
        if (Game?.player is { } p) p.action = actionBeforeFastTravel;
    }

    void FastTravelYes()
    {
        fastTravelAsked = false;
        var gm = Game;
        if (gm?.player is not { } player) return;
        player.action = Player.Action.None;
        var screen = gm.uIManager?.loadingScreen;
        if (screen != null) screen.Open(TravelCovered, null, () => gm.ClearTriggers(), true, false, true);
        else TravelCovered();
    }

    // the screen is covered: move the player; the map closes only if the move was accepted
    void TravelCovered()
    {
        var gm = Game;
        var to = gpsTargetMapIcon?.At;
        if (gm?.player is not { } player || to == null) return;
        if (!TeleportPlayer(gm, player, to))
        {
            Log.Warning($"Fast travel to '{gpsTargetMapIcon?.reference?.Name ?? to.SceneObject.Name}' refused: the vehicle is already being moved.");
            player.action = actionBeforeFastTravel;
            gm.uIManager?.notificationDialog?.AddNotification(FastTravelTitle, FastTravelRefusedText, "OK");
            return;
        }
        CloseNow();
        gm.ClearTriggers();
    }

    /// <summary>On foot the avatar goes to the place itself; a driven vehicle goes onto the nearest lane, facing along it.</summary>
    bool TeleportPlayer(GameManager gm, PlayerControlls player, Transform to)
    {
        if (player.condition == Player.Status.InVehicle && gm.car is { IsDestroyed: false } car)
        {
            var body = car.Body;
            if (body == null) return false;
            var position = to.Position;
            var yaw = to.EulerAngles.Y;
            if (pathFinding?.graph is { } graph && graph.NearestLane(position, out var lane, out var laneYaw))
            {
                position = lane;
                yaw = laneYaw;
            }
            var accepted = gm.TeleportVehicle(body, position + new Vector3(0f, 0.3f, 0f), MathUtil.FromEulerDegrees(0f, yaw, 0f), null);
            if (accepted) player.isInHouse = false;
            return accepted;
        }
        player.Teleport(to, true);
        return true;
    }
}
