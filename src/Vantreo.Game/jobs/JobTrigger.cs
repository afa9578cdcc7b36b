using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Where a job is offered: the player's current car entering it in the driver's seat selects the job and puts the
/// player in the waiting mode (the action button offers the job); leaving it before accepting lets the job go.
/// Above it float the kind's icon and the star state.
/// </summary>
public class JobTrigger : Component
{
    public JobSystem? jobSystem;
    /// <summary>Where the vehicle is put when the job starts.</summary>
    public Transform? spawnPoint;
    public Billboard? mainIcon, scoreIcon;
    public MapIcon? icon;

    /// <summary>Sprites of the kind icon and of the star states 0 to 3 (the icon set's map sprites).</summary>
    public Sprite? kindSprite;
    public readonly Sprite?[] starSprites = new Sprite?[4];

    protected override void OnEnable()
    {
        icon ??= GetComponent<MapIcon>();
        mainIcon?.SceneObject.SetActive(true);
        scoreIcon?.SceneObject.SetActive(true);
        SetStars();
    }

    // the marker stands beside the trigger: a hidden job hides its marker as well
    protected override void OnDisable()
    {
        mainIcon?.SceneObject.SetActive(false);
        scoreIcon?.SceneObject.SetActive(false);
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        var gm = Gm;
        if (gm?.player == null || jobSystem == null) return;
        if (!contact.OtherOwner.CompareTag(Tags.Vehicle)) return;
        if (gm.car == null || contact.OtherOwner != gm.car.SceneObject) return;
        if (gm.player.condition != Player.Status.InVehicle) return;
        gm.currentJobSystem = jobSystem;
        gm.player.action = Player.Action.Wait;
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        var gm = Gm;
        if (gm?.player == null || jobSystem == null || jobSystem.accepted) return;
        if (!contact.OtherOwner.CompareTag(Tags.Vehicle)) return;
        if (gm.currentJobSystem == jobSystem) gm.currentJobSystem = null;
        if (gm.player.action == Player.Action.Wait) gm.player.action = Player.Action.None;
    }

    /// <summary>Shows the kind's icon and the star state of the job.</summary>
    public void SetStars()
    {
        var stars = Math.Clamp(jobSystem?.stars ?? 0, 0, 3);
        var icons = Gm?.minimap?.gameIcons;
        var starSprite = JobKinds.StarsIcon(icons, stars)?.mapIcon ?? starSprites[stars];
        Show(scoreIcon, starSprite);
        var kind = JobKinds.Icon(icons, jobSystem?.activity ?? Activities.EventActivity.None);
        Show(mainIcon, kind?.mapIcon ?? kindSprite);
        if (icon != null)
        {
            icon.spriteStatus = JobKinds.StarsIcon(icons, stars)?.minimapIcon;
            if (kind?.minimapIcon != null) icon.icon = kind.minimapIcon;
        }
    }

    static void Show(Billboard? board, Sprite? sprite)
    {
        if (board == null || sprite == null) return;
        board.Texture = sprite.Texture;
        board.UvRect = sprite.UvRect;
    }

    GameManager? Gm
    {
        get
        {
            var gm = jobSystem?.GM ?? GameManager.Instance;
            return gm == null || gm.IsDestroyed ? null : gm;
        }
    }
}
