/*
 * Turns PNG bytes into a Texture with four bytes per pixel, rows in file order. FromPng walks the
 * chunks to collect the header fields and the compressed data, inflates that into filtered rows,
 * then restores each row with the help of the one before it and widens it to RGBA. Load wraps this
 * for content paths, turning a missing file or the listed exceptions into a warning and null,
 * while direct callers of FromPng get the exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantreo.Engine;

public sealed partial class Texture
{
    /// <summary>Reads a PNG picture through the content store; logs and returns null when missing or unreadable.</summary>
    public static Texture? Load(string path)
    {
        // one bad picture (a name leaving the content folder, a damaged file) is skipped with a log line
        try
        {
            if (!ContentStore.Exists(path))
            {
                Log.Warning($"Picture '{path}' not found.");
                return null;
            }
            return FromPng(Path.GetFileNameWithoutExtension(path), ContentStore.ReadBytes(path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Picture '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes a PNG file (8-bit grey, RGB or RGBA, not interlaced); throws <see cref="InvalidDataException"/> on anything it does not read.</summary>
    public static Texture FromPng(string name, byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(PngSignature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = -1;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            // A length above int.MaxValue turns negative in this cast and is refused two lines
            // down. The 12 used there and in the advance counts the length, type and checksum
            // fields, four bytes each.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (length < 0 || pos + 12 + length > data.Length) throw new InvalidDataException("truncated chunk");
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("the picture's header is damaged");
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    if (body[8] != 8) throw new InvalidDataException($"bit depth {body[8]} is not read");
                    colourType = body[9];
                    if (body[12] != 0) throw new InvalidDataException("interlaced pictures are not read");
                    break;
                case "IDAT":
                    // The pieces form one zlib stream, which may be split at any byte, so they are
                    // joined before inflating.
                    idat.Write(body);
                    break;
            }
            if (type == "IEND") break;
            pos += 12 + length;
        }
        // At 8 bits a channel this is also the bytes per pixel. With no header chunk, colourType
        // is still -1 and fails here.
        var channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType} is not read") };
        // The product is taken as long so huge sides cannot wrap past the limit, which equals 4096
        // x 4096 and keeps the int buffer sizes below in range.
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216) throw new InvalidDataException("bad picture size");

        var stride = width * channels;
        // Each row is preceded by its filter byte: an RGB row 2 pixels wide takes 7 bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the inflater would find nothing.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            // Read may return fewer bytes than asked, so it repeats until the buffer is full.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("picture data ends early");
                read += n;
            }
        }

        var pixels = new byte[width * height * 4];
        // Starts as zeros, which the filters take as the row above the first one.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes of the same channel, zero beyond the left edge.
                // The left one must already be restored, so the row runs left to right.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast wraps modulo 256, as the filters require: 250 + 10 gives 4.
                line[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown filter {filter}"),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var s = x * channels;
                switch (channels)
                {
                    case 1: pixels[o] = pixels[o + 1] = pixels[o + 2] = line[s]; pixels[o + 3] = 255; break;
                    case 2: pixels[o] = pixels[o + 1] = pixels[o + 2] = line[s]; pixels[o + 3] = line[s + 1]; break;
                    case 3: pixels[o] = line[s]; pixels[o + 1] = line[s + 1]; pixels[o + 2] = line[s + 2]; pixels[o + 3] = 255; break;
                    default: pixels[o] = line[s]; pixels[o + 1] = line[s + 1]; pixels[o + 2] = line[s + 2]; pixels[o + 3] = line[s + 3]; break;
                }
            }
            (prev, line) = (line, prev);
        }
        return new Texture(name, width, height, pixels);
    }

    /// <summary>
    /// Returns the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
