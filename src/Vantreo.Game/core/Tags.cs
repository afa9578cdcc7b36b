/*
 * Holds the tag strings as constants, such as the one TownGameSetup puts on the player's avatar,
 * and gathers them in one set for lookup.
 */
namespace Vantreo.Game;

/// <summary>Object tags the game's pieces agree on.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    /// <summary>The player's vehicles.</summary>
    public const string Vehicle = "Vehicle";
    /// <summary>Opponents and traffic.</summary>
    public const string Car = "Car";
    public const string CarEnterExit = "CarEnterExit";
    public const string WaterBody = "WaterBody";
    public const string Water = "Water";
    public const string InHouse = "InHouse";
    public const string Ground = "Ground";
    public const string CheckPoint = "CheckPoint";
    public const string Player = "Player";
    public const string Trailer = "Trailer";
    public const string Stop = "Stop";
    /// <summary>
    /// The value contains a space, so the text "GasStation" does not match it.
    /// </summary>
    public const string GasStation = "Gas Station";

    /// <summary>
    /// Listed by hand, so a new constant must be added here too. Ordinal comparison is
    /// case-sensitive: "player" is not found.
    /// </summary>
    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Untagged, Vehicle, Car, CarEnterExit, WaterBody, Water, InHouse, Ground, CheckPoint, Player, Trailer, Stop, GasStation,
    };
}
