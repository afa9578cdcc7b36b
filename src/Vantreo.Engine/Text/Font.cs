namespace Vantreo.Engine;

/// <summary>
/// A font rasterised at <see cref="BaseSize"/> pixels into an atlas texture, with its glyph metrics. The desktop
/// backend loads the shipped TTFs into these at start-up; headless runs use <see cref="CreatePlaceholder"/>, whose
/// glyphs are plain boxes with fixed proportions (so layouts can be measured without a window).
/// </summary>
public sealed class Font
{
    readonly FontGlyph[] latin = new FontGlyph[256];
    readonly bool[] hasLatin = new bool[256];
    readonly Dictionary<int, FontGlyph> others = new();

    public Font(string name, float baseSize, float ascent, float descent, float lineHeight, Texture? atlas)
    {
        if (!(baseSize > 0f)) throw new ArgumentOutOfRangeException(nameof(baseSize));
        Name = name;
        BaseSize = baseSize;
        Ascent = ascent;
        Descent = descent;
        LineHeight = lineHeight;
        Atlas = atlas;
    }

    public string Name { get; }
    /// <summary>Pixel size the glyphs were rasterised at; all metrics are at this size.</summary>
    public float BaseSize { get; }
    /// <summary>From the top of the line cell down to the baseline.</summary>
    public float Ascent { get; }
    /// <summary>From the baseline down to the lowest descender.</summary>
    public float Descent { get; }
    /// <summary>Baseline to baseline distance for single-spaced text.</summary>
    public float LineHeight { get; }
    public Texture? Atlas { get; }
    public int GlyphCount { get; private set; }

    public void AddGlyph(FontGlyph g)
    {
        if ((uint)g.CodePoint < 256)
        {
            if (!hasLatin[g.CodePoint]) GlyphCount++;
            latin[g.CodePoint] = g;
            hasLatin[g.CodePoint] = true;
        }
        else
        {
            if (!others.ContainsKey(g.CodePoint)) GlyphCount++;
            others[g.CodePoint] = g;
        }
    }

    public bool TryGetGlyph(int codePoint, out FontGlyph glyph)
    {
        if ((uint)codePoint < 256)
        {
            glyph = latin[codePoint];
            return hasLatin[codePoint];
        }
        return others.TryGetValue(codePoint, out glyph);
    }

    /// <summary>A font without pictures: every printable Latin-1 glyph and '€' is a box 0.5 em wide (space 0.25 em, 'W'/'M' 0.8 em).</summary>
    public static Font CreatePlaceholder(string name = "placeholder", float baseSize = 64f)
    {
        var f = new Font(name, baseSize, baseSize * 0.8f, baseSize * 0.2f, baseSize * 1.2f, null);
        void Add(int cp)
        {
            var adv = cp == ' ' || cp == 0xA0 ? 0.25f : cp is 'W' or 'M' or 'm' or 'w' ? 0.8f : 0.5f;
            var w = cp == ' ' || cp == 0xA0 ? 0f : adv * 0.9f;
            f.AddGlyph(new FontGlyph(cp, 0f, baseSize * 0.1f, w * baseSize, baseSize * 0.7f, adv * baseSize, default));
        }
        for (var cp = 32; cp < 127; cp++) Add(cp);
        for (var cp = 160; cp < 256; cp++) Add(cp);
        Add(0x20AC);
        Add(0x2026);
        return f;
    }
}
