/*
 * Checks how RichTextParser splits marked-up text into runs of text, sprites and line breaks, each
 * text run carrying the style in force at that point. Describe parses a source and writes the runs
 * as one compact string, with Style adding whatever differs from the default, so a case is just a
 * pair of strings.
 */
using System.Globalization;
using System.Text;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class RichTextParserTests
{
    /// <summary>Runs written as text{style} for text, @name for sprites and / for line breaks, joined by " | ".</summary>
    static string Describe(string source)
    {
        var runs = new List<TextRun>();
        new RichTextParser().Parse(source, runs);
        var parts = new List<string>();
        foreach (var r in runs)
        {
            if (r.Kind == TextRunKind.LineBreak) { parts.Add("/" + Style(r.Style)); continue; }
            // A sprite given by number is written as that number; a negative index means it was
            // given by name, which is read from the source. Its style is left out.
            if (r.Kind == TextRunKind.Sprite) { parts.Add("@" + (r.SpriteIndex >= 0 ? r.SpriteIndex.ToString(CultureInfo.InvariantCulture) : r.GetText(source))); continue; }
            // GetText is handed the source again, so it must be the same string that was parsed.
            parts.Add(r.GetText(source) + Style(r.Style));
        }
        return string.Join(" | ", parts);
    }

    static string Style(TextStyle s)
    {
        // Only what is set gets written, in a fixed order, so plain text has no braces. Numbers
        // use the invariant culture, or the expected strings would depend on the machine's decimal
        // separator.
        var a = new List<string>();
        if (s.Color is { } c) a.Add("c=" + c.ToHex());
        if (s.Bold) a.Add("b");
        if (s.Italic) a.Add("i");
        if (s.Strikethrough) a.Add("s");
        if (s.Size.Mode != TextSizeMode.Base) a.Add($"size={s.Size.Mode}:{s.Size.Value.ToString(CultureInfo.InvariantCulture)}");
        if (s.Align is { } al) a.Add("align=" + al);
        if (s.LineHeight.Mode != LineHeightMode.Default) a.Add($"lh={s.LineHeight.Mode}:{s.LineHeight.Value.ToString(CultureInfo.InvariantCulture)}");
        return a.Count == 0 ? "" : "{" + string.Join(",", a) + "}";
    }

    /// <summary>
    /// Tags may close in any order: in the FINISHED case the stray closing colour is dropped,
    /// closing italic leaves bold on, and &lt;/B&gt; works in capitals. A percent sign may stand
    /// before or after the number. Unknown tags and bad values stay as text, a CR LF pair gives one
    /// break, and a break takes the style in force where it stands.
    /// </summary>
    [Theory]
    [InlineData("<color=red><b>Warning</b></color>", "Warning{c=#FF0000FF,b}")]
    [InlineData("Your car has <b><color=#FF0000>too little fuel</b></color>, you need",
        "Your car has  | too little fuel{c=#FF0000FF,b} | , you need")]
    [InlineData("</color><i><b>FINISHED</i> <color=#DD0031>1ST</B>", "FINISHED{b,i} |  {b} | 1ST{c=#DD0031FF,b}")]
    [InlineData("<size=%50>half", "half{size=Percent:50}")]
    [InlineData("<size=50%>half", "half{size=Percent:50}")]
    [InlineData("<size=25>abs</size>back", "abs{size=Absolute:25} | back")]
    [InlineData("<sprite name=money> 1.234", "@money |  1.234")]
    [InlineData("<sprite name=\"AD\">FREE", "@AD | FREE")]
    [InlineData("<sprite=3>", "@3")]
    [InlineData("<color=#ffd400>Day 1", "Day 1{c=#FFD400FF}")]
    [InlineData("<s>(100)</s>200", "(100){s} | 200")]
    [InlineData("a <foo> b", "a <foo> b")]
    [InlineData("5 < 6 and 7 > 3", "5 < 6 and 7 > 3")]
    [InlineData("<color=notacolour>x", "<color=notacolour>x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("<b", "<b")]
    [InlineData("Active events\r\n<align=left>x", "Active events | / | x{align=Left}")]
    [InlineData("\n<line-height=0em><align=left>Base reward\n<align=center>-",
        "/ | Base reward{align=Left,lh=Em:0} | /{align=Left,lh=Em:0} | -{align=Center,lh=Em:0}")]
    [InlineData("<align=left>Reward<line-height=0>\n<align=right>x", "Reward{align=Left} | /{align=Left,lh=Units:0} | x{align=Right,lh=Units:0}")]
    [InlineData("<size=%25>DELIVERY\n<size=%50><color=#DD0031><i><b>3</color></b>/5</i>",
        "DELIVERY{size=Percent:25} | /{size=Percent:25} | 3{c=#DD0031FF,b,i,size=Percent:50} | /5{i,size=Percent:50}")]
    public void Game_texts_parse_into_the_expected_runs(string source, string expected) =>
        Assert.Equal(expected, Describe(source));

    [Fact]
    public void Nested_colours_fall_back_to_the_outer_one()
    {
        // Closing green brings back red, not the default, so open colours have to be remembered in
        // order.
        Assert.Equal("a{c=#FF0000FF} | b{c=#00FF00FF} | c{c=#FF0000FF} | d",
            Describe("<color=red>a<color=green>b</color>c</color>d"));
    }

    [Fact]
    public void Garbage_and_huge_nesting_never_throw()
    {
        var sb = new StringBuilder();
        // Leaves 800 tags open, then adds stray closings, empty and malformed tags, a surrogate
        // pair and a lone bracket at the very end.
        for (var i = 0; i < 200; i++) sb.Append("<color=red><size=10><align=right><b>");
        sb.Append("x</color></color></b><<>><sprite name=><sprite><color=#12>\uD83D\uDE00<");
        var runs = new List<TextRun>();
        new RichTextParser().Parse(sb.ToString(), runs);
        Assert.NotEmpty(runs);
        // The list still holds the earlier runs, so finding it empty afterwards shows that Parse
        // clears it instead of appending.
        new RichTextParser().Parse("", runs);
        Assert.Empty(runs);
    }
}
