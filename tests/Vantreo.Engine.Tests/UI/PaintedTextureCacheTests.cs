/*
 * Checks the cache that saves code-painted textures to disk, covering reuse, invalidation, damaged
 * files and a folder that cannot be written. Start imitates a program launch: it forgets the copy
 * in memory, creates a blank texture and fills it through the cache. The paint callback counts its
 * runs in paints, so the tests can tell a real repaint from a read, while pixel comparisons show
 * that the right picture came back. Log messages that mention this test's texture name are
 * collected, to check how a failure is reported.
 */
using System.Buffers.Binary;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

/// <summary>Textures painted in code are kept in the data folder and read back on the next start; a wrong or damaged file is painted again, logged and written anew.</summary>
public sealed class PaintedTextureCacheTests : IDisposable
{
    readonly string folder = Path.Combine(DataFolder.CreateThrowaway("vantreo-painted"), PaintedTextureCache.FolderName);
    /// <summary>
    /// A random name per test keeps the in-memory copy and the log messages apart from those of
    /// tests running at the same time.
    /// </summary>
    readonly string name = "test-sheet-" + Guid.NewGuid().ToString("N");
    readonly List<(LogType type, string message)> logged = new();
    readonly Log.Handler onLog;
    int paints;

    public PaintedTextureCacheTests()
    {
        // The log is shared by the whole process, so messages without this test's name are
        // ignored. The lock keeps messages logged from different threads from colliding in the
        // list.
        onLog = (type, message, _) => { if (message.Contains(name, StringComparison.Ordinal)) lock (logged) logged.Add((type, message)); };
        Log.MessageLogged += onLog;
    }

    public void Dispose()
    {
        // The event is static, so a handler left attached would keep this instance alive and go on
        // receiving messages.
        Log.MessageLogged -= onLog;
        PaintedTextureCache.ForgetInMemory(name);
        // The cache folder sits inside a throwaway folder, so it is the parent that is deleted.
        Directory.Delete(Path.GetDirectoryName(folder)!, true);
    }

    static readonly Action<IconPainter> Disc = p => p.Fill(IconPainter.Circle(0.5f, 0.5f, 0.4f), Color.Red);
    static readonly Action<IconPainter> Square = p => p.Fill(IconPainter.Box(0.2f, 0.2f, 0.8f, 0.8f), Color.White);

    /// <summary>A start: a fresh texture filled through the cache (as a new process would, nothing in memory).</summary>
    Texture Start(Action<IconPainter>? painter = null, int size = 32)
    {
        painter ??= Disc;
        // Without this the copy in memory would answer and the file would not be tested.
        PaintedTextureCache.ForgetInMemory(name);
        var tex = new Texture(name, size, size);
        PaintedTextureCache.Fill(tex, name, $"test {size}", [painter], () => { paints++; painter(new IconPainter(tex, 0, 0, size)); }, folder);
        return tex;
    }

    [Fact]
    public void A_second_start_reads_what_the_first_painted_and_new_painters_or_sizes_paint_again()
    {
        var first = Start();
        Assert.Equal(1, paints);
        Assert.True(File.Exists(PaintedTextureCache.PathOf(folder, name)));
        Assert.Equal(first.Pixels, Start().Pixels);
        Assert.Equal(1, paints);

        // in the same process the copy in memory serves without the file
        var again = new Texture(name, 32, 32);
        File.Delete(PaintedTextureCache.PathOf(folder, name));
        // The key text and painter must match those Start used. The callback counts but paints
        // nothing, so equal pixels can only have come from the cache.
        PaintedTextureCache.Fill(again, name, "test 32", [Disc], () => paints++, folder);
        Assert.Equal(1, paints);
        Assert.Equal(first.Pixels, again.Pixels);

        Assert.NotEqual(first.Pixels, Start(Square).Pixels);
        Assert.Equal(2, paints);
        // The file now holds a 32 pixel picture, so asking for 64 has to paint again; four bytes
        // per pixel give 16384.
        Assert.Equal(64 * 64 * 4, Start(Square, 64).Pixels.Length);
        Assert.Equal(3, paints);
        // Painting for want of a matching file is normal and must not be logged as a warning or
        // worse.
        Assert.DoesNotContain(logged, l => l.type >= LogType.Warning);
    }

    public static TheoryData<string, bool> Damage => new()
    {
        // what is done to the file, and whether it is a fault worth a warning (another build's file is not)
        { "pixel", true }, { "checksum", true }, { "truncated", true }, { "longer", true }, { "size", true },
        { "empty", true }, { "garbage", true }, { "other build", false },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_wrong_or_damaged_file_is_painted_again_logged_and_written_anew(string damage, bool warns)
    {
        var good = Start().Pixels;
        var path = PaintedTextureCache.PathOf(folder, name);
        var file = File.ReadAllBytes(path);
        // The pixels begin after these 76 bytes, and the cases below depend on that layout.
        const int header = 4 + 32 + 8 + 32;
        switch (damage)
        {
            // Flips one bit in the pixel at row 16, column 16: 76 + 4 × 528 = byte 2188. The
            // length stays right, so only a check of the contents can notice.
            case "pixel": file[header + 4 * (16 * 32 + 16)] ^= 0x40; break;
            case "checksum": file[header - 1] ^= 1; break;
            case "truncated": file = file[..(file.Length - 100)]; break;
            case "longer": file = [.. file, 1, 2, 3, 4]; break;
            // Offset 36 follows the first two header blocks (4 + 32), so this overwrites the first
            // size value with 16 in place of 32.
            case "size": BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(36), 16); break;
            case "empty": file = []; break;
            case "garbage": file = "not a picture at all, only words"u8.ToArray(); break;
            // Byte 10 lies in the first 32-byte block, and a difference there means a stale file
            // and not a damaged one.
            case "other build": file[10] ^= 0xff; break;
        }
        File.WriteAllBytes(path, file);

        var redone = Start();
        Assert.Equal(2, paints);
        Assert.Equal(good, redone.Pixels);
        // The repaint is reported in both cases; warns decides whether that message is a warning
        // or something of another level.
        Assert.Contains(logged, l => l.message.Contains("painted again", StringComparison.Ordinal) && (l.type == LogType.Warning) == warns);
        // the file written anew serves the next start
        Assert.Equal(good, Start().Pixels);
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_costs_the_next_start_its_time()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        // A plain file now occupies the folder's path, so the cache cannot create its directory
        // there.
        File.WriteAllText(folder, "a file where the cache folder should be");
        var tex = Start();
        Assert.Equal(1, paints);
        Assert.Contains(logged, l => l.type == LogType.Info && l.message.Contains("could not be kept", StringComparison.Ordinal));
        Assert.Equal(tex.Pixels, Start().Pixels);
        // With nothing kept on disk the second start paints again, yet it still delivers the same
        // picture.
        Assert.Equal(2, paints);
    }
}
