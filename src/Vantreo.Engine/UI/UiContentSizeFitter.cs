namespace Vantreo.Engine;

/// <summary>Sizes its own rectangle to what its content wants (the text, or the layout group's children).</summary>
public sealed class UiContentSizeFitter : Component
{
    public UiFitMode HorizontalFit { get; set; }
    public UiFitMode VerticalFit { get; set; } = UiFitMode.PreferredSize;
}
