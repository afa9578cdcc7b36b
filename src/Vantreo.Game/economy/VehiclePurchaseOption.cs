namespace Vantreo.Game;

/// <summary>How the store hands a vehicle over.</summary>
public enum VehiclePurchaseOption
{
    /// <summary>Bought for its price, less the running event's discount.</summary>
    AvailableInShop = 1,
    /// <summary>Unlocked by watching one rewarded advertisement.</summary>
    FreeWithAD = 2,
    /// <summary>Taken for nothing; such a vehicle can never be sold.</summary>
    FreeToTake = 4,
}
