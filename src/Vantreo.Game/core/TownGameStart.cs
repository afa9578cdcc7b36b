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
        foreach (var car in vehicles)
        {
            if (car == null || car.IsDestroyed) continue;
            try { car.UpdateTuning(); }
            catch (Exception e) { Log.Exception(e, $"setting up '{car.Name}' after the load"); }
        }
    }
}
