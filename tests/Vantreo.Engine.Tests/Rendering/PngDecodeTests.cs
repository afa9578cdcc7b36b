/*
 * Checks Texture.FromPng against PNG files built in memory, so that the expected pixels are known
 * exactly. Png filters and compresses raw samples and wraps them in chunks, each closed with a
 * checksum from Crc32. The tests either decode that file and compare it with the samples, or
 * damage it and expect an InvalidDataException. Texture.Load is tried with a missing path and with
 * one that climbs out of its folder, and gives null for both.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class PngDecodeTests
{
    /// <summary>
    /// Works bit by bit with the reflected polynomial that PNG prescribes: the register starts as
    /// all ones and is inverted at the end.
    /// </summary>
    static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    // a PNG written the way encoders do it: each row with its own filter (0 none … 4 Paeth)
    static byte[] Png(int width, int height, int channels, byte[] pixels, int[] filters)
    {
        var stride = width * channels;
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            var f = filters[y % filters.Length];
            raw.WriteByte((byte)f);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are raw samples, not filtered ones: a is one pixel to the left, b
                // above, c above and left. Those outside the picture count as 0.
                int x = pixels[y * stride + i];
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Paeth takes the neighbour nearest to a + b - c, with ties going to a, then b.
                // For a=50, b=60, c=55 the estimate is 55, so c is chosen.
                var pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The difference wraps modulo 256: 3 - 10 is stored as 249, and adding 10 back
                // gives 3 again.
                raw.WriteByte((byte)(x - pred));
            }
        }
        var z = new MemoryStream();
        // The compressor has to be disposed before z is read, since that writes out the last block
        // and the zlib checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] body)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteUInt32BigEndian(head, (uint)body.Length);
            System.Text.Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
            png.Write(head);
            png.Write(body);
            var crc = new byte[4];
            // The checksum covers the chunk's type and body but not its length, hence the skip of
            // four bytes.
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32([.. head[4..], .. body]));
            png.Write(crc);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = 8;
        // Colour type 6 is RGBA, 2 is RGB and 0 is grey. The three bytes after it stay 0: deflate,
        // the standard filters, no interlacing.
        ihdr[9] = (byte)(channels == 4 ? 6 : channels == 3 ? 2 : 0);
        Chunk("IHDR", ihdr);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    [InlineData(1)]
    public void Every_row_filter_decodes_to_the_same_pixels(int channels)
    {
        // Five rows for five filters, so each filter is used on exactly one row.
        const int w = 7, h = 5;
        var rng = new Random(3);
        var pixels = new byte[w * h * channels];
        rng.NextBytes(pixels);
        var texture = Texture.FromPng("t", Png(w, h, channels, pixels, [0, 1, 2, 3, 4]));
        Assert.Equal((w, h), (texture.Width, texture.Height));
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                var s = (y * w + x) * channels;
                // Decoded pixels have four bytes whatever the file held: grey is repeated into
                // red, green and blue, and missing alpha becomes 255.
                byte[] expected = channels switch
                {
                    4 => [pixels[s], pixels[s + 1], pixels[s + 2], pixels[s + 3]],
                    3 => [pixels[s], pixels[s + 1], pixels[s + 2], 255],
                    _ => [pixels[s], pixels[s], pixels[s], 255],
                };
                Assert.Equal(expected, texture.Pixels[o..(o + 4)]);
            }
    }

    [Fact]
    public void A_file_that_is_not_a_picture_is_refused_and_a_missing_one_is_null()
    {
        Assert.Throws<InvalidDataException>(() => Texture.FromPng("x", "not a png at all"u8.ToArray()));
        var good = Png(2, 2, 3, new byte[12], [0]);
        // IEND takes 12 bytes, so cutting 20 also removes the checksum of IDAT and the last four
        // bytes of its data.
        Assert.Throws<InvalidDataException>(() => Texture.FromPng("x", good[..(good.Length - 20)]));
        Log.ConsoleLevel = LogType.Exception;
        Assert.Null(Texture.Load("assets/pictures/no_such_picture.png"));
    }

    [Fact]
    public void A_short_header_is_refused_and_a_bad_name_or_file_is_skipped_with_one_log_line()
    {
        var good = Png(2, 2, 3, new byte[12], [0]);
        var shortHeader = good.ToArray();
        // The length is big-endian in bytes 8 to 11, right after the signature, so this turns 13
        // into 6.
        shortHeader[11] = 6; // the header chunk says it is 6 bytes long
        Assert.Throws<InvalidDataException>(() => Texture.FromPng("x", shortHeader));

        Engine.Log.ConsoleLevel = Engine.LogType.Exception;
        var lines = new List<string>();
        Engine.Log.Handler h = (t, m, _) => { if (t >= Engine.LogType.Warning) lines.Add(m); };
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting messages from later tests.
        Engine.Log.MessageLogged += h;
        try { Assert.Null(Texture.Load("assets/pictures/../../content/town/roads.png")); }
        finally { Engine.Log.MessageLogged -= h; }
        Assert.Single(lines, l => l.Contains("could not be read") && l.Contains("leaves the content folder"));
    }
}
