using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The real disk. Reads take only regular files; writes make their file afresh, never through a link.</summary>
public sealed class SaveFileSystem : ISaveFileSystem
{
    public static readonly SaveFileSystem Instance = new();

    // a folder or a pipe in the save's place counts as there (and unreadable), not as no saved game
    public bool Exists(string path) => GuardedFile.IsPresent(path);

    public byte[] ReadAll(string path, int maxBytes) => GuardedFile.ReadAllBytes(path, maxBytes);

    public void WriteDurable(string path, byte[] bytes) => GuardedFile.WriteNew(path, bytes, durable: true);

    public bool IsFile(string path) => File.Exists(path) && !Directory.Exists(path);

    public void Replace(string source, string destination, string backup) => File.Replace(source, destination, backup, true);

    public void Move(string source, string destination)
    {
        if (Directory.Exists(source) && !GuardedFile.IsLink(source)) Directory.Move(source, destination);
        else File.Move(source, destination, false);
    }

    public void Delete(string path) => File.Delete(path);
}
