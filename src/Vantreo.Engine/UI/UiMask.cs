namespace Vantreo.Engine;

/// <summary>
/// Clips its children to its rectangle (the screen-aligned bounds of it) and keeps the pointer from reaching the
/// clipped-off parts. The object's own graphic is drawn unless <see cref="ShowGraphic"/> is off.
/// </summary>
public sealed class UiMask : Component
{
    public bool ShowGraphic { get; set; } = true;
}
