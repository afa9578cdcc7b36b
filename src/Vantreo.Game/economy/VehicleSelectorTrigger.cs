using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A store entrance: standing in it on foot, or driving into it, offers the vehicle store on the action button
/// (the game manager switches the player's action to vehicle management behind the loading screen). It sells and
/// takes only the vehicle classes of <see cref="classAllowed"/>. A collider leaving undoes only what the zone set,
/// and only when it is the one that set it: a parked car or a passer-by changes nothing.
/// </summary>
public class VehicleSelectorTrigger : GameComponent
{
    public Vehicle.ClassAllowed classAllowed = (Vehicle.ClassAllowed)255;
    /// <summary>Where the player stands while the store is open.</summary>
    public Transform? playerPoint;
    /// <summary>Where the shown vehicle stands; the entrance itself when none is set.</summary>
    public Transform? carPoint;
    /// <summary>The floating marker above the entrance.</summary>
    public PlaceMarker? mainIcon;
    public bool inUse;
    /// <summary>Big vehicles: the showroom camera stands further back.</summary>
    public bool longRangeCamera;
    /// <summary>The vehicle last seen in the zone.</summary>
    public CarSystem? cs;

    // what made this entrance the active one: the avatar on foot, or the car being driven
    object? activatedBy;
    // the colliders of that car inside the zone; it has left once none is
    readonly HashSet<Collider> inside = new();

    /// <summary>The display point of the store at this entrance.</summary>
    public Transform Location => carPoint ?? Transform;

    bool Tutorial => Game?.tutorialManager?.doTutorial ?? false;

    protected override void OnEnable() => mainIcon?.SceneObject.SetActive(true);

    // a hidden entrance hides its marker too (the store's own stands beside its zone)
    protected override void OnDisable()
    {
        mainIcon?.SceneObject.SetActive(false);
        var gm = Game;
        if (gm == null || gm.vehicleSelectorTrigger != this) return;
        // a property sold or a house let while the player stands here; inside the store the entrance stays
        if (gm.player?.action == Player.Action.VehicleManagement) return;
        Deactivate(gm);
    }

    protected override void OnLateFrame()
    {
        var gm = Game;
        if (cs != null && (cs.IsDestroyed || !cs.SceneObject.ActiveInHierarchy) && inUse && gm?.vehicleSelectorTrigger != this)
        {
            inUse = false;
            cs = null;
        }
        if (mainIcon == null) return;
        var show = !inUse;
        if (mainIcon.SceneObject.ActiveSelf != show) mainIcon.SceneObject.SetActive(show);
        if (show) gm?.FollowPlayer(mainIcon.Transform);
    }

    protected override void OnTriggerStay(TriggerContact contact)
    {
        var gm = Game;
        var player = gm?.player;
        if (player == null) return;
        if (contact.CompareTag(Tags.Player))
        {
            if (player.action != Player.Action.None || player.condition == Player.Status.InVehicle) return;
            Activate(gm!, player);
            return;
        }
        if (!contact.CompareTag(Tags.Vehicle) && contact.OtherOwner.Tag != Tags.Vehicle) return;
        var car = contact.OtherComponent<CarSystem>();
        if (car == null) return;
        cs = car;
        if (player.action == Player.Action.VehicleManagement)
        {
            // the shown vehicle stands in the zone while the store is open
            if (gm!.vehicleSelectorTrigger == null) Activate(gm, car);
            if (activatedBy == car) inside.Add(contact.Other);
            return;
        }
        if (!car.inUse || player.action != Player.Action.None) return;
        if (Tutorial)
        {
            // while the tutorial runs a driven vehicle does not open the store
            if (gm!.vehicleSelectorTrigger == this) Deactivate(gm);
            return;
        }
        Activate(gm!, car);
        if (activatedBy == car) inside.Add(contact.Other);
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (activatedBy == null) return;
        var gm = Game;
        if (gm?.player == null) return;
        object? leaving = contact.CompareTag(Tags.Player) ? gm.player
            : contact.CompareTag(Tags.Vehicle) || contact.OtherOwner.Tag == Tags.Vehicle ? contact.OtherComponent<CarSystem>()
            : null;
        if (leaving == null || leaving != activatedBy) return;
        // a car leaves through several colliders: it is out once none of them is inside
        if (leaving is CarSystem && (!inside.Remove(contact.Other) || inside.Count > 0)) return;
        if (gm.player.action == Player.Action.VehicleManagement) return;
        Deactivate(gm);
    }

    void Activate(GameManager gm, object by)
    {
        if (gm.vehicleSelectorTrigger != null && gm.vehicleSelectorTrigger != this && gm.vehicleSelectorTrigger.inUse) return;
        inUse = true;
        if (activatedBy != by) inside.Clear();
        activatedBy = by;
        gm.vehicleSelectorTrigger = this;
    }

    void Deactivate(GameManager gm)
    {
        inUse = false;
        activatedBy = null;
        inside.Clear();
        if (gm.vehicleSelectorTrigger == this) gm.vehicleSelectorTrigger = null;
    }
}
