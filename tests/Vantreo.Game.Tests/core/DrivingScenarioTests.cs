/*
 * Plays one full trip through the game manager and car controller, with no on-screen controls
 * involved. Pedal values are written straight into the car's input, and the steps must run in
 * order, since each starts from the state the previous one left. Until fails the test if its
 * condition is not met within the time limit.
 */
using System.Numerics;

namespace Vantreo.Game.Tests.Core;

/// <summary>The avatar walks up to a parked car, gets in, drives off, brakes to a stop, gets out and can get in again.</summary>
public class DrivingScenarioTests
{
    [Fact]
    public void Walk_up_enter_drive_brake_stop_exit_and_enter_again()
    {
        using var w = new GameWorld().FeedInputDirectly();
        var car = w.AddCar(Vector3.Zero);
        var player = w.AddPlayer(new Vector3(-8f, 0f, 0f));
        var cc = car.carController!;
        w.Seconds(0.5f);

        w.Step("the car is not offered from afar", () => Assert.False(player.canEnterInVehicle));
        w.WalkTowards(new Vector3(-1.8f, 0f, 0f), 4f);
        // Both conditions matter: the player may enter, and the car on offer is this one.
        w.Until("the car's zone offers it", () => player.canEnterInVehicle && w.gm.car == car);

        w.Step("get in", w.gm.EnterExitVehicle);
        Assert.Equal(Player.Status.InVehicle, player.condition);
        Assert.True(car.inUse);

        var startZ = car.Transform.Position.Z;
        w.Step("floor it", () => cc.input.Throttle = 1f);
        w.Until("50 km/h", () => car.speed > 50f, 15f);
        Assert.True(car.Transform.Position.Z > startZ + 5f);
        // the avatar rides along in the seat
        Assert.Equal(car.driverSeat!.Position.Z, player.Transform.Position.Z, 1);

        w.Step("brake", () => { cc.input.Throttle = 0f; cc.input.Brakes = 1f; });
        w.Until("stopped", () => car.speed < 1f, 15f);
        // The car must stay stopped for half a second without the brake, not just pass through a
        // low speed.
        w.Step("release the pedals", () => cc.input.Brakes = 0f);
        w.Seconds(0.5f);
        Assert.True(car.speed < 1f);

        w.Step("get out", w.gm.EnterExitVehicle);
        Assert.Equal(Player.Status.OnFoot, player.condition);
        Assert.False(car.inUse);
        // The player was parented to the seat while driving and has to be detached on leaving, or
        // he would keep moving with the car.
        Assert.Null(player.Transform.Parent);
        w.Seconds(0.5f);

        w.Until("the car is offered again at its door", () => player.canEnterInVehicle && w.gm.car == car, 2f);
        w.Step("get in again", w.gm.EnterExitVehicle);
        Assert.Equal(Player.Status.InVehicle, player.condition);
        Assert.Same(car.driverSeat, player.Transform.Parent);
    }
}
