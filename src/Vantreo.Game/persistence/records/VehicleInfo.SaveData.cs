using Vantreo.Engine;

namespace Vantreo.Game;

public sealed partial class VehicleInfo
{
    /// <summary>A player vehicle's saved ownership, upgrade levels, fuel, nitrous and paint (colours without alpha).</summary>
    public sealed class SaveData
    {
        public bool owned;
        public int engine;
        public int intake;
        public int gearbox;
        public int brakes;
        public int suspension;
        public int handling;
        public int downforce;
        public int wheels;
        public int fuel;
        public int nos;
        public int nosAmount;
        public int drift;
        public float b1Red, b1Green, b1Blue;
        public float b2Red, b2Green, b2Blue;
        public float b3Red, b3Green, b3Blue;
        public float gRed, gGreen, gBlue;
        public float wRed, wGreen, wBlue;
    }

    /// <summary>Highest upgrade level of any category.</summary>
    public const int MaxUpgradeLevel = 3;

    /// <summary>Fuel written for a vehicle the player does not own.</summary>
    public const int NotOwnedFuel = 30;

    /// <summary>Fuel of every vehicle in a new game.</summary>
    public const float FreshFuel = 40f;

    /// <summary>Most fuel a restored tank holds.</summary>
    public const float MaxRestoredFuel = 50f;

    /// <summary>What an empty or negative stored tank comes back with.</summary>
    public const float EmptyRestoredFuel = 0.1f;

    /// <summary>The tank after a restore: the stored amount when above 0 but at most 50, else 0.1.</summary>
    public static float RestoredFuel(int stored) => stored > 0 ? Math.Min(stored, MaxRestoredFuel) : EmptyRestoredFuel;

    /// <summary>An upgrade level the tuning tables can index (0 … 3).</summary>
    public static int RestoredLevel(int stored) => Math.Clamp(stored, 0, MaxUpgradeLevel);

    /// <summary>A wheel set the scene's wheel list holds: within 0 … count − 1 (0 for an empty list); never negative
    /// when the list is not known.</summary>
    public static int RestoredWheels(int stored, int? wheelCount) =>
        wheelCount is not { } n ? Math.Max(stored, 0) : n <= 0 ? 0 : Math.Clamp(stored, 0, n - 1);

    /// <summary>A nitrous charge that is never negative.</summary>
    public static float RestoredNosAmount(int stored) => Math.Clamp(stored, 0, MaxRestoredNos);

    /// <summary>The fullest nitrous bottle of the top upgrade level.</summary>
    public const int MaxRestoredNos = 2 * (MaxUpgradeLevel + 1);

    /// <summary>A stored colour with the given alpha; channels kept within 0 … 1.</summary>
    public static Color RestoredColor(float r, float g, float b, float alpha) => new(Channel(r), Channel(g), Channel(b), alpha);

    static float Channel(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>The record written for a vehicle the player does not own: no upgrades, 30 fuel, fixed paint.</summary>
    public static SaveData NotOwnedRecord() => new()
    {
        owned = false,
        fuel = NotOwnedFuel,
        b1Red = 0.5f, b1Green = 0.5f, b1Blue = 0.5f,
        b2Red = 1f, b2Green = 0f, b2Blue = 0f,
        b3Red = 1f, b3Green = 1f, b3Blue = 1f,
        gRed = 0.5f, gGreen = 0.5f, gBlue = 0.5f,
        wRed = 1f, wGreen = 1f, wBlue = 1f,
    };

    /// <summary>The paint a vehicle comes back with when the record says it is not owned, whatever the record holds.</summary>
    public static readonly Color NotOwnedMain = new(1f, 1f, 1f, 1f), NotOwnedSecond = new(1f, 0f, 0f, 1f),
        NotOwnedThird = new(0.5f, 0.5f, 0.5f, 1f), NotOwnedGlass = new(1f, 1f, 1f, 1f), NotOwnedWheels = new(1f, 1f, 1f, 1f);

    /// <summary>A new game's paint. The start vehicle (owned) is red with black glass and rims.</summary>
    public static Color FreshMain(bool owned) => owned ? new Color(1f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f);
    public static readonly Color FreshSecond = new(1f, 0f, 0f, 1f), FreshThird = new(0.5f, 0.5f, 0.5f, 1f);
    public static Color FreshGlass(bool owned) => owned ? new Color(0f, 0f, 0f, 1f) : new Color(0.5f, 0.5f, 0.5f, 1f);
    public static Color FreshWheels(bool owned) => owned ? new Color(0f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f);
}
