using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Refills at gas stations and wherever a vehicle runs dry: the "Gas station" dialog, then a full tank and a full
/// nitrous bottle, free of charge. The vehicle is held still while the dialog waits.
/// </summary>
public class GasStationManager : GameComponent
{
    public const string DialogTitle = "Gas station";

    public static GasStationManager? Instance;
    public int dialogsOpened;
    /// <summary>The station whose zone the driven vehicle is in, or none.</summary>
    public GasStationTrigger? stationTrigger;

    // the vehicle this dialog froze, so only its state is given back
    CarSystem? frozen;
    VehicleState stateBefore;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>True when the driven vehicle is below nine tenths of its fuel or its nitrous.</summary>
    public bool VehicleCanBeRefilled()
    {
        var car = Game?.car;
        if (car == null) return false;
        var fuel = car.fuel;
        var nos = car.nos;
        return (fuel != null && fuel.amount < 0.9f * fuel.capacity) || (nos != null && nos.charge < 0.9f * nos.capacity);
    }

    /// <summary>" and NOS" when the vehicle has a nitrous stage and a bottle below nine tenths.</summary>
    public static string NosPhrase(int nosUpgrade, float charge, float capacity) =>
        nosUpgrade > 0 && charge < 0.9f * capacity ? " and NOS" : "";

    public static string DialogText(string nosPhrase) => "Do you want to refill the fuel" + nosPhrase + " tank?";

    /// <summary>Asks whether to refill, then refills.</summary>
    public void OpenDialog()
    {
        var gm = Game;
        var car = gm?.car;
        if (car == null) return;
        dialogsOpened++;
        var nos = car.nos;
        var text = DialogText(NosPhrase(car.nosUpgrade, nos?.charge ?? 0f, nos?.capacity ?? 0f));
        var dialog = gm!.uIManager?.notificationDialog;
        frozen = car;
        stateBefore = car.GetState();
        car.SetState(VehicleState.Frezee);
        if (dialog == null) { RefilFuelTank(); SetPlayerFree(); return; }
        if (gm.tutorialManager?.doTutorial ?? false) dialog.AddNotification(DialogTitle, text, "Yes", () => { RefilFuelTank(); SetPlayerFree(); });
        else dialog.AddNotification(DialogTitle, text, "Yes", "No", () => { RefilFuelTank(); SetPlayerFree(); }, SetPlayerFree);
    }

    /// <summary>Fills the tank and the bottle, lets a dry engine start again on the throttle, counts the refill and saves.</summary>
    public void RefilFuelTank()
    {
        var gm = Game;
        var car = frozen ?? gm?.car;
        if (car == null) return;
        if (gm?.player != null) gm.player.refill++;
        if (car.fuel != null) car.fuel.amount = car.fuel.capacity;
        if (car.nos != null) car.nos.charge = car.nos.capacity;
        if (car.carController != null) car.carController.engine.startOnThrottle = true;
        gm?.progressManager?.SaveGame();
    }

    /// <summary>Ends the wait at the pumps (only when the station put the player there) and unfreezes the vehicle this dialog froze.</summary>
    public void SetPlayerFree()
    {
        var player = Game?.player;
        if (stationTrigger != null && stationTrigger.HoldsPlayer && player != null && player.action == Player.Action.Wait)
        {
            player.action = Player.Action.None;
            stationTrigger.Released();
        }
        var car = frozen;
        frozen = null;
        // an activity that held the car keeps it held; only the freeze this dialog made is undone
        if (car != null && car.CompareState(VehicleState.Frezee)) car.SetState(stateBefore == VehicleState.Frezee ? VehicleState.None : stateBefore);
    }
}
