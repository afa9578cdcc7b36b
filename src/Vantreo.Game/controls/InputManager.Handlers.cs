/*
 * Carries out what the on-screen buttons and other callers ask for: lights, signals, limiter,
 * shifter, vehicle reset, sleep and steering mode. WireButtons hooks the button handlers to
 * onClick, while Blink runs on the half-second timer started in OnCreate. The handlers write
 * shared state that other code picks up later: DrivingFrame reads speedStep and vehicleActive each
 * driving frame, and Blink reads the signal flags. SelectInputType goes through ResetValues to
 * CheckPlayerInput, which shows the matching panels, so a field that decides visibility has to be
 * set before that call.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

public partial class InputManager
{
    void Click() => UiUtilities.Instance?.PlaySound("Click");

    /// <summary>
    /// The game's current vehicle, whether or not the player sits in it; DrivenCar adds the check
    /// that the player is inside.
    /// </summary>
    CarSystem? Car => Game?.car;

    /// <summary>The vehicle the player is sitting in, or none.</summary>
    CarSystem? DrivenCar
    {
        get
        {
            var gm = Game;
            return gm?.car != null && gm.player != null && gm.player.condition == Player.Status.InVehicle ? gm.car : null;
        }
    }

    public void EnterExit() => Game?.EnterExitVehicle();

    public void ActionButton()
    {
        var gm = Game;
        if (gm == null) return;
        // The first match wins, so the order is a priority: with a job running and a station
        // trigger set, the press goes to CheckJob and no refuel dialog opens.
        if (gm.currentRaceEvent != null) gm.currentRaceEvent.CheckoutRace();
        else if (gm.currentJobSystem != null) gm.currentJobSystem.CheckJob();
        else if (GasStationManager.Instance?.stationTrigger != null) RefillFuelTank();
        else if (gm.houseTrigger != null) gm.ToggleHouseManagement();
        else if (gm.propertyTrigger != null) gm.TogglePropertyManagement();
        else if (gm.vehicleSelectorTrigger != null) gm.EnterVehicleSelection();
        else if (gm.garageTrigger != null) gm.EnterExitGarage();
        else if (gm.characterManagementTrigger != null)
        {
            if (gm.characterManagementTrigger.sleepTrigger) Sleep();
            else gm.EnterCharacterManagement();
        }
    }

    /// <summary>The headlight button is a toggle: the low beams and tail lights follow its on state.</summary>
    public void ToggleHeadlights()
    {
        Click();
        var cc = Car?.carController;
        if (cc == null) return;
        // The lamps copy the button's state instead of flipping their own, so the two cannot drift
        // apart; without a button they go off.
        var on = headlightsButton != null && headlightsButton.IsOn;
        cc.lights.lowBeam.On = on;
        cc.lights.tail.On = on;
    }

    public void LeftBlinker()
    {
        Click();
        // With hazards on, both flags are true, and a plain toggle would switch the left signal
        // off. The hazard test keeps it on, so the press turns hazards into a left signal.
        // hazardLights must therefore be cleared last.
        leftBlinker = hazardLights || !leftBlinker;
        rightBlinker = false;
        hazardLights = false;
    }

    public void RightBlinker()
    {
        Click();
        // Mirrors LeftBlinker: a second press gives !true and ends the signal, while a press
        // during hazards leaves just the right side flashing.
        rightBlinker = hazardLights || !rightBlinker;
        leftBlinker = false;
        hazardLights = false;
    }

    public void HazardLights()
    {
        Click();
        hazardLights = !hazardLights;
        // Both sides follow the hazards, so switching them off also ends a single signal that was
        // running before they came on.
        leftBlinker = rightBlinker = hazardLights;
    }

    public void ToggleDriftMode()
    {
        Click();
        var car = Car;
        if (car == null) return;
        car.driftMode = !car.driftMode;
        // Called after the flag has flipped, so the tuning is worked out with the new mode.
        car.UpdateTuning();
    }

    /// <summary>Next speed-limiter step (OFF, 30, 50, 90, OFF …).</summary>
    public void UpdateSpeedLimit()
    {
        Click();
        // Wraps after index 3, the last entry of SpeedLimitSteps and SpeedLimitLabels; a longer
        // pair of tables needs this bound raised too. From step 3 (90) the next press gives step
        // 0, limit 0, shown as OFF.
        speedStep = speedStep >= 3 ? 0 : speedStep + 1;
        speedLimit = SpeedLimitSteps[speedStep];
        SetLimiterLabels(SpeedLimitLabels[speedStep]);
        var car = Car;
        if (car != null) car.speedLimit = speedLimit;
        // The drift button shows at step 0 alone, so its visibility is worked out again once
        // speedStep has changed.
        CheckPlayerInput();
        car?.UpdateTuning();
    }

    public void ResetSpeedLimiter()
    {
        if (speedLimitText2 != null) speedLimitText2.Text = SpeedLimitLabels[0];
        // DrivingFrame calls this in Standard mode as long as speedStep is not 0; clearing it here
        // keeps the call from repeating every frame.
        speedStep = 0;
        var car = Car;
        if (car == null) return;
        car.speedLimit = 0f;
        car.UpdateTuning();
    }

    void SetLimiterLabels(string label)
    {
        if (speedLimitText != null) speedLimitText.Text = label;
        if (speedLimitText2 != null) speedLimitText2.Text = label;
    }

    /// <summary>The manual shifter's slider moved: −1 reverse, 0 neutral, 1 drive.</summary>
    public void Shifter(float value)
    {
        var car = Car;
        if (car == null) return;
        // The cast cuts toward zero: 0.9 and -0.9 both give 0, neutral, and a gear is chosen only
        // when the slider reaches 1 or -1.
        var gear = (int)value;
        car.ShiftIn(gear);
        var label = ShifterLabel(gear);
        if (shifterText != null) shifterText.Text = label;
        if (shifterText2 != null) shifterText2.Text = label;
    }

    public void ResetPlayerCar()
    {
        Click();
        var gm = Game;
        // A missing player counts as None and so takes the path with the question.
        var action = gm?.player?.action ?? Player.Action.None;
        // Free driving and jobs ask first, a race uses its own reset without asking, and any other
        // action ignores the press after the click sound.
        if (action is Player.Action.None or Player.Action.Job)
        {
            var dialog = gm?.uIManager?.notificationDialog;
            if (dialog != null) dialog.AddNotification("Vehicle", "Do you want to reset the vehicle?", "Yes", "No", ResetVehicle);
            else ResetVehicle();
        }
        else if (action == Player.Action.Race && gm?.currentRaceEvent is { } race)
        {
            var screen = gm.uIManager?.loadingScreen;
            if (screen != null) screen.Open(null, race.ResetVehicle, null, true, true, true);
            else race.ResetVehicle();
        }
    }

    /// <summary>Puts the driven vehicle back on the road at the nearest reset point, behind the loading screen.</summary>
    public void ResetVehicle()
    {
        // Counts requests, so it rises even if no vehicle or reset point is found later.
        vehicleResets++;
        var gm = Game;
        var screen = gm?.uIManager?.loadingScreen;
        if (screen == null)
        {
            ResetVehicleAtTheClosestPoint();
            return;
        }
        // the player stays held until the vehicle has been moved behind the cover
        screen.Open(null, ResetVehicleAtTheClosestPoint, null, true, false, true);
    }

    static void ReleasePlayer(GameManager gm, CarSystem? car)
    {
        if (car?.carController != null) car.carController.engine.startOnThrottle = true;
        // Only Wait is lifted; a race, job or other action stays as it is.
        if (gm.player != null && gm.player.action == Player.Action.Wait) gm.player.action = Player.Action.None;
    }

    public PathFinding? pathFinding;

    public void ResetVehicleAtTheClosestPoint()
    {
        Click();
        var gm = Game;
        var car = gm?.car;
        if (car == null) return;
        // The lookup is kept after the first success and tried again while it is still null. A
        // non-null car proves that gm is not null here.
        var points = (pathFinding ??= gm!.minimap?.GetComponent<PathFinding>())?.resetPoints;
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        if (points != null)
        {
            var at = car.Transform.Position;
            for (var i = 0; i < points.Count; i++)
            {
                var p = points[i];
                if (p == null) continue;
                // Squared distances order the points just as real ones do, without a square root:
                // offsets of (3, 0, 4) and (6, 0, 0) compare as 25 and 36. The strict test below
                // keeps the earlier point on a tie.
                var d = System.Numerics.Vector3.DistanceSquared(p.Position, at);
                if (d < bestDistance) { bestDistance = d; best = p; }
            }
        }
        var game = gm!;
        if (best == null)
        {
            Log.Warning("Vehicle reset: no reset point in the scene; the vehicle stays where it is.");
            Released();
            return;
        }
        // the teleport takes a few physics steps; the player is let go once the vehicle stands there
        if (!car.Teleport(best.Position, best.EulerAngles.Y, Released)) Released();

        // Shared by each way out once a car is found. DrivingFrame zeroes the pedals and steering
        // while the vehicle's state is not None, so the state is put back along with the player.
        void Released()
        {
            car.SetState(VehicleState.None);
            ReleasePlayer(game, car);
        }
    }

    /// <summary>Asks whether to sleep; sleeping skips six to eight hours.</summary>
    public void Sleep()
    {
        var gm = Game;
        var dialog = gm?.uIManager?.notificationDialog;
        // Without a dialog to ask in, the answer is taken as yes.
        if (dialog != null) dialog.AddNotification("Bed", "Do you want to sleep?", "Yes", "No", GoToSleep);
        else GoToSleep();
    }

    void GoToSleep()
    {
        var gm = Game;
        if (gm == null) return;
        var clock = gm.gametime;
        // The range is in minutes: 360 is six hours and 480 is eight.
        clock?.Sleep(Runtime.Random.Range(360, 480));
        gm.ClearTriggers();
        actionButton?.SceneObject.SetActive(false);
        gm.uIManager?.loadingScreen?.Open(null, null, null, true, false, true);
    }

    /// <summary>Hides the action button unless the character screen is open.</summary>
    public void ResetIcons()
    {
        resetIcons++;
        var action = Game?.player?.action ?? Player.Action.None;
        if (action != Player.Action.CharacterManagement) actionButton?.SceneObject.SetActive(false);
    }

    /// <summary>Opens the refuel dialog when the driven vehicle holds under 10 units.</summary>
    public void CheckForFuel()
    {
        var car = Car;
        // The limit is an absolute amount, not a share of the tank, and exactly 10 does not open
        // the dialog.
        if (car?.fuel != null && car.fuel.amount < 10f) RefillFuelTank();
    }

    public void RefillFuelTank() => GasStationManager.Instance?.OpenDialog();

    /// <summary>Switches the steering mode (settings).</summary>
    public void SelectInputType(VehicleInputKest mode)
    {
        // Must come before ResetValues, which chooses how to treat the limiter, and which panel to
        // show, from inputType.
        inputType = mode;
        ResetValues();
        var tilt = mode is VehicleInputKest.Tilt or VehicleInputKest.RealisticTilt;
        var x = tilt ? -375f : -550f;
        Place(driftModeButton, x, 150f);
        Place(NOS, x, 300f);
        Place(changeCameraButton, -375f, tilt ? 500f : 400f);
        var car = Car;
        if (car == null) return;
        car.UpdateTuning();
        if (mode is VehicleInputKest.Realistic or VehicleInputKest.RealisticTilt)
        {
            var gear = car.carController?.transmission.Gear ?? 0;
            // ResetValues has just put the sliders at 0, so they are set again from the real gear:
            // 4 becomes 1, -1 stays -1. Setting them without notification keeps Shifter from
            // running and shifting the car.
            var sign = Math.Sign(gear);
            shifter?.SetValueWithoutNotify(sign);
            shifter2?.SetValueWithoutNotify(sign);
        }
    }

    static void Place(KestButton? b, float x, float y)
    {
        if (b?.targetRectTransform != null) b.targetRectTransform.AnchoredPosition = new System.Numerics.Vector2(x, y);
    }

    /// <summary>Lights, signals, shifter and limiter back to their start; on foot the limiter is only shown, not written.</summary>
    public void ResetValues()
    {
        resetValues++;
        if (headlightsButton != null) headlightsButton.IsOn = false;
        if (NOS != null) NOS.IsOn = false;
        leftBlinker = rightBlinker = hazardLights = false;
        // No notification here either, so clearing the sliders does not shift the gearbox to
        // neutral.
        shifter?.SetValueWithoutNotify(0f);
        shifter2?.SetValueWithoutNotify(0f);
        if (shifterText != null) shifterText.Text = "N";
        if (shifterText2 != null) shifterText2.Text = "N";
        var car = Car;
        if (inputType is VehicleInputKest.Realistic or VehicleInputKest.RealisticTilt)
        {
            if (car != null)
            {
                // The realistic modes keep the car's own limit and look up its step. The cast
                // makes the search possible and the exact comparison rejects fractions: 50 finds
                // step 2, while 50.5 also finds step 2 but fails the comparison and blanks the
                // labels.
                var step = Array.IndexOf(SpeedLimitSteps, (int)car.speedLimit);
                if (step >= 0 && car.speedLimit == SpeedLimitSteps[step])
                {
                    speedStep = step;
                    speedLimit = SpeedLimitSteps[step];
                    SetLimiterLabels(SpeedLimitLabels[step]);
                }
                else SetLimiterLabels("");
            }
        }
        else
        {
            SetLimiterLabels(SpeedLimitLabels[0]);
            speedStep = 0;
            // restoring the settings at load runs on foot, usually with no vehicle around
            if (car != null) car.speedLimit = 0f;
        }
        // Runs last because the drift button depends on the speedStep set above.
        CheckPlayerInput();
    }

    /// <summary>Shows the controls that fit the mode and what the player is doing.</summary>
    public void CheckPlayerInput()
    {
        playerInputChecks++;
        standardControl?.SetActive(inputType == VehicleInputKest.Standard);
        realisticControl?.SetActive(inputType == VehicleInputKest.Realistic);
        tiltControl?.SetActive(inputType == VehicleInputKest.Tilt);
        realisticTiltControl?.SetActive(inputType == VehicleInputKest.RealisticTilt);
        var gm = Game;
        var player = gm?.player;
        var action = player?.action ?? Player.Action.None;
        var car = gm?.car;
        if (car != null && driftModeButton != null)
        {
            // Every condition must hold: not front-wheel drive, no race, job or tutorial, the
            // Drifting flag among the vehicle's activities, the limiter off and the drift upgrade
            // at exactly 3.
            driftModeButton.SceneObject.SetActive(car.vehicle.transmission != Vehicle.Transmission.FWD
                && action is not (Player.Action.Race or Player.Action.Job)
                && !(gm!.tutorialManager?.doTutorial ?? false)
                && (car.vehicle.activities & Activities.VehicleActivites.Drifting) != 0
                && speedStep == 0
                && car.driftUpgrade == 3);
        }
        // A missing player counts as on foot with action None, so the walking panel shows.
        var onFoot = player == null || player.condition == Player.Status.OnFoot;
        if (onFoot)
        {
            pedActive = action is Player.Action.None or Player.Action.Wait;
            vehicleActive = false;
        }
        else
        {
            pedActive = false;
            // Also decides whether DrivingFrame updates the gauges, so they stand still while the
            // vehicle is being managed or tuned.
            vehicleActive = action is not (Player.Action.VehicleManagement or Player.Action.TuningGarage);
        }
        pedPanel?.SetActive(pedActive);
        vehiclePanel?.SetActive(vehicleActive);
        blinkerGroup?.SetActive(vehicleActive);
        changeCameraButton?.SceneObject.SetActive(action is not (Player.Action.VehicleManagement or Player.Action.CharacterManagement or Player.Action.TuningGarage));
        UpdateVehicleGauge();
    }

    /// <summary>The driving gauges show only outside the cabin view.</summary>
    public void UpdateVehicleGauge()
    {
        var cam = Game?.cameraController;
        // Without a camera the gauge is shown. SubscribeCamera also ties this method to
        // onCameraChanged, so a change of view updates it.
        vehicleGauge?.SetActive(cam == null || !cam.FPS);
    }

    /// <summary>The 0.5 s blink clock: the shader's "_Blink", the turn-signal auto-cancel and the blinker buttons.</summary>
    public void Blink()
    {
        blink = !blink;
        ShaderGlobals.SetFloat(ShaderProperty.Blink, blink ? 1f : 0f);
        var car = DrivenCar;
        if (car != null)
        {
            var one = (leftBlinker != rightBlinker) && !hazardLights;
            if (one)
            {
                var s = car.carController?.steering;
                // Share of full lock, 0 to 1 in normal steering; a missing or zero maximum counts
                // as straight ahead.
                var b = s != null && s.maximumSteerAngle > 0f ? MathF.Abs(s.Angle) / s.maximumSteerAngle : 0f;
                // Turning past a tenth of full lock arms the cancel with a count of 2. Each later
                // tick below a tenth takes one off, so 2, 1, 0 ends the signal on the second such
                // tick, about a second after straightening. Ticks with the wheel still turned
                // leave the count alone.
                if (b > 0.1f && !blinkerAutoStopOn && blinkerAutoStopTime == 0)
                {
                    blinkerAutoStopOn = true;
                    blinkerAutoStopTime = 2;
                }
                if (b < 0.1f) blinkerAutoStopTime = Math.Clamp(blinkerAutoStopTime - 1, 0, 2);
                if (blinkerAutoStopTime == 0 && blinkerAutoStopOn)
                {
                    // The signal is on and the hazards are off here, so the handler's toggle
                    // switches it off, with the usual click sound.
                    if (leftBlinker) LeftBlinker();
                    else if (rightBlinker) RightBlinker();
                    blinkerAutoStopOn = false;
                }
            }
            else
            {
                // nothing to cancel: a blinker switched on later starts unarmed
                blinkerAutoStopOn = false;
                blinkerAutoStopTime = 0;
            }
        }
        else
        {
            blinkerAutoStopOn = false;
            blinkerAutoStopTime = 0;
        }
        // the hazards switch both blinkers on, so both buttons flash with them
        Tint(leftBlinkerButton, blink && leftBlinker ? Color.Green : Color.White);
        Tint(rightBlinkerButton, blink && rightBlinker ? Color.Green : Color.White);
        Tint(hazardLightsButton, blink && hazardLights ? Yellow : Color.White);
        // Not tied to blink, so it ticks on both the lit and the dark half while someone is
        // driving.
        if (car != null && (leftBlinker || rightBlinker || hazardLights)) car.carController?.sound.PlayBlinkerTick();
    }

    static void Tint(KestButton? b, Color c)
    {
        if (b?.Image != null) b.Image.Color = c;
    }
}
