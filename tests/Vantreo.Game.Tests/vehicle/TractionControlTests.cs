/*
 * Checks that TractionControl.Set switches the assist on a player's car at once and stores the
 * choice, that an AI car is left alone, and that drift mode turns it off even while the setting is
 * on.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Core;

namespace Vantreo.Game.Tests.VehicleRuntime;

public class TractionControlTests
{
    [Fact]
    public void On_by_default_the_stored_setting_switches_it_for_the_players_vehicles_and_drift_mode_always_does()
    {
        using var w = new GameWorld();
        var runtime = w.host.Runtime;
        var car = w.AddCar(Vector3.Zero, configure: c => c.driftUpgrade = 3);
        var bot = w.AddCar(new Vector3(10f, 0f, 0f), "Opponent", c => c.AI = true);
        Assert.True(car.carController!.tractionControl.enabled);

        // The read-back below passes a default of 1, so only a 0 that was really stored can
        // satisfy it.
        TractionControl.Set(runtime, false);
        Assert.False(car.carController.tractionControl.enabled);
        Assert.True(bot.carController!.tractionControl.enabled, "computer drivers keep their assist");
        // kept in the data folder for the next start
        Assert.Equal(0, new StoredSettings(runtime.DataPath).GetInt(TractionControl.Setting, 1));

        TractionControl.Set(runtime, true);
        Assert.True(car.carController.tractionControl.enabled);
        car.driftMode = true;
        car.UpdateTuning();
        Assert.False(car.carController.tractionControl.enabled);
    }
}
