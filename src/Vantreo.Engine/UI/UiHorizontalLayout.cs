namespace Vantreo.Engine;

/// <summary>Lines the children up left to right.</summary>
public sealed class UiHorizontalLayout : UiLayoutGroup
{
    protected override bool IsVertical => false;
}
