/*
 * Lets keys and pad buttons press the on-screen buttons, so both kinds of input take the same
 * route. RegisterBindings registers the defaults, keeps the found actions and reads or writes the
 * settings file; ReadBoundButtons then polls those actions and sends KeyDown and KeyUp to the
 * button ButtonFor names. The index in buttonActions is also the index in ButtonFor and
 * keyHeldButtons, so a change of order must be made in all of them. Pedals, steering, handbrake
 * and gear shifts have their own action fields outside that table.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

public partial class InputManager
{
    /// <summary>The game's actions with their default keys and pad buttons, as written to "bindings.cfg".</summary>
    public static readonly (string name, Key[] keys, GamepadButton[] buttons)[] DefaultBindings =
    [
        ("SteerLeft", [Key.A, Key.Left], []),
        ("SteerRight", [Key.D, Key.Right], []),
        ("Throttle", [Key.W, Key.Up], []),
        ("Brake", [Key.S, Key.Down], []),
        ("Handbrake", [Key.Space], [GamepadButton.South]),
        ("Horn", [Key.H], [GamepadButton.LeftShoulder]),
        ("EnterExit", [Key.F], [GamepadButton.East]),
        ("Action", [Key.G], [GamepadButton.West]),
        ("Headlights", [Key.L], [GamepadButton.DpadUp]),
        ("LeftBlinker", [Key.Z], [GamepadButton.DpadLeft]),
        ("RightBlinker", [Key.X], [GamepadButton.DpadRight]),
        ("HazardLights", [Key.V], [GamepadButton.DpadDown]),
        ("Nitrous", [Key.LeftShift], [GamepadButton.RightShoulder]),
        ("DriftMode", [Key.B], [GamepadButton.LeftStick]),
        ("SpeedLimiter", [Key.K], [GamepadButton.RightStick]),
        ("Camera", [Key.C], [GamepadButton.North]),
        ("ResetVehicle", [Key.R], [GamepadButton.Back]),
        ("Map", [Key.M], []),
        ("Menu", [Key.Escape], [GamepadButton.Start]),
        ("Back", [], [GamepadButton.East]),
        ("ShiftUp", [Key.Period], []),
        ("ShiftDown", [Key.Comma], []),
    ];

    InputAction? steerLeftAction, steerRightAction, throttleAction, brakeAction, handbrakeAction;
    InputAction?[] buttonActions = [];
    InputAction? shiftUpAction, shiftDownAction;
    bool bindingsLoaded;

    void RegisterBindings()
    {
        var b = Input.Bindings;
        // Registering comes first so that the lookups below find their actions and a first save
        // has defaults to write.
        foreach (var (name, keys, buttons) in DefaultBindings) b.Register(name, keys, buttons);
        steerLeftAction = b.Find("SteerLeft");
        steerRightAction = b.Find("SteerRight");
        throttleAction = b.Find("Throttle");
        brakeAction = b.Find("Brake");
        handbrakeAction = b.Find("Handbrake");
        shiftUpAction = b.Find("ShiftUp");
        shiftDownAction = b.Find("ShiftDown");
        // The position is the contract with ButtonFor: Nitrous is entry 7 here and NOS is case 7
        // there.
        buttonActions =
        [
            b.Find("Horn"), b.Find("EnterExit"), b.Find("Action"), b.Find("Headlights"), b.Find("LeftBlinker"),
            b.Find("RightBlinker"), b.Find("HazardLights"), b.Find("Nitrous"), b.Find("DriftMode"), b.Find("SpeedLimiter"),
            b.Find("Camera"), b.Find("ResetVehicle"), b.Find("Map"), b.Find("Menu"),
        ];
        // A repeated call registers and looks up again but stops here, so an instance touches the
        // file only once.
        if (bindingsLoaded) return;
        bindingsLoaded = true;
        var folder = Runtime.DataPath;
        var file = Path.Combine(folder, InputBindings.FileName);
        if (GuardedFile.IsPresent(file)) b.Load(folder);
        else b.Save(folder); // a first run writes the defaults for the player to edit
    }

    /// <summary>The on-screen button each bound action presses, in the order of the action list above.</summary>
    KestButton? ButtonFor(int i) => i switch
    {
        0 => hornButton,
        1 => enterExitButton,
        2 => actionButton,
        3 => headlightsButton,
        4 => leftBlinkerButton,
        5 => rightBlinkerButton,
        6 => hazardLightsButton,
        7 => NOS,
        8 => driftModeButton,
        9 => speedLimiterButton2 != null && speedLimiterButton2.SceneObject.ActiveInHierarchy ? speedLimiterButton2 : speedLimiterButton,
        10 => changeCameraButton,
        11 => resetVehicleButton,
        12 => mapButton,
        13 => null, // the UI manager reads the menu action itself: it is also the Back key of every panel
        _ => null,
    };

    /// <summary>Keys and pad buttons press the on-screen button they stand for, if it is shown.</summary>
    void ReadBoundButtons()
    {
        for (var i = 0; i < buttonActions.Length; i++)
        {
            var a = buttonActions[i];
            if (a == null) continue;
            // Asked anew on each pass because entry 9 depends on the layout: it is
            // speedLimiterButton2 while that one is visible, otherwise speedLimiterButton. Menu,
            // entry 13, gives null and is skipped.
            var button = ButtonFor(i);
            if (button == null) continue;
            if (a.Pressed && button.SceneObject.ActiveInHierarchy)
            {
                button.KeyDown();
                keyHeldButtons[i] = true;
            }
            // The release does not ask whether the button is visible, so one that was hidden while
            // its key was down still gets its KeyUp.
            if (keyHeldButtons[i] && !a.Held)
            {
                keyHeldButtons[i] = false;
                button.KeyUp();
            }
        }
        if (inputType is VehicleInputKest.Realistic or VehicleInputKest.RealisticTilt)
        {
            // Realistic uses shifter; realistic tilt uses shifter2 and falls back to shifter if
            // that is null.
            var s = inputType == VehicleInputKest.Realistic ? shifter : shifter2 ?? shifter;
            if (s != null && s.SceneObject.ActiveInHierarchy)
            {
                // One press moves one stop and is held to the slider's range: from 0 to 1, and
                // from 1 again to min(2, 1) = 1.
                if (shiftUpAction?.Pressed == true) s.Value = MathF.Min(s.Value + 1f, s.MaxValue);
                if (shiftDownAction?.Pressed == true) s.Value = MathF.Max(s.Value - 1f, s.MinValue);
            }
        }
    }

    /// <summary>
    /// Must be at least as long as buttonActions, which has 14 entries; a list longer than 16 would
    /// index past the end.
    /// </summary>
    readonly bool[] keyHeldButtons = new bool[16];
}
