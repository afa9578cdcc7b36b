/*
 * Turns font files into engine fonts, each with one atlas texture and a glyph table. LoadDefault
 * calls Load for the regular and the bold face; Load picks usable bytes, has raylib rasterise the
 * CodePoints list, copies the atlas into a managed texture and measures the baseline from the
 * glyphs. The native buffers live only inside Load. UiBackend calls this once and shares the
 * resulting set between runtimes.
 */
using Raylib_cs;
using Vantreo.Engine;
using RL = Raylib_cs.Raylib;

namespace Vantreo.Engine.Raylib;

/// <summary>
/// Rasterises the shipped DejaVu fonts ("assets/fonts/…") into engine fonts: Latin-1, Latin Extended-A and the
/// common punctuation and symbols (€, dashes, quotes, ellipsis, bullet, ™, ★, ✓), at a large base size with a
/// mipmapped atlas so small and large text both stay clean. Missing files keep the placeholder fonts with a log line.
/// </summary>
internal static unsafe class UiFontLoader
{
    public const int BaseSize = 72;
    const int Padding = 4;

    /// <summary>
    /// Gives 95 ASCII, 224 Latin and 22 single code points, 341 in all; the control codes 127 to
    /// 159 are skipped. The order matters only in that glyphs and rectangles come back under the
    /// same indices.
    /// </summary>
    static int[] CodePoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 0x180; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>
    /// The regular face is required: without it the result is null and UiBackend assigns no fonts.
    /// A missing bold face is passed on as null.
    /// </summary>
    public static FontSet? LoadDefault()
    {
        var regular = Load("assets/fonts/DejaVuSans.ttf", "DejaVuSans");
        if (regular == null) return null;
        var bold = Load("assets/fonts/DejaVuSans-Bold.ttf", "DejaVuSans-Bold");
        return new FontSet(regular, bold);
    }

    static Engine.Font? Load(string path, string name)
    {
        if (!ContentStore.Exists(path))
        {
            Log.Warning($"Font '{path}' is missing; texts use plain boxes.");
            return null;
        }
        byte[]? data;
        // Only I/O and access errors lead to the built-in copy; other exceptions reach the caller.
        try { data = ContentStore.ReadBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{path}' could not be read ({e.Message}).");
            data = null;
        }
        // the rasteriser trusts the file's offsets; a damaged font gets the built-in copy instead
        var why = "";
        if (data == null || !FontFileCheck.IsUsable(data, out why))
        {
            if (data != null) Log.Warning($"Font '{path}' is damaged ({why}); the built-in copy is used.");
            data = ContentStore.ReadBuiltIn(path);
            if (data == null || !FontFileCheck.IsUsable(data, out why))
            {
                Log.Warning($"Font '{path}' has no usable copy; texts use plain boxes.");
                return null;
            }
        }
        var cps = CodePoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = RL.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warning($"Font '{path}' could not be read; texts use plain boxes.");
            return null;
        }
        Rectangle* recs = null;
        // Fills recs with one atlas rectangle per glyph, allocated natively and released in the
        // finally block below.
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 0);
        try
        {
            var tex = new Engine.Texture(name + "-atlas", atlas.Width, atlas.Height) { Filter = Engine.TextureFilter.Trilinear };
            var src = (byte*)atlas.Data;
            var px = tex.Pixels;
            var n = atlas.Width * atlas.Height;
            // Gray-alpha atlases hold two bytes per pixel with coverage in the second, other
            // formats are read as one byte: pixel 5 comes from src[11] or src[5]. Coverage goes
            // into alpha over white, so the vertex colour alone tints the text.
            var grayAlpha = atlas.Format == PixelFormat.UncompressedGrayAlpha;
            for (var i = 0; i < n; i++)
            {
                px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
                px[i * 4 + 3] = grayAlpha ? src[i * 2 + 1] : src[i];
            }
            tex.MarkChanged();
            // baseline from a flat-bottomed capital, descent from a descender
            float ascent = BaseSize * 0.8f, descent = BaseSize * 0.2f;
            for (var i = 0; i < cps.Length; i++)
            {
                if (cps[i] == 'H') ascent = glyphs[i].OffsetY + recs[i].Height;
            }
            for (var i = 0; i < cps.Length; i++)
            {
                if (cps[i] == 'p') descent = MathF.Max(1f, glyphs[i].OffsetY + recs[i].Height - ascent);
            }
            var font = new Engine.Font(name, BaseSize, ascent, descent, ascent + descent + BaseSize * 0.15f, tex);
            for (var i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                var r = recs[i];
                // A glyph without a positive advance moves the pen by its drawn width instead.
                var adv = g.AdvanceX > 0 ? g.AdvanceX : r.Width;
                font.AddGlyph(new FontGlyph(g.Value, g.OffsetX, g.OffsetY, r.Width, r.Height, adv, new Rect(r.X, r.Y, r.Width, r.Height)));
            }
            return font;
        }
        finally
        {
            // Runs on failure too; the pixels and metrics were copied, so the returned font keeps
            // nothing native.
            RL.UnloadImage(atlas);
            RL.MemFree(recs);
            RL.UnloadFontData(glyphs, cps.Length);
        }
    }
}
