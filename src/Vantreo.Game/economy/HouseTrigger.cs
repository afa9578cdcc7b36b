using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A house's zone: standing in it on foot offers the house screen. It holds the house's state (owned, the home, let
/// and since when the day's rent counts), the rent it earns and its sale value, and keeps its markers, badge, doors
/// and interior in step with that state. The house's name is its place object's name.
/// </summary>
public class HouseTrigger : GameComponent
{
    /// <summary>Share of the list price a sale pays.</summary>
    public const float SaleShare = 0.6f;

    public int price = 150000;
    /// <summary>Clock time (minutes after midnight) from which today's rent is counted.</summary>
    public float timeSinceIsRented;
    public bool owned;
    public bool home;
    public bool inUse;
    public bool rented;
    public MapIcon? icon;
    /// <summary>Interior objects, active only while the house is usable.</summary>
    public readonly List<SceneObject> triggers = new();
    public readonly List<DoorOpener> doorOpeners = new();
    /// <summary>The floating marker over the entrance.</summary>
    public PlaceMarker? mainIcon;
    /// <summary>The status badge beside the marker.</summary>
    public Billboard? score;
    public Transform? spawnPoint;

    /// <summary>The name shown on the house screen; the place object's name when none is set.</summary>
    public string displayName = "";

    public string HouseName => displayName.Length > 0 ? displayName : Transform.Parent?.SceneObject.Name ?? Name;

    /// <summary>Base rent per game day: 1000 for a free house up to 8000 at 500000 and above.</summary>
    public int RentPerDay => RentPerDayFor(price);

    public static int RentPerDayFor(int price) => (int)(1000f + 7000f * Math.Clamp(price / 500000f, 0f, 1f));

    /// <summary>Base rent earned so far today (0 unless owned and let).</summary>
    public float RentAccumulated => owned && rented ? RentFor(RentPerDay, timeSinceIsRented, Clock()) : 0f;

    /// <summary>The rent of a day's share from <paramref name="from"/> to <paramref name="to"/> (minutes after midnight).</summary>
    public static float RentFor(int rentPerDay, float from, float to) =>
        Math.Clamp((to - from) / GameTimeController.MinutesPerDay, 0f, 1f) * rentPerDay;

    /// <summary>What a sale pays, rounded to the nearest whole number, halves to even.</summary>
    public int SaleValue => (int)Math.Round(price * SaleShare, MidpointRounding.ToEven);

    float Clock() => Game?.gametime?.timeOfTheDay ?? 0f;

    protected override void OnLateFrame()
    {
        var gm = Game;
        if (mainIcon == null) return;
        var show = !inUse;
        if (mainIcon.SceneObject.ActiveSelf != show) mainIcon.SceneObject.SetActive(show);
        if (show) gm?.FollowPlayer(mainIcon.Transform);
    }

    // the marker stands beside the zone: a hidden house hides its marker as well (the next frame shows it again)
    protected override void OnDisable() => mainIcon?.SceneObject.SetActive(false);

    protected override void OnTriggerStay(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Player)) return;
        var gm = Game;
        if (gm?.player == null || gm.player.action != Player.Action.None) return;
        gm.houseTrigger = this;
        inUse = true;
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Player)) return;
        var gm = Game;
        if (gm?.player == null || gm.player.action == Player.Action.PropretyManagement) return;
        if (gm.houseTrigger != this) return;
        gm.houseTrigger = null;
        inUse = false;
    }

    /// <summary>Shows or hides the zone, then refreshes the house.</summary>
    public void Enable(bool b)
    {
        SceneObject.SetActive(b);
        CheckHouse();
    }

    /// <summary>Markers, badge and usability from the house's state; a let home stops being let.</summary>
    public void CheckHouse()
    {
        var icons = Game?.minimap?.gameIcons;
        var badge = icons == null ? null : home ? icons.homeOwned.mapIcon : rented ? icons.houseRented.mapIcon : null;
        if (icon != null)
        {
            icon.spriteStatus = badge;
            if (icons != null) icon.icon = owned ? icons.house.minimapIcon : icons.houseNotOwned.minimapIcon;
        }
        if (score != null)
        {
            score.Enabled = badge != null;
            if (badge != null) { score.Texture = badge.Texture; score.UvRect = badge.UvRect; }
        }
        if (icons != null) mainIcon?.SetSprite(owned ? icons.house.mapIcon : icons.houseNotOwned.mapIcon);
        if (home && rented && owned)
        {
            rented = false;
            timeSinceIsRented = 0f;
        }
        var usable = owned && !rented && SceneObject.ActiveSelf;
        foreach (var t in triggers) t.SetActive(usable);
        foreach (var d in doorOpeners) d.canOpen = usable;
    }

    /// <summary>Closes every door of the house.</summary>
    public void CloseDoors()
    {
        foreach (var d in doorOpeners) d.Close();
    }

    /// <summary>Midnight: the rent of the day just ended (from the letting's start to midnight), counted once; the next day counts from midnight.</summary>
    public float SettleDay()
    {
        if (!owned || !rented) return 0f;
        var rent = RentFor(RentPerDay, timeSinceIsRented, GameTimeController.MinutesPerDay);
        timeSinceIsRented = 0f;
        return rent;
    }
}
