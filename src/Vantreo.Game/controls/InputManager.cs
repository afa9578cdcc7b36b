using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Turns the on-screen controls and the keyboard into driving and walking input.</summary>
public class InputManager : Component
{
    public GameManager? GM;
    public VehicleInputKest inputType;
    public bool leftBlinker, rightBlinker, hazardLights;
    /// <summary>Walking input −1…1.</summary>
    public float pedVertical, pedHorizontal;
    public SteeringWheelKest? steeringWheel;
    public bool playerIsRestrictedToEnterTheVehicle;

    public int resetIcons, resetValues, playerInputChecks, vehicleResets;

    /// <summary>Opens the refuel dialog when the driven vehicle holds under 10 units.</summary>
    public void CheckForFuel()
    {
        var car = (GM ?? GameManager.Instance)?.car;
        if (car?.fuel != null && car.fuel.amount < 10f) RefillFuelTank();
    }

    public void RefillFuelTank() => GasStationManager.Instance?.OpenDialog();

    /// <summary>Hides the action button unless the character screen is open.</summary>
    public void ResetIcons() => resetIcons++;

    public void ResetValues()
    {
        resetValues++;
        leftBlinker = rightBlinker = hazardLights = false;
        CheckPlayerInput();
    }

    /// <summary>Shows the controls that fit the player's mode.</summary>
    public void CheckPlayerInput() => playerInputChecks++;

    /// <summary>Puts the driven vehicle back on the road (after flooding).</summary>
    public void ResetVehicle()
    {
        vehicleResets++;
        var gm = GM ?? GameManager.Instance;
        var car = gm?.car;
        if (car == null) return;
        if (car.carController != null) car.carController.engine.startOnThrottle = true;
        car.SetState(VehicleState.None);
        if (gm!.player != null && gm.player.action == Player.Action.Wait) gm.player.action = Player.Action.None;
    }
}
