using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// One spot where a bonus box can appear: the model of each kind (shown only for the kind spawned), its minimap
/// marker, and the reward paid once when the player on foot walks into it.
/// </summary>
public class BonusBox : GameComponent
{
    /// <summary>How fast a shown box turns, degrees per second.</summary>
    public const float SpinSpeed = 45f;

    public BonusBoxDropType type;
    public readonly List<Drop> drops = new();
    public MapIcon? minimapIcon;
    public Drop? currentDrop;
    public bool active;
    public BonusBoxesManager? manager;
    /// <summary>What turns while the box is shown (the models' holder).</summary>
    public Transform? spinner;

    float angle;

    /// <summary>Shows the model of <paramref name="dropType"/> and its minimap marker.</summary>
    public void Spawn(BonusBoxDropType dropType)
    {
        type = dropType;
        currentDrop = null;
        foreach (var d in drops)
        {
            var match = d.type == dropType;
            d.go?.SetActive(match);
            if (match) currentDrop = d;
        }
        if (minimapIcon != null)
        {
            minimapIcon.icon = currentDrop?.icon;
            minimapIcon.spriteStatus = null;
        }
        ShowIcon(true);
        active = true;
    }

    /// <summary>Shows or hides the box's minimap marker (the minimap picks the change up at its next refresh).</summary>
    public void ShowIcon(bool show)
    {
        var marker = minimapIcon?.reference;
        if (marker != null && marker.ActiveSelf != show) marker.SetActive(show);
    }

    /// <summary>Whether the minimap marker is up.</summary>
    public bool IconShown => minimapIcon?.reference?.ActiveSelf ?? false;

    public void Despawn()
    {
        foreach (var d in drops) d.go?.SetActive(false);
        ShowIcon(false);
        active = false;
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (contact.CompareTag(Tags.Player)) Collect();
    }

    /// <summary>The player reached the box: pays its drop once and starts the wait for the next box.</summary>
    public void Collect()
    {
        if (!active || currentDrop == null) return;
        var drop = currentDrop;
        var gm = Game;
        UiUtilities.Instance?.PlaySound("Chest");
        var amount = (int)MathF.Floor(2f * drop.reward);
        gm?.player?.AddMoney(amount);
        gm?.uIManager?.MoneyNotification(amount, drop.name + " content.");
        manager?.Collected();
        Despawn();
        gm?.minimap?.GetActiveIcons();
    }

    protected override void OnFrame()
    {
        if (!active || spinner == null) return;
        angle = (angle + SpinSpeed * Time.DeltaTime) % 360f;
        spinner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}
