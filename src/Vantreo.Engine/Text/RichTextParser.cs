/*
 * Scans a string once from left to right and fills a list of runs, each holding a position and
 * length in the source and a copy of the style in force there, never the text itself. Parse asks
 * FindTagEnd and TryReadTag whether a '<' begins a known tag; KindOf and the value parsers decide
 * that, and Apply then changes the open-tag state that Current reads for each run. This state
 * lives in instance fields that Parse resets at the start, so one instance serves one call at a
 * time. Whatever is rejected on the way stays part of the surrounding text run.
 */
using System.Globalization;

namespace Vantreo.Engine;

/// <summary>
/// Turns the game's rich text into runs. Understood tags (names in any letter case):
/// <c>&lt;b&gt; &lt;i&gt; &lt;s&gt; &lt;u&gt;</c>, <c>&lt;color=red&gt;</c> (red, green, blue, white, black, yellow, orange, purple)
/// and <c>&lt;color=#DD0031&gt;</c> (3, 4, 6 or 8 hex digits), <c>&lt;size=25&gt;</c>, <c>&lt;size=%50&gt;</c>, <c>&lt;size=50%&gt;</c>,
/// <c>&lt;size=+5&gt;</c>, <c>&lt;align=left|center|right|justified&gt;</c>, <c>&lt;line-height=0em&gt;</c> (em, %, plain units),
/// <c>&lt;sprite name=money&gt;</c>, <c>&lt;sprite=3&gt;</c> and <c>&lt;br&gt;</c>, each with its closing tag.
/// A closing tag without an opening one is swallowed; tags close by kind, not in nesting order
/// ("&lt;b&gt;&lt;color=red&gt;x&lt;/b&gt;&lt;/color&gt;" works). Anything else in angle brackets is shown as written.
/// "\n" breaks the line; "\r" is ignored.
/// </summary>
public sealed class RichTextParser
{
    /// <summary>
    /// Limit for each of the three stacks below. Past it a new tag replaces the top entry, so the
    /// arrays never need to grow.
    /// </summary>
    const int MaxDepth = 32;
    /// <summary>
    /// The live part of each stack is 0 to depth - 1, innermost tag last. Entries above that are
    /// stale, so Parse resets only the depths.
    /// </summary>
    readonly Color[] colors = new Color[MaxDepth];
    readonly TextSize[] sizes = new TextSize[MaxDepth];
    readonly TextAlign[] aligns = new TextAlign[MaxDepth];
    /// <summary>
    /// The first three are stack depths. The last four only count open tags, because on/off styles
    /// have no value to remember.
    /// </summary>
    int colorDepth, sizeDepth, alignDepth, bold, italic, strike, underline;
    /// <summary>
    /// A single value and not a stack, so a closing tag goes back to the default and not to an
    /// enclosing line height.
    /// </summary>
    LineHeight lineHeight;

    /// <summary>
    /// Created on first use by Shared, since an initializer on a ThreadStatic field runs for one
    /// thread only and leaves null in the others.
    /// </summary>
    [ThreadStatic] static RichTextParser? shared;

    /// <summary>A parser for the calling thread (the game's main thread; test runs may drive several runtimes at once).</summary>
    public static RichTextParser Shared => shared ??= new RichTextParser();

    /// <summary>
    /// None comes first so that default(Tag) has no kind, which TryReadSprite uses to see that no
    /// attribute was read.
    /// </summary>
    enum TagKind { None, Bold, Italic, Strike, Underline, Color, Size, Align, LineHeight, Sprite, Break }

    /// <summary>
    /// Only the field that matches Kind carries a value. NameStart and NameLength are a range in
    /// the source string, and SpriteIndex -1 means the sprite is chosen by name.
    /// </summary>
    readonly record struct Tag(TagKind Kind, bool Closing, Color Color, TextSize Size, TextAlign Align, LineHeight LineHeight, int NameStart, int NameLength, int SpriteIndex);

