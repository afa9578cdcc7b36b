/*
 * Shows the property the player stands at and carries out its purchase. Opening the screen runs
 * UpdatePanel, which fetches the current discount, keeps it in two fields and fills the texts and
 * the buy button from it. BuyProperty closes the screen and asks in the notification dialog. Buy
 * then checks ownership and balance once more, takes the money and opens the screen again. The
 * property comes from the game's propertyTrigger, which PropertyTrigger sets and clears.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The property screen: what the property is, its price and the buy button, confirmed in the "Property" dialog.</summary>
public class PropertyManager : MenuPanel
{
    public const string DialogTitle = "Property";
    public const string DiscountType = "Utility garage";

    public UiText? title, description;
    public KestButton? buy, close;
    /// <summary>
    /// Signed percent from the last UpdatePanel, where a negative value lowers the price; discount
    /// holds its size as a fraction, so -20 gives 0.2. The buying methods reuse these values
    /// without fetching them again.
    /// </summary>
    public float propertyDiscount;
    public float discount;

    PropertyTrigger? Property => Game?.propertyTrigger;

    // the screen is rebuilt each time it opens
    protected override void OnOpened() => UpdatePanel();

    public static string KindText(PlayerProperty.Type type) => type switch
    {
        PlayerProperty.Type.UtilityGarage => "Utility Garage, the heart of your specialized vehicle storage! \nThis versatile and secure facility has been meticulously designed to house a wide range of special vehicles, with a focus on accommodating heavy-duty trucks and other unique machines.",
        PlayerProperty.Type.TuningGarage => "TUNING GARAGE",
        PlayerProperty.Type.GasStation or PlayerProperty.Type.CarWash => "UTILITY GARAGE",
        _ => "",
    };

    /// <summary>
    /// With a price of 150000 and -20 the old price is struck through and 120000 follows with the
    /// percentage. Zero or a positive discount shows the plain price.
    /// </summary>
    public static string PriceText(int price, float propertyDiscount)
    {
        var discount = MathF.Abs(propertyDiscount) / 100f;
        return propertyDiscount < 0f
            ? "<color=red><sprite name=money><s>" + UiUtilities.ConvertToUnit(price) + "</s></color> <sprite name=money>" + UiUtilities.ConvertToUnit((1f - discount) * price) + "(" + UiUtilities.GetPercent(propertyDiscount) + ")"
            : "<sprite name=money> " + UiUtilities.ConvertToUnit(price);
    }

    public static string Description(PlayerProperty.Type type, bool owned, int price, float propertyDiscount) =>
        string.Format("<size=25>{0} {1} \n\n <color=red>Tax: <sprite name=money>{2}/ in game day.", KindText(type), owned ? "" : "\n\nPrice" + PriceText(price, propertyDiscount), 0);

    void UpdatePanel()
    {
        var p = Property;
        var gm = Game;
        if (p == null || gm == null) return;
        if (title != null) title.Text = "<size=50><color=#DD0031>PROPERTY</color>\n<i><b><size=100>" + p.PropertyName.ToUpperInvariant();
        propertyDiscount = gm.gameEventsManager.GetPropertyDiscount(DiscountType);
        discount = MathF.Abs(propertyDiscount) / 100f;
        if (description != null) description.Text = Description(p.property.type, p.owned, p.price, propertyDiscount);
        if (buy != null)
        {
            buy.SceneObject.SetActive(!p.owned);
            var cost = HouseManager.PriceFor(p.price, propertyDiscount);
            // A balance equal to the cost is enough; without a player the button stays disabled.
            buy.State = gm.player != null && cost <= gm.player.GetPlayerMoneyAmount() ? KestButtonState.Normal : KestButtonState.Disabled;
        }
    }

    public void BuyProperty()
    {
        var p = Property;
        if (p == null) return;
        UiUtilities.Instance?.PlaySound("Click");
        Close();
        // This amount is only for the question's text; Buy works out what is charged through
        // HouseManager.PriceFor.
        var price = propertyDiscount < 0f ? (1f - discount) * p.price : p.price;
        var priceText = propertyDiscount < 0f ? "<sprite name=money>" + UiUtilities.ConvertToUnit(price) : "<sprite name=money> " + UiUtilities.ConvertToUnit(price);
        var d = Game?.uIManager?.notificationDialog;
        // With no dialog to ask in, the purchase goes straight on. Otherwise "No" runs Open, which
        // brings back the screen closed above.
        if (d == null) Buy();
        else d.AddNotification(null, DialogTitle, "Do you want to buy this property for <color=red>" + priceText + "</color>?", "Buy", "No", Buy, Open);
    }

    public void Buy()
    {
        var p = Property;
        var gm = Game;
        if (p == null || gm?.player == null) return;
        var price = HouseManager.PriceFor(p.price, propertyDiscount);
        // asked again at the confirm: the balance may have fallen while the dialog waited
        if (p.owned || gm.player.GetPlayerMoneyAmount() < price) { Open(); return; }
        // Ownership and money change before SaveGame, so saving comes after both. CheckProperty
        // also needs owned set first, as it switches triggers, doors and icons by it.
        p.owned = true;
        gm.player.SubtractMoney(price);
        gm.uIManager?.MoneyNotification(-price, "Property purchase.");
        gm.progressManager?.SaveGame();
        p.CheckProperty();
        gm.minimap?.GetActiveIcons();
        Open();
    }

    public void ClosePanel() => Game?.TogglePropertyManagement();
}
