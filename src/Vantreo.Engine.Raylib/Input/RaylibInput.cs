using System.Numerics;
using Raylib_cs;
using Vantreo.Engine;
using RL = Raylib_cs.Raylib;
using PadButton = Vantreo.Engine.GamepadButton;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Vantreo.Engine.Raylib;

/// <summary>
/// Copies the window's keyboard, mouse, typed text and gamepads into <see cref="InputState"/> before each frame.
/// Key and button events are heard as they happen (<see cref="GlfwEventTap"/>) and queued in order, so a click or tap
/// whose press and release both fell between two frames still counts, however many came in one frame.
/// </summary>
internal static class RaylibInput
{
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    static readonly (RlPadButton From, PadButton To)[] padMap =
    [
        (RlPadButton.RightFaceDown, PadButton.South), (RlPadButton.RightFaceRight, PadButton.East),
        (RlPadButton.RightFaceLeft, PadButton.West), (RlPadButton.RightFaceUp, PadButton.North),
        (RlPadButton.LeftFaceUp, PadButton.DpadUp), (RlPadButton.LeftFaceDown, PadButton.DpadDown),
        (RlPadButton.LeftFaceLeft, PadButton.DpadLeft), (RlPadButton.LeftFaceRight, PadButton.DpadRight),
        (RlPadButton.LeftTrigger1, PadButton.LeftShoulder), (RlPadButton.RightTrigger1, PadButton.RightShoulder),
        (RlPadButton.MiddleLeft, PadButton.Back), (RlPadButton.MiddleRight, PadButton.Start), (RlPadButton.Middle, PadButton.Guide),
        (RlPadButton.LeftThumb, PadButton.LeftStick), (RlPadButton.RightThumb, PadButton.RightStick),
    ];

    public static void Poll(Runtime runtime)
    {
        var input = runtime.Input;

        if (!tapTried)
        {
            tapTried = true;
            GlfwEventTap.Install();
        }

        if (GlfwEventTap.Installed) GlfwEventTap.Drain(input);
        else
        {
            // presses the window queued since the last frame, then the held state now
            for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) input.NoteKeyPressed((Key)k);
            foreach (var k in keys) input.SetKey(k, RL.IsKeyDown((KeyboardKey)(int)k));
            Mouse(input, Engine.MouseButton.Left, Raylib_cs.MouseButton.Left);
            Mouse(input, Engine.MouseButton.Right, Raylib_cs.MouseButton.Right);
            Mouse(input, Engine.MouseButton.Middle, Raylib_cs.MouseButton.Middle);
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) input.AddText(c);

        var sw = Math.Max(1, RL.GetScreenWidth());
        var sh = Math.Max(1, RL.GetScreenHeight());
        var scale = new Vector2(RL.GetRenderWidth() / (float)sw, RL.GetRenderHeight() / (float)sh);
        Capture(input, scale);
        input.AddMouseWheel(RL.GetMouseWheelMoveV());

        for (var i = 0; i < InputState.MaxGamepads; i++) Pad(input.GetGamepad(i), i);

        var ui = runtime.GetService<UiSystem>();
        if (ui != null) ui.ScreenSize = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    static bool tapTried;
    static readonly PointerHold hold = new();
    static readonly WindowPointer pointer = new();

    // while the game looks around with the mouse the pointer is hidden and held; only its motion counts
    static void Capture(InputState input, Vector2 scale) => hold.Update(input, pointer, scale, RL.IsWindowFocused());

    sealed class WindowPointer : IPointerDevice
    {
        public Vector2 Position => RL.GetMousePosition();

        public void Hide() => RL.DisableCursor();

        public void Show(Vector2 at)
        {
            RL.EnableCursor();
            RL.SetMousePosition((int)at.X, (int)at.Y);
        }
    }

    static void Mouse(InputState input, Engine.MouseButton ours, Raylib_cs.MouseButton theirs)
    {
        if (RL.IsMouseButtonPressed(theirs)) input.NoteMouseButtonPressed(ours);
        input.SetMouseButton(ours, RL.IsMouseButtonDown(theirs));
    }

    static unsafe void Pad(Gamepad pad, int i)
    {
        var available = RL.IsGamepadAvailable(i);
        if (!available)
        {
            if (pad.Connected) pad.ReleaseAll();
            pad.Connected = false;
            return;
        }
        if (!pad.Connected)
        {
            pad.Connected = true;
            var name = RL.GetGamepadName(i);
            pad.Name = name == null ? "" : new string(name);
        }
        // the window's stick y grows downwards; ours grows upwards
        var left = new Vector2(RL.GetGamepadAxisMovement(i, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
        var right = new Vector2(RL.GetGamepadAxisMovement(i, GamepadAxis.RightX), -RL.GetGamepadAxisMovement(i, GamepadAxis.RightY));
        pad.SetSticks(left, right);
        pad.SetTriggers((RL.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger) + 1f) * 0.5f, (RL.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger) + 1f) * 0.5f);
        foreach (var (from, to) in padMap)
        {
            if (RL.IsGamepadButtonPressed(i, from)) pad.NotePressed(to);
            pad.SetButton(to, RL.IsGamepadButtonDown(i, from));
        }
    }
}
