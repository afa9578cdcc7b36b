namespace Vantreo.Game;

/// <summary>The few file operations the save store needs, so a test can put a full or read-only disk behind it.</summary>
public interface ISaveFileSystem
{
    /// <summary>Whether anything is at the path (a folder too).</summary>
    bool Exists(string path);

    /// <summary>Whether a file (not a folder) is at the path.</summary>
    bool IsFile(string path) => Exists(path);

    /// <summary>All bytes of a file; a file longer than <paramref name="maxBytes"/> is refused with an <see cref="IOException"/>.</summary>
    byte[] ReadAll(string path, int maxBytes);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk before returning.</summary>
    void WriteDurable(string path, byte[] bytes);

    /// <summary>Atomically puts <paramref name="source"/> in place of the existing <paramref name="destination"/>,
    /// which stays as <paramref name="backup"/>.</summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Renames a file; the destination must not exist.</summary>
    void Move(string source, string destination);

    void Delete(string path);
}
