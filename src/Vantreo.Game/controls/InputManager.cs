using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Turns the on-screen controls, the keyboard and a gamepad into the player's driving and walking input: feeds the
/// driven vehicle every frame, keeps the driving gauges up to date, decides which context buttons show, and owns the
/// turn signals, the speed limiter, the manual shifter, vehicle reset, sleeping and the four steering modes.
/// Every key and pad button of an on-screen control presses that very <see cref="KestButton"/>, so a click and a key
/// can never behave differently.
/// </summary>
[FrameOrder(GameFrameOrder.Input)]
public partial class InputManager : GameComponent
{

    public VehicleInputKest inputType;
    public float throttle, brakes, handbrake, steering;
    public bool stop, horn, inGarage, blink;
    public bool pedActive, vehicleActive;
    public bool leftBlinker, rightBlinker, hazardLights;
    public bool blinkerAutoStopOn;
    public int blinkerAutoStopTime;
    /// <summary>Walking input −1…1.</summary>
    public float pedVertical, pedHorizontal;
    /// <summary>Look deltas of the on-screen look area this frame (pixels, up and right positive).</summary>
    public float camVertical, camHorizontal;
    public bool camInteract;
    /// <summary>Sideways device acceleration that gives full tilt steering.</summary>
    public float maxTiltAngle = 0.5f;
    public float tiltSteeringInput;
    public bool ignoreResetVehicle, playerIsRestrictedToEnterTheVehicle;
    public int speedLimit = 90, speedStep;
    /// <summary>The track and its run may reset the vehicle, computed every frame.</summary>
    public bool canAccess = true;

    // ---- desktop extras
    /// <summary>Look deltas from the mouse (right button held) and the right stick this frame, in the same pixels as the look area.</summary>
    public float mouseLookHorizontal, mouseLookVertical;
    public bool mouseLooking;
    /// <summary>Radial dead zone of the pad's sticks.</summary>
    public float padDeadZone = 0.15f;
    /// <summary>Steering gain of the pad's left stick (1 = linear).</summary>
    public float padSteerSensitivity = 1f;
    /// <summary>How fast the right stick looks around, in look-area pixels per second at full deflection.</summary>
    public float padLookSpeed = 1000f;

    // ---- panels
    public SceneObject? standardControl, realisticControl, tiltControl, realisticTiltControl;
    public SceneObject? pedPanel, vehiclePanel, vehicleGauge, blinkerGroup, nosGauge;

    // ---- buttons
    public KestButton? leftButton, rightButton;
    public KestButton? gasPedal, brakePedal, tiltGasPedal, tiltBrakePedal;
    public KestButton? handbrakeButton, hornButton;
    public KestButton? leftBlinkerButton, rightBlinkerButton, hazardLightsButton;
    public KestButton? driftModeButton, NOS;
    public KestButton? enterExitButton, actionButton, headlightsButton, resetVehicleButton, changeCameraButton;
    /// <summary>Speed limiter of the realistic-tilt layout and of the realistic layout (the standard and tilt modes have none).</summary>
    public KestButton? speedLimiterButton, speedLimiterButton2;
    /// <summary>The map and the pause menu belong to the interface; their keys press them through here.</summary>
    public KestButton? mapButton, menuButton;
    public SteeringWheelKest? steeringWheel;
    public MobileSlider? gasSlider, brakeSlider, tiltGasSlider, tiltBrakeSlider;
    public UiSlider? shifter, shifter2;
    /// <summary>Shifter labels (realistic, realistic tilt) and limiter labels (realistic tilt, realistic).</summary>
    public UiText? shifterText, shifterText2, speedLimitText, speedLimitText2;
    public JoystickController? pedJoystick, camJoystick;

    // ---- gauges
    public UiText? speedText;
    public UiImage? revBar, fuelIcon, fuelFill, nosIcon, nosFill;

    // ---- sprites
    public Sprite? enterSprite, exitSprite;
    public Sprite? race, dragRace, timeAttack, drifting, rally, offRoadRace, job, house, utilityGarage, garage, tuningGarage, characterManagement, sleep, refill;
    /// <summary>The pulsing look of buttons that invite a press.</summary>
    public UiMaterial? highlightMaterial;

