/*
 * Checks that FontFileCheck.IsUsable accepts the shipped fonts and refuses damaged ones with a
 * reason, without throwing. Shipped loads a real font, and the tests damage copies of it in chosen
 * places or at random, relying on the TrueType layout: a 12-byte header followed by 16-byte table
 * records.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class FontFileCheckTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds assets/fonts with this
    /// file, and throws once the root is passed.
    /// </summary>
    static byte[] Shipped(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "assets", "fonts", name);
            if (File.Exists(f)) return File.ReadAllBytes(f);
        }
        throw new FileNotFoundException(name);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_fonts_pass(string name) => Assert.True(FontFileCheck.IsUsable(Shipped(name), out var why), why);

    [Theory]
    [InlineData("empty")]
    [InlineData("half")]
    [InlineData("random")]
    [InlineData("table outside")]
    [InlineData("glyph table cut")]
    [InlineData("not a font")]
    public void A_damaged_font_is_refused_with_a_reason(string damage)
    {
        var font = Shipped("DejaVuSans.ttf");
        var rng = new Random(15);
        byte[] bad;
        switch (damage)
        {
            case "empty": bad = []; break;
            case "half": bad = font[..(font.Length / 2)]; break;
            // The first four bytes are the TrueType version number, so a look at the signature
            // alone would not refuse this noise.
            case "random": bad = new byte[font.Length]; rng.NextBytes(bad); bad[0] = 0; bad[1] = 1; bad[2] = 0; bad[3] = 0; break;
            case "table outside":
                bad = font.ToArray();
                // A record holds tag, checksum, offset and length, four bytes each, so byte 8 is
                // the highest byte of the offset.
                bad[12 + 8] = 0x7F; // the first table's offset far past the end
                break;
            case "glyph table cut":
                bad = font.ToArray();
                var tables = bad[4] << 8 | bad[5];
                for (var i = 0; i < tables; i++)
                {
                    var e = 12 + i * 16;
                    if (System.Text.Encoding.ASCII.GetString(bad, e, 4) != "glyf") continue;
                    bad[e + 12] = bad[e + 13] = bad[e + 14] = 0;
                    bad[e + 15] = 16; // 16 bytes of outlines: the glyph locations point past them
                }
                break;
            default: bad = "<html>not found</html>"u8.ToArray(); break;
        }
        Assert.False(FontFileCheck.IsUsable(bad, out var why));
        Assert.NotEmpty(why);
    }

    [Fact]
    public void Scattered_damage_never_makes_the_check_itself_fail()
    {
        var font = Shipped("DejaVuSans.ttf");
        var rng = new Random(7);
        for (var run = 0; run < 300; run++)
        {
            var bad = font.ToArray();
            // Damage stays within the first 2048 bytes, where the header and table records lie.
            // The verdict is ignored, since only an exception fails the test; the fixed seed
            // repeats the same damage on each run.
            for (var k = 0; k < 8; k++) bad[rng.Next(0, 2048)] = (byte)rng.Next(256);
            FontFileCheck.IsUsable(bad, out _);
        }
    }
}
