using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The store's three-minute test drive: the lent vehicle starts with 30 units of fuel, the HUD counts the time down
/// from 03:00, and at 00:00 the vehicle stops and a dialog asks for it back. Returning it hides it behind the loading
/// screen and puts the player at the utility garage (utility vehicles) or at home (everything else); a player with no
/// home is put back at the store entrance the drive started from.
/// </summary>
public class TestDriveManager : GameComponent
{
    public const int Length = 180;
    public const float StartFuel = 30f;
    public const string DialogTitle = "Test drive";
    public const string DialogText = "The test drive is over, you must to return the vehicle!";
    public const string DialogButton = "Return the vehicle";
    public const string OverText = "<color=#DD0031>Test drive is over!";

    /// <summary>The vehicle being tested, or none.</summary>
    public CarSystem? car;
    /// <summary>Seconds left.</summary>
    public int time;
    public bool isTestDriving;
    public UiUtilities? uiUtilities;
    /// <summary>The drive's line in the HUD text block.</summary>
    public readonly NotificationBox notificationBox = new();
    /// <summary>The store entrance the drive started from: where a player with no home is put back.</summary>
    public Transform? entrance;

    RepeatingTimer? countDown;

    protected override void OnStart() => uiUtilities ??= UiUtilities.Instance;

    /// <summary>The HUD text for a number of seconds left.</summary>
    public static string TimeText(int seconds) => "Test drive " + UiUtilities.StringTime(seconds) + ".</b>";

    /// <summary>Lends <paramref name="cs"/> for three minutes (the store calls this, then seats the player).</summary>
    public void StartTestDrive(CarSystem cs)
    {
        var gm = Game;
        countDown?.Cancel();
        car = cs;
        cs.testDrive = true;
        isTestDriving = true;
        time = Length;
        var fuel = cs.carController?.fuel ?? cs.fuel;
        if (fuel != null) fuel.amount = StartFuel;
        var from = gm?.vehicleSelectorTrigger;
        entrance = from != null ? from.Transform : gm?.vehicleSelector?.carPoint;
        // the clock shows the full three minutes first; the first second goes a second later
        notificationBox.message = TimeText(time);
        gm?.uIManager?.textManager?.RemoveText(notificationBox);
        gm?.uIManager?.textManager?.AddText(notificationBox);
        countDown = Repeat(CountDown, 1f, 1f);
    }

    /// <summary>Ends the countdown when the player goes into the store; the HUD line goes.</summary>
    public void StopTestDrive()
    {
        Game?.uIManager?.textManager?.RemoveText(notificationBox);
        EndCountDown();
    }

    void EndCountDown()
    {
        if (!isTestDriving) return;
        countDown?.Cancel();
        countDown = null;
        if (car != null) car.testDrive = false;
        isTestDriving = false;
    }

    void CountDown()
    {
        if (time > 0)
        {
            time -= 1;
            notificationBox.message = TimeText(time);
        }
        time = Math.Clamp(time, 0, Length);
        if (time > 0) return;
        // the line says the drive is over until the vehicle is returned
        notificationBox.message = OverText;
        car?.SetState(VehicleState.Frezee);
        Game?.uIManager?.notificationDialog?.AddNotification(DialogTitle, DialogText, DialogButton, ReturnTheVehicle);
        EndCountDown();
    }

    /// <summary>The dialog's button: the vehicle goes back behind the loading screen.</summary>
    void ReturnTheVehicle()
    {
        var screen = Game?.uIManager?.loadingScreen;
        if (screen == null) ResetPlayerCar();
        else screen.Open(null, ResetPlayerCar, null, true, true, true);
    }

    void ResetPlayerCar()
    {
        var gm = Game;
        var player = gm?.player;
        var cs = car;
        gm?.uIManager?.textManager?.RemoveText(notificationBox);
        if (gm == null || player == null || cs == null) return;
        if (player.condition == Player.Status.InVehicle && gm.car == cs) gm.EnterExitVehicle();
        cs.SetState(VehicleState.Frezee);
        cs.SceneObject.SetActive(false);
        player.canEnterInVehicle = false;
        var destination = Destination(gm, cs);
        car = null;
        if (destination != null) player.Teleport(destination, true);
        else Log.Warning("Test drive: there is no home, utility garage or store entrance to return the player to.");
    }

    /// <summary>Where the player goes with the vehicle returned: the utility garage for a utility vehicle, else the home;
    /// without either, the store entrance the drive started from.</summary>
    public Transform? Destination(GameManager gm, CarSystem cs)
    {
        var jobs = gm.gameJobs;
        if (cs.vehicle.type == Vehicle.Class.Utility)
        {
            var garage = jobs != null && jobs.properties.Count > 0 ? jobs.properties[0] : null;
            if (garage != null && !garage.IsDestroyed) return garage.Transform;
        }
        else if (jobs != null)
        {
            foreach (var h in jobs.houses)
                if (h != null && h.owned && h.home) return h.spawnPoint ?? h.Transform;
        }
        return entrance != null && !entrance.SceneObject.IsDestroyed ? entrance : null;
    }
}
