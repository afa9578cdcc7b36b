/*
 * Checks text layout by building short marked-up strings and comparing line positions, widths and
 * quads with hand-worked numbers. The tests share one placeholder font, whose fixed proportions
 * make the expected values simple multiples of the text size. Each test creates its own
 * TextLayout; several call Build or Measure on it again, so results from an earlier call must not
 * leak into the next.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

/// <summary>The placeholder font: letters 0.5 em wide, spaces 0.25 em, ascent 0.8, descent 0.2, gap 0.2.</summary>
public class TextLayoutTests
{
    static readonly FontSet fonts = FontSet.CreatePlaceholder();

    static TextSettings Settings(float size = 20f, float width = 0f, bool wrap = false, TextAlign align = TextAlign.Left, SpriteSheet? sprites = null) =>
        new(fonts, size, Color.White, align, TextVerticalAlign.Top, wrap, width, 0f, sprites);

    [Fact]
    public void A_single_line_measures_its_letters_and_one_line_height()
    {
        var l = new TextLayout();
        var (w, h) = l.Measure("abcd", Settings());
        Assert.Equal(40f, w, 3);
        Assert.Equal(20f, h, 3);
    }

    /// <summary>
    /// With a 50 wide box, "aaaa aaaa" would need 40 + 5 + 40 = 85, so it breaks at the space,
    /// which is not counted in the first line's 40. Eight letters without a space need 80, so five
    /// fill the first line and three go on to the second.
    /// </summary>
    [Fact]
    public void Words_wrap_at_spaces_and_long_words_break_between_letters()
    {
        var l = new TextLayout();
        l.Build("aaaa aaaa", Settings(width: 50f, wrap: true));
        Assert.Equal(2, l.Lines.Count);
        Assert.Equal(40f, l.Lines[0].Width, 3);
        Assert.Equal(16f, l.Lines[0].Baseline, 3);
        Assert.Equal(40f, l.Lines[1].Baseline, 3); // descent 4 + ascent 16 + gap 4
        Assert.Equal(44f, l.Height, 3);

        l.Build("aaaaaaaa", Settings(width: 50f, wrap: true));
        Assert.Equal(2, l.Lines.Count);
        Assert.Equal(50f, l.Lines[0].Width, 3);
        Assert.Equal(30f, l.Lines[1].Width, 3);
    }

    /// <summary>
    /// The line height in force at a line break sets the step to the next baseline. At 0em the
    /// first two breaks step by nothing, so the three lines share a row; the 1.5em tag comes before
    /// the third break and moves "next" down by 30.
    /// </summary>
    [Fact]
    public void Zero_line_height_puts_three_columns_on_one_row()
    {
        var l = new TextLayout();
        l.Build("<line-height=0em><align=left>Base\n<align=center>-\n<align=right>10<line-height=1.5em>\nnext", Settings(width: 200f, wrap: true));
        Assert.Equal(4, l.Lines.Count);
        Assert.Equal(l.Lines[0].Baseline, l.Lines[1].Baseline, 3);
        Assert.Equal(l.Lines[0].Baseline, l.Lines[2].Baseline, 3);
        Assert.Equal(0f, l.Lines[0].X, 3);
        Assert.Equal((200f - 10f) / 2f, l.Lines[1].X, 3);
        Assert.Equal(200f - 20f, l.Lines[2].X, 3);
        Assert.Equal(l.Lines[2].Baseline + 30f, l.Lines[3].Baseline, 3); // 1.5 em of 20
    }

    /// <summary>
    /// A leading percent sign makes the size relative: %50 of 40 is 20, so two letters take 20. A
    /// bare 25 is absolute and gives 2 × 12.5 = 25.
    /// </summary>
    [Fact]
    public void Percent_sizes_follow_the_text_size()
    {
        var l = new TextLayout();
        Assert.Equal(20f, l.Measure("<size=%50>ab", Settings(size: 40f)).Width, 3);
        Assert.Equal(25f, l.Measure("<size=25>ab", Settings(size: 40f)).Width, 3);
    }

    [Fact]
    public void Inline_sprites_take_an_em_and_draw_untinted_while_unknown_ones_are_left_out()
    {
        var tex = new Texture("t", 64, 32);
        var sheet = new SpriteSheet();
        sheet.Add(new Sprite("money", tex, new Rect(0, 0, 32, 32)));
        var l = new TextLayout();
        l.Build("<color=red><sprite name=money>5", Settings(sprites: sheet));
        Assert.Equal(2, l.Quads.Count);
        Assert.Same(tex, l.Quads[0].Texture);
        Assert.Equal(Color.White, l.Quads[0].Color);
        Assert.Equal(20f, l.Quads[0].Dest.Height, 3);
        Assert.Equal(new Color(1f, 0f, 0f), l.Quads[1].Color);
        // The sprite is 20 wide, the digit 10, and one further unit is counted in the width.
        Assert.Equal(20f + 1f + 10f, l.Width, 3);

        l.Build("<sprite name=nothing>5", Settings(sprites: sheet));
        Assert.Single(l.Quads);
    }

    [Fact]
    public void Strikethrough_and_italic_change_the_quads()
    {
        var l = new TextLayout();
        l.Build("<s>ab</s><i>c</i>", Settings());
        // Having no texture and a small height tells the bars from the glyph quads.
        Assert.Equal(2, l.Quads.Count(q => q.Texture == null && q.Dest.Height < 5f)); // two bars under a and b
        Assert.True(l.Quads[^1].Shear > 0f);
    }

    /// <summary>
    /// The text is 40 wide in a box of 100, which leaves 60 spare: none of it goes before the line,
    /// half of it, or the whole.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 30f)]
    [InlineData(TextAlign.Right, 60f)]
    public void Lines_align_in_the_box(TextAlign align, float x)
    {
        var l = new TextLayout();
        l.Build("abcd", Settings(width: 100f, wrap: true, align: align));
        Assert.Equal(x, l.Lines[0].X, 3);
    }
}
