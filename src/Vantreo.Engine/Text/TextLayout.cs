/*
 * Turns a rich text string into positioned quads and line records, in four steps that must run in
 * Build's order. The parser fills runs, BuildItems measures an item for each character, sprite and
 * break, BreakLines groups ranges of items into lines, and Place sets baselines and emits quads.
 * Each step reads the lists left by the one before, so the fields are shared working state, and
 * the next Build or Measure overwrites the public results. Positions grow to the right and
 * downward.
 */
namespace Vantreo.Engine;

/// <summary>
/// Lays parsed rich text out into lines and quads: word wrapping at spaces (a word longer than the width breaks
/// between letters), per-line alignment from the line's first tag, line-height overrides at line breaks, inline
/// sprites one em high. Keeps its buffers between calls; laying out the same text again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    enum ItemKind : byte { Glyph, Space, Sprite, Break }

    /// <summary>
    /// Advance, Ascent and Descent are already scaled to Size, while Glyph is still at the font's
    /// base size and Place scales it.
    /// </summary>
    struct Item
    {
        public ItemKind Kind;
        public Font Font;
        public FontGlyph Glyph;
        public bool HasGlyph;
        public Sprite? Sprite;
        public float Size, Advance, Ascent, Descent;
        public TextStyle Style;
    }

    /// <summary>
    /// A range of items with End exclusive. A break, or the space where a line wraps, falls between
    /// two lines and belongs to neither.
    /// </summary>
    struct Line
    {
        public int Start, End;
        public float Width, Ascent, Descent, StartSize;
        public TextAlign Align;
        /// <summary>
        /// Spacing from this line to the next, taken from the break that ends it. A wrapped line
        /// keeps Default.
        /// </summary>
        public LineHeight BreakHeight;
        public float BreakSize;
        public bool EndsWithBreak;
    }

    readonly List<Item> items = new();
    readonly List<Line> lines = new();
    readonly List<TextQuad> quads = new();
    readonly List<TextLine> outLines = new();
    readonly List<TextRun> runs = new();
    /// <summary>
    /// The last sprite reported missing, kept between builds so that laying out the same text again
    /// doesn't log it each time.
    /// </summary>
    string? missingSpriteLogged;

    public IReadOnlyList<TextQuad> Quads => quads;
    public IReadOnlyList<TextLine> Lines => outLines;
    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>Widest line after wrapping.</summary>
    public float Width { get; private set; }
    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float Height { get; private set; }

    /// <summary>Parses and lays out <paramref name="source"/>.</summary>
    public void Build(string source, in TextSettings s)
    {
        RichTextParser.Shared.Parse(source ?? "", runs);
        BuildItems(source ?? "", s);
        BreakLines(s);
        Place(s);
    }

    /// <summary>Width and height the text needs without wrapping (preferred size).</summary>
    public (float Width, float Height) Measure(string source, in TextSettings s)
    {
        // This goes through Build, so it replaces the quads and lines of an earlier layout; call
        // Build again before drawing from them.
        var unwrapped = s with { Wrap = false };
        Build(source, unwrapped);
        return (Width, Height);
    }

    void BuildItems(string source, in TextSettings s)
    {
        items.Clear();
        var baseSize = MathF.Max(0f, s.Size);
        foreach (var run in runs)
        {
            var size = run.Style.Size.Resolve(baseSize);
            var font = s.Fonts.Get(run.Style.Bold);
            var scale = size / font.BaseSize;
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    items.Add(new Item { Kind = ItemKind.Break, Font = font, Size = size, Style = run.Style, Ascent = font.Ascent * scale, Descent = font.Descent * scale });
                    break;
                case TextRunKind.Sprite:
                {
                    // An index wins over a name. Without a sprite sheet the result is null and the
                    // sprite counts as missing.
                    var sprite = run.SpriteIndex >= 0 ? s.Sprites?.Get(run.SpriteIndex) : s.Sprites?.Get(source.AsSpan(run.Start, run.Length));
                    if (sprite == null)
                    {
                        var name = run.SpriteIndex >= 0 ? run.SpriteIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : source.Substring(run.Start, run.Length);
                        if (missingSpriteLogged != name)
                        {
                            missingSpriteLogged = name;
                            Log.Warning($"Text sprite '{name}' is not in the sprite sheet; it is left out.");
                        }
                        break;
                    }
                    var h = size;
                    // Advance includes a gap of 0.05 em. At size 20 and aspect 1.5 the sprite
                    // advances 30 + 1 = 31 and reaches 17 above the baseline and 3 below.
                    items.Add(new Item
                    {
                        Kind = ItemKind.Sprite, Font = font, Sprite = sprite, Size = size, Style = run.Style,
                        Advance = h * sprite.Aspect + size * 0.05f, Ascent = h * 0.85f, Descent = h * 0.15f,
                    });
                    break;
                }
                default:
                    for (var i = run.Start; i < run.Start + run.Length; i++)
                    {
                        int cp = source[i];
                        // A surrogate pair becomes one item, so wrapping can't split it. A lone
                        // half is looked up as it is.
                        if (char.IsHighSurrogate(source[i]) && i + 1 < run.Start + run.Length && char.IsLowSurrogate(source[i + 1]))
                        {
                            cp = char.ConvertToUtf32(source[i], source[i + 1]);
                            i++;
                        }
                        if (cp == '\t') cp = ' ';
                        var item = new Item { Font = font, Size = size, Style = run.Style, Ascent = font.Ascent * scale, Descent = font.Descent * scale };
                        item.Kind = cp == ' ' ? ItemKind.Space : ItemKind.Glyph;
                        // '?' stands in for a character the font lacks. If that is missing too,
                        // the item draws nothing but still takes half an em.
                        if (font.TryGetGlyph(cp, out var g) || font.TryGetGlyph('?', out g))
                        {
                            item.Glyph = g;
                            item.HasGlyph = true;
                            item.Advance = g.Advance * scale;
                        }
                        else item.Advance = size * 0.5f;
                        items.Add(item);
                    }
                    break;
            }
        }
    }

    void BreakLines(in TextSettings s)
    {
        lines.Clear();
        // A width of zero or less turns wrapping off; otherwise nearly every character would get
        // its own line.
        var wrap = s.Wrap && s.Width > 0f;
        var i = 0;
        var baseAlign = s.Align;
        var size = MathF.Max(0f, s.Size);
        // Each pass adds one line starting at item i, even when no items are left. Empty text
        // therefore has one line, and "a\n" has two.
        while (true)
        {
            var line = new Line { Start = i, StartSize = i < items.Count ? items[i].Size : size, BreakHeight = LineHeight.Default };
            float pen = 0f;
            var lastSpace = -1;
            var end = i;
            var broke = false;
            for (; end < items.Count; end++)
            {
                var it = items[end];
                if (it.Kind == ItemKind.Break)
                {
                    line.EndsWithBreak = true;
                    line.BreakHeight = it.Style.LineHeight;
                    line.BreakSize = it.Size;
                    if (end == i) line.StartSize = it.Size;
                    broke = true;
                    break;
                }
                // Spaces may overhang the edge, since Finish leaves trailing ones out of the
                // width. The tolerance absorbs float rounding, and end > i puts at least one item
                // on a line, without which the loop would not advance.
                if (wrap && it.Kind != ItemKind.Space && pen + it.Advance > s.Width + 1e-3f && end > i)
                {
                    // With width 50 and 10 per character, "abc defg" overflows at e, so the line
                    // ends before the space at 3 and the next starts at d. A space at i doesn't
                    // count, as breaking there would leave an empty line.
                    if (lastSpace > i)
                    {
                        line.End = lastSpace;
                        lines.Add(Finish(line, baseAlign, s));
                        i = lastSpace + 1;
                        // drop the other spaces at the break
                        while (i < items.Count && items[i].Kind == ItemKind.Space) i++;
                    }
                    else
                    {
                        line.End = end;
                        lines.Add(Finish(line, baseAlign, s));
                        i = end;
                    }
                    // Starts the next line; continue would only advance the inner loop.
                    goto nextLine;
                }
                if (it.Kind == ItemKind.Space) lastSpace = end;
                pen += it.Advance;
            }
            line.End = end;
            lines.Add(Finish(line, baseAlign, s));
            if (!broke) break;
            i = end + 1;
            nextLine:;
        }
    }

    /// <summary>
    /// Measures the items from Start to End. Line is a struct, so the caller must store the
    /// returned copy.
    /// </summary>
    Line Finish(Line line, TextAlign baseAlign, in TextSettings s)
    {
        float width = 0f, trailing = 0f, asc = 0f, desc = 0f;
        TextAlign? align = null;
        for (var k = line.Start; k < line.End; k++)
        {
            var it = items[k];
            // The first item that has an alignment decides for the whole line, even if the tag
            // stands in the middle.
            align ??= it.Style.Align;
            // Spaces wait in trailing until something else follows: "a b " at 10 each is 30 wide,
            // not 40.
            if (it.Kind == ItemKind.Space) trailing += it.Advance;
            else { width += trailing + it.Advance; trailing = 0f; }
            asc = MathF.Max(asc, it.Ascent);
            desc = MathF.Max(desc, it.Descent);
        }
        // With no items to measure, the regular face at StartSize gives the height. If an item
        // follows, it is this line's break, and its style supplies the alignment.
        if (line.End == line.Start)
        {
            var f = s.Fonts.Regular;
            var sc = line.StartSize / f.BaseSize;
            asc = f.Ascent * sc;
            desc = f.Descent * sc;
            if (line.End < items.Count) align = items[line.End].Style.Align;
        }
        line.Width = width;
        line.Ascent = asc;
        line.Descent = desc;
        line.Align = align ?? baseAlign;
        return line;
    }

    void Place(in TextSettings s)
    {
        quads.Clear();
        outLines.Clear();
        var font = s.Fonts.Regular;
        // Extra space between lines per unit of text size. Line height 40, ascent 28, descent 8
        // and base size 32 give 4 / 32 = 0.125, or 2 units at size 16.
        var gapRatio = MathF.Max(0f, (font.LineHeight - font.Ascent - font.Descent) / font.BaseSize);
        float baseline = 0f, maxW = 0f;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            if (li == 0) baseline = line.Ascent;
            else
            {
                var prev = lines[li - 1];
                // A line-height value replaces the natural distance, so 0em puts both lines on one
                // baseline. Percent is taken of the regular face's line height at the settings'
                // size, whatever sizes the lines use.
                baseline += prev.BreakHeight.Mode switch
                {
                    LineHeightMode.Em => prev.BreakHeight.Value * prev.BreakSize,
                    LineHeightMode.Percent => prev.BreakHeight.Value / 100f * font.LineHeight * (s.Size / font.BaseSize),
                    LineHeightMode.Units => prev.BreakHeight.Value,
                    _ => prev.Descent + line.Ascent + gapRatio * line.StartSize,
                };
            }
            lines[li] = line;
            maxW = MathF.Max(maxW, line.Width);
            outLines.Add(new TextLine(baseline, 0f, line.Width, line.Ascent, line.Descent, line.Align, 0, 0));
        }
        var last = lines.Count > 0 ? lines[^1] : default;
        var height = lines.Count > 0 ? outLines[^1].Baseline + last.Descent : 0f;
        Width = maxW;
        Height = height;

        // With no wrapping and no width set, lines are aligned within the widest one.
        var boxW = s.Wrap || s.Width > 0f ? MathF.Max(s.Width, 0f) : maxW;
        // Needs the total height, which is why baselines get a pass of their own. A box of 30 with
        // text of 50 gives -10 for Middle, so both ends overhang equally.
        var yOff = s.VerticalAlign switch
        {
            TextVerticalAlign.Middle => (s.Height - height) * 0.5f,
            TextVerticalAlign.Bottom => s.Height - height,
            _ => 0f,
        };
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var ol = outLines[li];
            // Justified starts at the left edge and its spaces keep their normal width.
            var x0 = line.Align switch
            {
                TextAlign.Center => (boxW - line.Width) * 0.5f,
                TextAlign.Right => boxW - line.Width,
                _ => 0f,
            };
            var bl = ol.Baseline + yOff;
            var first = quads.Count;
            var pen = x0;
            for (var k = line.Start; k < line.End; k++)
            {
                var it = items[k];
                // Glyph and bar quads carry !tagged, which tells the settings' colour from one set
                // by a tag.
                var tagged = it.Style.Color.HasValue;
                var color = it.Style.Color ?? s.Color;
                if (it.Kind == ItemKind.Sprite && it.Sprite != null)
                {
                    var h = it.Size;
                    var w = h * it.Sprite.Aspect;
                    // Descent is 0.15 of the height, so the top lands 0.85 above the baseline. The
                    // 0.025 em shift is half the gap in Advance and centres the sprite.
                    quads.Add(new TextQuad(it.Sprite.Texture, new Rect(pen + it.Size * 0.025f, bl + it.Descent - h, w, h), it.Sprite.UvRect, Color.White, 0f));
                }
                else if (it.Kind == ItemKind.Glyph && it.HasGlyph && it.Glyph.Width > 0f)
                {
                    var f = it.Font;
                    var sc = it.Size / f.BaseSize;
                    var g = it.Glyph;
                    // Glyph offsets count from the top of the line cell, one scaled ascent above
                    // the baseline.
                    var dest = new Rect(pen + g.OffsetX * sc, bl - f.Ascent * sc + g.OffsetY * sc, g.Width * sc, g.Height * sc);
                    var atlas = f.Atlas;
                    var uv = atlas == null ? new Rect(0, 0, 1, 1) : new Rect(g.Source.X / atlas.Width, g.Source.Y / atlas.Height, g.Source.Width / atlas.Width, g.Source.Height / atlas.Height);
                    quads.Add(new TextQuad(atlas, dest, uv, color, it.Style.Italic ? dest.Height * 0.2f : 0f, !tagged));
                }
                if (it.Style.Strikethrough || it.Style.Underline)
                {
                    // bars over spaces inside the line, not over trailing ones
                    var inside = it.Kind != ItemKind.Space || k < LastVisible(line);
                    // Each item gets its own bar as wide as its advance, so neighbouring bars
                    // join. Size 20 gives a thickness of 1.4, and size 10 is raised from 0.7 to 1.
                    var t = MathF.Max(1f, it.Size * 0.07f);
                    if (inside && it.Style.Strikethrough) quads.Add(new TextQuad(null, new Rect(pen, bl - it.Size * 0.3f - t * 0.5f, it.Advance, t), new Rect(0, 0, 1, 1), color, 0f, !tagged));
                    if (inside && it.Style.Underline) quads.Add(new TextQuad(null, new Rect(pen, bl + it.Size * 0.08f, it.Advance, t), new Rect(0, 0, 1, 1), color, 0f, !tagged));
                }
                pen += it.Advance;
            }
            // Fills in what the first pass left at 0. A line's quads, bars and sprites included,
            // follow one another from FirstQuad.
            outLines[li] = ol with { Baseline = bl, X = x0, FirstQuad = first, QuadCount = quads.Count - first };
        }
    }

    /// <summary>
    /// A line of spaces only gives Start, and no item of the line comes before that, so it gets no
    /// bars.
    /// </summary>
    int LastVisible(in Line line)
    {
        for (var k = line.End - 1; k >= line.Start; k--)
            if (items[k].Kind != ItemKind.Space) return k;
        return line.Start;
    }
}
