using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game;

/// <summary>One vehicle's button in the store's row: its icon, the selection look, and a badge for vehicles
/// unlocked by an advertisement (not on the own-vehicles tab).</summary>
public class UpgradeGarageItem : Component
{
    public UiImage? icon;
    public int ID;
    public KestButton? selectButton;
    public Action<int>? OnClick;
    public bool showOwned;
    public UiImage? background;
    /// <summary>The badge of vehicles unlocked by an advertisement.</summary>
    public Sprite? free;

    VehiclePurchaseOption purchaseOption;

    public VehiclePurchaseOption PurchaseOption
    {
        get => purchaseOption;
        set
        {
            purchaseOption = value;
            if (background == null) return;
            background.Sprite = value == VehiclePurchaseOption.FreeWithAD && !showOwned ? free : null;
            background.Enabled = background.Sprite != null;
        }
    }

    public void SetIcon(Texture? texture)
    {
        if (icon == null) return;
        icon.Sprite = texture != null ? Sprite.FromTexture(texture) : null;
        icon.Enabled = icon.Sprite != null;
    }

    /// <summary>The button's press: shows this item's vehicle.</summary>
    public void Show() => OnClick?.Invoke(ID);
}
