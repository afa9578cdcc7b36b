/*
 * Exercises the input manager through the headless controls world, from key, button or direct call
 * to the effect on vehicle, dialogs and on-screen widgets. The fixture builds a new world for each
 * test and disposes it afterwards. Tests usually seat the player with Driving or stand him at the
 * door with PlayerBesideCar, change one input, then run frames before asserting, because much of
 * the state is refreshed by the frame update. Actions that ask first are checked in two stages:
 * the request appears in the dialog stub, and the effect follows only on Confirm.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Controls;

public sealed class InputManagerTests : IDisposable
{
    readonly ControlsWorld c = new();

    public void Dispose() => c.Dispose();

    [Fact]
    public void The_limiter_steps_through_off_30_50_90_with_its_labels_and_the_vehicle_limit()
    {
        var (_, car) = c.Driving();
        c.Input.SelectInputType(VehicleInputKest.Realistic);
        string[] labels = ["<color=#DD0031>30", "<color=#DD0031>50", "<color=#DD0031>90", "OFF"];
        int[] limits = [30, 50, 90, 0];
        // Starting from off, the taps give 30, 50 and 90, and the fourth wraps round to OFF, which
        // the vehicle holds as a limit of 0.
        for (var i = 0; i < 4; i++)
        {
            c.Input.speedLimiterButton2!.Tap();
            Assert.Equal(labels[i], c.Input.speedLimitText!.Text);
            Assert.Equal(labels[i], c.Input.speedLimitText2!.Text);
            Assert.Equal(limits[i], car.speedLimit);
        }
    }

    [Fact]
    public void A_limiter_on_hides_nitrous_and_switches_it_off_and_standard_mode_forces_it_off()
    {
        // The nitrous button needs the upgrade on the car, so it is set while the car is being
        // configured.
        var (_, car) = c.Driving(cs => cs.nosUpgrade = 1);
        c.Input.SelectInputType(VehicleInputKest.Realistic);
        c.w.Frames(2);
        Assert.True(c.Input.NOS!.SceneObject.ActiveSelf);
        c.Input.NOS.Tap();
        Assert.True(c.Input.NOS.IsOn);
        // One step from off sets the limiter to 30, which is enough to take nitrous away two
        // frames later.
        c.Input.UpdateSpeedLimit();
        c.w.Frames(2);
        Assert.False(c.Input.NOS.SceneObject.ActiveSelf);
        Assert.False(c.Input.NOS.IsOn);
        Assert.Equal(30f, car.speedLimit);

        // The field is written directly instead of through SelectInputType, so the limiter has to
        // be cleared by the frame update that follows.
        c.Input.inputType = VehicleInputKest.Standard;
        c.w.Frames(1);
        Assert.Equal(0, c.Input.speedStep);
        Assert.Equal(0f, car.speedLimit);
    }

    [Fact]
    public void Restoring_the_settings_on_foot_with_no_vehicle_around_is_quiet()
    {
        c.w.AddPlayer(new Vector3(20f, 0f, 0f));
        c.w.Frames(2);
        // With no current vehicle, selecting a mode has to work without a car to write a limit to.
        Assert.Null(c.w.gm.car);
        foreach (var mode in new[] { VehicleInputKest.Standard, VehicleInputKest.Realistic, VehicleInputKest.Tilt, VehicleInputKest.RealisticTilt })
        {
            c.Input.SelectInputType(mode);
            c.w.Frames(1);
        }
        Assert.Equal("OFF", c.Input.speedLimitText!.Text);
        Assert.True(c.Input.pedPanel!.ActiveSelf);
        Assert.False(c.Input.vehiclePanel!.ActiveSelf);
    }

    [Fact]
    public void The_limiter_step_comes_back_from_the_vehicle_after_re_entering()
    {
        var (_, car) = c.Driving();
        c.Input.SelectInputType(VehicleInputKest.Realistic);
        // Two steps from off lead through 30 to 50, which is step 2.
        c.Input.UpdateSpeedLimit();
        c.Input.UpdateSpeedLimit();
        c.Input.EnterExit();
        c.w.Frames(3);
        // The manager's own step is wiped while the player is on foot, so the 2 found after
        // re-entering can only have come from the vehicle.
        c.Input.speedStep = 0;
        c.w.Seconds(0.5f);
        c.Input.EnterExit();
        c.w.Frames(2);
        Assert.Equal(2, c.Input.speedStep);
        Assert.Equal("<color=#DD0031>50", c.Input.speedLimitText2!.Text);
        Assert.Equal(50f, car.speedLimit);
    }

    [Fact]
    public void A_signal_on_while_straight_stays_on_and_cancels_a_second_after_the_wheel_returns_from_a_turn()
    {
        c.Driving();
        c.Input.LeftBlinker();
        // Driving straight for 3.5 seconds in all, with no steering, must not start the
        // cancelling.
        c.Hold(Key.W, 1.5f);
        c.w.Seconds(2f);
        Assert.True(c.Input.leftBlinker);

        c.Keys.SetKey(Key.A, true);
        c.w.Seconds(1.5f);
        Assert.True(c.Input.leftBlinker);
        c.Keys.SetKey(Key.A, false);
        // Cancelling begins with the wheel coming back, so the wait covers the return to centre
        // plus the delay of about a second.
        c.w.Until("signal cancelled", () => !c.Input.leftBlinker, 3f);
        Assert.False(c.Input.blinkerAutoStopOn);
    }

    [Fact]
    public void Hazards_are_never_cancelled_and_a_signal_takes_over_from_them()
    {
        c.Driving();
        c.Input.HazardLights();
        c.Keys.SetKey(Key.D, true);
        c.w.Seconds(1f);
        c.Keys.SetKey(Key.D, false);
        // Two seconds after the turn is long enough for an ordinary signal to have been cancelled.
        c.w.Seconds(2f);
        Assert.True(c.Input.hazardLights && c.Input.leftBlinker && c.Input.rightBlinker);
        // both signal buttons flash with the hazards
        c.w.Until("the blink's on phase", () => c.Input.blink, 2f);
        // The tints follow the blink phase, so they are read only once the wait above has caught
        // it on.
        Assert.Equal(Color.Green, c.Input.leftBlinkerButton!.Image!.Color);
        Assert.Equal(Color.Green, c.Input.rightBlinkerButton!.Image!.Color);
        Assert.Equal(InputManager.Yellow, c.Input.hazardLightsButton!.Image!.Color);
        // From hazards the first press leaves the right signal alone on; the second press then
        // works as a plain toggle and switches it off.
        c.Input.RightBlinker();
        Assert.True(c.Input.rightBlinker);
        Assert.False(c.Input.leftBlinker || c.Input.hazardLights);
        c.Input.RightBlinker();
        Assert.False(c.Input.rightBlinker);
    }

    [Fact]
    public void Entering_is_offered_in_the_zone_unless_restricted_and_leaving_only_when_stopped_with_pedals_released()
    {
        var (player, car) = c.PlayerBesideCar();
        c.w.Frames(1);
        Assert.True(c.Input.enterExitButton!.SceneObject.ActiveSelf);
        Assert.Same(c.Input.enterSprite, c.Input.enterExitButton.normal);
        Assert.NotNull(c.Input.enterExitButton.Image!.Material);
        // The player is still standing in the zone, so the restriction alone hides the button.
        c.Input.playerIsRestrictedToEnterTheVehicle = true;
        c.w.Frames(1);
        Assert.False(c.Input.enterExitButton.SceneObject.ActiveSelf);
        c.Input.playerIsRestrictedToEnterTheVehicle = false;
        c.w.Frames(1);

        c.Tap(Key.F); // the key presses the same button
        Assert.Equal(Player.Status.InVehicle, player.condition);
        c.w.Frames(2);
        Assert.True(c.Input.enterExitButton.SceneObject.ActiveSelf);
        Assert.Same(c.Input.exitSprite, c.Input.enterExitButton.normal);

        c.Keys.SetKey(Key.W, true);
        c.w.Seconds(1.5f);
        // Leaving is not offered while the car moves with the throttle held.
        Assert.False(c.Input.enterExitButton.SceneObject.ActiveSelf);
        Assert.True(car.speed > 1f);
        c.Keys.SetKey(Key.W, false);
        c.Keys.SetKey(Key.S, true);
        // The speed is now low enough to leave, so the brake key is the only thing still hiding
        // the button until it is released.
        c.w.Until("stopped", () => car.speed < 0.5f, 5f);
        Assert.False(c.Input.enterExitButton.SceneObject.ActiveSelf); // brake still held
        c.Keys.SetKey(Key.S, false);
        c.w.Frames(2);
        Assert.True(c.Input.enterExitButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_frozen_vehicle_gets_no_pedals_or_steering_and_holds_its_handbrake()
    {
        var (_, car) = c.Driving();
        // The state is set before the keys go down, so full throttle and left steering are both
        // being asked for when the inputs are read as zero.
        car.SetState(VehicleState.Frezee);
        c.Keys.SetKey(Key.W, true);
        c.Keys.SetKey(Key.A, true);
        c.w.Frames(3);
        var input = car.carController!.input;
        Assert.Equal(0f, input.Throttle);
        Assert.Equal(0f, input.Steering);
        Assert.Equal(1f, input.Handbrake);
    }

    [Fact]
    public void Resetting_asks_first_then_puts_the_vehicle_at_the_nearest_reset_point()
    {
        var (_, car) = c.Driving();
        c.w.scene.BeginBuild();
        var paths = c.w.scene.CreateObject("Paths").AddComponent<PathFinding>();
        var near = c.w.scene.CreateObject("Near");
        near.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 30f), MathUtil.FromEulerDegrees(0f, 90f, 0f));
        var far = c.w.scene.CreateObject("Far");
        far.Transform.Position = new Vector3(0f, 1f, 150f);
        // The far point is added first, so taking the first entry of the list would fail; the car
        // near the origin is about 30 m from one and 150 m from the other.
        paths.resetPoints.Add(far.Transform);
        paths.resetPoints.Add(near.Transform);
        c.w.scene.EndBuild();
        c.Input.pathFinding = paths;
        c.w.Frames(2);
        Assert.True(c.Input.resetVehicleButton!.SceneObject.ActiveSelf);
        // The key only raises the question; the car is moved after Confirm.
        c.Tap(Key.R);
        var ask = Assert.Single(c.w.dialog.requests);
        Assert.Equal(("Vehicle", "Do you want to reset the vehicle?", "Yes", "No"), (ask.title, ask.description, ask.confirmText, ask.declineText));
        c.w.dialog.Confirm();
        c.w.Seconds(1f);
        // The car has a second of physics after being placed, so its position is allowed 1.5 m of
        // settling and its heading is compared in whole degrees.
        Assert.True(Vector3.Distance(car.Transform.Position, near.Transform.Position) < 1.5f);
        Assert.Equal(90f, MathUtil.WrapAngle(car.Transform.EulerAngles.Y), 0);

        c.Input.ignoreResetVehicle = true;
        c.w.Frames(1);
        Assert.False(c.Input.resetVehicleButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Sleeping_asks_then_moves_the_clock_six_to_eight_hours_on()
    {
        c.w.scene.BeginBuild();
        var clock = c.w.scene.CreateObject("Clock").AddComponent<GameTimeController>(t => { t.day = 4; t.timeOfTheDay = 100f; });
        var bed = c.w.scene.CreateObject("Bed").AddComponent<CharacterManagementTrigger>(t => t.sleepTrigger = true);
        c.w.scene.EndBuild();
        c.w.gm.gametime = clock;
        c.w.AddPlayer(new Vector3(20f, 0f, 0f));
        // The trigger is handed to the game manager directly, which offers the sleep action
        // without walking the player to the bed.
        c.w.gm.characterManagementTrigger = bed;
        c.w.Frames(1);
        Assert.Equal(InputManager.ActionIcon.Sleep, c.Input.actionLook.icon);
        Assert.True(c.Input.actionButton!.SceneObject.ActiveSelf);
        c.Tap(Key.G);
        var ask = Assert.Single(c.w.dialog.requests);
        Assert.Equal(("Bed", "Do you want to sleep?"), (ask.title, ask.description));
        c.w.dialog.Confirm();
        // The clock counts minutes: 100 plus six hours (360) gives 460, and the top of the range,
        // 579, stays just under 100 plus eight hours (480). The result is also a whole minute.
        Assert.InRange(clock.timeOfTheDay, 460f, 579f);
        Assert.Equal(clock.timeOfTheDay, MathF.Floor(clock.timeOfTheDay));
        Assert.Equal(4, clock.lastSleepDay);
    }

    [Fact]
    public void Low_fuel_on_entering_opens_the_refuel_dialog()
    {
        c.w.scene.BeginBuild();
        var station = c.w.scene.CreateObject("Stations").AddComponent<GasStationManager>();
        c.w.scene.EndBuild();
        var (_, car) = c.PlayerBesideCar();
        // The tank has to be low before the player gets in, since the dialog is expected directly
        // from EnterExit, with no frame run in between.
        car.fuel!.amount = 5f;
        c.Input.EnterExit();
        Assert.Equal(1, station.dialogsOpened);
        Assert.Equal(Color.Red, c.w.Frames2(c.Input.fuelIcon!));
    }

    [Fact]
    public void The_gauges_show_speed_revs_and_fuel_and_hide_in_first_person()
    {
        var (_, car) = c.Driving();
        // A full tank keeps the fuel icon white through the drive; the car has no nitrous upgrade,
        // so that gauge stays hidden.
        car.fuel!.amount = car.fuel.capacity;
        c.Hold(Key.W, 2f);
        Assert.True(car.speed > 5f);
        Assert.InRange(int.Parse(c.Input.speedText!.Text), car.speed - 1f, car.speed + 1f); // whole units, read a frame apart
        // The bar starts at 0.1 and spans 0.8 over 9000 revs, so 7000 revs give the upper bound of
        // about 0.72.
        Assert.InRange(c.Input.revBar!.FillAmount, 0.1f, 0.1f + 0.8f * 7000f / 9000f);
        Assert.Equal(InputManager.TankFill(car.fuel.amount, car.fuel.capacity), c.Input.fuelFill!.FillAmount, 4);
        Assert.Equal(Color.White, c.Input.fuelIcon!.Color);
        Assert.False(c.Input.nosGauge!.ActiveSelf);

        // The starting view is not assumed: the camera is switched only if it is not already in
        // first person. The gauge must be hidden at once, without a frame being run.
        if (!c.Cam.FPS) c.Cam.ChangeCamera();
        Assert.False(c.Input.vehicleGauge!.ActiveSelf);
        c.Tap(Key.C);
        Assert.False(c.Cam.FPS);
        Assert.True(c.Input.vehicleGauge.ActiveSelf);
    }

    [Fact]
    public void The_defaults_are_written_to_the_bindings_file()
    {
        // Building the world is enough to write the file; nothing is pressed first.
        var text = File.ReadAllText(Path.Combine(c.w.host.Runtime.DataPath, InputBindings.FileName));
        // The names come from the default table itself, so a binding added there is checked too.
        foreach (var (name, _, _) in InputManager.DefaultBindings) Assert.Contains(name + " = ", text);
        Assert.Contains("EnterExit = F, pad:East", text);
    }
}
