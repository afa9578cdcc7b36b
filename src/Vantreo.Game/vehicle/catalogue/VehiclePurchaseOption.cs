namespace Vantreo.Game.Catalogue;

/// <summary>How the vehicle store hands a vehicle to the player.</summary>
public enum VehiclePurchaseOption
{
    /// <summary>Bought for its price.</summary>
    AvailableInShop = 1,
    /// <summary>Unlocked by watching one rewarded advertisement.</summary>
    FreeWithAD = 2,
    /// <summary>Taken for nothing; can never be sold.</summary>
    FreeToTake = 4,
}
