using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A property's zone: standing in it on foot (outside the tutorial) offers the property screen. It holds whether the
/// player owns the property; the property's own trigger objects (a store entrance, say) and doors work only while it
/// is owned. The property's name is its place object's name.
/// </summary>
public class PropertyTrigger : GameComponent
{
    public PlayerProperty property = new();
    public int price = 150000;
    public bool owned;
    /// <summary>Owned in every game, whatever the saved game says.</summary>
    public bool alwaysOwned;
    public int id;
    public bool inUse;
    public readonly List<SceneObject> triggers = new();
    public readonly List<DoorOpener> doorOpeners = new();
    public PlaceMarker? mainIcon;
    public Billboard? score;
    public MapIcon? icon;

    /// <summary>The name shown on the property screen; the place object's name when none is set.</summary>
    public string displayName = "";

    public string PropertyName => displayName.Length > 0 ? displayName : Transform.Parent?.SceneObject.Name ?? Name;

    bool Tutorial => Game?.tutorialManager?.doTutorial ?? false;

    protected override void OnLateFrame()
    {
        if (mainIcon == null) return;
        var show = !Tutorial && !inUse;
        if (mainIcon.SceneObject.ActiveSelf != show) mainIcon.SceneObject.SetActive(show);
        if (show) Game?.FollowPlayer(mainIcon.Transform);
    }

    // the marker stands beside the zone: a hidden property hides its marker as well
    protected override void OnDisable() => mainIcon?.SceneObject.SetActive(false);

    protected override void OnTriggerStay(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Player) || Tutorial) return;
        var gm = Game;
        if (gm?.player == null || gm.player.action != Player.Action.None) return;
        gm.propertyTrigger = this;
        inUse = true;
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Player)) return;
        var gm = Game;
        if (gm?.player == null || gm.player.action == Player.Action.PropretyManagement) return;
        if (gm.propertyTrigger != this) return;
        gm.propertyTrigger = null;
        inUse = false;
    }

    public void Enable(bool b)
    {
        SceneObject.SetActive(b);
        if (b)
        {
            foreach (var t in triggers) t.SetActive(owned);
            foreach (var d in doorOpeners) d.canOpen = owned;
            mainIcon?.SceneObject.SetActive(true);
            return;
        }
        foreach (var t in triggers) t.SetActive(false);
        foreach (var d in doorOpeners) d.canOpen = false;
        var gm = Game;
        if (gm != null && gm.propertyTrigger == this) gm.propertyTrigger = null;
    }

    /// <summary>Services, doors and markers from the ownership.</summary>
    public void CheckProperty()
    {
        if (icon != null) icon.spriteStatus = null;
        if (score != null) score.Enabled = false;
        foreach (var t in triggers) t.SetActive(owned);
        foreach (var d in doorOpeners) d.canOpen = owned;
        var icons = Game?.minimap?.gameIcons;
        if (icons == null) return;
        if (icon != null) icon.icon = owned ? icons.utilityGarageOwned.minimapIcon : icons.utilityGarageNotOwned.minimapIcon;
        mainIcon?.SetSprite(owned ? icons.utilityGarageOwned.mapIcon : icons.utilityGarageNotOwned.mapIcon);
    }
}
