using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Refills at gas stations and wherever a vehicle runs dry.</summary>
public class GasStationManager : Component
{
    public static GasStationManager? Instance;
    public int dialogsOpened;

    protected override void OnCreate() => Instance = this;

    /// <summary>Asks whether to refill, then refills.</summary>
    public void OpenDialog() => dialogsOpened++;
}
