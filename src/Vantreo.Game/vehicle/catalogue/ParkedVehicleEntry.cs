namespace Vantreo.Game.Catalogue;

/// <summary>Parked cars of one traffic model in the parked pool.</summary>
public sealed class ParkedVehicleEntry
{
    public string model = "";
    public int count;
    /// <summary>Marked for towing: its blinkers stay on.</summary>
    public bool isForTow;
}
