using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The icon set of the map, the minimap, the notices and the results: a pair of sprites per kind of place, plus
/// the single money and lost-network sprites.</summary>
public sealed class GameIcons
{
    /// <summary>One kind's small-map and big-map sprites.</summary>
    public sealed class Icons
    {
        public Sprite? minimapIcon, mapIcon;
    }

    public Icons gasStation = new(), tuningGarage = new(), characterManagement = new(), sleep = new(), garage = new(), house = new(),
        houseRented = new(), houseNotOwned = new(), gpsTarget = new(), race = new(), dragRace = new(), timeAttack = new(), rally = new(),
        offRoadRace = new(), drifting = new(), job = new(), newEvent = new(), stars1 = new(), stars2 = new(), stars3 = new(), homeOwned = new(),
        playerIcon = new(), checkpoint = new(), utilityGarageOwned = new(), utilityGarageNotOwned = new(), courierJob = new(),
        aggregateJob = new(), woodJob = new(), fuelJob = new(), towJob = new(), resuplyJob = new(), recycleJob = new();

    public Sprite? money, noInternet;
}
