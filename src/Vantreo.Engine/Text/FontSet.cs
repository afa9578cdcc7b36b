namespace Vantreo.Engine;

/// <summary>The regular and bold faces texts are drawn with (italic is the regular or bold face sheared).</summary>
public sealed class FontSet
{
    public FontSet(Font regular, Font? bold = null)
    {
        Regular = regular;
        Bold = bold;
    }

    public Font Regular { get; set; }
    /// <summary>Null draws bold text with the regular face.</summary>
    public Font? Bold { get; set; }

    public Font Get(bool bold) => bold && Bold != null ? Bold : Regular;

    public static FontSet CreatePlaceholder() => new(Font.CreatePlaceholder("placeholder"), Font.CreatePlaceholder("placeholder-bold"));
}
