namespace Vantreo.Engine;

public enum LineHeightMode { Default, Em, Percent, Units }

/// <summary>A line-height tag's value: in em of the current size, percent of the normal spacing, or plain units.</summary>
public readonly record struct LineHeight(LineHeightMode Mode, float Value)
{
    public static readonly LineHeight Default = new(LineHeightMode.Default, 0f);
}
