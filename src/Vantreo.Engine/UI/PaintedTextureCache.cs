using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Vantreo.Engine;

/// <summary>
/// Keeps textures painted in code (icon atlases, control art) so a start copies them instead of painting them again:
/// in memory for the rest of the process, and as a file in the data folder's cache folder for the next start. A file
/// is used only when it was made by the same painting code at the same size (its header holds a hash of the painters'
/// key, the size and a checksum of the pixels); anything else is painted again and the file written anew.
/// </summary>
public static class PaintedTextureCache
{
    public const string FolderName = "cache";

    // "VPT1": the file layout below; a new layout gets a new tag
    const uint Magic = 0x31545056;
    const int HashSize = 32;
    const int HeaderSize = 4 + HashSize + 4 + 4 + HashSize;

    sealed record Kept(string Key, Delegate[] Painters, int Width, int Height, byte[] Pixels);

    // engine tests run hosts side by side; the game itself only ever fills on its main thread
    static readonly ConcurrentDictionary<string, Kept> painted = new();

    /// <summary>Where the files are kept (the runtime sets it to its data folder's cache folder); null keeps none.</summary>
    public static string? Folder { get; set; }

    /// <summary>
    /// A key that changes whenever the painting could: <paramref name="what"/> (names, cell size, layout), which method
    /// each painter is and the build of every assembly that holds one (and of the painter itself).
    /// </summary>
    public static string KeyOf(string what, IReadOnlyList<Delegate> painters)
    {
        var modules = new SortedSet<string>(StringComparer.Ordinal) { typeof(IconPainter).Module.ModuleVersionId.ToString() };
        var methods = new StringBuilder();
        foreach (var p in painters)
        {
            modules.Add(p.Method.Module.ModuleVersionId.ToString());
            methods.Append(p.Method.MetadataToken).Append(',');
        }
        return $"{what}|{methods}|{string.Join(",", modules)}";
    }

    /// <summary>
    /// Fills <paramref name="texture"/>'s pixels with what <paramref name="paint"/> (running <paramref name="painters"/>)
    /// paints into it: from memory when the same painters filled one of that name and size in this process, from the
    /// file <paramref name="name"/> when it holds the same key and size, else painted now and kept. Returns whether it
    /// was painted now.
    /// </summary>
    public static bool Fill(Texture texture, string name, string what, IReadOnlyList<Delegate> painters, Action paint) =>
        Fill(texture, name, what, painters, paint, Folder);

    internal static bool Fill(Texture texture, string name, string what, IReadOnlyList<Delegate> painters, Action paint, string? folder)
    {
        var key = KeyOf(what, painters);
        if (painted.TryGetValue(name, out var kept) && kept.Key == key && kept.Width == texture.Width && kept.Height == texture.Height
            && SamePainters(kept.Painters, painters))
        {
            kept.Pixels.CopyTo(texture.Pixels, 0);
            texture.MarkChanged();
            return false;
        }
        var read = folder != null && TryRead(folder, name, key, texture);
        if (!read) paint();
        painted[name] = new Kept(key, [.. painters], texture.Width, texture.Height, (byte[])texture.Pixels.Clone());
        texture.MarkChanged();
        if (!read && folder != null) Write(folder, name, key, texture);
        return !read;
    }

    static bool SamePainters(Delegate[] a, IReadOnlyList<Delegate> b)
    {
        if (a.Length != b.Count) return false;
        for (var i = 0; i < a.Length; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>Drops what is kept in memory of <paramref name="name"/> (its file stays), so the next fill reads the file.</summary>
    internal static void ForgetInMemory(string name) => painted.TryRemove(name, out _);

    /// <summary>The file a texture of <paramref name="name"/> is kept in under <paramref name="folder"/>.</summary>
    public static string PathOf(string folder, string name) => Path.Combine(folder, name + ".painted");

    static byte[] Hash(string key) => SHA256.HashData(Encoding.UTF8.GetBytes(key));

    /// <summary>Reads the file into the texture when it is whole and made for this key and size; says why not in the log.</summary>
    internal static bool TryRead(string folder, string name, string key, Texture texture)
    {
        var path = PathOf(folder, name);
        byte[] file;
        try
        {
            if (!File.Exists(path)) return false;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The painted '{name}' could not be read from {path} ({e.Message}); it is painted again.");
            return false;
        }
        var pixels = texture.Pixels.Length;
        var span = file.AsSpan();
        string? fault = null;
        if (file.Length < HeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic) fault = "it is not a painted texture";
        else if (!span.Slice(4, HashSize).SequenceEqual(Hash(key)))
        {
            // painted by another build of the game: expected after an update, not a fault
            Log.Info($"The painted '{name}' in {path} is from another build; it is painted again.");
            return false;
        }
        else if (BinaryPrimitives.ReadInt32LittleEndian(span[(4 + HashSize)..]) != texture.Width ||
                 BinaryPrimitives.ReadInt32LittleEndian(span[(8 + HashSize)..]) != texture.Height)
            fault = "its size is not the texture's";
        else if (file.Length != HeaderSize + pixels) fault = $"it holds {file.Length - HeaderSize} bytes of pixels, not {pixels}";
        else if (!SHA256.HashData(span[HeaderSize..]).AsSpan().SequenceEqual(span.Slice(12 + HashSize, HashSize))) fault = "its checksum does not match";
        if (fault != null)
        {
            Log.Warning($"The painted '{name}' in {path} is unusable ({fault}); it is painted again.");
            return false;
        }
        span[HeaderSize..].CopyTo(texture.Pixels);
        return true;
    }

    internal static void Write(string folder, string name, string key, Texture texture)
    {
        var path = PathOf(folder, name);
        // a name of its own, so two games starting at once never write into one file
        var tmp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var file = new byte[HeaderSize + texture.Pixels.Length];
            var span = file.AsSpan();
            BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
            Hash(key).CopyTo(span[4..]);
            BinaryPrimitives.WriteInt32LittleEndian(span[(4 + HashSize)..], texture.Width);
            BinaryPrimitives.WriteInt32LittleEndian(span[(8 + HashSize)..], texture.Height);
            SHA256.HashData(texture.Pixels).CopyTo(span[(12 + HashSize)..]);
            texture.Pixels.CopyTo(span[HeaderSize..]);
            File.WriteAllBytes(tmp, file);
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // only the next start's time is lost
            Log.Info($"The painted '{name}' could not be kept in {path} ({e.Message}).");
            try { File.Delete(tmp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
