using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A tuning-garage entrance: the driven car standing in it offers the garage on the action button. Leaving only
/// undoes what the zone itself set, so a car rolling out while the player is inside changes nothing else.
/// </summary>
public class GarageTrigger : GameComponent
{
    public PlaceMarker? mainIcon;

    protected override void OnFrame()
    {
        if (mainIcon == null || !mainIcon.SceneObject.ActiveSelf) return;
        Game?.FollowPlayer(mainIcon.Transform);
    }

    protected override void OnTriggerStay(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Vehicle) && contact.OtherOwner.Tag != Tags.Vehicle) return;
        var gm = Game;
        var car = gm?.car;
        if (gm?.player == null || car == null || !car.inUse || gm.player.action != Player.Action.None) return;
        if (contact.OtherComponent<CarSystem>() != car) return;
        gm.garageTrigger = this;
        mainIcon?.SceneObject.SetActive(false);
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Vehicle) && contact.OtherOwner.Tag != Tags.Vehicle) return;
        var gm = Game;
        if (gm == null || gm.garageTrigger != this) return;
        var car = contact.OtherComponent<CarSystem>();
        if (car != null && car != gm.car) return;
        if (gm.player?.action == Player.Action.TuningGarage) return;
        gm.garageTrigger = null;
        mainIcon?.SceneObject.SetActive(true);
    }

    protected override void OnEnable() => mainIcon?.SceneObject.SetActive(true);

    // a zone hidden with the car still in it gets no exit call: it must not go on offering the garage from afar;
    // its marker stands beside it and goes with it
    protected override void OnDisable()
    {
        mainIcon?.SceneObject.SetActive(false);
        var gm = Game;
        if (gm == null || gm.garageTrigger != this || gm.player?.action == Player.Action.TuningGarage) return;
        gm.garageTrigger = null;
    }
}
