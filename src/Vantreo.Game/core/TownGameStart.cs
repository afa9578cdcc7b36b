using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Finishes the town's start once the saved game has been loaded: every player vehicle is set up again from the
/// levels, wheels and paint it was given (the save system restores the values, the tuning brings them to the
/// physics and the body), and the on-screen controls are switched to what the player is doing in the restored
/// control scheme.
/// </summary>
public sealed class TownGameStart : GameComponent
{
    public List<CarSystem> vehicles = new();

    /// <summary>The vehicle the town parks at home before the load (the new game's one).</summary>
    public CarSystem? homeVehicle;

    /// <summary>Where vehicles not at home wait, out of sight.</summary>
    public Transform? carContainer;

    /// <summary>True once the vehicles have been set up from the loaded game.</summary>
    public bool vehiclesReady;

    protected override void OnFrame()
    {
        if (vehiclesReady) return;
        var gm = Game;
        var progress = gm?.progressManager;
        if (progress == null || !progress.loaded) return;
        vehiclesReady = true;
        gm!.inputManager?.CheckPlayerInput();
        ParkOwnedVehicleAtHome();
        foreach (var car in vehicles)
        {
            if (car == null || car.IsDestroyed) continue;
            try { car.UpdateTuning(); }
            catch (Exception e) { Log.Exception(e, $"setting up '{car.Name}' after the load"); }
        }
    }

    /// <summary>
    /// A loaded game may no longer own the new game's vehicle (sold in the store): then the first owned vehicle takes
    /// its place at home and the sold one goes back to the store, so nobody drives a sold car for free. The save does
    /// not record which vehicle was driven last.
    /// </summary>
    void ParkOwnedVehicleAtHome()
    {
        var home = homeVehicle;
        if (home == null || home.IsDestroyed || home.owned || !home.SceneObject.ActiveSelf) return;
        CarSystem? owned = null;
        foreach (var car in vehicles)
            if (car != null && !car.IsDestroyed && car.owned) { owned = car; break; }
        if (owned == null)
        {
            Log.Warning($"The saved game owns no vehicle; '{home.Name}' stays at home.");
            return;
        }
        owned.Transform.SetPositionAndRotation(home.Transform.Position, home.Transform.Rotation);
        owned.SceneObject.SetActive(true);
        home.SceneObject.SetActive(false);
        if (carContainer != null) home.Transform.Position = carContainer.Position;
    }
}
