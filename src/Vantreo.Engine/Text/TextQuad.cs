namespace Vantreo.Engine;

/// <summary>
/// One laid-out picture of a text: a glyph, an inline sprite or a strike/underline bar (no texture).
/// <see cref="Dest"/> is in the text's own space (origin at the top-left of its rectangle, y down);
/// <see cref="Uv"/> is 0..1 with the origin at the texture's top-left; <see cref="Shear"/> slants italics
/// (the top edge moves right by half of it, the bottom edge left by half).
/// </summary>
/// <see cref="UsesBaseColor"/> is set for text without a colour tag (it follows the text's own colour).
public readonly record struct TextQuad(Texture? Texture, Rect Dest, Rect Uv, Color Color, float Shear, bool UsesBaseColor = false);
