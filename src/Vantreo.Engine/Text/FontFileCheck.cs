/*
 * Checks a font's bytes in one forward pass and stops at the first problem, returning false with a
 * reason. IsUsable reads the table directory, notes where each required table lies, then tests
 * those tables against the file and against each other: the glyph count from 'maxp' sets the
 * limits for 'hmtx' and 'loca', and 'head' tells how 'loca' is stored. Each length test comes
 * before the reads that depend on it, so the order of the steps matters.
 */
using System.Buffers.Binary;

namespace Vantreo.Engine;

/// <summary>
/// Looks a TrueType font over before it goes to the native rasteriser, which trusts every offset in the file and
/// crashes the process on a damaged one: the table directory, the tables the rasteriser reads, and the glyph locations
/// must all lie inside the file.
/// </summary>
public static class FontFileCheck
{
    /// <summary>
    /// The order is fixed: IsUsable picks tables by their index here, from 0 for 'cmap' to 6 for
    /// 'maxp'. Moving an entry means changing those indexes too.
    /// </summary>
    static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp"];

    /// <summary>Whether the bytes are a font the rasteriser can be handed; <paramref name="why"/> says what is wrong.</summary>
    public static bool IsUsable(ReadOnlySpan<byte> data, out string why)
    {
        why = "";
        if (data.Length < 12) return Fail("the file is too short", out why);
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x74727565u /* true */)) return Fail("not a TrueType font", out why);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        // The directory starts after the 12-byte header and takes 16 bytes per table, so 10 tables
        // need at least 172 bytes.
        if (tables is 0 or > 64 || 12 + tables * 16 > data.Length) return Fail("the table directory is damaged", out why);

        Span<int> offset = stackalloc int[Required.Length];
        Span<int> length = stackalloc int[Required.Length];
        // Marks each table as not found; zero could not be told apart from an offset read from the
        // file.
        offset.Fill(-1);
        for (var i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var at = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var size = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            // Testing the offset first keeps the subtraction from wrapping, whereas at + size
            // could overflow 32 bits. In a file of 1000 bytes, a table at 900 may have 100 bytes
            // but not 101. Passing also means both values fit the int casts below.
            if (at > (uint)data.Length || size > (uint)data.Length - at) return Fail($"the '{tag}' table lies outside the file", out why);
            var k = Array.IndexOf(Required, tag);
            // Tables not in Required are only checked for bounds. If a tag occurs twice, the later
            // entry wins.
            if (k >= 0) (offset[k], length[k]) = ((int)at, (int)size);
        }
        for (var k = 0; k < Required.Length; k++)
            if (offset[k] < 0) return Fail($"the '{Required[k]}' table is missing", out why);

        var head = data.Slice(offset[1], length[1]);
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5u) return Fail("the 'head' table is damaged", out why);
        // Tells whether 'loca' holds 2-byte or 4-byte entries; values other than 0 and 1 become
        // null and are refused.
        var longLoca = BinaryPrimitives.ReadInt16BigEndian(head[50..]) switch { 0 => false, 1 => true, _ => (bool?)null };
        if (longLoca == null) return Fail("the 'head' table is damaged", out why);

        var maxp = data.Slice(offset[6], length[6]);
        if (maxp.Length < 6) return Fail("the 'maxp' table is damaged", out why);
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        if (glyphs == 0) return Fail("the font has no glyphs", out why);

        var hhea = data.Slice(offset[2], length[2]);
        if (hhea.Length < 36) return Fail("the 'hhea' table is damaged", out why);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        // Each metric counted by 'hhea' takes 4 bytes in 'hmtx', and there may not be more metrics
        // than glyphs.
        if (metrics == 0 || metrics > glyphs || length[3] < metrics * 4) return Fail("the 'hmtx' table is damaged", out why);

        // every glyph's outline must start and end inside the glyph table, in order
        var loca = data.Slice(offset[4], length[4]);
        var entrySize = longLoca.Value ? 4 : 2;
        // There is one entry more than there are glyphs, because each outline ends where the next
        // begins. Three glyphs with short entries need 8 bytes.
        if (loca.Length < (glyphs + 1) * entrySize) return Fail("the 'loca' table is damaged", out why);
        long previous = 0;
        for (var g = 0; g <= glyphs; g++)
        {
            // Short entries store half the offset, so 100 means byte 200. Using long keeps large
            // 32-bit offsets positive.
            long at = longLoca.Value ? BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]) * 2L;
            // Equal neighbours pass, as they mark a glyph without an outline. Rising offsets that
            // stay within 'glyf' place each outline inside it.
            if (at < previous || at > length[5]) return Fail($"glyph {g} lies outside the 'glyf' table", out why);
            previous = at;
        }

        // the character map's subtables must lie inside it
        var cmap = data.Slice(offset[0], length[0]);
        if (cmap.Length < 4) return Fail("the 'cmap' table is damaged", out why);
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (subtables == 0 || 4 + subtables * 8 > cmap.Length) return Fail("the 'cmap' table is damaged", out why);
        for (var i = 0; i < subtables; i++)
        {
            long at = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + i * 8 + 4)..]);
            // Offsets count from the start of 'cmap'. Eight bytes must be present because the
            // format and length reads below reach up to byte 8 of the subtable.
            if (at + 8 > cmap.Length) return Fail("the 'cmap' table is damaged", out why);
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)at..]);
            long size = format >= 8 ? BinaryPrimitives.ReadUInt32BigEndian(cmap[((int)at + 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(cmap[((int)at + 2)..]);
            if (size < 4 || at + size > cmap.Length) return Fail("the 'cmap' table is damaged", out why);
        }
        return true;
    }

    /// <summary>
    /// Sets the reason and returns false, so each check can leave IsUsable in a single return
    /// statement.
    /// </summary>
    static bool Fail(string reason, out string why)
    {
        why = reason;
        return false;
    }
}
