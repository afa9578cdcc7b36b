namespace Vantreo.Engine;

/// <summary>The style a rich-text run is drawn with. A null colour or alignment means the text's own setting.</summary>
public readonly record struct TextStyle(
    Color? Color,
    bool Bold,
    bool Italic,
    bool Strikethrough,
    bool Underline,
    TextSize Size,
    TextAlign? Align,
    LineHeight LineHeight)
{
    public static readonly TextStyle Plain = new(null, false, false, false, false, TextSize.Base, null, LineHeight.Default);
}
