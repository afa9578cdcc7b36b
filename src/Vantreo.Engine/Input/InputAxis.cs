namespace Vantreo.Engine;

/// <summary>
/// A keyboard axis that moves towards its keys' target at <see cref="Sensitivity"/> units per second,
/// falls back at <see cref="Gravity"/>, and snaps through zero when the direction flips.
/// </summary>
public sealed class InputAxis
{
    internal InputAxis(string name, Key[] negative, Key[] positive)
    {
        Name = name;
        Negative = negative;
        Positive = positive;
    }

    public string Name { get; }
    public Key[] Negative { get; set; }
    public Key[] Positive { get; set; }
    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public bool Snap { get; set; } = true;

    /// <summary>Smoothed value -1..1.</summary>
    public float Value { get; internal set; }

    /// <summary>-1, 0 or 1 from the keys and the pad stick without smoothing.</summary>
    public float Raw { get; internal set; }

    internal void Update(float keyTarget, float stick, float dt)
    {
        Raw = keyTarget != 0f ? keyTarget : stick;
        if (keyTarget == 0f && stick != 0f)
        {
            // the stick is already analogue
            Value = stick;
            return;
        }
        var v = Value;
        if (keyTarget != 0f)
        {
            if (Snap && v != 0f && MathF.Sign(v) != MathF.Sign(keyTarget)) v = 0f;
            v = MoveTowards(v, keyTarget, Sensitivity * dt);
        }
        else v = MoveTowards(v, 0f, Gravity * dt);
        Value = Math.Clamp(v, -1f, 1f);
    }

    static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
