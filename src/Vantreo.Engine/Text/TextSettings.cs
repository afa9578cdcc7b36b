namespace Vantreo.Engine;

/// <summary>What a text is laid out with.</summary>
public readonly record struct TextSettings(
    FontSet Fonts,
    float Size,
    Color Color,
    TextAlign Align,
    TextVerticalAlign VerticalAlign,
    bool Wrap,
    float Width,
    float Height,
    SpriteSheet? Sprites);
