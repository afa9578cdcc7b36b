using Vantreo.Engine;

namespace Vantreo.Game.Catalogue;

/// <summary>A model's factory paint: the three body slots, the glass tint and the rims.</summary>
public sealed class PaintDefinition
{
    public Color main = Color.White;
    public Color second = Color.Red;
    public Color third = Color.Gray;
    public Color glass = Color.Gray;
    public Color wheels = Color.White;
}
