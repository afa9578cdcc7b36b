/*
 * Drives cars through a simulated GameWorld and checks drift scoring with counter-steer, brake
 * disk heat, and headlights by the clock together with the reset on enabling. Each test adds its
 * car through a setup callback, then alternates between writing input or state and stepping
 * frames, since much of what it asserts is worked out as the world advances. xUnit builds a new
 * instance per test, so the world in w is not shared between them and Dispose ends it.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Core;

namespace Vantreo.Game.Tests.VehicleRuntime;

public class DriftAndHeatTests : IDisposable
{
    readonly GameWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_sideways_slide_in_drift_mode_scores_and_asks_for_counter_steer()
    {
        var car = w.AddCar(Vector3.Zero, "Drifter", c => c.driftUpgrade = 3);
        car.driftMode = true;
        car.UpdateTuning();
        w.Seconds(0.5f);
        Assert.Equal(1f, car.driftRatio);
        // moving forward-left at 30° to the heading, well above 10 km/h
        for (var i = 0; i < 30; i++)
        {
            // Written again before each frame so that tyre grip cannot straighten the slide. The
            // length is about 12, or 43 km/h in metres per second; Y is kept so the fall and
            // suspension carry on.
            car.Body!.Velocity = new Vector3(-6f, car.Body.Velocity.Y, 10.4f);
            w.Frames(1);
        }
        Assert.True(car.driftScore > 0f, "no drift points");
        Assert.True(MathF.Abs(car.driftAngle) > 10f);
        // The steering target opposes the slide: an angle of 25 must give -25, to three decimals.
        Assert.Equal(-car.driftAngle, car.steeringTarget, 3);
        // the yaw rate is held to 2 − s
        Assert.True(MathF.Abs(Vector3.Dot(car.Body!.AngularVelocity, car.Transform.Up)) <= 2f + 1e-3f);
        // rear wheels slide on the drift grip, the front ones keep theirs
        var rear = car.wheelControllers.First(x => x.Transform.LocalPosition.Z < 0f);
        var front = car.wheelControllers.First(x => x.Transform.LocalPosition.Z > 0f);
        Assert.Equal(car.driftLateralGrip, rear.lateralFrictionGrip, 4);
        Assert.Equal(2f, front.lateralFrictionStiffness);

        car.PlayerExit();
        Assert.False(car.driftMode);
        Assert.Equal(30f, car.carController!.steering.maximumSteerAngle);
    }

    [Fact]
    public void Brake_disks_heat_under_hard_braking_stay_within_2_and_cool_down()
    {
        MeshRenderer disk = null!;
        var car = w.AddCar(Vector3.Zero, "Braker", c =>
        {
            disk = c.SceneObject.CreateChild("Disk").AddComponent<MeshRenderer>();
            // The test reads this entry back as brakeDisks[0], so it has to be the first in the
            // list.
            c.brakeDisks.Add(new CarSystem.brakeDisk { wheel = c.carController!.wheelGroups[0].wheels[0], mesh = disk });
        });
        var cc = car.carController!;
        w.Seconds(0.3f);
        cc.input.Throttle = 1f;
        w.Until("fast", () => car.speed > 90f, 20f);
        cc.input.Throttle = 0f;
        cc.input.Brakes = 1f;
        var hottest = 0f;
        for (var i = 0; i < 300 && car.speed > 2f; i++)
        {
            w.Frames(1);
            var t = car.brakeDisks[0].temp;
            Assert.InRange(t, 0f, 2f);
            Assert.Equal(t, disk.Properties.GetFloat(GameShaderProperty.BrakeDiskHeat), 4);
            // The peak is kept because the disk may already be cooling before the car stops.
            hottest = MathF.Max(hottest, t);
        }
        Assert.True(hottest > 0.02f, $"the disk only reached {hottest}");
        cc.input.Brakes = 0f;
        w.Seconds(1f);
        Assert.True(car.brakeDisks[0].temp < hottest);
    }

    [Fact]
    public void Opponents_light_up_at_night_and_the_player_car_resets_on_enable()
    {
        var clock = w.scene.CreateObject("Clock").AddComponent<GameTimeController>();
        w.gm.gametime = clock;
        var headlight = w.scene.CreateObject("Beam").AddComponent<Light>();
        var car = w.AddCar(Vector3.Zero, "Opponent", c => c.headlights = headlight);
        car.MarkAsAI();
        clock.SetDay(23 * 60f);
        w.Frames(1);
        Assert.True(car.carController!.lights.lowBeam.On);
        // Two separate lights are involved: the controller's low beam follows the clock, while the
        // Light also needs allowAIHeadlights.
        Assert.False(headlight.Enabled);
        w.gm.allowAIHeadlights = true;
        w.Frames(1);
        Assert.True(headlight.Enabled);
        clock.SetDay(12 * 60f);
        w.Frames(1);
        Assert.False(car.carController.lights.lowBeam.On);

        car.MarkAsPlayer();
        Assert.Equal(Tags.Vehicle, car.SceneObject.Tag);
        Assert.False(car.AI);
        car.speedLimit = 50f;
        car.vehicle.CameraOffset = new Vector3(9f, 9f, 9f);
        car.SceneObject.SetActive(false);
        car.SceneObject.SetActive(true);
        // No frame runs after the toggle, so switching the object off and on must do the reset by
        // itself.
        Assert.Equal(0f, car.speedLimit);
        Assert.Equal(car.vehicle.defaultCameraOffset, car.vehicle.CameraOffset);
    }
}
