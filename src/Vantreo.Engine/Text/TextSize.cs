namespace Vantreo.Engine;

public enum TextSizeMode { Base, Absolute, Percent, Relative }

/// <summary>A size from a size tag: absolute ("25"), a percentage of the text's own size ("%50", "50%") or relative ("+5").</summary>
public readonly record struct TextSize(TextSizeMode Mode, float Value)
{
    public static readonly TextSize Base = new(TextSizeMode.Base, 0f);

    public float Resolve(float baseSize) => Mode switch
    {
        TextSizeMode.Absolute => Value,
        TextSizeMode.Percent => baseSize * Value / 100f,
        TextSizeMode.Relative => MathF.Max(0f, baseSize + Value),
        _ => baseSize,
    };
}
