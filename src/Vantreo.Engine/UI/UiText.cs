/*
 * Lays out rich text inside the object's rectangle and hands the resulting glyph quads to the UI
 * draw list. Drawing and the Layout getter both go through EnsureLayout, which rebuilds when the
 * text or a compared setting differs from the last build. Two layouts are kept apart: one holds
 * what is drawn, the other is scratch space for preferred sizes and auto-size trials, so measuring
 * never disturbs the drawn result. Layout groups read the preferred sizes, which are based on
 * FontSize rather than the fitted size and are cached separately for width and height.
 */
using System.Numerics;

namespace Vantreo.Engine;

/// <summary>
/// Rich text in the object's rectangle (see <see cref="RichTextParser"/> for the tags), with a size in canvas
/// units, colour, alignment, word wrapping and an optional auto-size that picks the largest size between
/// <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits. The layout is redone only when the text or
/// something it depends on changes.
/// </summary>
public sealed class UiText : UiGraphic, IUiLayoutSource
{
    readonly TextLayout layout = new();
    readonly TextLayout measure = new();
    string text = "";
    string? builtText;
    TextSettings builtSettings;
    bool built;

    public string Text
    {
        get => text;
        // Null becomes an empty string, so a null cached text can only mean that nothing has been
        // measured yet.
        set => text = value ?? "";
    }

    public float FontSize { get; set; } = 36f;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Top;
    public bool Wrap { get; set; } = true;
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 10f;
    public float MaxFontSize { get; set; } = 72f;

    /// <summary>Fonts to use instead of the UI system's.</summary>
    public FontSet? Fonts { get; set; }

    /// <summary>The size the text was last drawn at (differs from <see cref="FontSize"/> with auto-size).</summary>
    public float RenderedFontSize { get; private set; }

    /// <summary>The laid-out text (lines and quads in text space: origin top-left of the rectangle, y down).</summary>
    public TextLayout Layout
    {
        get { EnsureLayout(); return layout; }
    }

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;

    public UiText() => RaycastTarget = false;

    FontSet FontsNow => Fonts ?? (sceneObject != null ? UiSystem.Get(Runtime).Fonts : FontSet.CreatePlaceholder());
    SpriteSheet? SpritesNow => sceneObject != null ? UiSystem.Get(Runtime).Sprites : null;

    // layout groups ask for these several times a frame; remember the last answers
    string? widthText, heightText;
    FontSet? widthFonts, heightFonts;
    float widthSize, widthValue, heightSize, heightWidth, heightValue;
    bool heightWrap;

    public float PreferredWidth
    {
        get
        {
            var fonts = FontsNow;
            if (string.Equals(widthText, text, StringComparison.Ordinal) && widthSize == FontSize && ReferenceEquals(widthFonts, fonts)) return widthValue;
            // Measured with wrapping off, so the answer doesn't depend on the rectangle's current
            // width.
            widthValue = measure.Measure(text, Settings(FontSize, 0f, 0f, false)).Width;
            widthText = text;
            widthSize = FontSize;
            widthFonts = fonts;
            return widthValue;
        }
    }

    public float PreferredHeight => GetPreferredHeight(Rect.Rect.Width);

    public float GetPreferredHeight(float width)
    {
        var fonts = FontsNow;
        // A zero or negative width can't be wrapped to, so the height is then that of the
        // unwrapped text.
        var wrap = Wrap && width > 0f;
        // Width counts only while wrapping: unwrapped text measured at 100 and then at 300 gets
        // the cached height.
        if (string.Equals(heightText, text, StringComparison.Ordinal) && heightSize == FontSize && heightWrap == wrap && (!wrap || heightWidth == width) && ReferenceEquals(heightFonts, fonts))
            return heightValue;
        measure.Build(text, Settings(FontSize, width, 0f, wrap));
        heightValue = measure.Height;
        heightText = text;
        heightSize = FontSize;
        heightWidth = width;
        heightWrap = wrap;
        heightFonts = fonts;
        return heightValue;
    }

    TextSettings Settings(float size, float width, float height, bool wrap) =>
        new(FontsNow, size, Color, Align, VerticalAlign, wrap, width, height, SpritesNow);

    void EnsureLayout()
    {
        var r = Rect.Rect;
        var size = FontSize;
        var s = Settings(size, r.Width, r.Height, Wrap);
        if (built && string.Equals(builtText, text, StringComparison.Ordinal) && SameBase(builtSettings, s)) return;
        if (AutoSize) size = FitSize(r);
        s = Settings(size, r.Width, r.Height, Wrap);
        layout.Build(text, s);
        RenderedFontSize = size;
        builtText = text;
        // The key keeps FontSize, not the fitted size. With FontSize 36 fitted to 20, storing 20
        // would never match the next check and every draw would lay out again.
        builtSettings = Settings(FontSize, r.Width, r.Height, Wrap);
        built = true;
    }

    /// <summary>
    /// Colour is left out because Populate applies the current one to base-coloured quads, so a
    /// tint or fade needs no new layout.
    /// </summary>
    static bool SameBase(in TextSettings a, in TextSettings b) =>
        a.Size == b.Size && a.Width == b.Width && a.Height == b.Height && a.Wrap == b.Wrap && a.Align == b.Align &&
        a.VerticalAlign == b.VerticalAlign && ReferenceEquals(a.Fonts, b.Fonts) && ReferenceEquals(a.Sprites, b.Sprites);

    /// <summary>
    /// Bisects between the limits: hi has failed, lo has fitted or is the untested minimum. From 10
    /// to 72 it tries 72, then 41; if 41 fits, 56.5 is next. Twelve halvings narrow the 62 units to
    /// about 0.015. Returning lo gives the minimum when nothing tried fits.
    /// </summary>
    float FitSize(Rect r)
    {
        float lo = MathF.Max(1f, MinFontSize), hi = MathF.Max(lo, MaxFontSize);
        if (Fits(hi, r)) return hi;
        for (var i = 0; i < 12; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(mid, r)) lo = mid; else hi = mid;
        }
        return lo;
    }

    bool Fits(float size, Rect r)
    {
        measure.Build(text, Settings(size, r.Width, r.Height, Wrap));
        return measure.Height <= r.Height + 0.01f && measure.Width <= r.Width + 0.01f;
    }

    protected override void Populate(UiDrawList list, Color color)
    {
        EnsureLayout();
        var r = Rect.Rect;
        var quads = layout.Quads;
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var d = q.Dest;
            var x0 = r.X + d.X;
            var x1 = r.X + d.XMax;
            // Text space runs down and the canvas up, so y is flipped: with YMax 50, a quad from
            // 10 to 30 lands between 40 and 20.
            var yTop = r.YMax - d.Y;
            var yBottom = r.YMax - d.YMax;
            // Half the shear goes right at the top and half left at the bottom, so slanted glyphs
            // stay centred.
            var h = q.Shear * 0.5f;
            // Quads with their own colour still take the passed alpha, so they fade with the rest.
            var c = q.UsesBaseColor ? color : q.Color.WithAlpha(q.Color.A * color.A);
            list.AddQuad(
                new Vector2(x0 + h, yTop), new Vector2(x1 + h, yTop), new Vector2(x1 - h, yBottom), new Vector2(x0 - h, yBottom),
                new Vector2(q.Uv.X, q.Uv.Y), new Vector2(q.Uv.XMax, q.Uv.Y), new Vector2(q.Uv.XMax, q.Uv.YMax), new Vector2(q.Uv.X, q.Uv.YMax),
                c, q.Texture);
        }
    }
}
