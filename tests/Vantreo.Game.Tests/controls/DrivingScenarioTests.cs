/*
 * Drives one car through a whole trip with simulated input, once from the keyboard and once from a
 * gamepad, and checks the controls along the way. The local helpers hide the device, so both runs
 * share one sequence of steps and assertions. The steps build on each other: the lights need a
 * seated driver, and the exit button is expected only once the car has stopped with its pedals
 * released. A second test drives with tilt steering and follows the smoothed value from key to
 * vehicle.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Controls;

/// <summary>A drive down the flat test road: in, lights and signals on, 200 m, camera switch, stop and out.</summary>
public sealed class DrivingScenarioTests
{
    public enum Device { Keyboard, Gamepad }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void Drive_200_m_switch_the_view_use_the_lights_then_stop_and_get_out(Device device)
    {
        using var c = new ControlsWorld();
        var start = new Vector3(0f, 0f, -170f);
        var car = c.w.AddCar(start);
        var player = c.w.AddPlayer(start + new Vector3(-1.8f, 0f, 0f));
        c.w.Seconds(0.5f);
        var pad = c.Keys.GetGamepad(0);
        pad.Connected = device == Device.Gamepad;

        // A key tap is read in the frame that follows, but a pad button has to stay down for a
        // frame before it is let go, so the pad path runs one frame more.
        void Press(Key key, GamepadButton button)
        {
            if (device == Device.Keyboard) c.Keys.TapKey(key);
            else { pad.SetButton(button, true); c.w.Frames(1); pad.SetButton(button, false); }
            c.w.Frames(1);
        }
        // SetTriggers sets both triggers at once, left for brake and right for throttle, so
        // calling either helper on the pad also releases the other pedal.
        void Throttle(float v) { if (device == Device.Keyboard) c.Keys.SetKey(Key.W, v > 0f); else pad.SetTriggers(0f, v); }
        void Brake(float v) { if (device == Device.Keyboard) c.Keys.SetKey(Key.S, v > 0f); else pad.SetTriggers(v, 0f); }

        c.w.Step("get in", () => Press(Key.F, GamepadButton.East));
        Assert.Equal(Player.Status.InVehicle, player.condition);
        c.w.Step("headlights", () => Press(Key.L, GamepadButton.DpadUp));
        Assert.True(car.carController!.lights.lowBeam.On);
        c.w.Step("left signal", () => Press(Key.Z, GamepadButton.DpadLeft));
        Assert.True(c.Input.leftBlinker);

        var from = car.Transform.Position;
        Throttle(1f);
        // The 30 is a time limit; the distance is measured from where the car stood after the
        // lights and signal were switched on.
        c.w.Until("200 m driven", () => Vector3.Distance(car.Transform.Position, from) >= 200f, 30f);
        Throttle(0f);
        Assert.InRange(car.Transform.Position.X, -5f, 5f); // straight down the road
        Assert.True(c.Input.leftBlinker); // never turned: the signal is still on

        c.w.Step("third person", () => Press(Key.C, GamepadButton.North));
        Assert.False(c.Cam.FPS);
        c.w.Frames(10);
        // A dot product above 0.7 means the camera looks within about 45 degrees of the car's
        // heading.
        Assert.True(Vector3.Dot(c.Cam.cameraParent!.Forward, car.Transform.Forward) > 0.7f);

        Brake(1f);
        c.w.Until("stopped", () => car.speed < 0.5f, 15f);
        Brake(0f);
        c.w.Frames(2);
        Assert.True(c.Input.enterExitButton!.SceneObject.ActiveSelf);
        c.w.Step("get out", () => Press(Key.F, GamepadButton.East));
        Assert.Equal(Player.Status.OnFoot, player.condition);
        Assert.False(c.Input.headlightsButton!.SceneObject.ActiveSelf);
        Assert.True(c.Input.pedPanel!.ActiveSelf);
    }

    [Fact]
    public void Tilt_mode_steers_from_the_lean_keys_through_the_smoothing()
    {
        using var c = new ControlsWorld();
        c.Driving();
        c.Input.SelectInputType(VehicleInputKest.Tilt);
        c.Input.maxTiltAngle = 0.5f;
        c.Keys.SetKey(Key.E, true);
        c.w.Seconds(1f);
        // The steering is smoothed, so it needs the second of holding to reach full lean, and is
        // compared to two decimals only.
        Assert.Equal(1f, c.Input.tiltSteeringInput, 2);
        Assert.Equal(1f, c.w.gm.car!.carController!.input.Steering, 2);
        c.Keys.SetKey(Key.E, false);
        c.w.Seconds(1.5f);
        Assert.Equal(0f, c.Input.tiltSteeringInput, 2);
    }
}