    /// <summary>Parses <paramref name="source"/> into <paramref name="runs"/> (cleared first).</summary>
    public void Parse(string source, List<TextRun> runs)
    {
        runs.Clear();
        // The previous text may have left tags open, and they must not leak into this one.
        colorDepth = sizeDepth = alignDepth = bold = italic = strike = underline = 0;
        lineHeight = LineHeight.Default;
        if (string.IsNullOrEmpty(source)) return;
        // start is the first character not yet in a run, i the one being examined. In "ab\ncd" the
        // newline at 2 flushes 0 to 2, then both move to 3.
        var start = 0;
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '\n' || c == '\r')
            {
                // '\r' flushes too, because a run must be one unbroken stretch of the source and
                // the skipped character would otherwise lie inside it.
                Flush(runs, start, i);
                if (c == '\n') runs.Add(new TextRun(TextRunKind.LineBreak, i, 0, Current()));
                i++;
                start = i;
                continue;
            }
            if (c == '<')
            {
                var end = FindTagEnd(source, i);
                if (end > 0 && TryReadTag(source, i + 1, end, out var tag))
                {
                    // The text before the tag must be flushed before Apply changes the state, or
                    // it would take the new style.
                    Flush(runs, start, i);
                    Apply(tag, runs, i);
                    i = end + 1;
                    start = i;
                    continue;
                }
            }
            // A '<' that begins no known tag also ends up here with start unmoved, so it is kept
            // as text.
            i++;
        }
        Flush(runs, start, source.Length);
    }

    void Flush(List<TextRun> runs, int start, int end)
    {
        // Neighbouring tags and breaks leave an empty stretch between them, which adds no run.
        if (end > start) runs.Add(new TextRun(TextRunKind.Text, start, end - start, Current()));
    }

    /// <summary>
    /// Only the innermost size is passed on, so nested sizes don't multiply: 50% inside 50% is
    /// still 50%. A null colour or alignment leaves the choice to the text settings.
    /// </summary>
    TextStyle Current() => new(
        colorDepth > 0 ? colors[colorDepth - 1] : null,
        bold > 0, italic > 0, strike > 0, underline > 0,
        sizeDepth > 0 ? sizes[sizeDepth - 1] : TextSize.Base,
        alignDepth > 0 ? aligns[alignDepth - 1] : null,
        lineHeight);

    /// <summary>
    /// Changes the state for later runs, or adds a run at once for the two kinds that enclose
    /// nothing. The position of the tag's '&lt;' comes in as at and places a break run.
    /// </summary>
    void Apply(in Tag t, List<TextRun> runs, int at)
    {
        switch (t.Kind)
        {
            // Math.Max keeps a stray closing tag from taking the count below zero, where the next
            // opening tag would have no effect.
            case TagKind.Bold: bold = t.Closing ? Math.Max(0, bold - 1) : bold + 1; break;
            case TagKind.Italic: italic = t.Closing ? Math.Max(0, italic - 1) : italic + 1; break;
            case TagKind.Strike: strike = t.Closing ? Math.Max(0, strike - 1) : strike + 1; break;
            case TagKind.Underline: underline = t.Closing ? Math.Max(0, underline - 1) : underline + 1; break;
            case TagKind.Color:
                // Opening pushes, closing pops, and a pop on an empty stack is ignored. With 32
                // colours open, another one overwrites entry 31 and the depth stays 32.
                if (t.Closing) { if (colorDepth > 0) colorDepth--; }
                else if (colorDepth < MaxDepth) colors[colorDepth++] = t.Color;
                else colors[MaxDepth - 1] = t.Color;
                break;
            case TagKind.Size:
                if (t.Closing) { if (sizeDepth > 0) sizeDepth--; }
                else if (sizeDepth < MaxDepth) sizes[sizeDepth++] = t.Size;
                else sizes[MaxDepth - 1] = t.Size;
                break;
            case TagKind.Align:
                if (t.Closing) { if (alignDepth > 0) alignDepth--; }
                else if (alignDepth < MaxDepth) aligns[alignDepth++] = t.Align;
                else aligns[MaxDepth - 1] = t.Align;
                break;
            case TagKind.LineHeight: lineHeight = t.Closing ? LineHeight.Default : t.LineHeight; break;
            // The run's range covers the sprite's name in the source; its length is 0 for a tag
            // that gives just a number.
            case TagKind.Sprite: runs.Add(new TextRun(TextRunKind.Sprite, t.NameStart, t.NameLength, Current(), t.SpriteIndex)); break;
            case TagKind.Break: runs.Add(new TextRun(TextRunKind.LineBreak, at, 0, Current())); break;
        }
    }

    /// <summary>
    /// Returns the index of the '&gt;' that ends the tag, or -1 if another '&lt;', a newline or the
    /// end of the text comes first. A lone '&lt;' in a sentence therefore can't swallow a real tag
    /// after it.
    /// </summary>
    static int FindTagEnd(string s, int open)
    {
        for (var j = open + 1; j < s.Length; j++)
        {
            if (s[j] == '>') return j;
            if (s[j] == '<' || s[j] == '\n') return -1;
        }
        return -1;
    }

    /// <summary>
    /// Reads the text between the brackets, with to exclusive. On false the caller keeps the whole
    /// tag as text, so a mistyped value stays visible on screen.
    /// </summary>
    static bool TryReadTag(string s, int from, int to, out Tag tag)
    {
        tag = default;
        var content = s.AsSpan(from, to - from);
        if (content.Length == 0) return false;
        var closing = content[0] == '/';
        var body = closing ? content[1..] : content;
        var nameEnd = 0;
        while (nameEnd < body.Length && body[nameEnd] != '=' && body[nameEnd] != ' ') nameEnd++;
        var name = body[..nameEnd];
        // rest keeps the character that ended the name: "color=red" splits into "color" and
        // "=red".
        var rest = body[nameEnd..];
        var kind = KindOf(name);
        if (kind == TagKind.None) return false;
        if (closing)
        {
            // A closing tag may have spaces after its name but no value. Sprite and br enclose
            // nothing, so their closing forms are not tags and are shown as written.
            if (rest.Trim().Length != 0 || kind is TagKind.Sprite or TagKind.Break) return false;
            tag = new Tag(kind, true, default, default, default, default, 0, 0, -1);
            return true;
        }
        switch (kind)
        {
            case TagKind.Bold or TagKind.Italic or TagKind.Strike or TagKind.Underline or TagKind.Break:
                if (rest.Trim().Length != 0) return false;
                tag = new Tag(kind, false, default, default, default, default, 0, 0, -1);
                return true;
            case TagKind.Color:
            {
                if (!TryValue(rest, out var v) || !TryParseColor(v, out var col)) return false;
                tag = new Tag(kind, false, col, default, default, default, 0, 0, -1);
                return true;
            }
            case TagKind.Size:
            {
                if (!TryValue(rest, out var v) || !TryParseSize(v, out var size)) return false;
                tag = new Tag(kind, false, default, size, default, default, 0, 0, -1);
                return true;
            }
            case TagKind.Align:
            {
                if (!TryValue(rest, out var v)) return false;
                TextAlign a;
                // "flush" is accepted as a second word for justified.
                if (v.Equals("left", StringComparison.OrdinalIgnoreCase)) a = TextAlign.Left;
                else if (v.Equals("center", StringComparison.OrdinalIgnoreCase)) a = TextAlign.Center;
                else if (v.Equals("right", StringComparison.OrdinalIgnoreCase)) a = TextAlign.Right;
                else if (v.Equals("justified", StringComparison.OrdinalIgnoreCase) || v.Equals("flush", StringComparison.OrdinalIgnoreCase)) a = TextAlign.Justified;
                else return false;
                tag = new Tag(kind, false, default, default, a, default, 0, 0, -1);
                return true;
            }
            case TagKind.LineHeight:
            {
                if (!TryValue(rest, out var v) || !TryParseLineHeight(v, out var lh)) return false;
                tag = new Tag(kind, false, default, default, default, lh, 0, 0, -1);
                return true;
            }
            case TagKind.Sprite:
                // A span doesn't know its place in the source, so it is worked out here. For
                // "sprite=3" starting at 1, content is 8 long and rest 2, giving 1 + 6 = 7, the
                // position of '='.
                return TryReadSprite(from + (content.Length - rest.Length) + (closing ? 1 : 0), rest, out tag);
        }
        return false;
    }

    static bool TryReadSprite(int restStart, ReadOnlySpan<char> rest, out Tag tag)
    {
        tag = default;
        // <sprite=3> or <sprite="name"> or <sprite name=money> (other attributes such as tint are ignored)
        if (rest.Length > 0 && rest[0] == '=')
        {
            var v = Unquote(rest[1..].Trim(), out var offset);
            // Adds back what was cut from the front: the '=', the spaces and an opening quote.
            // With restStart 7 and rest ="cash" the name starts at 7 + 1 + 0 + 1 = 9.
            var vStart = restStart + 1 + LeadingSpaces(rest[1..]) + offset;
            if (v.Length == 0) return false;
            // NumberStyles.None takes digits only, so "-1", "3a" or a number too large for int is
            // read as a name.
            if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                tag = new Tag(TagKind.Sprite, false, default, default, default, default, vStart, 0, index);
                return true;
            }
            tag = new Tag(TagKind.Sprite, false, default, default, default, default, vStart, v.Length, -1);
            return true;
        }
        var pos = 0;
        // Each pass reads one key=value pair. Trailing spaces give an empty key and end the loop,
        // while a key without '=' rejects the whole tag.
        while (pos < rest.Length)
        {
            while (pos < rest.Length && rest[pos] == ' ') pos++;
            var keyStart = pos;
            while (pos < rest.Length && rest[pos] != '=' && rest[pos] != ' ') pos++;
            var key = rest[keyStart..pos];
            if (pos >= rest.Length || rest[pos] != '=') { if (key.Length == 0) break; return false; }
            pos++;
            var valStart = pos;
            if (pos < rest.Length && rest[pos] == '"')
            {
                // Quotes let a value contain spaces. If the closing one is missing, the tag is
                // rejected.
                pos++;
                valStart = pos;
                while (pos < rest.Length && rest[pos] != '"') pos++;
                if (pos >= rest.Length) return false;
                var quoted = rest[valStart..pos];
                pos++;
                if (key.Equals("name", StringComparison.OrdinalIgnoreCase))
                    tag = new Tag(TagKind.Sprite, false, default, default, default, default, restStart + valStart, quoted.Length, -1);
                continue;
            }
            while (pos < rest.Length && rest[pos] != ' ') pos++;
            var val = rest[valStart..pos];
            // A name starts a fresh tag with index -1, while an index is added to what was read
            // before it. After "name=money index=3" the tag holds both, and TextLayout goes by the
            // index.
            if (key.Equals("name", StringComparison.OrdinalIgnoreCase))
                tag = new Tag(TagKind.Sprite, false, default, default, default, default, restStart + valStart, val.Length, -1);
            else if (key.Equals("index", StringComparison.OrdinalIgnoreCase) && int.TryParse(val, NumberStyles.None, CultureInfo.InvariantCulture, out var idx))
                tag = tag with { Kind = TagKind.Sprite, SpriteIndex = idx };
        }
        // Without a name or an index there is nothing to look up, as with "sprite" alone or an
        // empty name.
        if (tag.Kind != TagKind.Sprite || (tag.NameLength == 0 && tag.SpriteIndex < 0)) { tag = default; return false; }
        return true;
    }

    static int LeadingSpaces(ReadOnlySpan<char> s)
    {
        var n = 0;
        while (n < s.Length && s[n] == ' ') n++;
        return n;
    }

    /// <summary>
    /// Compares the whole name, so "bold" is not taken for "b".
    /// </summary>
    static TagKind KindOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return TagKind.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return TagKind.Italic;
        if (name.Equals("s", StringComparison.OrdinalIgnoreCase)) return TagKind.Strike;
        if (name.Equals("u", StringComparison.OrdinalIgnoreCase)) return TagKind.Underline;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return TagKind.Color;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return TagKind.Size;
        if (name.Equals("align", StringComparison.OrdinalIgnoreCase)) return TagKind.Align;
        if (name.Equals("line-height", StringComparison.OrdinalIgnoreCase)) return TagKind.LineHeight;
        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase)) return TagKind.Sprite;
        if (name.Equals("br", StringComparison.OrdinalIgnoreCase)) return TagKind.Break;
        return TagKind.None;
    }

    /// <summary>
    /// Gets the value after '=' without outer spaces and quotes. Success means at least one
    /// character, which TryParseSize and TryParseLineHeight rely on when they index v[0] or v[^1].
    /// </summary>
    static bool TryValue(ReadOnlySpan<char> rest, out ReadOnlySpan<char> value)
    {
        value = default;
        if (rest.Length < 2 || rest[0] != '=') return false;
        value = Unquote(rest[1..].Trim(), out _);
        return value.Length > 0;
    }

    /// <summary>
    /// Strips one matching pair of quotes and reports how many characters went from the front, 0 or
    /// 1. The length check keeps a lone quote from pairing with itself.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v, out int offset)
    {
        offset = 0;
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) { offset = 1; return v[1..^1]; }
        return v;
    }

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or one of the named colours.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var h = v[1..];
            if (h.Length is not (3 or 4 or 6 or 8)) return false;
            Span<byte> b = stackalloc byte[4];
            // Opaque unless the text has a fourth channel to overwrite it.
            b[3] = 255;
            var shortForm = h.Length <= 4;
            // Counts channels: 3 or 6 digits give 3, and 4 or 8 digits give 4.
            var n = shortForm ? h.Length : h.Length / 2;
            for (var k = 0; k < n; k++)
            {
                int hi, lo;
                // A short digit fills both halves, so F becomes 15 * 16 + 15 = 255. In the long
                // form DD0031 becomes 221, 0 and 49.
                if (shortForm) { hi = Hex(h[k]); lo = hi; }
                else { hi = Hex(h[k * 2]); lo = Hex(h[k * 2 + 1]); }
                if (hi < 0 || lo < 0) return false;
                b[k] = (byte)(hi * 16 + lo);
            }
            color = Color.FromBytes(b[0], b[1], b[2], b[3]);
            return true;
        }
        if (v.Equals("red", StringComparison.OrdinalIgnoreCase)) color = new Color(1f, 0f, 0f);
        else if (v.Equals("green", StringComparison.OrdinalIgnoreCase)) color = new Color(0f, 1f, 0f);
        else if (v.Equals("blue", StringComparison.OrdinalIgnoreCase)) color = new Color(0f, 0f, 1f);
        else if (v.Equals("white", StringComparison.OrdinalIgnoreCase)) color = new Color(1f, 1f, 1f);
        else if (v.Equals("black", StringComparison.OrdinalIgnoreCase)) color = new Color(0f, 0f, 0f);
        else if (v.Equals("yellow", StringComparison.OrdinalIgnoreCase)) color = new Color(1f, 1f, 0f);
        else if (v.Equals("orange", StringComparison.OrdinalIgnoreCase)) color = Color.FromBytes(255, 128, 0);
        else if (v.Equals("purple", StringComparison.OrdinalIgnoreCase)) color = Color.FromBytes(160, 32, 240);
        else return false;
        return true;
    }

    /// <summary>
    /// Gives 0 to 15, or -1 for a character that is no hex digit, which the caller tests before it
    /// combines the halves.
    /// </summary>
    static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// The invariant culture makes '.' the decimal point whatever the system's language. IsFinite
    /// is needed because TryParse accepts "NaN" and "Infinity", which would spoil the layout's
    /// sums.
    /// </summary>
    static bool TryNumber(ReadOnlySpan<char> s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    /// <summary>
    /// The order of the tests decides the meaning. Percent goes first, so "+5%" is 5 percent and
    /// not a relative change, and "1.5em" becomes 150 percent. After that a leading sign means
    /// relative and a bare number absolute. Only relative sizes may be negative.
    /// </summary>
    static bool TryParseSize(ReadOnlySpan<char> v, out TextSize size)
    {
        size = default;
        if (v[0] == '%') { if (!TryNumber(v[1..], out var p) || p < 0f) return false; size = new TextSize(TextSizeMode.Percent, p); return true; }
        if (v[^1] == '%') { if (!TryNumber(v[..^1], out var p) || p < 0f) return false; size = new TextSize(TextSizeMode.Percent, p); return true; }
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { if (!TryNumber(v[..^2], out var e) || e < 0f) return false; size = new TextSize(TextSizeMode.Percent, e * 100f); return true; }
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        // "px" alone leaves nothing after the cut, and v[0] below would throw.
        if (v.Length == 0) return false;
        if (v[0] == '+' || v[0] == '-') { if (!TryNumber(v, out var r)) return false; size = new TextSize(TextSizeMode.Relative, r); return true; }
        if (!TryNumber(v, out var a) || a < 0f) return false;
        size = new TextSize(TextSizeMode.Absolute, a);
        return true;
    }

    /// <summary>
    /// Unlike sizes, negative values pass, and a leading sign is just part of the number. A unit
    /// alone, such as "em", leaves an empty span that TryNumber rejects.
    /// </summary>
    static bool TryParseLineHeight(ReadOnlySpan<char> v, out LineHeight lh)
    {
        lh = default;
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { if (!TryNumber(v[..^2], out var e)) return false; lh = new LineHeight(LineHeightMode.Em, e); return true; }
        if (v[^1] == '%') { if (!TryNumber(v[..^1], out var p)) return false; lh = new LineHeight(LineHeightMode.Percent, p); return true; }
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!TryNumber(v, out var u)) return false;
        lh = new LineHeight(LineHeightMode.Units, u);
        return true;
    }
}
