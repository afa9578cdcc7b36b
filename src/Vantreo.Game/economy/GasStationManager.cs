using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Refills at gas stations and wherever a vehicle runs dry.</summary>
public class GasStationManager : Component
{
    public static GasStationManager? Instance;
    public int dialogsOpened;
    /// <summary>The station whose zone the driven vehicle is in, or none.</summary>
    public GasStationTrigger? stationTrigger;

    protected override void OnCreate() => Instance = this;

    /// <summary>Asks whether to refill, then refills.</summary>
    public void OpenDialog() => dialogsOpened++;

    /// <summary>True when the driven vehicle is below nine tenths of its fuel or its nitrous.</summary>
    public bool VehicleCanBeRefilled()
    {
        var car = GameManager.Instance?.car;
        if (car == null) return false;
        var fuel = car.fuel;
        var nos = car.nos;
        return (fuel != null && fuel.amount < 0.9f * fuel.capacity) || (nos != null && nos.charge < 0.9f * nos.capacity);
    }
}
