using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void The_drift_steering_reaches_the_car_when_the_car_was_enabled_before_the_input_manager()
    {
        using var w = new GameWorld();
        w.input.Enabled = false;
        var car = w.AddCar(Vector3.Zero, "Drifter", c => c.driftUpgrade = 3);
        var player = w.AddPlayer(new Vector3(-1.8f, 0f, 0f));
        w.Seconds(0.5f);
        // the input manager comes on after the car: by enable order alone it would write the steering last
        w.input.Enabled = true;
        w.scene.BeginBuild();
        ControlsLayout.Build(w.scene, w.input);
        w.scene.EndBuild();
        w.input.EnterExit();
        w.Frames(2);
        Assert.Equal(Player.Status.InVehicle, player.condition);

        car.driftMode = true;
        car.UpdateTuning();
        for (var i = 0; i < 30; i++)
        {
            car.Body!.Velocity = new Vector3(-6f, car.Body.Velocity.Y, 10.4f);
            w.Frames(1);
        }
        Assert.True(MathF.Abs(car.addSteeringAngle) > 0.05f, $"no counter-steer asked for ({car.addSteeringAngle})");
        // no key is held: what the vehicle steers with is the drift's counter-steer the car added after the input
        Assert.Equal(car.addSteeringAngle, car.carController!.input.Steering, 3);
    }

}
