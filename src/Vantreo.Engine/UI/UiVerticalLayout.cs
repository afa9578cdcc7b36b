namespace Vantreo.Engine;

/// <summary>Stacks the children top to bottom.</summary>
public sealed class UiVerticalLayout : UiLayoutGroup
{
    protected override bool IsVertical => true;
}
