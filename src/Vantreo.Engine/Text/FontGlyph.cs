namespace Vantreo.Engine;

/// <summary>
/// One glyph of a font at the font's base size: where its picture sits relative to the top of the line cell,
/// how far the pen moves, and where the picture is in the atlas (pixels).
/// </summary>
public readonly record struct FontGlyph(int CodePoint, float OffsetX, float OffsetY, float Width, float Height, float Advance, Rect Source);
