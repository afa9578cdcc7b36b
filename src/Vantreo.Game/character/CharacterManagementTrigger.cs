using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A wardrobe spot or a bed. While the player stands in it the game's current wardrobe trigger is this spot (a bed
/// only at night); leaving or a bed turning day clears it, but only when this spot is the one that set it, so a
/// bed overlapping a wardrobe cannot take the wardrobe away.
/// </summary>
public class CharacterManagementTrigger : GameComponent
{
    public bool inUse;
    public bool sleepTrigger;

    protected override void OnTriggerStay(TriggerContact contact)
    {
        if (contact.CompareTag(Tags.Player)) Stay();
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (contact.CompareTag(Tags.Player)) Leave();
    }

    protected override void OnDisable()
    {
        var gm = Game;
        if (gm != null && gm.characterManagementTrigger == this) gm.characterManagementTrigger = null;
        inUse = false;
    }

    /// <summary>The player is inside the zone.</summary>
    public void Stay()
    {
        var gm = Game;
        var p = gm?.player;
        // never during the tutorial (nor before the loaded game has shown whether it runs)
        if (gm == null || p == null || (gm.tutorialManager?.RunningOrPending ?? false)) return;
        if (p.action is not (Player.Action.None or Player.Action.CharacterManagement)) return;
        inUse = true;
        if (!sleepTrigger || (gm.gametime?.IsNight ?? false)) gm.characterManagementTrigger = this;
        else if (gm.characterManagementTrigger == this) gm.characterManagementTrigger = null;
    }

    /// <summary>The player left the zone.</summary>
    public void Leave()
    {
        var gm = Game;
        inUse = false;
        if (gm?.player == null || gm.player.action != Player.Action.None) return;
        if (gm.characterManagementTrigger == this) gm.characterManagementTrigger = null;
    }
}
