namespace Vantreo.Engine;

/// <summary>A look applied to a graphic's colour as it is drawn (for example a pulse that asks for attention).</summary>
public abstract class UiMaterial
{
    public string Name { get; init; } = "";

    /// <summary>The colour to draw with, given the graphic's colour and the unscaled time in seconds.</summary>
    public abstract Color Apply(Color color, float time);
}
