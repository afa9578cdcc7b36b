using System.Numerics;

namespace Vantreo.Engine;

/// <summary>One gamepad as seen this frame. The backend writes raw values; reads apply the radial dead zone.</summary>
public sealed class Gamepad
{
    public const int ButtonCount = (int)GamepadButton.RightStick + 1;
    readonly bool[] held = new bool[ButtonCount];
    readonly bool[] pressed = new bool[ButtonCount];
    readonly bool[] released = new bool[ButtonCount];
    Vector2 rawLeft, rawRight;
    float leftTrigger, rightTrigger;

    internal Gamepad(int index) => Index = index;

    public int Index { get; }
    public bool Connected { get; set; }
    public string Name { get; set; } = "";

    /// <summary>Stick deflections below this length read as zero; above it the range is rescaled to start at 0.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>Left stick, x right, y up, length at most 1, dead zone applied.</summary>
    public Vector2 LeftStick => ApplyDeadZone(rawLeft);
    public Vector2 RightStick => ApplyDeadZone(rawRight);
    public Vector2 RawLeftStick => rawLeft;
    public Vector2 RawRightStick => rawRight;

    /// <summary>Trigger travel 0..1.</summary>
    public float LeftTrigger => leftTrigger;
    public float RightTrigger => rightTrigger;

    public bool GetButton(GamepadButton b) => (uint)b < ButtonCount && held[(int)b];
    public bool GetButtonDown(GamepadButton b) => (uint)b < ButtonCount && pressed[(int)b];
    public bool GetButtonUp(GamepadButton b) => (uint)b < ButtonCount && released[(int)b];

    public void SetSticks(Vector2 left, Vector2 right)
    {
        rawLeft = Clean(left);
        rawRight = Clean(right);
    }

    public void SetTriggers(float left, float right)
    {
        leftTrigger = Clean01(left);
        rightTrigger = Clean01(right);
        SetButton(GamepadButton.LeftTrigger, leftTrigger > 0.5f);
        SetButton(GamepadButton.RightTrigger, rightTrigger > 0.5f);
    }

    /// <summary>Sets a button's held state; the edge is kept until the end of the frame.</summary>
    public void SetButton(GamepadButton b, bool down)
    {
        if ((uint)b >= ButtonCount) return;
        var i = (int)b;
        if (down && !held[i]) pressed[i] = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    /// <summary>Records a press the backend saw even if the button is already up again.</summary>
    public void NotePressed(GamepadButton b)
    {
        if ((uint)b >= ButtonCount) return;
        pressed[(int)b] = true;
        held[(int)b] = true;
    }

    /// <summary>Lets go of everything (pad unplugged).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < ButtonCount; i++) SetButton((GamepadButton)i, false);
        rawLeft = rawRight = Vector2.Zero;
        leftTrigger = rightTrigger = 0f;
    }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
    }

    Vector2 ApplyDeadZone(Vector2 v)
    {
        var len = v.Length();
        var dz = Math.Clamp(DeadZone, 0f, 0.99f);
        if (len <= dz) return Vector2.Zero;
        var scaled = MathF.Min((len - dz) / (1f - dz), 1f);
        return v * (scaled / len);
    }

    static Vector2 Clean(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        var len = v.Length();
        return len > 1f ? v / len : v;
    }

    static float Clean01(float f) => float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;
}
