/*
 * Supplies layout code with edge insets summed per axis, plus alignment and fit choices.
 */
namespace Vantreo.Engine;

public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float p) => new(p, p, p, p);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Order matters: UiLayoutGroup derives column and row from the number.
/// </summary>
public enum UiChildAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum UiFitMode { Unconstrained, MinSize, PreferredSize }
