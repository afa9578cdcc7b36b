/*
 * Copies a player vehicle's state between its CarSystem and a SaveData record. CaptureState writes
 * a full record only for an owned vehicle and the fixed NotOwnedRecord otherwise. RestoreState
 * limits each stored number before assigning it and picks the paint by ownership, while LoadBasic
 * gives new-game values that depend on this component's owned flag. Both only set fields on the
 * CarSystem, and return early when there is none.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Saves a vehicle the player can own: ownership, upgrade levels, wheels, fuel, nitrous and paint. The restored levels
/// and paint reach the physics and the body the next time the vehicle is set up, not here.
/// </summary>
public sealed partial class VehicleInfo : Component, ISaveable
{
    public CarSystem? carSystem;

    /// <summary>Set on the one vehicle a new game starts with.</summary>
    public bool owned;

    protected override void OnCreate()
    {
        if (carSystem == null) GetResources();
    }

    public void GetResources()
    {
        carSystem = GetComponent<CarSystem>();
        if (carSystem == null) Log.Warning("Resources can't be retrived" + Name);
    }

    /// <summary>
    /// Needs carSystem to be set. Fuel and nitrous lose their fraction, so 12.9 is stored as 12,
    /// and a missing tank or bottle is stored as 0.
    /// </summary>
    public object CaptureState()
    {
        var c = carSystem!;
        // Upgrades and paint of a vehicle that is not owned are not kept: its record has level 0
        // throughout and 30 fuel.
        if (!c.owned) return NotOwnedRecord();
        return new SaveData
        {
            owned = true,
            engine = c.engineUpgrade,
            intake = c.turboUpgrade,
            gearbox = c.transmissionUpgrade,
            brakes = c.brakesUpgrade,
            suspension = c.suspensionUpgrade,
            handling = c.handlingUpgrade,
            downforce = c.downforceUpgrade,
            wheels = c.installedWheels,
            fuel = (int)MathF.Truncate(c.fuel?.amount ?? 0f),
            nos = c.nosUpgrade,
            nosAmount = (int)MathF.Truncate(c.nos?.charge ?? 0f),
            drift = c.driftUpgrade,
            b1Red = c.mainColor.R, b1Green = c.mainColor.G, b1Blue = c.mainColor.B,
            b2Red = c.secondColor.R, b2Green = c.secondColor.G, b2Blue = c.secondColor.B,
            b3Red = c.thirdColor.R, b3Green = c.thirdColor.G, b3Blue = c.thirdColor.B,
            gRed = c.glassColor.R, gGreen = c.glassColor.G, gBlue = c.glassColor.B,
            wRed = c.wheelsColor.R, wGreen = c.wheelsColor.G, wBlue = c.wheelsColor.B,
        };
    }

    public void RestoreState(object state)
    {
        var s = (SaveData)state;
        var c = carSystem;
        if (c == null) return;
        // Levels are held within 0 to 3, so a stored 7 becomes 3 and a negative one 0.
        c.engineUpgrade = RestoredLevel(s.engine);
        c.turboUpgrade = RestoredLevel(s.intake);
        c.transmissionUpgrade = RestoredLevel(s.gearbox);
        c.brakesUpgrade = RestoredLevel(s.brakes);
        c.suspensionUpgrade = RestoredLevel(s.suspension);
        c.handlingUpgrade = RestoredLevel(s.handling);
        c.downforceUpgrade = RestoredLevel(s.downforce);
        c.nosUpgrade = RestoredLevel(s.nos);
        c.driftUpgrade = RestoredLevel(s.drift);
        // The limit is the number of wheel sets in the game: with 5 sets a stored 9 becomes 4.
        // Without a Game the count is null, and only negative values are raised to 0.
        c.installedWheels = RestoredWheels(s.wheels, c.Game?.wheels.Count);
        c.owned = s.owned;
        // A tank saved with 0.6 was stored as 0 and comes back as 0.1, and a stored 72 is cut to
        // 50.
        if (c.fuel != null) c.fuel.amount = RestoredFuel(s.fuel);
        // The charge is kept within 0 to 8, whatever the restored nosUpgrade level is.
        if (c.nos != null) c.nos.charge = RestoredNosAmount(s.nosAmount);
        if (s.owned)
        {
            // stored without alpha; the paint comes back opaque
            c.mainColor = RestoredColor(s.b1Red, s.b1Green, s.b1Blue, 1f);
            c.secondColor = RestoredColor(s.b2Red, s.b2Green, s.b2Blue, 1f);
            c.thirdColor = RestoredColor(s.b3Red, s.b3Green, s.b3Blue, 1f);
            c.glassColor = RestoredColor(s.gRed, s.gGreen, s.gBlue, 1f);
            c.wheelsColor = RestoredColor(s.wRed, s.wGreen, s.wBlue, 1f);
        }
        else
        {
            // The record's colours are ignored here: the main colour comes back white although
            // NotOwnedRecord writes grey.
            c.mainColor = NotOwnedMain;
            c.secondColor = NotOwnedSecond;
            c.thirdColor = NotOwnedThird;
            c.glassColor = NotOwnedGlass;
            c.wheelsColor = NotOwnedWheels;
        }
    }

    public void LoadBasic()
    {
        var c = carSystem;
        if (c == null) return;
        c.engineUpgrade = c.turboUpgrade = c.transmissionUpgrade = c.brakesUpgrade = c.suspensionUpgrade = 0;
        c.handlingUpgrade = c.downforceUpgrade = c.nosUpgrade = c.driftUpgrade = 0;
        c.installedWheels = 0;
        // This component's flag decides both ownership and the main, glass and wheel colours
        // below; the second and third colours are the same for every vehicle.
        c.owned = owned;
        if (c.fuel != null) c.fuel.amount = FreshFuel;
        if (c.nos != null) c.nos.charge = 0f;
        c.mainColor = FreshMain(owned);
        c.secondColor = FreshSecond;
        c.thirdColor = FreshThird;
        c.glassColor = FreshGlass(owned);
        c.wheelsColor = FreshWheels(owned);
    }
}
