/*
 * Turns the house the player stands at into texts and buttons, and carries out what those buttons
 * ask. UpdatePanel reads the house's state, fills the texts and decides which buttons show.
 * Buying, selling, letting and ending a letting take two steps: one method closes the screen and
 * asks, the other acts on the answer and checks the state again, because time passes in between.
 * Changes set the house's flags first and then call CheckHouse, which derives badge, doors and
 * interior from them.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The house screen for the house the player stands at: its value and rent, and buying, selling, moving home,
/// letting and ending the letting, each confirmed in the "House" dialog and saved at once. A player with a single
/// house can neither sell it, let it nor move home: those buttons only show from the second house on.
/// </summary>
public class HouseManager : MenuPanel
{
    public const string DialogTitle = "House";
    public const string DiscountType = "House";

    public UiText? title, description;
    public KestButton? buy, sell, setHome, rentHome, unRentHome, close;
    public string _rentPerDay = "", _rentAccumulated = "", _rent = "";
    /// <summary>
    /// Percentage stored by the last UpdatePanel, below zero for a price cut. Question and purchase
    /// both use it, so an event that ends while the dialog waits does not by itself change the
    /// price.
    /// </summary>
    public float propertyDiscount;
    public float discount;

    /// <summary>
    /// Looked up afresh on each use and null when no house zone is active, so methods copy it to a
    /// local and test it, also after a dialog.
    /// </summary>
    HouseTrigger? House => Game?.houseTrigger;
    bool Tutorial => Game?.tutorialManager?.doTutorial ?? false;

    // the screen is rebuilt each time it opens
    protected override void OnOpened() => UpdatePanel();

    /// <summary>Rebuilds the screen.</summary>
    public void Refresh() => UpdatePanel();

    /// <summary>Houses the player owns, in the registry's order.</summary>
    int OwnedCount()
    {
        var n = 0;
        foreach (var h in Game?.gameJobs?.houses ?? []) if (h.owned) n++;
        return n;
    }

    public static string RentText(bool rented, string rentPerDay, string rentAccumulated) => rented
        ? "This house is rented, it will generate a total of " + rentPerDay + " today\n The amount of money collected so far is " + rentAccumulated + ".\n\n <color=red>You cannot use this house while is rented."
        : "If you own more than one house and this house isn't your current home, you can rent this house for " + rentPerDay + "/ in game day.\n\nWhen the house is rented, you cannot sell or use it. You will receive the money at the end of the day or upon stopping the rent.";

    /// <summary>
    /// An owned house shows what a sale pays, any other the price to buy it. At 150000, before
    /// formatting, an owned house gives 90000, a discount of -20 strikes out 150000 and gives
    /// 120000, and zero or a positive discount gives the plain 150000.
    /// </summary>
    public static string ValueText(bool owned, int price, float propertyDiscount)
    {
        if (owned) return UiUtilities.ConvertToUnit(price * HouseTrigger.SaleShare);
        var discount = MathF.Abs(propertyDiscount) / 100f;
        if (propertyDiscount < 0f)
            return "<sprite name=money><color=red><s>(" + UiUtilities.ConvertToUnit(price) + ")</s></color> " + UiUtilities.ConvertToUnit((1f - discount) * price) + UiUtilities.GetPercent(propertyDiscount);
        return "<sprite name=money>" + UiUtilities.ConvertToUnit(price);
    }

    public static string Description(string value, string rent) =>
        string.Format("<size=25><color=#DD0031>Property value: </color>{0}\n\n{1}\n\n<color=red>Tax: <sprite name=money>{2}/ in game day.", value, rent, 0);

    public static string Title(string houseName) => "<size=50><color=#DD0031>PROPERTY</color>\n<i><size=100>" + houseName;

    /// <summary>The price to pay: discounted during a house event, rounded to the nearest whole number, halves to even.</summary>
    public static int PriceFor(int price, float propertyDiscount) =>
        (int)Math.Round(propertyDiscount < 0f ? (1f - MathF.Abs(propertyDiscount) / 100f) * price : price, MidpointRounding.ToEven);

    void UpdatePanel()
    {
        var house = House;
        if (house == null) return;
        var owned = OwnedCount();
        _rentPerDay = UiUtilities.GetRewardText(house.RentPerDay);
        _rentAccumulated = UiUtilities.GetRewardText(house.RentAccumulated);
        _rent = RentText(house.rented, _rentPerDay, _rentAccumulated);
        propertyDiscount = Game?.gameEventsManager.GetPropertyDiscount(DiscountType) ?? 0f;
        discount = MathF.Abs(propertyDiscount) / 100f;
        if (description != null) description.Text = Description(ValueText(house.owned, house.price, propertyDiscount), _rent);
        if (title != null) title.Text = Title(house.HouseName);
        if (buy != null)
        {
            if (buy.State != KestButtonState.Normal) buy.State = KestButtonState.Normal;
            buy.SceneObject.SetActive(!house.owned);
        }
        // Two owned houses including this one, so that a sale leaves another to take over as home.
        var more = house.owned && owned >= 2;
        var tutorial = Tutorial;
        // Letting stays possible in the tutorial, while selling, ending a letting, moving home and
        // closing are hidden.
        sell?.SceneObject.SetActive(more && !house.rented && !tutorial);
        rentHome?.SceneObject.SetActive(more && !house.home && !house.rented);
        unRentHome?.SceneObject.SetActive(more && house.rented && !tutorial);
        setHome?.SceneObject.SetActive(more && !house.home && !house.rented && !tutorial);
        close?.SceneObject.SetActive(!tutorial);
    }

    NotificationDialog? Dialog => Game?.uIManager?.notificationDialog;

    /// <summary>
    /// Runs onConfirm on the confirming answer, while "No" reopens the screen. The tutorial gets no
    /// "No" button, and without a dialog the action runs at once, unasked.
    /// </summary>
    void Ask(string text, string confirm, Action onConfirm)
    {
        var d = Dialog;
        if (d == null) { onConfirm(); return; }
        if (Tutorial) d.AddNotification(DialogTitle, text, confirm, onConfirm);
        else d.AddNotification(DialogTitle, text, confirm, "No", onConfirm, Open);
    }

    public void BuyHouse()
    {
        var house = House;
        if (house == null) return;
        UiUtilities.Instance?.PlaySound("Click");
        Close();
        var price = propertyDiscount < 0f ? (1f - discount) * house.price : house.price;
        Ask("Do you want to buy this house for <color=red><sprite name=money>" + UiUtilities.ConvertToUnit(price) + "</color>?", "Buy", Buy);
    }

    public void Buy()
    {
        var house = House;
        var gm = Game;
        if (house == null || gm?.player == null) return;
        var price = PriceFor(house.price, propertyDiscount);
        // the balance is asked again now: it may have fallen while the dialog waited
        if (house.owned || gm.player.GetPlayerMoneyAmount() < price) { Open(); return; }
        house.owned = true;
        gm.player.SubtractMoney(price);
        gm.uIManager?.MoneyNotification(-price, "Property purchase.");
        gm.progressManager?.SaveGame();
        house.CheckHouse();
        gm.minimap?.GetActiveIcons();
        Open();
    }

    public void SellHouse()
    {
        var house = House;
        if (house == null) return;
        UiUtilities.Instance?.PlaySound("Click");
        Close();
        var d = Dialog;
        var text = "Do you want to sell this house for <sprite name=money>" + UiUtilities.ConvertToUnit(house.price * HouseTrigger.SaleShare) + "</color>?";
        if (d == null) Sell();
        else d.AddNotification(DialogTitle, text, "Sell", "No", Sell, Open);
    }

    public void Sell()
    {
        var house = House;
        var gm = Game;
        if (house == null || gm?.player == null || !house.owned) return;
        house.owned = false;
        if (house.home)
        {
            house.home = false;
            // The home passes to the first other owned house in the registry's order; if there is
            // none, no house is home.
            foreach (var other in gm.gameJobs?.houses ?? [])
            {
                if (other == house || !other.owned) continue;
                // a let house that becomes the home stops being let: its rent so far is paid first
                if (other.rented) PayRentSoFar(other);
                // Any rent must be settled by now: CheckHouse ends the letting of an owned home
                // and zeroes its start time without paying.
                other.home = true;
                other.CheckHouse();
                break;
            }
        }
        house.rented = false;
        house.CloseDoors();
        house.CheckHouse();
        var value = house.SaleValue;
        gm.player.AddMoney(value);
        gm.uIManager?.MoneyNotification(value, "Property sold.");
        gm.progressManager?.SaveGame();
        gm.minimap?.GetActiveIcons();
        // The house is no longer the player's, so a sale leaves the screen instead of reopening it
        // as buying and letting do.
        ClosePanel();
    }

    /// <summary>
    /// Ends a letting and pays twice its base rent so far; a zero amount is neither paid nor
    /// announced.
    /// </summary>
    void PayRentSoFar(HouseTrigger house)
    {
        var gm = Game;
        // Read before rented is cleared, since RentAccumulated is 0 for a house that is not let. A
        // price of 150000 earns 3100 a day, so half a day gives 1550 and pays 3100.
        var amount = (int)Math.Round(2f * house.RentAccumulated, MidpointRounding.ToEven);
        house.rented = false;
        house.timeSinceIsRented = 0f;
        if (amount <= 0 || gm?.player == null) return;
        gm.player.AddMoney(amount);
        gm.uIManager?.MoneyNotification(amount, "Rent.");
    }

    /// <summary>
    /// Acts at once, without a question. A let house is refused, because CheckHouse would end its
    /// letting unpaid once it became the home.
    /// </summary>
    public void SetHome()
    {
        var house = House;
        var gm = Game;
        if (house == null || gm == null || !house.owned || house.rented) return;
        UiUtilities.Instance?.PlaySound("Click");
        foreach (var h in gm.gameJobs?.houses ?? [])
        {
            // Cleared on all houses first, so that a single one holds the flag afterwards and the
            // old home loses its badge.
            h.home = false;
            h.CheckHouse();
        }
        house.home = true;
        house.CheckHouse();
        gm.progressManager?.SaveGame();
        UpdatePanel();
    }

    public void RentHouse()
    {
        var house = House;
        if (house == null) return;
        UiUtilities.Instance?.PlaySound("Click");
        Close();
        Ask("Do you want to rent this house for " + _rentPerDay + "</color>/day?\n You won't be able to use or sell the house while it's rented.", "Yes", Rent);
    }

    public void Rent()
    {
        var house = House;
        var gm = Game;
        // The home is refused because CheckHouse would undo its letting straight away.
        if (house == null || gm == null || !house.owned || house.home || house.rented) { Open(); return; }
        house.rented = true;
        // Rent counts from this clock time, so letting at midday earns half a day's rent by
        // midnight, when SettleDay moves the start to zero.
        house.timeSinceIsRented = gm.gametime?.timeOfTheDay ?? 0f;
        gm.progressManager?.SaveGame();
        house.CheckHouse();
        gm.minimap?.GetActiveIcons();
        Open();
    }

    public void UnRentHouse()
    {
        var house = House;
        if (house == null) return;
        UiUtilities.Instance?.PlaySound("Click");
        Close();
        var d = Dialog;
        // the rent grew while the screen stood open: the question names what the answer pays
        _rentAccumulated = UiUtilities.GetRewardText(house.RentAccumulated);
        var text = "Do you want to stop renting this house and collect the accumulated money " + _rentAccumulated + "</color>?";
        if (d == null) UnRent();
        else d.AddNotification(DialogTitle, text, "Yes", "No", UnRent, Open);
    }

    public void UnRent()
    {
        var house = House;
        var gm = Game;
        if (house == null || gm?.player == null || !house.rented) { Open(); return; }
        // Must come before rented is cleared, or the amount would be 0. It covers the time since
        // the letting began or since the last SettleDay, whichever is later.
        var amount = (int)Math.Round(2f * house.RentAccumulated, MidpointRounding.ToEven);
        gm.player.AddMoney(amount);
        house.rented = false;
        gm.uIManager?.MoneyNotification(amount, "Rent.");
        house.timeSinceIsRented = 0f;
        gm.progressManager?.SaveGame();
        house.CheckHouse();
        gm.minimap?.GetActiveIcons();
        Open();
    }

    /// <summary>
    /// Goes through the game's own toggle, unlike the Close that only makes way for a dialog.
    /// </summary>
    public void ClosePanel() => Game?.ToggleHouseManagement();
}
