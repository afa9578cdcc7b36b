namespace Vantreo.Game;

/// <summary>The activity vocabulary shared by jobs, race events, objectives and daily missions.</summary>
public static class Activities
{
    /// <summary>An event or job has one bit; a requirement may combine several. The first six are races.</summary>
    [Flags]
    public enum EventActivity
    {
        None = 0,
        Race = 1,
        DragRace = 2,
        TimeAttack = 4,
        Rally = 8,
        OffRoadRace = 16,
        Drifting = 32,
        Courier = 64,
        Aggregate = 128,
        Wood = 256,
        Fuel = 512,
        Tow = 1024,
        Resupply = 2048,
        Waste = 4096,
    }

    /// <summary>Every activity a vehicle may take part in; same members and values as <see cref="EventActivity"/>.</summary>
    [Flags]
    public enum VehicleActivites
    {
        None = 0,
        Race = 1,
        DragRace = 2,
        TimeAttack = 4,
        Rally = 8,
        OffRoadRace = 16,
        Drifting = 32,
        Courier = 64,
        Aggregate = 128,
        Wood = 256,
        Fuel = 512,
        Tow = 1024,
        Resupply = 2048,
        Waste = 4096,
    }

    /// <summary>The six race bits.</summary>
    public const int RaceMask = 63;

    /// <summary>True when the activity has any race bit.</summary>
    public static bool IsRace(EventActivity activity) => ((int)activity & RaceMask) != 0;
}