    public static readonly int[] SpeedLimitSteps = [0, 30, 50, 90];
    public static readonly string[] SpeedLimitLabels = ["OFF", "<color=#DD0031>30", "<color=#DD0031>50", "<color=#DD0031>90"];
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f);

    /// <summary>The label of a shifter position: "R", "N", "D", or empty for any other value.</summary>
    public static string ShifterLabel(int value) => value switch
    {
        -1 => "<color=#DD0031>R",
        0 => "N",
        1 => "<color=#DD0031>D",
        _ => "",
    };

    /// <summary>How often the resets and checks ran (read by tests of the callers).</summary>
    public int resetIcons, resetValues, playerInputChecks, vehicleResets;

    CameraController? subscribedCamera;
    bool wired;

    protected override void OnCreate()
    {
        RegisterBindings();
        WireButtons();
        actionButton?.SceneObject.SetActive(false);
        Repeat(Blink, 0.5f, 0.5f);
    }

    protected override void OnStart()
    {
        WireButtons();
        SubscribeCamera();
    }

    protected override void OnDisable() => Input.PointerCaptured = false;

    protected override void OnDestroyed()
    {
        Input.PointerCaptured = false;
        if (subscribedCamera != null) subscribedCamera.onCameraChanged -= UpdateVehicleGauge;
    }


    void SubscribeCamera()
    {
        var cam = Game?.cameraController;
        if (cam == null || cam == subscribedCamera) return;
        if (subscribedCamera != null) subscribedCamera.onCameraChanged -= UpdateVehicleGauge;
        cam.onCameraChanged += UpdateVehicleGauge;
        subscribedCamera = cam;
    }

    /// <summary>Hooks the on-screen buttons to their handlers (again after a layout was built later).</summary>
    public void WireButtons()
    {
        Hook(enterExitButton, EnterExit);
        Hook(actionButton, ActionButton);
        Hook(headlightsButton, ToggleHeadlights);
        Hook(leftBlinkerButton, LeftBlinker);
        Hook(rightBlinkerButton, RightBlinker);
        Hook(hazardLightsButton, HazardLights);
        Hook(driftModeButton, ToggleDriftMode);
        Hook(speedLimiterButton, UpdateSpeedLimit);
        Hook(speedLimiterButton2, UpdateSpeedLimit);
        Hook(resetVehicleButton, ResetPlayerCar);
        Hook(changeCameraButton, ChangeCamera);
        if (shifter != null) { shifter.ValueChanged -= Shifter; shifter.ValueChanged += Shifter; }
        if (shifter2 != null) { shifter2.ValueChanged -= Shifter; shifter2.ValueChanged += Shifter; }
        wired = true;
    }

    static void Hook(KestButton? b, Action handler)
    {
        if (b != null) b.onClick = handler;
    }

    void ChangeCamera() => Game?.cameraController?.ChangeCameraButton();

    protected override void OnFrame()
    {
        if (!wired) WireButtons();
        if (subscribedCamera == null) SubscribeCamera();
        ShaderGlobals.SetFloat(ShaderProperty.TimeScale, Time.Time);
        ReadBoundButtons();
        ReadLook();

        var gm = Game;
        var player = gm?.player;
        var car = gm?.car;
        var driving = car != null && player != null && player.condition == Player.Status.InVehicle;
        if (pedJoystick == null || !pedJoystick.IsActiveAndEnabled)
        {
            // no walking stick on screen: the keyboard and the pad walk directly, but not behind a panel (the stick hides with the HUD)
            var panelUp = !(gm?.uIManager?.uiIsClose ?? true);
            pedVertical = panelUp ? 0f : Input.Vertical.Value;
            pedHorizontal = panelUp ? 0f : Input.Horizontal.Value;
        }
        if (driving) DrivingFrame(gm!, player!, car!);
        else
        {
            // nitrous and drift mode belong to driving; on foot they never show
            NOS?.SceneObject.SetActive(false);
            driftModeButton?.SceneObject.SetActive(false);
        }

        var uiIsClose = gm?.uIManager?.uiIsClose ?? true;
        canAccess = uiIsClose;
        ContextButtons(gm, player, car, driving);
        UpdateActionButton(gm, player, car, driving, uiIsClose);
        var limiterState = player != null && player.action == Player.Action.Race ? KestButtonState.Disabled : KestButtonState.Normal;
        if (speedLimiterButton != null) speedLimiterButton.State = limiterState;
        if (speedLimiterButton2 != null) speedLimiterButton2.State = limiterState;
    }

    void DrivingFrame(GameManager gm, PlayerControlls player, CarSystem car)
    {
        var uiIsClose = gm.uIManager?.uiIsClose ?? true;
        if (driftModeButton != null)
            driftModeButton.State = !uiIsClose ? KestButtonState.Disabled : car.driftMode ? KestButtonState.Highlight : KestButtonState.Normal;
        inGarage = player.action == Player.Action.TuningGarage;
        stop = !car.CompareState(VehicleState.None);

        var pad = Input.PrimaryGamepad;
        var padOn = pad.Connected;
        if (padOn) pad.DeadZone = padDeadZone;
        var padSteer = padOn ? Math.Clamp(pad.LeftStick.X * padSteerSensitivity, -1f, 1f) : 0f;
        var padThrottle = padOn ? pad.RightTrigger : 0f;
        var padBrake = padOn ? pad.LeftTrigger : 0f;
        var keySteer = (steerLeftAction?.Held == true ? -1f : 0f) + (steerRightAction?.Held == true ? 1f : 0f);
        var keyThrottle = throttleAction?.Held == true ? 1f : 0f;
        var keyBrake = brakeAction?.Held == true ? 1f : 0f;

        switch (inputType)
        {
            case VehicleInputKest.Standard:
                steering = Math.Clamp((Held(leftButton) ? -1f : 0f) + (Held(rightButton) ? 1f : 0f) + keySteer + padSteer, -1f, 1f);
                throttle = Pedal(gasPedal, keyThrottle, padThrottle);
                brakes = Pedal(brakePedal, keyBrake, padBrake);
                break;
            case VehicleInputKest.Realistic:
                if (steeringWheel != null)
                {
                    steeringWheel.driftMode = car.driftMode;
                    steeringWheel.keyInput = Math.Clamp(keySteer + padSteer, -1f, 1f);
                }
                if (stop) { throttle = brakes = steering = 0f; break; }
                throttle = MathF.Max(gasSlider?.Value ?? 0f, MathF.Max(keyThrottle, padThrottle));
                brakes = MathF.Max(brakeSlider?.Value ?? 0f, MathF.Max(keyBrake, padBrake));
                steering = steeringWheel != null ? steeringWheel.output : Math.Clamp(keySteer + padSteer, -1f, 1f);
                break;
            case VehicleInputKest.Tilt:
                TiltSteering(car.driftMode);
                steering = tiltSteeringInput;
                throttle = Pedal(tiltGasPedal, keyThrottle, padThrottle);
                brakes = Pedal(tiltBrakePedal, keyBrake, padBrake);
                break;
            case VehicleInputKest.RealisticTilt:
                TiltSteering(car.driftMode);
                steering = tiltSteeringInput;
                throttle = stop ? 0f : MathF.Max(tiltGasSlider?.Value ?? 0f, MathF.Max(keyThrottle, padThrottle));
                brakes = stop ? 0f : MathF.Max(tiltBrakeSlider?.Value ?? 0f, MathF.Max(keyBrake, padBrake));
                break;
        }
        ModePanel()?.SetActive(!inGarage);

        handbrake = Held(handbrakeButton) || handbrakeAction?.Held == true ? 1f : inGarage || stop ? 1f : 0f;
        horn = Held(hornButton);

        var nos = car.nos;
        var charge = nos?.charge ?? 0f;
        NOS?.SceneObject.SetActive(car.nosUpgrade >= 1 && charge != 0f && speedStep == 0);
        if (inputType == VehicleInputKest.Standard && speedStep != 0) ResetSpeedLimiter();
        if (NOS != null)
        {
            if (charge == 0f) { if (NOS.IsOn) NOS.IsOn = false; }
            else if (speedStep != 0 && NOS.IsOn) NOS.IsOn = false;
        }

        var boost = NOS != null && NOS.IsOn && NOS.SceneObject.ActiveInHierarchy;
        SetImputs(car, boost, stop ? 0f : throttle, stop ? 0f : brakes, stop ? 0f : steering, handbrake, horn);
        if (vehicleActive) UpdateGauges(car);

        float Pedal(KestButton? button, float key, float padValue) =>
            Held(button) ? 1f : stop ? 0f : MathF.Max(key, padValue);
    }

    static bool Held(KestButton? b) => b != null && b.isPressed && b.SceneObject.ActiveInHierarchy;

    SceneObject? ModePanel() => inputType switch
    {
        VehicleInputKest.Standard => standardControl,
        VehicleInputKest.Realistic => realisticControl,
        VehicleInputKest.Tilt => tiltControl,
        _ => realisticTiltControl,
    };

    /// <summary>Smooths the sideways lean of the device (or the simulated lean) into steering.</summary>
    public void TiltSteering(bool driftMode)
    {
        var k = driftMode ? 0.7f : 1f;
        var a = Input.Acceleration.X * k;
        var target = MathF.Abs(a) > 0.05f * k && maxTiltAngle > 0f ? Math.Clamp(a / maxTiltAngle, -1f, 1f) : 0f;
        tiltSteeringInput += (target - tiltSteeringInput) * 0.3f;
    }

    static void SetImputs(CarSystem car, bool boost, float throttle, float brakes, float steering, float handbrake, bool horn)
    {
        var cc = car.carController;
        if (cc == null) return;
        cc.input.Boost = boost;
        cc.input.Throttle = throttle;
        cc.input.Brakes = brakes;
        cc.input.Steering = steering;
        cc.input.Handbrake = handbrake;
        cc.input.Horn = horn;
    }

    void ReadLook()
    {
        mouseLookHorizontal = mouseLookVertical = 0f;
        mouseLooking = Input.GetMouseButton(MouseButton.Right);
        // the pointer is hidden and held while looking, so the turn never stops at the screen's edge
        Input.PointerCaptured = mouseLooking;
        if (mouseLooking)
        {
            var d = Input.MouseDelta;
            mouseLookHorizontal += d.X;
            mouseLookVertical -= d.Y;
        }
        var pad = Input.PrimaryGamepad;
        if (!pad.Connected) return;
        pad.DeadZone = padDeadZone;
        var stick = pad.RightStick;
        if (stick == Vector2.Zero) return;
        mouseLookHorizontal += stick.X * padLookSpeed * Time.DeltaTime;
        mouseLookVertical += stick.Y * padLookSpeed * Time.DeltaTime;
        mouseLooking = true;
    }
}
