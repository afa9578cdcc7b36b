using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A gas station's zone: the driven vehicle inside it makes the player wait at the pumps (the action button then
/// offers a refill when the tank or the bottle is below nine tenths). Only what this zone set is undone when the
/// vehicle leaves: a player busy with anything else keeps their mode.
/// </summary>
public class GasStationTrigger : GameComponent
{
    public PlaceMarker? mainIcon;
    public MapIcon? icon;

    // the colliders of the driven vehicle inside the zone; the vehicle counts as in while any is
    readonly HashSet<Collider> inside = new();
    // this zone put the player into waiting, so leaving may take it back
    bool setWait;

    GasStationManager? Manager => GasStationManager.Instance;

    protected override void OnStart()
    {
        var sprite = Game?.minimap?.gameIcons?.gasStation.mapIcon;
        if (sprite != null) mainIcon?.SetSprite(sprite);
    }

    protected override void OnLateFrame()
    {
        if (mainIcon != null) Game?.FollowPlayer(mainIcon.Transform);
    }

    protected override void OnTriggerStay(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Vehicle) && contact.OtherOwner.Tag != Tags.Vehicle) return;
        var gm = Game;
        var car = gm?.car;
        if (car == null || !car.inUse || gm!.player == null) return;
        // only the driven vehicle counts: an empty car pushed into the zone is not at the pumps
        if (contact.OtherComponent<CarSystem>() != car) return;
        inside.Add(contact.Other);
        var m = Manager;
        if (m != null) m.stationTrigger = this;
        mainIcon?.SceneObject.SetActive(false);
        if (gm.player.action == Player.Action.None)
        {
            gm.player.action = Player.Action.Wait;
            setWait = true;
        }
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (!inside.Remove(contact.Other) || inside.Count > 0) return;
        Leave();
    }

    protected override void OnEnable() => mainIcon?.SceneObject.SetActive(true);

    // the marker stands beside the zone, not in it: a hidden station hides its marker as well
    protected override void OnDisable()
    {
        inside.Clear();
        Leave();
        mainIcon?.SceneObject.SetActive(false);
    }

    void Leave()
    {
        var m = Manager;
        if (m != null && m.stationTrigger == this) m.stationTrigger = null;
        mainIcon?.SceneObject.SetActive(true);
        var player = Game?.player;
        if (setWait && player != null && player.action == Player.Action.Wait) player.action = Player.Action.None;
        setWait = false;
    }

    /// <summary>The refill dialog was answered: the player stays waiting at the pumps only while this zone holds them.</summary>
    public bool HoldsPlayer => setWait;

    /// <summary>The manager releases the player: leaving the zone has nothing more to undo.</summary>
    public void Released() => setWait = false;
}
