using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The on-screen steering wheel of the realistic layouts. The finger turns it by the change of its angle around
/// the wheel's centre (ignored within 20 pixels of the centre); let go, it returns to centre at twice its range
/// per second, or in drift mode to the counter-steer angle the vehicle asks for in <see cref="input"/>.
/// <see cref="output"/> (−1…1) is the steering the input manager reads. Keys and the pad turn it through
/// <see cref="keyInput"/>, at the same return rate, so a keyboard driver sees the same wheel.
/// </summary>
public class SteeringWheelKest : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const float DeadRadius = 20f;

    public bool Wheelbeingheld;
    public bool driftMode;
    /// <summary>The rotating image.</summary>
    public UiRect? Wheel;
    public float WheelAngle, LastWheelAngle;
    /// <summary>Screen position of the wheel's centre, taken when the finger goes down.</summary>
    public Vector2 center;
    public float MaxSteerAngle = 200f;
    public float output;
    /// <summary>Counter-steer target written by the vehicle's drift assist, −1…1.</summary>
    public float input;
    /// <summary>Steering asked for by keys or a stick, −1…1; 0 lets the wheel return.</summary>
    public float keyInput;

    Vector2 lastPointer;

    /// <summary>Degrees between the screen's up axis and the line from the centre to <paramref name="pointer"/> (0 on the centre).</summary>
    public float AngleTo(Vector2 pointer)
    {
        var d = pointer - center;
        if (d.LengthSquared() < 1e-8f) return 0f;
        // screen y grows downwards: up is (0, −1)
        var cos = Math.Clamp(-d.Y / d.Length(), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    public void OnPointerDown(PointerEvent e) => Grab(e.Position);

    public void OnDrag(PointerEvent e) => DragTo(e.Position);

    public void OnPointerUp(PointerEvent e) => Let(e.Position);

    /// <summary>The finger touches the wheel at <paramref name="pointer"/> (screen pixels).</summary>
    public void Grab(Vector2 pointer)
    {
        Wheelbeingheld = true;
        if (Wheel != null) center = Wheel.ScreenCenter;
        else if (SceneObject.GetComponent<UiRect>() is { } r) center = r.ScreenCenter;
        LastWheelAngle = AngleTo(pointer);
        lastPointer = pointer;
    }

    public void DragTo(Vector2 pointer)
    {
        lastPointer = pointer;
        var a = AngleTo(pointer);
        if (Vector2.Distance(pointer, center) >= DeadRadius)
        {
            if (pointer.X > center.X) WheelAngle += a - LastWheelAngle;
            else WheelAngle -= a - LastWheelAngle;
        }
        WheelAngle = Math.Clamp(WheelAngle, -MaxSteerAngle, MaxSteerAngle);
        LastWheelAngle = a;
    }

    public void Let(Vector2 pointer)
    {
        DragTo(pointer);
        Wheelbeingheld = false;
    }

    protected override void OnFrame()
    {
        if (!Wheelbeingheld)
        {
            var target = 0f;
            if (MathF.Abs(keyInput) > 0.05f) target = Math.Clamp(keyInput, -1f, 1f) * MaxSteerAngle;
            else if (driftMode && MathF.Abs(input) > 0.05f) target = input * MaxSteerAngle;
            var step = 2f * MaxSteerAngle * Time.DeltaTime;
            WheelAngle = MathF.Abs(target - WheelAngle) <= step ? target : WheelAngle + MathF.Sign(target - WheelAngle) * step;
        }
        if (Wheel != null) Wheel.Rotation = -output * MaxSteerAngle;
        output = MaxSteerAngle > 0f ? WheelAngle / MaxSteerAngle : 0f;
    }

    protected override void OnDisable()
    {
        output = 0f;
        Wheelbeingheld = false;
        if (Wheel != null) Wheel.Rotation = 0f;
    }
}
