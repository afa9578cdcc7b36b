using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Where a race event is offered: the player's car entering it in the driver's seat selects the event and puts the
/// player in the waiting mode; leaving it before joining lets the event go. Above it float the kind and the stars.
/// </summary>
public class RaceEventTrigger : Component
{
    public RaceEvent? race;
    public Billboard? mainIcon, scoreIcon;
    /// <summary>The event was joined.</summary>
    public bool accepted;
    public MapIcon? icon;

    protected override void OnCreate() => accepted = false;

    protected override void OnEnable()
    {
        mainIcon?.SceneObject.SetActive(true);
        SetStars();
    }

    // the marker stands beside the trigger: a hidden event hides its marker as well
    protected override void OnDisable() => mainIcon?.SceneObject.SetActive(false);

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        var gm = GameManager.Instance;
        if (gm?.player == null || gm.car == null || race == null) return;
        if (!contact.OtherOwner.CompareTag(Tags.Vehicle)) return;
        if (gm.player.condition != Player.Status.InVehicle) return;
        gm.currentRaceEvent = race;
        gm.player.action = Player.Action.Wait;
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        var gm = GameManager.Instance;
        if (gm?.player == null || accepted || race == null) return;
        if (!contact.OtherOwner.CompareTag(Tags.Vehicle)) return;
        if (gm.currentRaceEvent == race) gm.currentRaceEvent = null;
        if (gm.player.action == Player.Action.Wait) gm.player.action = Player.Action.None;
    }

    /// <summary>Shows the event's star state and its kind (an off-road event keeps its own kind icon).</summary>
    public void SetStars()
    {
        var icons = GameManager.Instance?.minimap?.gameIcons;
        if (icons == null || race == null) return;
        Show(scoreIcon, JobKinds.StarsIcon(icons, race.stars)?.mapIcon);
        var kind = race.activity switch
        {
            Activities.EventActivity.Race => icons.race,
            Activities.EventActivity.DragRace => icons.dragRace,
            Activities.EventActivity.TimeAttack => icons.timeAttack,
            Activities.EventActivity.Rally => icons.rally,
            Activities.EventActivity.Drifting => icons.drifting,
            _ => null,
        };
        Show(mainIcon, kind?.mapIcon);
    }

    static void Show(Billboard? board, Sprite? sprite)
    {
        if (board == null || sprite == null) return;
        board.Texture = sprite.Texture;
        board.UvRect = sprite.UvRect;
    }
}
