namespace Vantreo.Game.Tests.Persistence;

/// <summary>The real disk, except that the chosen operations fail the way a full or read-only disk does.</summary>
sealed class FailingFileSystem : ISaveFileSystem
{
    public bool failWrite, failReplace, failRead;

    /// <summary>Writes only this many bytes before "the disk is full" (with <see cref="failWrite"/>).</summary>
    public int bytesBeforeFull;

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAll(string path, int maxBytes) =>
        failRead ? throw new UnauthorizedAccessException("permission denied") : SaveFileSystem.Instance.ReadAll(path, maxBytes);

    public void WriteDurable(string path, byte[] bytes)
    {
        if (!failWrite) { SaveFileSystem.Instance.WriteDurable(path, bytes); return; }
        using (var fs = new FileStream(path, FileMode.Create)) fs.Write(bytes, 0, Math.Min(bytesBeforeFull, bytes.Length));
        throw new IOException("No space left on device");
    }

    public void Replace(string source, string destination, string backup)
    {
        if (failReplace) throw new UnauthorizedAccessException("permission denied");
        SaveFileSystem.Instance.Replace(source, destination, backup);
    }

    public void Move(string source, string destination)
    {
        if (failReplace) throw new UnauthorizedAccessException("permission denied");
        SaveFileSystem.Instance.Move(source, destination);
    }

    public void Delete(string path) => File.Delete(path);
}
